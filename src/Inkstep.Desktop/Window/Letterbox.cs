namespace Inkstep.Desktop.Window;

/// Fits the portrait 9:16 game into a window of any shape: as large as it fits, centred, whole pixels.
public static class Letterbox
{
    public const int AspectWidth = 9;
    public const int AspectHeight = 16;

    public static ViewRect Fit(int windowWidth, int windowHeight)
    {
        windowWidth = Math.Max(1, windowWidth);
        windowHeight = Math.Max(1, windowHeight);
        int width, height;
        // Integer cross-multiplication, so an exact 9:16 window gets exactly its own size back.
        if ((long)windowWidth * AspectHeight <= (long)windowHeight * AspectWidth)
        {
            width = windowWidth;
            height = Math.Min(windowHeight, (int)Math.Round(windowWidth * (double)AspectHeight / AspectWidth));
        }
        else
        {
            height = windowHeight;
            width = Math.Min(windowWidth, (int)Math.Round(windowHeight * (double)AspectWidth / AspectHeight));
        }
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        return new ViewRect((windowWidth - width) / 2, (windowHeight - height) / 2, width, height);
    }
}
