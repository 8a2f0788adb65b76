using System.Numerics;

namespace Inkstep.Engine.Input;

/// One finger on the screen this frame: screen pixels, y up; the delta is the movement since last frame.
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);
