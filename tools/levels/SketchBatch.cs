/*
 * Splits a file of sketches into figures, checks and measures them, and reports one line per
 * figure. Read does the splitting and relies on FigureProposer to parse and order each sketch; Run
 * then looks for copies in the collection and in the batch. On request Run writes the clean
 * figures to a folder with an index, and draws the whole batch, faulty figures included, onto one
 * sheet. The exit code is 1 if a figure has a problem or is a copy.
 */
using System.Globalization;
using Inkstep.Game.Puzzle;

namespace Inkstep.LevelTools;

/// Many sketched figures in one file, checked together and drawn onto one sheet to look at before any is
/// kept. A figure starts at each "size" line; the comment line just above it names it ("# Umbrella: …").
/// Each is put in drawing order, checked like the game checks a level, compared with the collection and
/// with the other figures of the batch, and measured.
public static class SketchBatch
{
    /// <summary>
    /// Problems holds what Read found in the figure itself; copies are found later, in Run.
    /// Difficulty is null when Problems is not empty.
    /// </summary>
    public sealed record Figure(string Name, string[] Sketch, LevelSetup Level, IReadOnlyList<string> Problems, LevelDifficulty? Difficulty);

    public static int Run(string[] args)
    {
        if (args.Length == 0 || args[0].StartsWith('-'))
        {
            Console.Error.WriteLine("batch: give the file of sketches.");
            return 2;
        }
        var figures = Read(File.ReadAllLines(args[0]));
        // Maps a figure's key to the path of a level that holds it. Grouping comes first because
        // ToDictionary throws on a repeated key, which two levels with the same figure would
        // cause.
        var collection = LevelEditorFigures.CollectionPaths(Repo.Assets)
            .Select(p => (Path: p, Key: LevelEditorFigures.Key(LevelAssets.Load(Repo.Assets, p).Setup)))
            .GroupBy(l => l.Key)
            .ToDictionary(g => g.Key, g => g.First().Path);
        var seen = new Dictionary<string, string>();
        var bad = 0;
        var emit = Repo.Option(args, "--emit", "");
        if (emit != "") Directory.CreateDirectory(emit);
        using var index = emit == "" ? null : new StreamWriter(Path.Combine(emit, "index.tsv"));
        for (var i = 0; i < figures.Count; i++)
        {
            var f = figures[i];
            // Works on a copy, so the copies found below count as problems here but do not add
            // "(faults)" to the figure's card on the sheet.
            var problems = f.Problems.ToList();
            if (problems.Count == 0)
            {
                var key = LevelEditorFigures.Key(f.Level);
                if (collection.TryGetValue(key, out var path)) problems.Add($"the same figure as {path}");
                if (seen.TryGetValue(key, out var other)) problems.Add($"the same figure as {other} in this batch");
                // Keeps the first figure with this key, so a third copy is also reported against
                // the first.
                seen.TryAdd(key, f.Name);
            }
            if (problems.Count > 0) bad++;
            var size = $"{f.Level.LevelSize.X}x{f.Level.LevelSize.Y}";
            var score = f.Difficulty?.Score.ToString("0.0", CultureInfo.InvariantCulture) ?? "-";
            Console.WriteLine($"{i + 1,3} {f.Name,-24} {size,-4} {f.Level.pointsConnections.Count,3} seg  {f.Difficulty?.Describe() ?? ""}{(problems.Count > 0 ? "  !! " + string.Join("; ", problems) : "")}");
            if (index is not null && problems.Count == 0)
            {
                // The file name is the figure's place in the batch, as printed above, so skipped
                // figures leave gaps: if the second has a problem, the files are 001 and 003.
                var file = $"{i + 1:000}";
                File.WriteAllText(Path.Combine(emit, file + ".json"), LevelJson.Write(f.Level));
                File.WriteAllLines(Path.Combine(emit, file + ".txt"), f.Sketch);
                index.WriteLine(string.Join('\t', file, f.Name, score, size, f.Level.pointsConnections.Count.ToString(CultureInfo.InvariantCulture), LevelEditorFigures.Key(f.Level)));
            }
        }
        var png = Repo.Option(args, "--png", "");
        if (png != "")
            ContactSheet.DrawCards(png, $"{Path.GetFileName(args[0])}: {figures.Count} sketches",
                figures.Select((f, i) => new ContactSheet.CardText(f.Name, $"#{i + 1}" + (f.Problems.Count > 0 ? "  (faults)" : ""), Caption(f), f.Level)).ToList());
        Console.WriteLine($"{figures.Count} figures, {bad} with problems");
        return bad == 0 ? 0 : 1;
    }

    private static string Caption(Figure f) => string.Create(CultureInfo.InvariantCulture,
        $"{f.Level.LevelSize.X} × {f.Level.LevelSize.Y} · {f.Level.pointsConnections.Count} seg · {(f.Difficulty is null ? "?" : f.Difficulty.Score.ToString("0.0", CultureInfo.InvariantCulture))}");

    public static List<Figure> Read(string[] lines)
    {
        // Holds the line where each figure begins: the comment directly above its size line, or
        // the size line itself. A blank line between the two leaves the figure without its name,
        // and lines before the first start belong to no figure.
        var starts = new List<int>();
        for (var i = 0; i < lines.Length; i++)
            if (lines[i].Split('#')[0].Trim().StartsWith("size ", StringComparison.Ordinal))
                starts.Add(i > 0 && lines[i - 1].TrimStart().StartsWith('#') ? i - 1 : i);
        var figures = new List<Figure>();
        for (var k = 0; k < starts.Count; k++)
        {
            // A figure ends where the next begins, so the next figure's naming comment stays out
            // of this one.
            var end = k + 1 < starts.Count ? starts[k + 1] : lines.Length;
            var sketch = lines[starts[k]..end].Where((l, i) => i == 0 || l.Trim() != "" || true).ToArray();
            while (sketch.Length > 0 && sketch[^1].Trim() == "") sketch = sketch[..^1];
            var head = sketch[0].TrimStart();
            // "# Umbrella: wide" gives "Umbrella"; without a comment the third figure is called
            // "figure 3".
            var name = head.StartsWith('#') ? head.TrimStart('#').Split(':')[0].Trim() : $"figure {k + 1}";
            var problems = new List<string>();
            var (size, start, segments) = FigureProposer.Parse(sketch, problems);
            var level = segments.Count == 0 ? new LevelSetup { LevelSize = size } : FigureProposer.InDrawingOrder(size, start, segments);
            // Runs even when Parse found problems, so a figure can list both kinds.
            if (segments.Count > 0) problems.AddRange(LevelValidator.Validate(level, name, isFirstLevel: false).Select(f => f.Message));
            else problems.Add("no segments");
            LevelDifficulty? difficulty = null;
            if (problems.Count == 0) difficulty = LevelDifficulty.Of(level);
            figures.Add(new Figure(name, sketch, level, problems, difficulty));
        }
        return figures;
    }
}
