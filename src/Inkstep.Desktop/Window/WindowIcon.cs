using Inkstep.Engine.Assets;
using Raylib_cs;
using SkiaSharp;
using Svg.Skia;

namespace Inkstep.Desktop.Window;

/// The window's icon, drawn from the app icon's SVG.
internal static unsafe class WindowIcon
{
    public const string Path = "art/logo/app_icon.svg";

    public static void Apply(AssetStore assets)
    {
        if (!assets.Exists(Path)) return;
        try
        {
            using var svg = SKSvg.CreateFromFile(assets.FullPath(Path));
            if (svg.Picture is not { } picture || picture.CullRect.Width <= 0f) return;
            const int size = 128;
            using var bitmap = new SKBitmap(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Unpremul));
            using (var canvas = new SKCanvas(bitmap))
            {
                canvas.Clear(SKColors.Transparent);
                canvas.Scale(size / picture.CullRect.Width, size / picture.CullRect.Height);
                canvas.Translate(-picture.CullRect.Left, -picture.CullRect.Top);
                canvas.DrawPicture(picture);
            }
            var image = new Image
            {
                Data = (void*)bitmap.GetPixels(),
                Width = size,
                Height = size,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            // GLFW copies the pixels, so the bitmap may go right after.
            Raylib.SetWindowIcon(image);
        }
        catch (Exception)
        {
            // An icon is a nicety; a broken one must not stop the game.
        }
    }
}
