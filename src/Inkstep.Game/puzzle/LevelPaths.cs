namespace Inkstep.Game.Puzzle;

/// Which level asset a level number plays. Every block of ten plays six Easy levels (ends 1 to 6) and four
/// Medium ones (ends 7, 8, 9, 0); each group cycles through its folder. Division truncates toward zero.
public static class LevelPaths
{
    public static string For(int level, int easyCount, int mediumCount)
    {
        if (level == 1) return "Level_0";
        var q = level / 10;
        var r = level % 10;
        int? m = r switch
        {
            7 or 8 or 9 => 4 * q + (r - 6),
            0 => 4 * q + 4,
            _ => null,
        };
        if (m is { } medium)
        {
            var n = Math.Max(medium, 1) % Math.Max(mediumCount, 1) + 1;
            return "Medium/Level_" + n;
        }
        var e = level - 4 * q;
        var en = Math.Max(e % Math.Max(easyCount, 1) + 1, 1);
        return "Easy/Level_" + en;
    }

    /// The index before the folder count is applied (for the table of the first levels).
    public static (string Group, int Index) IndexFor(int level)
    {
        if (level == 1) return ("first", 0);
        var q = level / 10;
        var r = level % 10;
        return r switch
        {
            7 or 8 or 9 => ("Medium", 4 * q + (r - 6)),
            0 => ("Medium", 4 * q + 4),
            _ => ("Easy", level - 4 * q),
        };
    }
}
