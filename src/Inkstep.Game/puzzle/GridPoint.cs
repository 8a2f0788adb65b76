using System.Numerics;
using Inkstep.Engine.Mathematics;

namespace Inkstep.Game.Puzzle;

/// Grid points are single-precision 2-vectors holding whole numbers: x the column from the left, y the row
/// from the bottom. Every comparison of points goes through <see cref="Same"/>; there is no exact comparison.
public static class GridPoint
{
    public static bool Same(Vector2 a, Vector2 b) => Approx.Equal(a, b);
}
