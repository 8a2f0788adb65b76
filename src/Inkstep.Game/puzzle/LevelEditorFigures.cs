using System.Globalization;
using Inkstep.Engine.Assets;

namespace Inkstep.Game.Puzzle;

/// Tells whether two levels hold the same figure: the same set of segments once one of them is turned by
/// quarter turns, mirrored and moved on the grid. The order of the segments, their direction and the grid
/// size do not matter. The editor uses it to refuse a copy of a level that exists; the collection's tests use
/// it to keep every shipped figure distinct.
public static class LevelEditorFigures
{
    /// The same text for every turned, mirrored or moved copy of a figure, and a different one for any other.
    public static string Key(IEnumerable<PointsConnections> segments)
    {
        var ends = segments.Select(s => (A: Whole(s.a), B: Whole(s.b))).ToList();
        string? best = null;
        for (var turn = 0; turn < 8; turn++)
        {
            var moved = ends.Select(s => (A: Turn(s.A, turn), B: Turn(s.B, turn))).ToList();
            var minX = moved.Count == 0 ? 0 : moved.Min(s => Math.Min(s.A.X, s.B.X));
            var minY = moved.Count == 0 ? 0 : moved.Min(s => Math.Min(s.A.Y, s.B.Y));
            var lines = moved
                .Select(s => Ordered((s.A.X - minX, s.A.Y - minY), (s.B.X - minX, s.B.Y - minY)))
                .Distinct()
                .Order(StringComparer.Ordinal)
                .ToList();
            var text = string.Join(";", lines);
            if (best is null || string.CompareOrdinal(text, best) < 0) best = text;
        }
        return best ?? "";
    }

    public static string Key(LevelSetup setup) => Key(setup.pointsConnections);

    public static bool SameFigure(LevelSetup a, LevelSetup b) => Key(a) == Key(b);

    /// The first level of the collection (the first level, then Easy and Medium) that holds the same figure,
    /// as its path such as "Easy/Level_15", or null. Files that cannot be read are passed over: the level
    /// check reports them.
    public static string? FindCopy(AssetStore assets, LevelSetup setup)
    {
        var key = Key(setup);
        foreach (var path in CollectionPaths(assets))
        {
            LevelSetup other;
            try
            {
                other = LevelAssets.Load(assets, path).Setup;
            }
            catch (AssetException)
            {
                continue;
            }
            if (Key(other) == key) return path;
        }
        return null;
    }

    /// "Level_0", then "Easy/Level_1" … and "Medium/Level_1" … in number order.
    public static IEnumerable<string> CollectionPaths(AssetStore assets)
    {
        if (assets.Exists(LevelValidator.FirstLevelFile)) yield return "Level_0";
        foreach (var group in LevelValidator.Groups)
            for (var n = 1; n <= LevelAssets.NumberOfFiles(assets, group); n++)
            {
                var path = group + "/Level_" + n;
                if (assets.Exists($"{LevelAssets.Folder}/{path}.json")) yield return path;
            }
    }

    private static (int X, int Y) Whole(System.Numerics.Vector2 p) => ((int)MathF.Round(p.X), (int)MathF.Round(p.Y));

    /// Quarter turns (turn mod 4) about the origin, mirrored in the y axis first for turns 4 to 7.
    private static (int X, int Y) Turn((int X, int Y) p, int turn)
    {
        var (x, y) = turn >= 4 ? (-p.X, p.Y) : p;
        for (var i = 0; i < turn % 4; i++) (x, y) = (-y, x);
        return (x, y);
    }

    private static string Ordered((int X, int Y) a, (int X, int Y) b)
    {
        if (a.X > b.X || (a.X == b.X && a.Y > b.Y)) (a, b) = (b, a);
        return string.Create(CultureInfo.InvariantCulture, $"{a.X},{a.Y}-{b.X},{b.Y}");
    }
}
