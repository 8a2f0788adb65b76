using System.Numerics;

namespace Inkstep.Desktop.Window;

/// The part of the window that shows the game, in window pixels measured from the top-left corner.
/// Everything outside it is letterbox.
public readonly record struct ViewRect(int X, int Y, int Width, int Height)
{
    public int Right => X + Width;

    public int Bottom => Y + Height;

    /// A window pixel to the game's screen: pixels from the view's lower-left corner, y up (the engine's
    /// convention for pointer positions and cameras).
    public Vector2 WindowToScreen(Vector2 window) => new(window.X - X, Bottom - window.Y);

    public Vector2 ScreenToWindow(Vector2 screen) => new(X + screen.X, Bottom - screen.Y);
}
