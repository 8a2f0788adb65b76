using Inkstep.Engine.Assets;
using Raylib_cs;
using SkiaSharp;
using Svg.Skia;

namespace Inkstep.Desktop.Window;

/// The window's icon, drawn from the app icon's SVG. Drawing it is slow on a first start (the SVG reader's
/// first use costs more than the rest of the start together), and it needs no window, so it is drawn on a
/// worker thread from the moment the program knows it will open a window; the window takes the pixels as soon
/// as they are there, usually before its first frame.
internal sealed unsafe class WindowIcon : IDisposable
{
    public const string Path = "art/logo/app_icon.svg";
    public const int Size = 128;

    private readonly Task<SKBitmap?> drawing;
    private bool done;

    private WindowIcon(Task<SKBitmap?> drawing) => this.drawing = drawing;

    /// Starts drawing the icon in the background.
    public static WindowIcon Start(AssetStore assets) => new(Task.Run(() => Draw(assets)));

    /// Sets the icon once its pixels are ready. True once there is nothing left to do (set, or no icon to set).
    public bool TryApply()
    {
        if (done) return true;
        if (!drawing.IsCompleted) return false;
        done = true;
        if (drawing.IsCompletedSuccessfully && drawing.Result is { } bitmap)
        {
            var image = new Image
            {
                Data = (void*)bitmap.GetPixels(),
                Width = Size,
                Height = Size,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            // GLFW copies the pixels, so the bitmap may go right after.
            Raylib.SetWindowIcon(image);
        }
        return true;
    }

    public void Dispose()
    {
        // A drawing still under way frees its bitmap when it ends.
        drawing.ContinueWith(static t =>
        {
            if (t.IsCompletedSuccessfully) t.Result?.Dispose();
        }, TaskScheduler.Default);
    }

    private static SKBitmap? Draw(AssetStore assets)
    {
        try
        {
            if (!assets.Exists(Path)) return null;
            using var svg = SKSvg.CreateFromFile(assets.FullPath(Path));
            if (svg.Picture is not { } picture || picture.CullRect.Width <= 0f) return null;
            var bitmap = new SKBitmap(new SKImageInfo(Size, Size, SKColorType.Rgba8888, SKAlphaType.Unpremul));
            using (var canvas = new SKCanvas(bitmap))
            {
                canvas.Clear(SKColors.Transparent);
                canvas.Scale(Size / picture.CullRect.Width, Size / picture.CullRect.Height);
                canvas.Translate(-picture.CullRect.Left, -picture.CullRect.Top);
                canvas.DrawPicture(picture);
            }
            return bitmap;
        }
        catch (Exception)
        {
            // An icon is a nicety; a broken one must not stop the game.
            return null;
        }
    }
}
