using System.Numerics;

namespace Inkstep.Desktop.Render;

/// A rectangle less a hole inside it, as the pieces that are left; rectangles are (x0, y0, x1, y1).
internal static class RectCut
{
    /// The rectangle (x0, y0)–(x1, y1) less a hole inside it (already clamped to it): up to four pieces, a strip
    /// below and above the hole the whole width, and the two sides between them.
    public static int Around(float x0, float y0, float x1, float y1, float hx0, float hy0, float hx1, float hy1, Span<Vector4> pieces)
    {
        var n = 0;
        if (hy0 > y0) pieces[n++] = new Vector4(x0, y0, x1, hy0);
        if (hy1 < y1) pieces[n++] = new Vector4(x0, hy1, x1, y1);
        if (hx0 > x0) pieces[n++] = new Vector4(x0, hy0, hx0, hy1);
        if (hx1 < x1) pieces[n++] = new Vector4(hx1, hy0, x1, hy1);
        return n;
    }

    /// The pieces in pieces[..count] less every hole that hides at least minArea of one of them: each such piece
    /// is replaced by what is left of it round the hole (up to four pieces; nothing when the hole hides it
    /// whole). Holes may overlap one another. A hole that would need more room than pieces has is left uncut,
    /// so what is returned (the new count) still covers everything outside the holes exactly once.
    public static int AroundAll(Span<Vector4> pieces, int count, ReadOnlySpan<Vector4> holes, float minArea)
    {
        Span<Vector4> cut = stackalloc Vector4[4];
        for (var h = 0; h < holes.Length; h++)
        {
            var hole = holes[h];
            for (var i = 0; i < count; i++)
            {
                var p = pieces[i];
                float hx0 = MathF.Max(p.X, hole.X), hy0 = MathF.Max(p.Y, hole.Y);
                float hx1 = MathF.Min(p.Z, hole.Z), hy1 = MathF.Min(p.W, hole.W);
                if (hx1 <= hx0 || hy1 <= hy0 || (hx1 - hx0) * (hy1 - hy0) < minArea) continue;
                var n = Around(p.X, p.Y, p.Z, p.W, hx0, hy0, hx1, hy1, cut);
                if (count - 1 + n > pieces.Length) continue;
                // The piece's place takes the first of what is left of it, the rest go at the end (and are not
                // cut by this hole again: they lie outside it).
                if (n == 0)
                {
                    pieces[i] = pieces[count - 1];
                    count--;
                    i--;
                    continue;
                }
                pieces[i] = cut[0];
                for (var k = 1; k < n; k++) pieces[count++] = cut[k];
            }
        }
        return count;
    }
}
