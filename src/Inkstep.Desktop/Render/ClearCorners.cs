namespace Inkstep.Desktop.Render;

/// How far in from its corners a picture is wholly see-through, found when it is loaded: a round glow or a soft
/// dot leaves a fifth of its square empty. A large sprite of such a picture is drawn as the octagon that cuts
/// those corners off (a 45° cut the same at every corner), so the rasteriser does not blend pixels that add
/// nothing. The cut keeps <see cref="Margin"/> pixels (counted along both axes) away from the first pixel that
/// is not fully see-through, so neither filtering nor the smaller mipmap levels reach into what is cut away.
/// U and V are the cut's legs as shares of the picture's width and height.
internal readonly record struct ClearCorners(float U, float V)
{
    public const int Margin = 16;

    /// Cuts whose legs are shorter than this share of the picture are not worth the extra pieces.
    public const float MinShare = 0.08f;

    /// The corners of a premultiplied RGBA picture (alpha last, rows rowBytes apart); null when they are not
    /// see-through far enough.
    public static unsafe ClearCorners? Find(byte* rgba, int width, int height, int rowBytes)
    {
        if (width <= 0 || height <= 0) return null;
        // The smallest x + y, from any corner, of a pixel that is not fully see-through.
        var nearest = width + height;
        for (var y = 0; y < height; y++)
        {
            var row = rgba + (long)y * rowBytes;
            int fromTop = y, fromBottom = height - 1 - y;
            var best = Math.Min(fromTop, fromBottom);
            // Only pixels that could be nearer than what was found so far matter.
            if (best >= nearest) continue;
            for (var x = 0; x < width; x++)
            {
                if (row[x * 4 + 3] == 0) continue;
                var d = best + Math.Min(x, width - 1 - x);
                if (d < nearest) nearest = d;
            }
        }
        var leg = nearest - Margin;
        var side = Math.Min(width, height);
        if (leg < MinShare * side) return null;
        leg = Math.Min(leg, side / 2);
        return new ClearCorners(leg / (float)width, leg / (float)height);
    }
}
