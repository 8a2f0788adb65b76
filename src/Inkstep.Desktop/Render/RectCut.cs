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
}
