using System.Globalization;
using System.Text;

namespace Inkstep.Bench;

/// Writes the figures of a run into a Markdown page (`--markdown FILE`), between the lines
/// <see cref="Begin"/> and <see cref="End"/>, so the page's tables are always those of a real run. What lies
/// outside the two lines is left as it is; a page without them gets the tables at its end.
public static class FiguresPage
{
    public const string Begin = "<!-- figures of the bench: written by `--markdown`, do not edit by hand -->";
    public const string End = "<!-- end of the figures of the bench -->";

    /// The render figures of one screen, in the order of the columns.
    private static readonly (string Suffix, string Title)[] ScreenColumns =
    [
        ("_vs_bare_p50", string.Create(System.Globalization.CultureInfo.InvariantCulture, $"ratio (goal ≤ {Render.RenderBench.RatioGoal:0.0})")), ("_p50", "p50"), ("_bare_p50", "bare p50"), ("_p99", "p99 (goal < 16.7 ms)"),
        ("_longest", "longest"), ("_tick_and_submit_p50", "own thread p50"),
        ("_processor_vs_bare", "processor time ratio"), ("_draw_calls", "draw calls"),
        ("_renderer_alloc", "renderer bytes (goal 0)"),
    ];

    public static void Write(string path, IReadOnlyList<Report.Figure> figures, bool quick)
    {
        var old = File.Exists(path) ? File.ReadAllText(path) : string.Empty;
        var start = old.IndexOf(Begin, StringComparison.Ordinal);
        var end = start < 0 ? -1 : old.IndexOf(End, start, StringComparison.Ordinal);
        var tables = Tables(figures, quick);
        var page = start >= 0 && end >= 0
            ? old[..start] + tables + old[(end + End.Length)..]
            : old + (old.Length == 0 || old.EndsWith('\n') ? "" : "\n") + "\n" + tables + "\n";
        // Through a file beside it, so a reader never sees half a page.
        var temp = path + ".tmp";
        File.WriteAllText(temp, page);
        File.Move(temp, path, overwrite: true);
    }

    public static string Tables(IReadOnlyList<Report.Figure> figures, bool quick)
    {
        var sb = new StringBuilder();
        sb.Append(Begin).Append('\n');
        sb.Append(CultureInfo.InvariantCulture, $"A {(quick ? "quick run (`--quick`)" : "full run")}, {DateTime.UtcNow:d MMMM yyyy} (UTC): ");
        var missed = figures.Count(f => !f.Met);
        sb.Append(missed == 0 ? "every goal met." : $"{missed} goal(s) not met.").Append('\n');
        var screens = figures.Where(f => f.Name.StartsWith("render.", StringComparison.Ordinal) && f.Name.EndsWith("_vs_bare_p50", StringComparison.Ordinal))
            .Select(f => f.Name["render.".Length..^"_vs_bare_p50".Length]).ToList();
        var inScreenTable = new HashSet<Report.Figure>(ReferenceEqualityComparer.Instance);
        if (screens.Count > 0)
        {
            sb.Append("\n### render\n\n| screen | ").AppendJoin(" | ", ScreenColumns.Select(c => c.Title)).Append(" |\n|---|");
            sb.Append(string.Concat(ScreenColumns.Select(_ => "---|"))).Append('\n');
            foreach (var screen in screens)
            {
                sb.Append("| ").Append(screen).Append(" |");
                foreach (var (suffix, _) in ScreenColumns)
                {
                    var f = figures.FirstOrDefault(x => x.Name == "render." + screen + suffix);
                    if (f is not null) inScreenTable.Add(f);
                    sb.Append(' ').Append(f is null ? "" : Value(f) + (f.Met ? "" : " (not met)")).Append(" |");
                }
                sb.Append('\n');
            }
        }
        foreach (var group in figures.Where(f => !inScreenTable.Contains(f)).GroupBy(Section))
        {
            sb.Append("\n### ").Append(group.Key).Append("\n\n| figure | value | goal | |\n|---|---|---|---|\n");
            foreach (var f in group)
                sb.Append("| `").Append(f.Name).Append("` | ").Append(Value(f)).Append(" | ").Append(f.Goal)
                    .Append(" | ").Append(f.Goal == "report" ? "" : f.Met ? "met" : "NOT MET").Append(" |\n");
        }
        sb.Append(End);
        return sb.ToString();
    }

    private static string Section(Report.Figure f)
    {
        var dot = f.Name.IndexOf('.', StringComparison.Ordinal);
        return dot < 0 ? f.Name : f.Name[..dot];
    }

    private static string Value(Report.Figure f) => string.Create(CultureInfo.InvariantCulture, $"{f.Value:0.###} {f.Unit}").TrimEnd();
}
