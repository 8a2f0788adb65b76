/*
 * Keeps a segment's two ends in order, because Solver starts the pen at the first segment's a,
 * while EqualToLine matches a drawn line either way round.
 */
using System.Numerics;
using System.Text.Json.Serialization;

namespace Inkstep.Game.Puzzle;

/// One required segment of a level.
public struct PointsConnections
{
    /// <summary>
    /// System.Text.Json skips fields by default; without JsonInclude the ends would be left out.
    /// </summary>
    [JsonInclude] public Vector2 a;
    [JsonInclude] public Vector2 b;

    public PointsConnections(Vector2 Point_1, Vector2 Point_2)
    {
        a = Point_1;
        b = Point_2;
    }

    /// Same two ends in either orientation.
    public readonly bool EqualToLine(DrawnLine line) =>
        (GridPoint.Same(line.a, a) && GridPoint.Same(line.b, b)) || (GridPoint.Same(line.a, b) && GridPoint.Same(line.b, a));

    public override readonly string ToString() => $"({a.X},{a.Y})-({b.X},{b.Y})";
}
