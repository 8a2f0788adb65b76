using System.Numerics;
using Inkstep.Desktop.Render;
using Inkstep.Engine.Mathematics;

namespace Inkstep.Desktop.Tests.Render;

public class FocusRingTests
{
    [Theory]
    [InlineData(0f, 0f, 400f, 140f)]      // a pill button
    [InlineData(100f, 50f, 160f, 164f)]   // a round one
    [InlineData(-20f, 300f, 200f, 240f)]  // a shop cell
    public void The_ring_is_an_even_band_round_the_button_a_gap_away_from_it(float x, float y, float w, float h)
    {
        var button = new Rect(x, y, w, h);
        var inner = new Vector2[FocusRing.PointCount];
        var outer = new Vector2[FocusRing.PointCount];
        FocusRing.Outline(button, inner, outer);
        // The game's buttons are pills and discs: the shape inside the rectangle with its corners rounded to
        // half the shorter side. The band keeps exactly the gap from that shape and is of even width.
        var centre = button.Center;
        var half = MathF.Min(w, h) / 2f;
        var spine = new Vector2(MathF.Max(w / 2f - half, 0f), MathF.Max(h / 2f - half, 0f));
        float FromShape(Vector2 p)
        {
            var d = Vector2.Abs(p - centre) - spine;
            return Vector2.Max(d, Vector2.Zero).Length() - half;
        }
        for (var i = 0; i < FocusRing.PointCount; i++)
        {
            Assert.Equal(FocusRing.Gap, FromShape(inner[i]), 2);
            Assert.Equal(FocusRing.Gap + FocusRing.Width, FromShape(outer[i]), 2);
        }
        // It goes once round, counter-clockwise (positive area), and hugs the grown rectangle.
        var area = 0f;
        for (var i = 0; i < inner.Length; i++)
        {
            var a = inner[i];
            var b = inner[(i + 1) % inner.Length];
            area += a.X * b.Y - b.X * a.Y;
        }
        area /= 2f;
        var grownW = w + 2f * FocusRing.Gap;
        var grownH = h + 2f * FocusRing.Gap;
        var r = MathF.Min(grownW, grownH) / 2f;
        var expected = grownW * grownH - (4f - MathF.PI) * r * r;
        Assert.Equal(expected, area, expected * 0.01f);
        var xs = inner.Select(p => p.X).ToArray();
        var ys = inner.Select(p => p.Y).ToArray();
        Assert.Equal(x - FocusRing.Gap, xs.Min(), 2);
        Assert.Equal(x + w + FocusRing.Gap, xs.Max(), 2);
        Assert.Equal(y - FocusRing.Gap, ys.Min(), 2);
        Assert.Equal(y + h + FocusRing.Gap, ys.Max(), 2);
    }
}
