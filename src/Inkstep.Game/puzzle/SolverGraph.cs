using System.Globalization;
using System.Numerics;

namespace Inkstep.Game.Puzzle;

/// A figure as a small multigraph: points are told apart with <see cref="GridPoint.Same"/> only, segments
/// keep the order they were added in, so every walk over them comes out the same way each time.
internal sealed class SolverGraph
{
    private readonly List<Vector2> points = new();
    private readonly List<(int A, int B)> edges = new();
    private readonly List<List<int>> incident = new();

    public int PointCount => points.Count;
    public int EdgeCount => edges.Count;
    public Vector2 Point(int id) => points[id];
    public (int A, int B) Edge(int id) => edges[id];
    public int Degree(int point) => incident[point].Count;

    /// Segments touching a point, in the order they were added (a segment from a point to itself twice).
    public IReadOnlyList<int> Incident(int point) => incident[point];

    private int Degree(int point, int without)
    {
        var list = incident[point];
        if (without < 0) return list.Count;
        var n = 0;
        foreach (var e in list)
            if (e != without) n++;
        return n;
    }

    /// The id of a point, or −1 when the graph does not hold it.
    public int IdOf(Vector2 p)
    {
        for (var i = 0; i < points.Count; i++)
            if (GridPoint.Same(points[i], p)) return i;
        return -1;
    }

    public int AddPoint(Vector2 p)
    {
        var id = IdOf(p);
        if (id >= 0) return id;
        points.Add(p);
        incident.Add(new List<int>());
        return points.Count - 1;
    }

    public int AddEdge(Vector2 a, Vector2 b) => AddEdge(AddPoint(a), AddPoint(b));

    public int AddEdge(int a, int b)
    {
        var id = edges.Count;
        edges.Add((a, b));
        incident[a].Add(id);
        incident[b].Add(id);
        return id;
    }

    public int Other(int edge, int point) => edges[edge].A == point ? edges[edge].B : edges[edge].A;

    /// The first segment joining the two points, in either orientation, or −1.
    public int EdgeBetween(int a, int b)
    {
        foreach (var e in incident[a])
            if (Other(e, a) == b) return e;
        return -1;
    }

    /// Connected piece of every point (−1 for a point no segment touches) and the number of pieces, leaving out
    /// the segment <paramref name="without"/> when one is given.
    public (int[] Piece, int Count) Pieces(int without = -1)
    {
        var piece = new int[points.Count];
        Array.Fill(piece, -1);
        var count = 0;
        var queue = new Queue<int>();
        for (var s = 0; s < points.Count; s++)
        {
            if (piece[s] >= 0 || Degree(s, without) == 0) continue;
            piece[s] = count;
            queue.Enqueue(s);
            while (queue.Count > 0)
            {
                var v = queue.Dequeue();
                foreach (var e in incident[v])
                {
                    if (e == without) continue;
                    var w = Other(e, v);
                    if (piece[w] >= 0) continue;
                    piece[w] = count;
                    queue.Enqueue(w);
                }
            }
            count++;
        }
        return (piece, count);
    }

    /// Points touched by an odd number of segments, in the order the points were added.
    public List<int> OddPoints(int without = -1)
    {
        var odd = new List<int>();
        for (var i = 0; i < points.Count; i++)
            if (Degree(i, without) % 2 == 1) odd.Add(i);
        return odd;
    }

    /// Why the segments (but <paramref name="without"/>) cannot be drawn in one stroke beginning at
    /// <paramref name="start"/>; empty when they can.
    public List<string> StrokeFaults(int start, int without = -1)
    {
        var faults = new List<string>();
        if (edges.Count - (without >= 0 ? 1 : 0) == 0) return faults;
        var (_, pieces) = Pieces(without);
        if (pieces > 1)
            faults.Add($"the figure falls apart into {pieces} separate pieces; one stroke draws only a connected figure");
        if (Degree(start, without) == 0)
        {
            faults.Add($"the pen starts at {Format(points[start])}, which no segment touches");
            return faults;
        }
        var odd = OddPoints(without);
        if (odd.Count > 2)
            faults.Add($"{odd.Count} points ({string.Join(", ", odd.Select(i => Format(points[i])))}) end an odd number of segments; a figure drawn in one stroke has none or two");
        else if (odd.Count == 2 && !odd.Contains(start))
            faults.Add($"a stroke over this figure must begin at {Format(points[odd[0]])} or {Format(points[odd[1]])}, but the pen starts at {Format(points[start])}");
        return faults;
    }

    /// The points of a walk that uses every segment exactly once, beginning at <paramref name="start"/>
    /// (Hierholzer's splicing of closed tours), or null when there is none.
    public List<int>? EulerWalk(int start)
    {
        if (StrokeFaults(start).Count > 0) return null;
        if (edges.Count == 0) return new List<int> { start };
        var used = new bool[edges.Count];
        var next = new int[points.Count];
        var stack = new Stack<int>();
        var walk = new List<int>(edges.Count + 1);
        stack.Push(start);
        while (stack.Count > 0)
        {
            var v = stack.Peek();
            var list = incident[v];
            while (next[v] < list.Count && used[list[next[v]]]) next[v]++;
            if (next[v] < list.Count)
            {
                var e = list[next[v]];
                used[e] = true;
                stack.Push(Other(e, v));
            }
            else
            {
                walk.Add(stack.Pop());
            }
        }
        walk.Reverse();
        return walk.Count == edges.Count + 1 ? walk : null;
    }

    public static string Format(Vector2 p) => string.Create(CultureInfo.InvariantCulture, $"({p.X},{p.Y})");

    public static string Format(Vector2 a, Vector2 b) => Format(a) + "-" + Format(b);
}
