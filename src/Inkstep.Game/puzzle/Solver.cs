using System.Numerics;

namespace Inkstep.Game.Puzzle;

/// Finds the swipes that draw a level's figure in one stroke, and the next move toward a finished figure from
/// any position reached in play. A move toggles the segment it runs along: an unpainted one is painted, a
/// painted one is wiped.
public static class Solver
{
    /// The swipes that paint every segment exactly once, starting where the pen stands (the first segment's a).
    public static IReadOnlyList<SWIPE_DIRECTION> Solve(LevelSetup setup)
    {
        var points = SolvePoints(setup);
        var swipes = new SWIPE_DIRECTION[points.Count - 1];
        for (var i = 1; i < points.Count; i++) swipes[i - 1] = Steps.DirectionOf(points[i] - points[i - 1]);
        return swipes;
    }

    /// The points the pen visits along <see cref="Solve"/>, its start first.
    public static IReadOnlyList<Vector2> SolvePoints(LevelSetup setup)
    {
        var graph = FigureGraph(setup);
        var start = graph.IdOf(setup.pointsConnections[0].a);
        var walk = graph.EulerWalk(start)
            ?? throw new InvalidOperationException("The level cannot be drawn in one stroke: " + string.Join("; ", graph.StrokeFaults(start)) + ".");
        return walk.Select(graph.Point).ToList();
    }

    /// The step (one of the eight swipe steps, see <see cref="Steps.DirectionOf"/>) the pen should take next
    /// from <paramref name="penPoint"/> so that the painted segments end up exactly the figure; null when they
    /// already are. <paramref name="painted"/> holds the segments painted now, in any orientation.
    ///
    /// What has to change is every required segment not painted and every painted segment not required; the
    /// move plan walks over each of those once. Pieces of that work out of the pen's reach are joined by
    /// shortest detours that the pen walks twice (there and back, so the detour's segments end as they were),
    /// preferring detours over painted figure segments: wiping back the way it came is how a pen that has
    /// painted itself into a corner recovers. While stray segments are painted, the step wipes one the pen
    /// stands on, or else heads toward the nearest. The plan only ever leaves work that one stroke from the
    /// pen can finish, so following the steps finishes the figure.
    ///
    /// Throws <see cref="InvalidOperationException"/> when the level has no one-stroke figure, or when no
    /// moves from here can finish it (a painted state that play from the start never leads to).
    public static Vector2? NextStep(LevelSetup setup, Vector2 penPoint, IReadOnlyCollection<(Vector2 A, Vector2 B)> painted)
    {
        var figure = FigureGraph(setup);
        var figureStart = figure.IdOf(setup.pointsConnections[0].a);
        var faults = figure.StrokeFaults(figureStart);
        if (faults.Count > 0) throw new InvalidOperationException("The level cannot be drawn in one stroke: " + string.Join("; ", faults) + ".");

        var paintedGraph = new SolverGraph();
        foreach (var (a, b) in painted)
        {
            var ia = paintedGraph.AddPoint(a);
            var ib = paintedGraph.AddPoint(b);
            if (ia != ib && paintedGraph.EdgeBetween(ia, ib) < 0) paintedGraph.AddEdge(ia, ib);
        }

        // The work: required but unpainted, in the level's order, then painted but not required.
        var work = new SolverGraph();
        for (var e = 0; e < figure.EdgeCount; e++)
        {
            var (a, b) = figure.Edge(e);
            if (!IsPainted(paintedGraph, figure.Point(a), figure.Point(b))) work.AddEdge(figure.Point(a), figure.Point(b));
        }
        var firstExtra = work.EdgeCount;
        for (var e = 0; e < paintedGraph.EdgeCount; e++)
        {
            var (a, b) = paintedGraph.Edge(e);
            var pa = paintedGraph.Point(a);
            var pb = paintedGraph.Point(b);
            var ia = figure.IdOf(pa);
            var ib = figure.IdOf(pb);
            if (ia < 0 || ib < 0 || figure.EdgeBetween(ia, ib) < 0) work.AddEdge(pa, pb);
        }
        var extras = work.EdgeCount - firstExtra;
        if (work.EdgeCount == 0) return null;

        var pen = work.AddPoint(penPoint);
        var odd = work.OddPoints();
        if (odd.Count > 2 || (odd.Count == 2 && !odd.Contains(pen)))
            throw new InvalidOperationException($"No sequence of moves from {SolverGraph.Format(penPoint)} finishes the figure: the segments still to change have "
                + $"{odd.Count} odd ends ({string.Join(", ", odd.Select(i => SolverGraph.Format(work.Point(i))))}), which no walk from the pen can cover.");

        JoinPieces(work, pen, setup.LevelSize, paintedGraph);
        var walk = work.EulerWalk(pen)
            ?? throw new InvalidOperationException($"No sequence of moves from {SolverGraph.Format(penPoint)} finishes the figure.");
        var next = walk[1];
        if (extras > 0) next = TowardExtras(work, pen, next, firstExtra, extras);
        return work.Point(next) - penPoint;
    }

    /// With stray segments painted, the move to make first: wipe one touching the pen, else step nearer to one,
    /// among the moves after which the rest of the plan still goes in one stroke. Ties keep the plan's own move.
    private static int TowardExtras(SolverGraph work, int pen, int planned, int firstExtra, int extras)
    {
        var best = planned;
        var bestRank = int.MaxValue;
        foreach (var e in work.Incident(pen))
        {
            var to = work.Other(e, pen);
            if (work.StrokeFaults(to, without: e).Count > 0) continue;
            var rank = e >= firstExtra && e < firstExtra + extras ? 0 : 1 + DistanceToExtras(work, to, firstExtra, extras, without: e);
            if (rank < bestRank || (rank == bestRank && to == planned))
            {
                best = to;
                bestRank = rank;
            }
        }
        return best;
    }

    /// Fewest grid steps from a point to an end of a stray segment other than <paramref name="without"/>.
    private static int DistanceToExtras(SolverGraph work, int from, int firstExtra, int extras, int without)
    {
        var best = int.MaxValue - 1;
        var p = work.Point(from);
        for (var e = firstExtra; e < firstExtra + extras; e++)
        {
            if (e == without) continue;
            var (a, b) = work.Edge(e);
            best = Math.Min(best, Math.Min(GridDistance(p, work.Point(a)), GridDistance(p, work.Point(b))));
        }
        return best;
    }

    private static int GridDistance(Vector2 p, Vector2 q) => (int)MathF.Round(MathF.Max(MathF.Abs(p.X - q.X), MathF.Abs(p.Y - q.Y)));

    private static bool IsPainted(SolverGraph painted, Vector2 a, Vector2 b)
    {
        var ia = painted.IdOf(a);
        var ib = painted.IdOf(b);
        return ia >= 0 && ib >= 0 && painted.EdgeBetween(ia, ib) >= 0;
    }

    /// Joins every piece of the work to the pen's piece with a detour walked twice, nearest piece first.
    private static void JoinPieces(SolverGraph work, int pen, Vector2 levelSize, SolverGraph painted)
    {
        var grid = GridPoints(levelSize);
        foreach (var p in grid) work.AddPoint(p);
        var (piece, _) = work.Pieces();
        // Points reached so far: the pen's piece, or the pen alone.
        var reached = new bool[work.PointCount];
        if (piece[pen] < 0) reached[pen] = true;
        else for (var i = 0; i < work.PointCount; i++) reached[i] = piece[i] == piece[pen];

        while (true)
        {
            var path = NearestPiece(work, reached, piece, painted);
            if (path is null) break;
            for (var i = 1; i < path.Count; i++)
            {
                work.AddEdge(path[i - 1], path[i]);
                work.AddEdge(path[i - 1], path[i]);
                reached[path[i]] = true;
            }
            var joined = piece[path[^1]];
            for (var i = 0; i < work.PointCount; i++)
                if (piece[i] == joined) reached[i] = true;
        }
    }

    /// Cheapest grid path from the reached points to a point of a piece not yet reached; null when every piece
    /// is reached. Each step costs the same, except that a step along a painted segment (which, being off the
    /// work, is part of the figure) costs a little less, so of equal detours the one back over painted work wins.
    private static List<int>? NearestPiece(SolverGraph work, bool[] reached, int[] piece, SolverGraph painted)
    {
        var unreachedPieces = false;
        for (var i = 0; i < work.PointCount; i++)
            if (piece[i] >= 0 && !reached[i]) unreachedPieces = true;
        if (!unreachedPieces) return null;

        const int AlongPainted = 100, Elsewhere = 101;
        var n = work.PointCount;
        var cost = new int[n];
        var from = new int[n];
        var done = new bool[n];
        Array.Fill(cost, int.MaxValue);
        Array.Fill(from, -1);
        for (var i = 0; i < n; i++)
            if (reached[i]) cost[i] = 0;

        while (true)
        {
            var v = -1;
            for (var i = 0; i < n; i++)
                if (!done[i] && cost[i] != int.MaxValue && (v < 0 || cost[i] < cost[v])) v = i;
            if (v < 0) return null;
            done[v] = true;
            if (piece[v] >= 0 && !reached[v])
            {
                var path = new List<int>();
                for (var p = v; p >= 0; p = from[p]) path.Add(p);
                path.Reverse();
                return path;
            }
            for (var w = 0; w < n; w++)
            {
                if (done[w] || Steps.DirectionOf(work.Point(w) - work.Point(v)) == SWIPE_DIRECTION.SD_TOUCH) continue;
                var step = IsPainted(painted, work.Point(v), work.Point(w)) ? AlongPainted : Elsewhere;
                if (cost[v] + step < cost[w])
                {
                    cost[w] = cost[v] + step;
                    from[w] = v;
                }
            }
        }
    }

    private static List<Vector2> GridPoints(Vector2 levelSize)
    {
        var list = new List<Vector2>();
        for (var y = 0; y < levelSize.Y; y++)
            for (var x = 0; x < levelSize.X; x++)
                list.Add(new Vector2(x, y));
        return list;
    }

    /// The level's segments as a graph, refusing what no sequence of swipes can paint.
    private static SolverGraph FigureGraph(LevelSetup setup)
    {
        var list = setup.pointsConnections;
        if (list is null || list.Count == 0) throw new InvalidOperationException("The level has no segments, so the pen has no start.");
        var graph = new SolverGraph();
        graph.AddPoint(list[0].a);
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            var text = $"segment {i + 1} {SolverGraph.Format(c.a, c.b)}";
            if (Steps.DirectionOf(c.b - c.a) == SWIPE_DIRECTION.SD_TOUCH)
                throw new InvalidOperationException($"The level cannot be drawn: {text} is not a single straight or diagonal step.");
            var a = graph.AddPoint(c.a);
            var b = graph.AddPoint(c.b);
            if (graph.EdgeBetween(a, b) >= 0)
                throw new InvalidOperationException($"The level cannot be drawn: {text} is listed twice.");
            graph.AddEdge(a, b);
        }
        return graph;
    }
}
