/*
 * Checks two parts of SvgRasterizer: how many mip levels a texture size gives, and how HalfSize
 * averages the pixels of one level into the next.
 */
using Inkstep.Desktop.Render;

namespace Inkstep.Desktop.Tests.Render;

public class MipmapTests
{
    /// <summary>
    /// The longer side decides the count, halved and rounded down until it is 1: 257, 128, 64, 32,
    /// 16, 8, 4, 2, 1 makes nine levels for 100 × 257.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(2, 1, 2)]
    [InlineData(3, 5, 3)]
    [InlineData(256, 256, 9)]
    [InlineData(256, 100, 9)]
    [InlineData(100, 257, 9)]
    public void A_texture_has_levels_down_to_one_pixel(int width, int height, int levels) =>
        Assert.Equal(levels, SvgRasterizer.MipLevels(width, height));

    [Fact]
    public unsafe void A_smaller_level_is_the_rounded_mean_of_each_two_by_two_block_and_an_odd_edge_repeats()
    {
        // 3 × 2 pixels, one channel shown per pixel (all four channels carry the same value).
        byte[] grey = [10, 20, 200, 30, 41, 100];
        var src = new byte[grey.Length * 4];
        for (var i = 0; i < grey.Length; i++) src.AsSpan(i * 4, 4).Fill(grey[i]);
        var dst = new byte[1 * 1 * 4];
        // HalfSize gets bare pointers without lengths, so the sizes passed must match the pinned
        // arrays: 3 × 2 pixels of 4 bytes are the 24 bytes of src.
        fixed (byte* s = src)
        fixed (byte* d = dst)
            SvgRasterizer.HalfSize(s, 3, 2, d, 1, 1);
        Assert.Equal(Enumerable.Repeat((byte)25, 4), dst); // (10 + 20 + 30 + 41 + 2) / 4, the third column left out

        var column = new byte[1 * 1 * 4];
        byte[] tall = [8, 8, 8, 8, 9, 9, 9, 9, 100, 100, 100, 100]; // 1 × 3
        fixed (byte* s = tall)
        fixed (byte* d = column)
            SvgRasterizer.HalfSize(s, 1, 3, d, 1, 1);
        Assert.Equal(Enumerable.Repeat((byte)9, 4), column); // (8 + 8 + 9 + 9 + 2) / 4: the one column counts twice
    }
}
