using System.Numerics;
using Inkstep.Desktop.Render;

namespace Inkstep.Desktop.Tests.Render;

public class RectCutTests
{
    [Theory]
    [InlineData(20f, 30f, 60f, 70f, 4)]    // a hole in the middle: four pieces round it
    [InlineData(0f, 30f, 60f, 70f, 3)]     // touching the left edge
    [InlineData(0f, 0f, 100f, 70f, 1)]     // the whole bottom: only the strip above is left
    [InlineData(0f, 0f, 100f, 100f, 0)]    // the whole rectangle
    [InlineData(99f, 99f, 100f, 100f, 2)]  // a corner
    public void The_pieces_and_the_hole_cover_the_rectangle_once(float hx0, float hy0, float hx1, float hy1, int expected)
    {
        Span<Vector4> pieces = stackalloc Vector4[4];
        var n = RectCut.Around(0f, 0f, 100f, 100f, hx0, hy0, hx1, hy1, pieces);
        Assert.Equal(expected, n);
        // Every point of a fine grid lies in exactly one of the pieces or in the hole.
        for (var y = 0.5f; y < 100f; y += 1f)
            for (var x = 0.5f; x < 100f; x += 1f)
            {
                var hits = Inside(x, y, new Vector4(hx0, hy0, hx1, hy1)) ? 1 : 0;
                for (var i = 0; i < n; i++) if (Inside(x, y, pieces[i])) hits++;
                Assert.Equal(1, hits);
            }
    }

    private static bool Inside(float x, float y, Vector4 r) => x > r.X && x < r.Z && y > r.Y && y < r.W;
}
