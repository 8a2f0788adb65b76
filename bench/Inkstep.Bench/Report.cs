using System.Globalization;

namespace Inkstep.Bench;

/// Prints one line per figure: name, value, unit, goal, and whether the goal is met.
public sealed class Report
{
    public int Missed { get; private set; }

    public void Line(string name, double value, string unit, string goal, bool met)
    {
        if (!met) Missed++;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name,-44} {value,14:0.###} {unit,-12} goal {goal,-10} {(met ? "met" : "NOT MET")}"));
    }
}
