using System.Runtime.InteropServices;
using Raylib_cs;
using SkiaSharp;
using Svg.Skia;

namespace Inkstep.Desktop.Render;

/// Turns an SVG into a premultiplied RGBA texture of a given size with Svg.Skia. The picture is scaled so its
/// longer side fills the requested pixels, keeping its aspect.
internal static unsafe class SvgRasterizer
{
    private const int MinFilter = 0x2801; // GL_TEXTURE_MIN_FILTER

    /// Rasterises into a Skia bitmap; the caller owns it. Null when the SVG has nothing to draw.
    public static SKBitmap? ToBitmap(SKSvg svg, int longSide)
    {
        var picture = svg.Picture;
        if (picture is null) return null;
        var bounds = picture.CullRect;
        if (bounds.Width <= 0f || bounds.Height <= 0f) return null;
        var scale = longSide / MathF.Max(bounds.Width, bounds.Height);
        var width = Math.Max(1, (int)MathF.Ceiling(bounds.Width * scale - 0.01f));
        var height = Math.Max(1, (int)MathF.Ceiling(bounds.Height * scale - 0.01f));
        var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        canvas.Scale(width / bounds.Width, height / bounds.Height);
        canvas.Translate(-bounds.Left, -bounds.Top);
        canvas.DrawPicture(picture);
        canvas.Flush();
        return bitmap;
    }

    /// A texture with mipmaps, ready to be drawn smaller than it is (see <see cref="Filter"/>).
    public static Texture2D ToTexture(SKBitmap bitmap) => ToTexture(bitmap, out _);

    /// The same, and the picture's opaque rectangle, if it has one.
    public static Texture2D ToTexture(SKBitmap bitmap, out OpaqueArea? opaque) =>
        ToTexture((byte*)bitmap.GetPixels(), bitmap.Width, bitmap.Height, bitmap.RowBytes, out opaque);

    /// The same from premultiplied RGBA pixels (rowBytes apart). The smaller levels are made here, each pixel
    /// the mean of four of the level above, and sent with the picture: asking the driver for them costs a
    /// software renderer (a virtual display) a tenth of a second on its first texture, the slowest single step
    /// of the game's first frame.
    public static Texture2D ToTexture(byte* pixels, int width, int height, int rowBytes, out OpaqueArea? opaque)
    {
        var levels = MipLevels(width, height);
        nuint total = 0;
        for (var i = 0; i < levels; i++) total += (nuint)(Math.Max(1, width >> i) * Math.Max(1, height >> i) * 4);
        var data = (byte*)NativeMemory.Alloc(total);
        try
        {
            for (var y = 0; y < height; y++)
                new ReadOnlySpan<byte>(pixels + (long)y * rowBytes, width * 4).CopyTo(new Span<byte>(data + (long)y * width * 4, width * 4));
            opaque = OpaqueArea.Find(new ReadOnlySpan<byte>(data, width * height * 4), width, height);
            var level = data;
            int w = width, h = height;
            for (var i = 1; i < levels; i++)
            {
                var next = level + (long)w * h * 4;
                int nw = Math.Max(1, w >> 1), nh = Math.Max(1, h >> 1);
                HalfSize(level, w, h, next, nw, nh);
                level = next;
                w = nw;
                h = nh;
            }
            var image = new Image
            {
                Data = data,
                Width = width,
                Height = height,
                Mipmaps = levels,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            var texture = Raylib.LoadTextureFromImage(image);
            if (texture.Id != 0) Filter(texture);
            return texture;
        }
        finally
        {
            NativeMemory.Free(data);
        }
    }

    /// Filtering that reads one mipmap level bilinearly. Textures are made at most twice the size they are shown
    /// at, so the nearest level is always a close match; blending two levels (trilinear) doubles the cost of
    /// every textured pixel on a software rasteriser and shows no difference at these sizes.
    private static void Filter(Texture2D texture)
    {
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Rlgl.TextureParameters(texture.Id, MinFilter, (int)TextureFilters.LinearMipNearest);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
    }

    /// Levels down to one pixel: 1 + log2 of the longer side.
    public static int MipLevels(int width, int height)
    {
        var levels = 1;
        for (var side = Math.Max(width, height); side > 1; side >>= 1) levels++;
        return levels;
    }

    /// Each pixel of the smaller level is the rounded mean of the 2 × 2 block above it (the last row or
    /// column of an odd side is repeated).
    public static void HalfSize(byte* src, int w, int h, byte* dst, int nw, int nh)
    {
        for (var y = 0; y < nh; y++)
        {
            var y0 = Math.Min(2 * y, h - 1);
            var y1 = Math.Min(2 * y + 1, h - 1);
            var row0 = src + (long)y0 * w * 4;
            var row1 = src + (long)y1 * w * 4;
            var o = dst + (long)y * nw * 4;
            for (var x = 0; x < nw; x++)
            {
                var x0 = Math.Min(2 * x, w - 1) * 4;
                var x1 = Math.Min(2 * x + 1, w - 1) * 4;
                for (var c = 0; c < 4; c++)
                    o[x * 4 + c] = (byte)((row0[x0 + c] + row0[x1 + c] + row1[x0 + c] + row1[x1 + c] + 2) >> 2);
            }
        }
    }
}
