using System.Numerics;
using Inkstep.Engine.Mathematics;

namespace Inkstep.Desktop.Render;

/// The ring drawn round the button the keyboard has chosen: a band of even width round the button's rectangle,
/// a little way out from it, with the corners rounded to half the shorter side (the shape of the game's pills and
/// round buttons). Geometry in the element's own units (y up).
public static class FocusRing
{
    /// Segments per quarter turn of a corner.
    public const int CornerSegments = 8;

    /// Points round the band: 4 corners × (segments + 1).
    public const int PointCount = 4 * (CornerSegments + 1);

    /// Gap between the button's edge and the band, and the band's width, in canvas units.
    public const float Gap = 10f;
    public const float Width = 8f;

    /// Fills the inner and outer edge of the band, corner by corner counter-clockwise from the lower right
    /// (both spans take <see cref="PointCount"/> points).
    public static void Outline(Rect button, Span<Vector2> inner, Span<Vector2> outer, float gap = Gap, float width = Width)
    {
        var x0 = button.X - gap;
        var y0 = button.Y - gap;
        var x1 = button.X + button.Width + gap;
        var y1 = button.Y + button.Height + gap;
        var radius = MathF.Min(x1 - x0, y1 - y0) * 0.5f;
        Span<Vector2> centres =
        [
            new(x1 - radius, y0 + radius), new(x1 - radius, y1 - radius),
            new(x0 + radius, y1 - radius), new(x0 + radius, y0 + radius),
        ];
        var k = 0;
        for (var c = 0; c < 4; c++)
        {
            // Lower right starts pointing down (−90°), each corner a quarter turn on.
            var start = -MathF.PI / 2f + c * MathF.PI / 2f;
            for (var s = 0; s <= CornerSegments; s++)
            {
                var a = start + s * (MathF.PI / 2f) / CornerSegments;
                var n = new Vector2(MathF.Cos(a), MathF.Sin(a));
                inner[k] = centres[c] + n * radius;
                outer[k] = centres[c] + n * (radius + width);
                k++;
            }
        }
    }
}
