using Inkstep.Engine.Rendering;

namespace Inkstep.Desktop.Render;

/// The grid of a sliced sprite: corners keep their size, edges stretch one way, the middle both.
internal static class NineSlice
{
    /// Fills the four column edges (xs, us) and row edges (ys, vs) of a sliced sprite drawn in the rectangle
    /// (x, y, width, height), y up. unitsPerPixel turns the sprite's border pixels into the rectangle's units;
    /// borders that do not fit shrink together. Texture v runs downward (row 0 is the picture's top).
    public static void Compute(Sprite sprite, float x, float y, float width, float height, float unitsPerPixel,
        Span<float> xs, Span<float> ys, Span<float> us, Span<float> vs)
    {
        var b = sprite.Border; // left, bottom, right, top
        float left = b.X * unitsPerPixel, bottom = b.Y * unitsPerPixel, right = b.Z * unitsPerPixel, top = b.W * unitsPerPixel;
        var w = MathF.Abs(width);
        var h = MathF.Abs(height);
        if (left + right > w && left + right > 0f) { var k = w / (left + right); left *= k; right *= k; }
        if (bottom + top > h && bottom + top > 0f) { var k = h / (bottom + top); bottom *= k; top *= k; }
        xs[0] = x; xs[1] = x + left; xs[2] = x + width - right; xs[3] = x + width;
        ys[0] = y; ys[1] = y + bottom; ys[2] = y + height - top; ys[3] = y + height;
        var sw = MathF.Max(1f, sprite.Width);
        var sh = MathF.Max(1f, sprite.Height);
        us[0] = 0f; us[1] = b.X / sw; us[2] = 1f - b.Z / sw; us[3] = 1f;
        vs[0] = 1f; vs[1] = 1f - b.Y / sh; vs[2] = b.W / sh; vs[3] = 0f;
    }

    /// Where a texture coordinate lands along one axis of the grid: the edges (ts, running either way) and the
    /// places they are drawn at (ps), from <see cref="Compute"/>. A coordinate outside the grid lands on its end.
    public static float Place(float t, ReadOnlySpan<float> ts, ReadOnlySpan<float> ps)
    {
        var rising = ts[^1] >= ts[0];
        for (var i = 0; i + 1 < ts.Length; i++)
        {
            float a = ts[i], b = ts[i + 1];
            var inside = rising ? t >= a && t <= b : t <= a && t >= b;
            if (!inside || a == b) continue;
            return ps[i] + (t - a) / (b - a) * (ps[i + 1] - ps[i]);
        }
        return (rising ? t < ts[0] : t > ts[0]) ? ps[0] : ps[^1];
    }
}
