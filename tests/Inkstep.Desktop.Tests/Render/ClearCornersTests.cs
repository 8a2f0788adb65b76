using Inkstep.Desktop.Render;

namespace Inkstep.Desktop.Tests.Render;

/// A picture whose corners are see-through is drawn as an octagon without them: the cut must never reach a pixel
/// that shows, even after filtering.
public class ClearCornersTests
{
    [Theory]
    // name, width, height, what is drawn, expected leg in pixels (0: no cut)
    [InlineData("a disc filling its square", 256, 256, "disc", 256 * 0.5 * (2 - 1.41421356) - ClearCorners.Margin)]
    [InlineData("a disc in a wide picture: the cut stops at half the shorter side", 512, 256, "disc", 128)]
    [InlineData("a full square", 128, 128, "full", 0)]
    [InlineData("a disc with a speck in one corner", 256, 256, "speck", 0)]
    [InlineData("nothing at all", 64, 64, "empty", 32)]
    public void The_cut_stays_clear_of_every_pixel_that_shows(string name, int width, int height, string kind, double expected)
    {
        var pixels = Picture(width, height, kind);
        var found = Find(pixels, width, height);
        if (expected == 0)
        {
            Assert.True(found is null, name);
            return;
        }
        Assert.True(found is not null, name);
        var leg = found!.Value.U * width;
        Assert.Equal(leg, found.Value.V * height, 3);
        Assert.InRange(leg, expected - 1.5, expected + 0.5);
        // Every pixel that shows lies at least the margin (along both axes) beyond the cut, from every corner.
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                if (pixels[(y * width + x) * 4 + 3] == 0) continue;
                var d = Math.Min(x, width - 1 - x) + Math.Min(y, height - 1 - y);
                Assert.True(d >= leg + ClearCorners.Margin, $"{name}: ({x}, {y}) is within the cut");
            }
    }

    private static unsafe ClearCorners? Find(byte[] pixels, int width, int height)
    {
        fixed (byte* p = pixels) return ClearCorners.Find(p, width, height, width * 4);
    }

    private static byte[] Picture(int width, int height, string kind)
    {
        var pixels = new byte[width * height * 4];
        float cx = width / 2f, cy = height / 2f, r = Math.Min(width, height) / 2f;
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                float dx = x + 0.5f - cx, dy = y + 0.5f - cy;
                var shows = kind switch
                {
                    "full" => true,
                    "empty" => false,
                    _ => dx * dx + dy * dy <= r * r,
                };
                if (kind == "speck" && x == 2 && y == height - 3) shows = true;
                if (shows) pixels[(y * width + x) * 4 + 3] = 255;
            }
        return pixels;
    }
}
