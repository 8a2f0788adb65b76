using System.Numerics;
using Inkstep.Engine.Mathematics;
using Inkstep.Engine.Objects;
using EngineImage = Inkstep.Engine.UI.Image;

namespace Inkstep.Desktop.Render;

/// Where the canvas lands in the window: one set of rules for the UI pass that draws it and for the screen
/// report (--print-ui) that lists it, so the two can never disagree about a rectangle.
internal static class UiGeometry
{
    /// Canvas units (y up, centred) to window pixels (y down, from the top-left corner) for a screen and view.
    public static Matrix3x2 CanvasToWindow(Engine.ScreenInfo screen, Window.ViewRect view)
    {
        var k = screen.CanvasScale;
        var offset = screen.CanvasToScreen(Vector2.Zero);
        return Matrix3x2.CreateScale(k, -k) * Matrix3x2.CreateTranslation(view.X + offset.X, view.Bottom - offset.Y);
    }

    /// The upright window box that a rectangle in an element's units (m: its units to window pixels) lands on.
    public static void WindowBounds(in Matrix3x2 m, float x0, float y0, float x1, float y1, out Vector2 min, out Vector2 max)
    {
        var a = Vector2.Transform(new Vector2(x0, y0), m);
        var b = Vector2.Transform(new Vector2(x1, y1), m);
        var c = Vector2.Transform(new Vector2(x0, y1), m);
        var d = Vector2.Transform(new Vector2(x1, y0), m);
        min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
    }

    /// The clip a mask sets for its children: its rectangle's window box rounded to whole pixels, inside the clip
    /// it sits in (x0, y0, x1, y1 in and out). The result may be empty (x1 &lt;= x0), never inside out.
    public static void MaskClip(RectTransform rt, in Matrix3x2 canvasToWindow, ref int x0, ref int y0, ref int x1, ref int y1)
    {
        var r = rt.LocalRect;
        WindowBounds(rt.LocalToCanvas * canvasToWindow, r.X, r.Y, r.X + r.Width, r.Y + r.Height, out var min, out var max);
        var nx0 = Math.Max(x0, (int)MathF.Floor(min.X + 0.5f));
        var ny0 = Math.Max(y0, (int)MathF.Floor(min.Y + 0.5f));
        var nx1 = Math.Min(x1, (int)MathF.Floor(max.X + 0.5f));
        var ny1 = Math.Min(y1, (int)MathF.Floor(max.Y + 0.5f));
        x0 = nx0;
        y0 = ny0;
        x1 = Math.Max(nx0, nx1);
        y1 = Math.Max(ny0, ny1);
    }

    /// The part of an image's rectangle (its own units) that its picture takes: all of it, or, when it keeps the
    /// sprite's aspect, the centred part of that shape (a sliced panel always stretches).
    public static void ImageArea(EngineImage image, Rect r, out float x0, out float y0, out float x1, out float y1)
    {
        x0 = r.X; y0 = r.Y; x1 = r.X + r.Width; y1 = r.Y + r.Height;
        var sprite = image.Sprite;
        if (sprite is null || !image.PreserveAspect || image.Type == Engine.UI.ImageType.Sliced || sprite.Height <= 0f || r.Height <= 0f) return;
        var aspect = sprite.Width / sprite.Height;
        if (r.Width / r.Height > aspect)
        {
            var w = r.Height * aspect;
            x0 = r.X + (r.Width - w) * 0.5f;
            x1 = x0 + w;
        }
        else
        {
            var h = r.Width / aspect;
            y0 = r.Y + (r.Height - h) * 0.5f;
            y1 = y0 + h;
        }
    }
}
