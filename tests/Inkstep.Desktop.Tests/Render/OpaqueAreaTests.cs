/*
 * Runs OpaqueArea.Find over small synthetic pictures and checks the rectangle it returns, in
 * texture coordinates from 0 to 1, against the alpha function that painted the picture. Pictures
 * with enough solid area must give a rectangle whose surrounding margin is solid too; the others
 * must give null. Holds is tested apart, on a rectangle built by hand.
 */
using System.Numerics;
using Inkstep.Desktop.Render;

namespace Inkstep.Desktop.Tests.Render;

public class OpaqueAreaTests
{
    private const int Size = 64;

    /// A picture of the given alpha per pixel (colour does not matter to the search).
    private static byte[] Picture(Func<int, int, byte> alpha)
    {
        var rgba = new byte[Size * Size * 4];
        // Only the fourth byte of each pixel is set; the colour bytes stay 0.
        for (var y = 0; y < Size; y++)
            for (var x = 0; x < Size; x++)
                rgba[(y * Size + x) * 4 + 3] = alpha(x, y);
        return rgba;
    }

    /// <summary>
    /// Measured from pixel centres: a disc of radius 31 round (32, 32), so it stops one pixel short
    /// of the picture's edge.
    /// </summary>
    private static byte Disc(int x, int y) => Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(Size / 2f)) <= Size / 2f - 1f ? (byte)255 : (byte)0;

    private static byte RoundedPanel(int x, int y)
    {
        const float r = 12f;
        // How far the pixel centre lies beyond the inner box of half size 20, zero on an axis
        // where it is within. Pixel (0, 0) gives (11.5, 11.5), length about 16.3, so the corner is
        // clear; pixel (0, 32) gives (11.5, 0), so the side is solid.
        var d = Vector2.Max(Vector2.Abs(new Vector2(x + 0.5f, y + 0.5f) - new Vector2(Size / 2f)) - new Vector2(Size / 2f - r), Vector2.Zero);
        return d.Length() <= r ? (byte)255 : (byte)0;
    }

    public static TheoryData<string> Shapes => new() { "solid", "disc", "panel" };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_pixel_inside_the_rectangle_and_its_filter_margin_is_fully_opaque(string shape)
    {
        Func<int, int, byte> alpha = shape switch { "solid" => (_, _) => 255, "disc" => Disc, _ => RoundedPanel };
        var rgba = Picture(alpha);
        var area = OpaqueArea.Find(rgba, Size, Size);
        Assert.NotNull(area);
        var a = area.Value;
        // Back to whole pixels, then widened by the margin Find kept free, because filtering at
        // the rectangle's edge reads pixels outside it. Rounding removes the float error of the
        // division by Size.
        int x0 = (int)MathF.Round(a.U0 * Size) - OpaqueArea.Margin, x1 = (int)MathF.Round(a.U1 * Size) + OpaqueArea.Margin;
        int y0 = (int)MathF.Round(a.V0 * Size) - OpaqueArea.Margin, y1 = (int)MathF.Round(a.V1 * Size) + OpaqueArea.Margin;
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
                Assert.Equal(255, alpha(x, y));
        // And it is a sizeable part of the picture, not a sliver.
        Assert.True((a.U1 - a.U0) * (a.V1 - a.V0) >= OpaqueArea.MinShare);
    }

    [Fact]
    public void A_solid_picture_is_opaque_up_to_the_margin()
    {
        var a = OpaqueArea.Find(Picture((_, _) => 255), Size, Size)!.Value;
        // The margin is 4 pixels on each side, so 64 pixels leave 4 to 60.
        Assert.Equal(new OpaqueArea(4f / Size, 4f / Size, 60f / Size, 60f / Size), a);
    }

    [Theory]
    [InlineData("transparent")]
    [InlineData("hole")]        // a ring: opaque edges, a see-through middle
    [InlineData("half alpha")]  // a soft shadow: nothing covers what is under it
    [InlineData("thin bar")]    // opaque, but too small a share to be worth it
    public void Pictures_that_do_not_cover_what_is_under_them_have_no_opaque_area(string shape)
    {
        // The bar is rows 28 to 39; less the margin, 4 rows of 56 pixels remain, about 5% of the
        // picture.
        Func<int, int, byte> alpha = shape switch
        {
            "transparent" => (_, _) => 0,
            "hole" => (x, y) => Math.Abs(x - 32) < 6 && Math.Abs(y - 32) < 6 ? (byte)0 : (byte)255,
            "half alpha" => (_, _) => 128,
            _ => (x, y) => y is >= 28 and < 40 ? (byte)255 : (byte)0,
        };
        Assert.Null(OpaqueArea.Find(Picture(alpha), Size, Size));
    }

    [Fact]
    public void A_picture_too_small_for_the_margin_has_none()
    {
        // A margin of 4 on both sides uses up all 8 pixels, so even a solid picture leaves no
        // rectangle.
        var rgba = new byte[8 * 8 * 4];
        Array.Fill(rgba, (byte)255);
        Assert.Null(OpaqueArea.Find(rgba, 8, 8));
    }

    [Theory]
    [InlineData(0.3f, 0.3f, 0.7f, 0.7f, true)]
    [InlineData(0.7f, 0.7f, 0.3f, 0.3f, true)]   // corners given the other way round
    [InlineData(0.1f, 0.3f, 0.7f, 0.7f, false)]  // reaches into the see-through edge
    [InlineData(0.3f, 0.3f, 0.7f, 0.95f, false)]
    public void Holds_tells_whether_a_texture_rectangle_lies_inside(float u0, float v0, float u1, float v1, bool inside) =>
        Assert.Equal(inside, new OpaqueArea(0.2f, 0.2f, 0.8f, 0.8f).Holds(u0, v0, u1, v1));
}
