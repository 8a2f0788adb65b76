using System.Text.Json;
using Inkstep.Desktop.Tests.Cli;

namespace Inkstep.Desktop.Tests.Layout;

/// A rectangle in window pixels.
internal readonly record struct Box(double X, double Y, double W, double H)
{
    public double Right => X + W;

    public double Bottom => Y + H;

    /// The two share more than a rounding's worth of area (touching edges do not count).
    public bool Overlaps(Box o, double slack = 0.5) =>
        Math.Min(Right, o.Right) - Math.Max(X, o.X) > slack && Math.Min(Bottom, o.Bottom) - Math.Max(Y, o.Y) > slack;

    /// This box lies wholly inside the other (within rounding).
    public bool Inside(Box o, double slack = 0.5) =>
        X >= o.X - slack && Y >= o.Y - slack && Right <= o.Right + slack && Bottom <= o.Bottom + slack;

    public override string ToString() => FormattableString.Invariant($"({X:0.#}, {Y:0.#}, {W:0.#} × {H:0.#})");

    public static Box From(JsonElement e) =>
        new(e.GetProperty("x").GetDouble(), e.GetProperty("y").GetDouble(), e.GetProperty("w").GetDouble(), e.GetProperty("h").GetDouble());
}

/// One element of a --print-ui report.
internal sealed record ReportElement(
    int Index, string Name, string Path, string Canvas, int CanvasOrder, string Kind, string? Text, Box Box,
    bool Visible, bool Interactable, bool Clickable, bool OutsideView)
{
    public override string ToString() => Text is { Length: > 0 } t ? $"{Path} \"{t}\" at {Box}" : $"{Path} at {Box}";
}

/// A whole --print-ui report: the view, the banner's strip, the puzzle's target and the elements in drawing order.
internal sealed record ScreenReport(string Scene, Box View, Box BannerStrip, bool BannerShown, Box? Figure, Box? Card, List<ReportElement> Elements)
{
    /// Runs the program headless on a fresh data folder with these arguments and reads the last frame's report.
    public static ScreenReport Run(IEnumerable<string> args)
    {
        using var temp = new TempFolder();
        var report = System.IO.Path.Combine(temp.Path, "ui.json");
        string[] all = [.. args, "--data-dir", temp.Path, "--headless", "--seed", "1", "--print-ui", report];
        var run = ProgramRun.Execute(all);
        Assert.True(run.ExitCode == 0, $"inkstep {string.Join(' ', all)} ended with {run.ExitCode}: {run.Error}");
        return Parse(File.ReadAllText(report));
    }

    public static ScreenReport Parse(string json)
    {
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        var orders = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var c in root.GetProperty("canvases").EnumerateArray())
            orders[c.GetProperty("name").GetString()!] = c.GetProperty("order").GetInt32();
        var banner = root.GetProperty("banner");
        Box? figure = null, card = null;
        if (root.GetProperty("target") is { ValueKind: JsonValueKind.Object } target)
        {
            figure = Box.From(target.GetProperty("figure"));
            if (target.TryGetProperty("card", out var c)) card = Box.From(c);
        }
        var elements = new List<ReportElement>();
        foreach (var e in root.GetProperty("elements").EnumerateArray())
        {
            var canvas = e.GetProperty("canvas").GetString()!;
            elements.Add(new ReportElement(elements.Count, e.GetProperty("name").GetString()!, e.GetProperty("path").GetString()!, canvas,
                orders.GetValueOrDefault(canvas), e.GetProperty("kind").GetString()!, e.GetProperty("text").GetString(), Box.From(e),
                e.GetProperty("visible").GetBoolean(), e.GetProperty("interactable").GetBoolean(), e.GetProperty("clickable").GetBoolean(),
                e.GetProperty("outsideView").GetBoolean()));
        }
        return new ScreenReport(root.GetProperty("scene").GetString()!, Box.From(root.GetProperty("view")), Box.From(banner),
            banner.GetProperty("shown").GetBoolean(), figure, card, elements);
    }
}
