namespace Inkstep.Desktop.Render;

/// How far in from each of its edges a picture is wholly see-through, found when it is loaded: a dot, an arrow or
/// a splash drawn in a square with room round it. A sprite of such a picture is drawn as the smaller rectangle
/// without those margins, so the rasteriser does not blend pixels that add nothing (a fully see-through pixel of
/// a premultiplied picture leaves what is under it exactly as it was). The cut keeps
/// <see cref="ClearCorners.Margin"/> pixels away from the first pixel that is not fully see-through, so neither
/// filtering nor the smaller mipmap levels reach into what is cut away.
/// Left, Top, Right and Bottom are the margins as shares of the picture's width and height (top: the first rows).
internal readonly record struct ClearEdges(float Left, float Top, float Right, float Bottom)
{
    /// Margins that together leave more than this share of the picture are not worth a second look.
    public const float MinShare = 0.1f;

    /// The margins of a premultiplied RGBA picture (alpha last, rows rowBytes apart); null when they cut away
    /// less than <see cref="MinShare"/> of it.
    public static unsafe ClearEdges? Find(byte* rgba, int width, int height, int rowBytes)
    {
        if (width <= 0 || height <= 0) return null;
        int left = width, right = -1, top = height, bottom = -1;
        for (var y = 0; y < height; y++)
        {
            var row = rgba + (long)y * rowBytes;
            for (var x = 0; x < width; x++)
            {
                if (row[x * 4 + 3] == 0) continue;
                if (x < left) left = x;
                if (x > right) right = x;
                if (y < top) top = y;
                if (y > bottom) bottom = y;
            }
        }
        // Nothing visible at all: nothing is cut (the picture is drawn as it is).
        if (right < 0) return null;
        var l = Math.Max(0, left - ClearCorners.Margin);
        var t = Math.Max(0, top - ClearCorners.Margin);
        var r = Math.Max(0, width - 1 - right - ClearCorners.Margin);
        var b = Math.Max(0, height - 1 - bottom - ClearCorners.Margin);
        var kept = (width - l - r) * (long)(height - t - b);
        if (kept > (1f - MinShare) * width * (long)height) return null;
        return new ClearEdges(l / (float)width, t / (float)height, r / (float)width, b / (float)height);
    }
}
