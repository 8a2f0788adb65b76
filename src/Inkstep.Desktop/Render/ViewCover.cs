using System.Numerics;
using Inkstep.Desktop.Window;
using Inkstep.Engine.Objects;
using Inkstep.Engine.UI;
using EngineImage = Inkstep.Engine.UI.Image;
using UiText = Inkstep.Engine.UI.Text;

namespace Inkstep.Desktop.Render;

/// Whether a canvas covers every pixel of the view with an opaque flat colour (a full-screen ad's backdrop). The
/// canvases are drawn over the world, so the world cannot show anywhere then and is not drawn in that frame; the
/// canvases under the cover are left out by the occlusion step as usual, and the cover itself becomes the frame's
/// clear. A walk that only reads the canvases (it loads no picture), made before the world is drawn.
internal sealed class ViewCover(CanvasFrame frame) : CanvasWalk(frame)
{
    private bool found;
    private ViewRect view;

    public bool Find(IReadOnlyList<Canvas> canvases, ViewRect view)
    {
        found = false;
        this.view = view;
        Walk(canvases, view);
        return found;
    }

    protected override void Image(EngineImage image, RectTransform rt, float alpha, int sequence)
    {
        // A flat colour only: a picture may be see-through anywhere, a filled image is partly empty, and a mask
        // clips what is inside it.
        if (found || image.Sprite is not null || image.Type == ImageType.Filled || Frame.Clipping) return;
        if (Rgba.From(Frame.Tinted(image), alpha).A != 255) return;
        var m = rt.LocalToCanvas * Frame.CanvasToWindow;
        if (m.M12 != 0f || m.M21 != 0f) return;
        var r = rt.LocalRect;
        var a = Vector2.Transform(new Vector2(r.X, r.Y), m);
        var b = Vector2.Transform(new Vector2(r.X + r.Width, r.Y + r.Height), m);
        found = MathF.Min(a.X, b.X) <= view.X && MathF.Min(a.Y, b.Y) <= view.Y
            && MathF.Max(a.X, b.X) >= view.Right && MathF.Max(a.Y, b.Y) >= view.Bottom;
    }

    protected override void Text(UiText text, RectTransform rt, float alpha, int sequence)
    {
    }
}
