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

    /// A texture with mipmaps, ready to be drawn smaller than it is (see <see cref="Finish"/>).
    public static Texture2D ToTexture(SKBitmap bitmap) => ToTexture(bitmap, out _);

    /// The same, and the picture's opaque rectangle, if it has one.
    public static Texture2D ToTexture(SKBitmap bitmap, out OpaqueArea? opaque)
    {
        opaque = OpaqueArea.Find(new ReadOnlySpan<byte>((void*)bitmap.GetPixels(), bitmap.ByteCount), bitmap.Width, bitmap.Height);
        var image = new Image
        {
            Data = (void*)bitmap.GetPixels(),
            Width = bitmap.Width,
            Height = bitmap.Height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        var texture = Raylib.LoadTextureFromImage(image);
        Finish(ref texture);
        return texture;
    }

    /// Mipmaps, and filtering that reads one mipmap level bilinearly. Textures are made at most twice the size
    /// they are shown at, so the nearest level is always a close match; blending two levels (trilinear) doubles
    /// the cost of every textured pixel on a software rasteriser and shows no difference at these sizes.
    public static void Finish(ref Texture2D texture)
    {
        if (texture.Id == 0) return;
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Rlgl.TextureParameters(texture.Id, MinFilter, (int)TextureFilters.LinearMipNearest);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
    }
}
