using Inkstep.Desktop.Render;

namespace Inkstep.Desktop.Tests.Render;

/// A picture with see-through margins is drawn as the smaller rectangle without them: the cut must keep the
/// margin clear of every pixel that shows, and leave pictures that fill their square alone.
public class ClearEdgesTests
{
    [Theory]
    // name, width, height, visible box (x0, y0, x1, y1 inclusive; x1 < 0: nothing), cut expected
    [InlineData("a small dot in the middle", 128, 128, 48, 48, 79, 79, true)]
    [InlineData("a band along the top", 128, 64, 0, 0, 127, 10, true)]
    [InlineData("a picture filling its square", 64, 64, 0, 0, 63, 63, false)]
    [InlineData("margins within the kept clearance", 128, 128, 10, 10, 117, 117, false)]
    [InlineData("nothing at all", 64, 64, 0, 0, -1, -1, false)]
    public void The_cut_stays_clear_of_every_pixel_that_shows(string name, int width, int height, int x0, int y0, int x1, int y1, bool cut)
    {
        var pixels = new byte[width * height * 4];
        for (var y = y0; y <= y1; y++)
            for (var x = x0; x <= x1; x++)
                pixels[(y * width + x) * 4 + 3] = 255;
        var found = Find(pixels, width, height);
        Assert.True(cut == found is not null, name);
        if (found is not { } e) return;
        Assert.Equal(Math.Max(0, x0 - ClearCorners.Margin), e.Left * width, 3);
        Assert.Equal(Math.Max(0, y0 - ClearCorners.Margin), e.Top * height, 3);
        Assert.Equal(Math.Max(0, width - 1 - x1 - ClearCorners.Margin), e.Right * width, 3);
        Assert.Equal(Math.Max(0, height - 1 - y1 - ClearCorners.Margin), e.Bottom * height, 3);
    }

    private static unsafe ClearEdges? Find(byte[] pixels, int width, int height)
    {
        fixed (byte* p = pixels) return ClearEdges.Find(p, width, height, width * 4);
    }
}
