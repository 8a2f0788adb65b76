/*
 * Builds the JSON text by hand to control its layout. Numbers use the invariant culture and lines
 * end in \n, so the same level gives the same text on every machine.
 */
using System.Globalization;
using System.Text;
using Inkstep.Game.Puzzle;

namespace Inkstep.LevelTools;

/// Level files in the shipped style: two-space indent, one segment per line, whole numbers.
public static class LevelJson
{
    public static string Write(LevelSetup setup)
    {
        var sb = new StringBuilder();
        sb.Append("{\n");
        sb.Append(CultureInfo.InvariantCulture, $"  \"LevelSize\": {Point(setup.LevelSize)},\n");
        sb.Append(CultureInfo.InvariantCulture, $"  \"StarDisapearTime\": {setup.StarDisapearTime},\n");
        sb.Append("  \"pointsConnections\": [\n");
        for (var i = 0; i < setup.pointsConnections.Count; i++)
        {
            var c = setup.pointsConnections[i];
            // JSON allows no comma after the last element, so the final segment gets none.
            sb.Append(CultureInfo.InvariantCulture, $"    {{ \"a\": {Point(c.a)}, \"b\": {Point(c.b)} }}{(i + 1 < setup.pointsConnections.Count ? "," : "")}\n");
        }
        sb.Append("  ]\n}\n");
        return sb.ToString();
    }

    /// <summary>
    /// Whole floats print without a decimal point: (2,0) becomes { "x": 2, "y": 0 }.
    /// </summary>
    private static string Point(System.Numerics.Vector2 p) =>
        string.Create(CultureInfo.InvariantCulture, $"{{ \"x\": {p.X}, \"y\": {p.Y} }}");
}
