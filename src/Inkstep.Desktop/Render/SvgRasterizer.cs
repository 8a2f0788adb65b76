using Raylib_cs;
using SkiaSharp;
using Svg.Skia;

namespace Inkstep.Desktop.Render;

/// Turns an SVG into a premultiplied RGBA texture of a given size with Svg.Skia. The picture is scaled so its
/// longer side fills the requested pixels, keeping its aspect.
internal static unsafe class SvgRasterizer
{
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

    /// A texture with mipmaps and trilinear filtering, ready to be drawn smaller than it is.
    public static Texture2D ToTexture(SKBitmap bitmap)
    {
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

    public static void Finish(ref Texture2D texture)
    {
        if (texture.Id == 0) return;
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
    }
}
