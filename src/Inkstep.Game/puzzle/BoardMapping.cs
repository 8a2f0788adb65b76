using System.Numerics;

namespace Inkstep.Game.Puzzle;

/// Grid point to board position. The board lies in the x–z plane centred on the origin; a point maps to
/// (kx·x + ox, 0, ky·y + oy). NOTE: 1.33333f is the float nearest 1.33333, not 4/3, and the 2 × 4 grid's x
/// offset is −0.66, not −0.666665: levels were laid out with these numbers.
public static class BoardMapping
{
    private readonly record struct Row(Vector2 Size, float Kx, float Ox, float Ky, float Oy);

    private static readonly Row[] Board =
    [
        new(new(2, 2), 2f, -1f, 2f, -1f),
        new(new(3, 3), 2f, -2f, 2f, -2f),
        new(new(4, 4), 1.33333f, -2f, 1.33333f, -2f),
        new(new(3, 4), 1.33333f, -1.33333f, 1.33333f, -2f),
        new(new(5, 5), 1.15f, -2.3f, 1.15f, -2.3f),
        new(new(2, 4), 1.33333f, -0.66f, 1.33333f, -2f),
        new(new(3, 5), 1.15f, -1.15f, 1.15f, -2.3f),
        new(new(2, 3), 2f, -1f, 2f, -2f),
        new(new(5, 4), 1.15f, -2.3f, 1.15f, -1.725f),
        new(new(5, 3), 1.15f, -2.3f, 1.15f, -1.15f),
        new(new(4, 3), 1.33333f, -2f, 1.33333f, -1.33333f),
    ];

    /// (x′, y′, 0); callers placing objects on the board use (x′, 0, y′). Unsupported sizes map to zero.
    public static Vector3 ConvertPointToPos(Vector2 levelSize, Vector2 point)
    {
        foreach (var row in Board)
        {
            if (!GridPoint.Same(row.Size, levelSize)) continue;
            return new Vector3(row.Kx * point.X + row.Ox, row.Ky * point.Y + row.Oy, 0f);
        }
        return Vector3.Zero;
    }

    /// The board position (x′, 0, y′) of a grid point.
    public static Vector3 ToBoard(Vector2 levelSize, Vector2 point)
    {
        var p = ConvertPointToPos(levelSize, point);
        return new Vector3(p.X, 0f, p.Y);
    }

    /// Spacing between neighbouring points on the board, for laying out markers and boards.
    public static float Spacing(Vector2 levelSize)
    {
        foreach (var row in Board)
            if (GridPoint.Same(row.Size, levelSize)) return row.Kx;
        return 1f;
    }
}
