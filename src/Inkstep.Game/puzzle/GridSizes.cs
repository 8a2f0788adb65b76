using System.Numerics;

namespace Inkstep.Game.Puzzle;

/// The 11 supported grid sizes in the order of the board table (the grid markers use the same order), and
/// the level editor's size names.
public static class GridSizes
{
    public static readonly Vector2[] Supported =
    [
        new(2, 2), new(3, 3), new(4, 4), new(3, 4), new(5, 5), new(2, 4),
        new(3, 5), new(2, 3), new(5, 4), new(5, 3), new(4, 3),
    ];

    /// Row of a size in the table, or −1 for an unsupported size.
    public static int IndexOf(Vector2 size)
    {
        for (var i = 0; i < Supported.Length; i++)
            if (GridPoint.Same(Supported[i], size)) return i;
        return -1;
    }

    public static Vector2 ToVector(LevelSize size) => size switch
    {
        LevelSize.size_3x3 => new(3, 3),
        LevelSize.size_4x4 => new(4, 4),
        LevelSize.size_3x4 => new(3, 4),
        LevelSize.size_5x5 => new(5, 5),
        LevelSize.size_2x4 => new(2, 4),
        LevelSize.size_3x5 => new(3, 5),
        LevelSize.size_2x3 => new(2, 3),
        LevelSize.size_5x4 => new(5, 4),
        LevelSize.size_5x3 => new(5, 3),
        LevelSize.size_4x3 => new(4, 3),
        _ => Vector2.Zero,
    };
}
