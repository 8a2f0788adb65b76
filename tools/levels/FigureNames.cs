using System.Text.RegularExpressions;

namespace Inkstep.LevelTools;

/// The figures' names, from the table of shipped figures in docs/levels.md.
public static partial class FigureNames
{
    [GeneratedRegex(@"^\| `(?<file>[^`]+)\.json` \| [^|]+ \| \d+ \| [0-9.]+ \| (?<name>[^|]+?) \|\s*$", RegexOptions.Multiline)]
    private static partial Regex Row();

    /// Level path ("Easy/Level_3") to figure name.
    public static IReadOnlyDictionary<string, string> Load()
    {
        if (!File.Exists(Repo.DocsLevels)) return new Dictionary<string, string>();
        return Row().Matches(File.ReadAllText(Repo.DocsLevels))
            .GroupBy(m => m.Groups["file"].Value)
            .ToDictionary(g => g.Key, g => g.First().Groups["name"].Value.Trim());
    }
}
