using System.Globalization;
using System.Numerics;

namespace Inkstep.Game.Puzzle;

/// How hard a level's figure is to draw in one stroke, as a player feels it.
///
/// A long figure takes longer, but what makes a figure hard is the moment where one of the open ways leads
/// into a dead end: a move after which the segments left can no longer be painted in one stroke (a piece cut
/// off, or a stroke forced to end where segments are still missing), so the player has to wipe back. The
/// measure follows a pen that draws the figure correctly, choosing among the safe moves at random, and counts
/// the dead-end moves on offer along the way; it averages that over many such drawings. A point where three or
/// more segments meet is a fork the player has to think about even when no way out of it is wrong.
///
///     score = segments / 4 + forks / 2 + wrong turns on offer
///
/// A three-segment line scores under 1; an eight-segment figure with a couple of forks about 3 to 5; a dense
/// 5 × 5 lattice of forty segments over 20.
public sealed record LevelDifficulty(int Segments, int OddPoints, int Forks, int StartMoves, int DeadEndStarts, double WrongTurns)
{
    public double Score => Math.Round(Segments / 4.0 + Forks / 2.0 + WrongTurns, 1);

    /// "4.2 (12 segments, 2 odd points, 3 forks, 1 of 2 first moves a dead end, 1.8 wrong turns on offer)".
    public string Describe() => string.Create(CultureInfo.InvariantCulture,
        $"{Score:0.0} ({Segments} segments, {OddPoints} odd points, {Forks} forks, {DeadEndStarts} of {StartMoves} first moves a dead end, {WrongTurns:0.0} wrong turns on offer)");

    /// Drawings followed per figure: enough that the average moves by less than 0.1 between seeds.
    private const int Drawings = 400;

    /// The measure of a level whose figure can be drawn in one stroke from the first segment's a (the level
    /// check's rules); throws <see cref="InvalidOperationException"/> for one that cannot.
    public static LevelDifficulty Of(LevelSetup setup)
    {
        var list = setup.pointsConnections;
        if (list is null || list.Count == 0) throw new InvalidOperationException("The level has no segments.");
        if (list.Count > 64) throw new InvalidOperationException("The level has more segments than the measure follows.");

        var points = new List<Vector2>();
        int Id(Vector2 p)
        {
            for (var i = 0; i < points.Count; i++)
                if (GridPoint.Same(points[i], p)) return i;
            points.Add(p);
            return points.Count - 1;
        }
        var start = Id(list[0].a);
        var ends = list.Select(c => (A: Id(c.a), B: Id(c.b))).ToArray();
        var incident = new List<int>[points.Count];
        for (var i = 0; i < points.Count; i++) incident[i] = new List<int>();
        for (var e = 0; e < ends.Length; e++)
        {
            incident[ends[e].A].Add(e);
            incident[ends[e].B].Add(e);
        }
        var figure = new Figure(ends, incident);
        var all = ends.Length == 64 ? ulong.MaxValue : (1UL << ends.Length) - 1;
        if (!figure.Drawable(start, all)) throw new InvalidOperationException("The level cannot be drawn in one stroke from its start.");

        var odd = incident.Count(l => l.Count % 2 == 1);
        var forks = incident.Count(l => l.Count >= 3);
        var (startMoves, deadStarts) = figure.Moves(start, all);

        // A fixed seed: the same figure always gets the same measure, on any machine.
        var random = new XorShift(0x9E3779B97F4A7C15UL);
        var wrongTurns = 0L;
        var safe = new List<(int Edge, int To)>(8);
        for (var d = 0; d < Drawings; d++)
        {
            var pen = start;
            var left = all;
            while (left != 0)
            {
                safe.Clear();
                foreach (var e in incident[pen])
                {
                    if ((left & (1UL << e)) == 0) continue;
                    var to = figure.Other(e, pen);
                    if (figure.Drawable(to, left & ~(1UL << e))) safe.Add((e, to));
                    else wrongTurns++;
                }
                var (edge, next) = safe[random.Below(safe.Count)];
                left &= ~(1UL << edge);
                pen = next;
            }
        }
        return new LevelDifficulty(ends.Length, odd, forks, startMoves, deadStarts, Math.Round((double)wrongTurns / Drawings, 2));
    }

    private sealed class Figure((int A, int B)[] ends, List<int>[] incident)
    {
        private readonly int[] degree = new int[incident.Length];
        private readonly bool[] seen = new bool[incident.Length];
        private readonly Stack<int> todo = new();

        public int Other(int edge, int point) => ends[edge].A == point ? ends[edge].B : ends[edge].A;

        /// Moves along the segments left from a point, and how many of them lead into a dead end.
        public (int Moves, int DeadEnds) Moves(int from, ulong left)
        {
            var (moves, dead) = (0, 0);
            foreach (var e in incident[from])
            {
                if ((left & (1UL << e)) == 0) continue;
                moves++;
                if (!Drawable(Other(e, from), left & ~(1UL << e))) dead++;
            }
            return (moves, dead);
        }

        /// Whether the segments in <paramref name="left"/> can all be painted in one stroke from the pen's point.
        public bool Drawable(int pen, ulong left)
        {
            if (left == 0) return true;
            Array.Clear(degree);
            for (var e = 0; e < ends.Length; e++)
            {
                if ((left & (1UL << e)) == 0) continue;
                degree[ends[e].A]++;
                degree[ends[e].B]++;
            }
            if (degree[pen] == 0) return false;
            var odd = 0;
            foreach (var d in degree) odd += d & 1;
            if (odd > 2 || (odd == 2 && (degree[pen] & 1) == 0)) return false;

            Array.Clear(seen);
            var reached = 0UL;
            todo.Push(pen);
            seen[pen] = true;
            while (todo.Count > 0)
            {
                var p = todo.Pop();
                foreach (var e in incident[p])
                {
                    if ((left & (1UL << e)) == 0) continue;
                    reached |= 1UL << e;
                    var q = Other(e, p);
                    if (seen[q]) continue;
                    seen[q] = true;
                    todo.Push(q);
                }
            }
            return reached == left;
        }
    }

    private struct XorShift(ulong state)
    {
        public int Below(int n)
        {
            state ^= state << 13;
            state ^= state >> 7;
            state ^= state << 17;
            return (int)(state % (ulong)n);
        }
    }
}
