using System.Numerics;

namespace Inkstep.Engine.Input;

/// One press or release of a frame, in the order the window system reported it. Position: where the pointer was
/// (screen pixels, y up) for a pointer button; the pointer's position at the time for a key.
public readonly record struct InputEvent(InputEventKind Kind, int Button, Key Key, Vector2 Position)
{
    public bool IsPointer => Kind is InputEventKind.PointerDown or InputEventKind.PointerUp;

    public bool IsKey => Kind is InputEventKind.KeyDown or InputEventKind.KeyUp;

    public bool IsDown => Kind is InputEventKind.PointerDown or InputEventKind.KeyDown;
}

public enum InputEventKind
{
    PointerDown,
    PointerUp,
    KeyDown,
    KeyUp,
}
