using System.Globalization;
using Inkstep.Bench.Game;

namespace Inkstep.Bench;

/// Prints one line per figure: name, value, unit, goal, and whether the goal is met.
public sealed class Report
{
    /// One printed line.
    public sealed record Figure(string Name, double Value, string Unit, string Goal, bool Met);

    private readonly List<Figure> figures = new();

    public int Missed { get; private set; }

    /// Every line printed so far, in order.
    public IReadOnlyList<Figure> Figures => figures;

    public void Line(string name, double value, string unit, string goal, bool met)
    {
        if (!met) Missed++;
        figures.Add(new Figure(name, value, unit, goal, met));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name,-44} {value,14:0.###} {unit,-12} goal {goal,-10} {(met ? "met" : "NOT MET")}"));
    }

    /// A figure without a goal: reported for comparison only, always "met".
    public void Info(string name, double value, string unit) => Line(name, value, unit, "report", true);

    /// Bytes per steady frame; the goal is none at all.
    public void Alloc(string name, SteadyFrames frames)
    {
        if (frames.Frames == 0) throw new InvalidOperationException($"bench: {name} measured no steady frame.");
        Line(name + "_alloc", frames.PerFrame, "B/frame", "0", frames.Bytes == 0);
    }
}
