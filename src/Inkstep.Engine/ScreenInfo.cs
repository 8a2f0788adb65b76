using System.Numerics;
using Inkstep.Engine.Objects;

namespace Inkstep.Engine;

/// The game's screen: the area (in pixels, y up) where the 9:16 game picture is shown. The front end keeps it
/// equal to the letterboxed view inside the window.
public sealed class ScreenInfo(int width, int height)
{
    public int Width { get; private set; } = width;

    public int Height { get; private set; } = height;

    public float Aspect => Height == 0 ? 1f : (float)Width / Height;

    /// Canvas units per screen pixel inverse: screen pixels = canvas units × CanvasScale.
    public float CanvasScale => Math.Min(Width / RectTransform.CanvasWidth, Height / RectTransform.CanvasHeight);

    public void Resize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }

    /// Screen pixels (y up) to canvas units; the canvas is centred when the aspect differs.
    public Vector2 ScreenToCanvas(Vector2 screen)
    {
        var s = CanvasScale;
        var offset = new Vector2((Width - RectTransform.CanvasWidth * s) / 2f, (Height - RectTransform.CanvasHeight * s) / 2f);
        return (screen - offset) / s;
    }

    public Vector2 CanvasToScreen(Vector2 canvas)
    {
        var s = CanvasScale;
        var offset = new Vector2((Width - RectTransform.CanvasWidth * s) / 2f, (Height - RectTransform.CanvasHeight * s) / 2f);
        return canvas * s + offset;
    }
}
