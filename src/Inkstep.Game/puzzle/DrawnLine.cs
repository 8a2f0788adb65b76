using System.Numerics;
using Inkstep.Engine.Objects;

namespace Inkstep.Game.Puzzle;

/// One segment painted by the pen: where the pen stood, where it went, the object holding the pieces, and the
/// pieces themselves (the dot where it was painted from, the stroke). The default value (both points zero, no
/// object) is an empty slot.
public struct DrawnLine
{
    public Vector2 a;
    public Vector2 b;
    public GameObject? LineParentGO;
    public GameObject? Anchor;
    public IStroke? Stroke;

    public DrawnLine(Vector2 Point_1, Vector2 Point_2, GameObject? LineParent)
    {
        a = Point_1;
        b = Point_2;
        LineParentGO = LineParent;
        Anchor = null;
        Stroke = null;
    }

    public readonly PointsConnections ToConnections() => new(a, b);
}
