/*
 * Reads a sketch, turns it into unit segments, orders them as one pen stroke and writes the result
 * as level JSON. Run drives the steps: Parse collects segments and problems, InDrawingOrder builds
 * the level, and LevelValidator and LevelEditorFigures judge it. SketchBatch calls Parse and
 * InDrawingOrder too, so a change to either affects both commands. InDrawingOrder needs at least
 * one segment, which both callers check first.
 */
using System.Globalization;
using System.Numerics;
using Inkstep.Game.Puzzle;

namespace Inkstep.LevelTools;

/// Turns a figure sketched as lines of grid points into a level file whose segments are in drawing order
/// (each segment's a the previous one's b), so the list itself is a way to draw it. The sketch:
///
///     # Snowflake            comments start with #
///     size 5x5               columns x rows, one of the supported sizes
///     start 2,0              optional: where the pen starts (else an odd end, else the lowest-left point)
///     0,2 4,2                a line through points; a long straight or diagonal run is cut into steps
///     2,0 2,4
///
/// It checks the level like the game does and says whether a level already holds the same figure.
public static class FigureProposer
{
    /// <summary>
    /// Returns 2 when no sketch file is named, 1 when the sketch has problems or the level has
    /// faults, and 0 otherwise. A copy found in the collection is reported but leaves the exit code
    /// alone.
    /// </summary>
    public static int Run(string[] args)
    {
        if (args.Length == 0 || args[0].StartsWith('-'))
        {
            Console.Error.WriteLine("propose: give the sketch file.");
            return 2;
        }
        var sketch = File.ReadAllLines(args[0]);
        var problems = new List<string>();
        var (size, start, segments) = Parse(sketch, problems);
        foreach (var p in problems) Console.Error.WriteLine("sketch: " + p);
        // Stops before InDrawingOrder, which has no point to start from when there are no
        // segments.
        if (problems.Count > 0 || segments.Count == 0) return 1;

        var level = InDrawingOrder(size, start, segments);
        var output = Repo.Option(args, "--out", "");
        var name = output == "" ? "sketch" : output;
        var faults = LevelValidator.Validate(level, name, isFirstLevel: false);
        foreach (var f in faults) Console.Error.WriteLine("level check: " + f.Message);
        // A match with the file about to be overwritten is not reported, so a figure can be
        // proposed again over its own level.
        if (LevelEditorFigures.FindCopy(Repo.Assets, level) is { } copy && !SameFile(copy, output))
            Console.Error.WriteLine($"collection: the same figure as {copy}");

        var json = LevelJson.Write(level);
        // The JSON is written even when the level check found faults. Messages go to the error
        // stream, so standard output holds nothing but the JSON and can be redirected into a file.
        if (output == "") Console.Write(json);
        else File.WriteAllText(output, json);
        var png = Repo.Option(args, "--png", "");
        if (png != "")
            ContactSheet.DrawOne(png, Path.GetFileNameWithoutExtension(args[0]), $"{level.pointsConnections.Count} segments", level);
        Console.Error.WriteLine($"{level.LevelSize.X} × {level.LevelSize.Y}, {level.pointsConnections.Count} segments, starts at {P(level.pointsConnections[0].a)}" + (faults.Count == 0 ? "" : $", {faults.Count} fault(s)"));
        return faults.Count == 0 ? 0 : 1;
    }

    private static bool SameFile(string levelPath, string output) =>
        output != "" && Path.GetFullPath(output) == Repo.Assets.FullPath($"{LevelAssets.Folder}/{levelPath}.json");

    /// <summary>
    /// Bad lines are added to problems and reading goes on, so one run reports them together.
    /// Without a size line the grid is 5x5; a repeated size or start line replaces the earlier one.
    /// </summary>
    internal static (Vector2 Size, Vector2? Start, List<(Vector2 A, Vector2 B)> Segments) Parse(string[] lines, List<string> problems)
    {
        var size = new Vector2(5, 5);
        Vector2? start = null;
        var segments = new List<(Vector2, Vector2)>();
        for (var n = 0; n < lines.Length; n++)
        {
            // Cuts at the first #, so a comment may also follow the content of a line.
            var line = lines[n].Split('#')[0].Trim();
            if (line == "") continue;
            var words = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (words[0] == "size")
            {
                var parts = words.ElementAtOrDefault(1)?.Split('x') ?? [];
                if (parts.Length != 2 || !int.TryParse(parts[0], CultureInfo.InvariantCulture, out var c) || !int.TryParse(parts[1], CultureInfo.InvariantCulture, out var r))
                    problems.Add($"line {n + 1}: size wants COLUMNSxROWS");
                else size = new Vector2(c, r);
                continue;
            }
            if (words[0] == "start")
            {
                if (words.Length != 2 || PointOf(words[1]) is not { } s) problems.Add($"line {n + 1}: start wants x,y");
                else start = s;
                continue;
            }
            var points = words.Select(PointOf).ToList();
            if (points.Any(p => p is null))
            {
                problems.Add($"line {n + 1}: '{line}' is not a list of points x,y");
                continue;
            }
            for (var i = 1; i < points.Count; i++)
            {
                var (from, to) = (points[i - 1]!.Value, points[i]!.Value);
                var d = to - from;
                // The longer side of the run is its number of steps: 0,2 to 4,2 gives 4 steps of
                // (1,0), and 0,0 to 3,3 gives 3 steps of (1,1).
                var steps = (int)MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
                // A repeated point has 0 steps and would divide by zero below. A run such as 1,0
                // to 2,2 moves by (1,2), which no whole unit step can follow.
                if (steps == 0 || (d.X != 0 && d.Y != 0 && MathF.Abs(d.X) != MathF.Abs(d.Y)))
                {
                    problems.Add($"line {n + 1}: {$"{P(from)}-{P(to)}"} is not straight or diagonal");
                    continue;
                }
                var unit = d / steps;
                for (var k = 0; k < steps; k++)
                {
                    var a = from + unit * k;
                    var b = a + unit;
                    // The same segment counts as drawn twice in either direction. Exact comparison
                    // of floats works because the points are whole numbers and the unit's parts
                    // are -1, 0 or 1.
                    if (segments.Any(s => (s.Item1 == a && s.Item2 == b) || (s.Item1 == b && s.Item2 == a)))
                        problems.Add($"line {n + 1}: {$"{P(a)}-{P(b)}"} is drawn twice");
                    else segments.Add((a, b));
                }
            }
        }
        return (size, start, segments);
    }

    private static string P(Vector2 p) => string.Create(CultureInfo.InvariantCulture, $"({p.X},{p.Y})");

    /// <summary>
    /// Gives null for text that is not exactly two whole numbers, so "1.5,2" is refused and Parse
    /// reports the line.
    /// </summary>
    private static Vector2? PointOf(string text)
    {
        var parts = text.Split(',');
        return parts.Length == 2 && int.TryParse(parts[0], CultureInfo.InvariantCulture, out var x) && int.TryParse(parts[1], CultureInfo.InvariantCulture, out var y)
            ? new Vector2(x, y)
            : null;
    }

    /// The segments ordered as one stroke from the start, when there is one; otherwise as sketched, with the
    /// start's segment first, so the level check can say what is wrong.
    internal static LevelSetup InDrawingOrder(Vector2 size, Vector2? start, List<(Vector2 A, Vector2 B)> segments)
    {
        // Counts the segments that meet at each point. A figure drawn in one stroke has either no
        // points with an odd count or two, and with two the stroke must begin at one of them.
        var degree = new Dictionary<Vector2, int>();
        foreach (var (a, b) in segments)
        {
            degree[a] = degree.GetValueOrDefault(a) + 1;
            degree[b] = degree.GetValueOrDefault(b) + 1;
        }
        var lowestLeft = degree.Keys.OrderBy(p => p.Y).ThenBy(p => p.X);
        // Takes the given start, else the lowest-left odd point, else the lowest-left point, which
        // serves for a closed figure.
        var from = start ?? lowestLeft.Where(p => degree[p] % 2 == 1).Concat(lowestLeft).First();

        var sketch = new LevelSetup { LevelSize = size };
        var first = segments.FindIndex(s => s.A == from || s.B == from);
        if (first >= 0)
        {
            var (a, b) = segments[first];
            // Turns the segment round when needed, so that its a is the start point.
            sketch.pointsConnections.Add(a == from ? new PointsConnections(a, b) : new PointsConnections(b, a));
        }
        for (var i = 0; i < segments.Count; i++)
            if (i != first) sketch.pointsConnections.Add(new PointsConnections(segments[i].A, segments[i].B));
        // The start lies on no segment, so the level goes back in sketch order.
        if (first < 0) return sketch;

        IReadOnlyList<Vector2> walk;
        try
        {
            walk = Solver.SolvePoints(sketch);
        }
        catch (InvalidOperationException)
        {
            // The solver found no walk; the unsolved level is returned so that the caller's
            // validation can report on it.
            return sketch;
        }
        var ordered = new LevelSetup { LevelSize = size };
        // Neighbouring points of the walk become one segment, so 5 points give 4 segments and each
        // a equals the previous b.
        for (var i = 1; i < walk.Count; i++) ordered.pointsConnections.Add(new PointsConnections(walk[i - 1], walk[i]));
        return ordered;
    }
}
