using Inkstep.Desktop.Render;

namespace Inkstep.Desktop.Tests.Render;

/// The sprite atlas's placing and framing, without a window: pieces never overlap, stay inside their page on
/// aligned places, and a picture's frame repeats its edge so filtering at its border reads what a texture of
/// its own would.
public unsafe class SpriteAtlasTests
{
    [Fact]
    public void Pieces_never_overlap_stay_on_their_page_and_sit_on_aligned_places()
    {
        var packer = new AtlasPacker(pageSize: 256, align: 16, maxPages: 3);
        var placed = new List<(int Page, int X, int Y, int W, int H)>();
        var random = new Random(5);
        for (var i = 0; i < 400; i++)
        {
            int w = random.Next(1, 120), h = random.Next(1, 120);
            if (!packer.TryPlace(w, h, out var page, out var x, out var y)) continue;
            Assert.InRange(page, 0, 2);
            Assert.True(x % 16 == 0 && y % 16 == 0, $"({x}, {y}) is not aligned");
            Place(packer, placed, page, x, y, w, h);
        }
        // The three pages filled up: most of what was asked went in, and the rest was refused, not squeezed.
        Assert.Equal(3, packer.Pages);
        Assert.True(placed.Count > 10, $"only {placed.Count} pieces placed");
    }

    [Theory]
    [InlineData(0, 10)]
    [InlineData(10, 0)]
    [InlineData(257, 16)]
    [InlineData(16, 300)]
    public void What_does_not_fit_a_page_is_refused(int w, int h)
    {
        var packer = new AtlasPacker(pageSize: 256, align: 16, maxPages: 1);
        Assert.False(packer.TryPlace(w, h, out _, out _, out _));
    }

    [Fact]
    public void A_full_shelf_opens_a_new_one_and_a_full_page_a_new_page()
    {
        var packer = new AtlasPacker(pageSize: 64, align: 16, maxPages: 2);
        var places = new List<(int, int, int)>();
        for (var i = 0; i < 8; i++)
        {
            Assert.True(packer.TryPlace(30, 30, out var p, out var x, out var y));
            places.Add((p, x, y));
        }
        Assert.Equal([(0, 0, 0), (0, 32, 0), (0, 0, 32), (0, 32, 32), (1, 0, 0), (1, 32, 0), (1, 0, 32), (1, 32, 32)], places);
        Assert.False(packer.TryPlace(30, 30, out _, out _, out _));
    }

    [Fact]
    public void Small_pieces_fill_the_room_beside_a_column_before_the_page_below_it()
    {
        var packer = new AtlasPacker(pageSize: 256, align: 16, maxPages: 1);
        Assert.True(packer.TryPlaceColumn(128, 128, out _, out var cx, out var cy));
        Assert.Equal((0, 0), (cx, cy));
        var places = new List<(int, int)>();
        for (var i = 0; i < 6; i++)
        {
            Assert.True(packer.TryPlace(64, 64, out _, out var x, out var y));
            places.Add((x, y));
        }
        // Nothing goes on the column's own shelf beside it but into the room at its right, shelf by shelf, and
        // only then below it.
        Assert.Equal([(128, 0), (192, 0), (128, 64), (192, 64), (0, 128), (64, 128)], places);
        // A piece taller than the room beside a column goes below it.
        var low = new AtlasPacker(pageSize: 256, align: 16, maxPages: 1);
        Assert.True(low.TryPlaceColumn(128, 64, out _, out _, out _));
        Assert.True(low.TryPlace(32, 80, out _, out var tx, out var ty));
        Assert.Equal((0, 64), (tx, ty));
    }

    [Fact]
    public void Columns_and_pieces_never_overlap()
    {
        var packer = new AtlasPacker(pageSize: 256, align: 16, maxPages: 2);
        var placed = new List<(int Page, int X, int Y, int W, int H)>();
        var random = new Random(9);
        for (var i = 0; i < 300; i++)
        {
            var column = i % 25 == 0;
            int w = column ? random.Next(60, 140) : random.Next(1, 70), h = column ? random.Next(60, 140) : random.Next(1, 70);
            var ok = column ? packer.TryPlaceColumn(w, h, out var page, out var x, out var y) : packer.TryPlace(w, h, out page, out x, out y);
            if (!ok) continue;
            Place(packer, placed, page, x, y, w, h);
        }
        Assert.Equal(2, packer.Pages);
    }

    /// A piece placed on a 256-pixel page: inside it and clear of every piece placed before; then noted.
    private static void Place(AtlasPacker packer, List<(int Page, int X, int Y, int W, int H)> placed, int page, int x, int y, int w, int h)
    {
        Assert.True(x + packer.Aligned(w) <= 256 && y + packer.Aligned(h) <= 256, $"{w}×{h} at ({x}, {y}) leaves the page");
        foreach (var o in placed)
        {
            var apart = o.Page != page || x >= o.X + o.W || o.X >= x + packer.Aligned(w) || y >= o.Y + o.H || o.Y >= y + packer.Aligned(h);
            Assert.True(apart, $"{w}×{h} at ({x}, {y}) on page {page} overlaps {o}");
        }
        placed.Add((page, x, y, packer.Aligned(w), packer.Aligned(h)));
    }

    [Fact]
    public void The_frame_round_a_picture_repeats_its_nearest_pixel()
    {
        const int w = 3, h = 2, gutter = 4, pw = 16, ph = 16;
        var src = new uint[w * h];
        for (var i = 0; i < src.Length; i++) src[i] = (uint)(i + 1) * 0x01010101u;
        var dst = new uint[pw * ph];
        fixed (uint* s = src)
        fixed (uint* d = dst)
            SpriteAtlas.Frame((byte*)s, w, h, w * 4, (byte*)d, pw, ph, gutter);
        for (var y = 0; y < ph; y++)
            for (var x = 0; x < pw; x++)
            {
                int sx = Math.Clamp(x - gutter, 0, w - 1), sy = Math.Clamp(y - gutter, 0, h - 1);
                Assert.Equal(src[sy * w + sx], dst[y * pw + x]);
            }
    }

    [Theory]
    [InlineData(SpriteAtlas.MaxSide, SpriteAtlas.MaxSide, true)]
    [InlineData(40, SpriteAtlas.MaxSide, true)]
    [InlineData(SpriteAtlas.MaxSide + 1, 10, false)]
    [InlineData(0, 10, false)]
    public void Only_small_pictures_share_the_pages(int w, int h, bool taken) =>
        Assert.Equal(taken, SpriteAtlas.Takes(w, h));
}
