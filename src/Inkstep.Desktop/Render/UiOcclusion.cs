using System.Numerics;
using Inkstep.Desktop.Window;
using Inkstep.Engine.Objects;
using Inkstep.Engine.UI;
using EngineImage = Inkstep.Engine.UI.Image;
using UiText = Inkstep.Engine.UI.Text;

namespace Inkstep.Desktop.Render;

/// Where the canvases' large opaque pieces will land, found by a walk before the drawing one that draws nothing:
/// solid fills, the opaque parts of pictures and of sliced panels. The drawing walk then draws a piece that an
/// opaque one drawn after it covers only where it still shows.
internal sealed class UiOcclusion(DrawContext ctx, CanvasFrame frame) : CanvasWalk(frame)
{
    /// An opaque piece of the element numbered Sequence, in window pixels (within the clip it was drawn in).
    public struct Occluder
    {
        public float X0, Y0, X1, Y1;
        public int Sequence;
    }

    private Occluder[] occluders = new Occluder[64];
    private int count;

    /// Whether anything opaque was found this frame.
    public bool Any => count > 0;

    public void Find(IReadOnlyList<Canvas> canvases, ViewRect view)
    {
        count = 0;
        Walk(canvases, view);
    }

    protected override void Text(UiText text, RectTransform rt, float alpha, int sequence)
    {
        // Texts hide nothing; they are only numbered.
    }

    protected override void Image(EngineImage image, RectTransform rt, float alpha, int sequence)
    {
        var color = Rgba.From(Frame.Tinted(image), alpha);
        if (color.A == 0) return;
        var m = rt.LocalToCanvas * Frame.CanvasToWindow;
        var r = rt.LocalRect;
        var sprite = image.Sprite;
        UiGeometry.ImageArea(image, r, out var x0, out var y0, out var x1, out var y1);
        if (Frame.OutsideClip(m, x0, y0, x1, y1)) return;
        // Pictures are asked for here already (as the drawing walk will ask), so a picture's opaque part is known
        // on the frame it first shows and pictures load in the order they are drawn.
        var pixelScale = MathF.Sqrt(MathF.Abs(m.M11 * m.M22 - m.M12 * m.M21));
        if (image.Type == ImageType.Sliced && sprite is not null && sprite.Border != Vector4.Zero)
        {
            var unitsPerPixel = 100f / sprite.PixelsPerUnit;
            ctx.Textures.GetRegion(sprite, MathF.Max(sprite.Width, sprite.Height) * unitsPerPixel * pixelScale);
            Span<float> xs = stackalloc float[4], ys = stackalloc float[4], us = stackalloc float[4], vs = stackalloc float[4];
            NineSlice.Compute(sprite, x0, y0, x1 - x0, y1 - y0, unitsPerPixel, xs, ys, us, vs);
            // What hides what lies under it: the picture's whole opaque part, placed cell by cell (it reaches
            // into the edges, and a pill stretched only along its length has no opaque middle cell at all).
            if (color.A == 255 && ctx.Textures.OpaqueOf(sprite) is { } o)
            {
                float ox0 = NineSlice.Place(o.U0, us, xs), oy0 = NineSlice.Place(o.V1, vs, ys);
                float ox1 = NineSlice.Place(o.U1, us, xs), oy1 = NineSlice.Place(o.V0, vs, ys);
                if (ox1 > ox0 && oy1 > oy0 && CanvasFrame.ScreenArea(m, ox1 - ox0, oy1 - oy0) >= QuadWriter.MinOccluderPixels)
                    Note(m, ox0, oy0, ox1, oy1, sequence);
            }
            return;
        }
        if (sprite is not null) ctx.Textures.GetRegion(sprite, MathF.Max(x1 - x0, y1 - y0) * pixelScale);
        if (image.Type == ImageType.Filled || color.A != 255) return;
        if (sprite is null)
        {
            if (CanvasFrame.ScreenArea(m, x1 - x0, y1 - y0) >= QuadWriter.MinOccluderPixels) Note(m, x0, y0, x1, y1, sequence);
        }
        else if (ctx.Textures.OpaqueOf(sprite) is { } seen
            && CanvasFrame.ScreenArea(m, (x1 - x0) * (seen.U1 - seen.U0), (y1 - y0) * (seen.V1 - seen.V0)) >= QuadWriter.MinOccluderPixels)
        {
            var middle = seen.Middle(x0, y0, x1, y1);
            Note(m, middle.X, middle.Y, middle.Z, middle.W, sequence);
        }
    }

    /// Notes an opaque piece (a rectangle in an element's units) of the element numbered sequence: where it lands
    /// in the window, within the clip. Only upright pieces count.
    private void Note(in Matrix3x2 m, float x0, float y0, float x1, float y1, int sequence)
    {
        if (m.M12 != 0f || m.M21 != 0f) return;
        var a = Vector2.Transform(new Vector2(x0, y0), m);
        var b = Vector2.Transform(new Vector2(x1, y1), m);
        var o = new Occluder
        {
            X0 = MathF.Max(MathF.Min(a.X, b.X), Frame.ClipX0),
            Y0 = MathF.Max(MathF.Min(a.Y, b.Y), Frame.ClipY0),
            X1 = MathF.Min(MathF.Max(a.X, b.X), Frame.ClipX1),
            Y1 = MathF.Min(MathF.Max(a.Y, b.Y), Frame.ClipY1),
            Sequence = sequence,
        };
        if (o.X1 <= o.X0 || o.Y1 <= o.Y0) return;
        if (count == occluders.Length) Array.Resize(ref occluders, occluders.Length * 2);
        occluders[count++] = o;
    }

    /// The opaque part noted for the element numbered sequence (window pixels), if any.
    public bool OpaqueOf(int sequence, out Occluder opaque)
    {
        for (var i = 0; i < count; i++)
            if (occluders[i].Sequence == sequence)
            {
                opaque = occluders[i];
                return true;
            }
        opaque = default;
        return false;
    }

    /// Whether an opaque piece drawn after the element numbered sequence hides the whole rectangle (an element's
    /// units, y up).
    public bool HiddenWhole(in Matrix3x2 m, float x0, float y0, float x1, float y1, int sequence)
    {
        if (m.M12 != 0f || m.M21 != 0f) return false;
        var a = Vector2.Transform(new Vector2(x0, y0), m);
        var b = Vector2.Transform(new Vector2(x1, y1), m);
        return HiddenWholeInWindow(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y), sequence);
    }

    /// The same for a rectangle in window pixels.
    public bool HiddenWholeInWindow(float wx0, float wy0, float wx1, float wy1, int sequence)
    {
        for (var i = 0; i < count; i++)
        {
            ref readonly var o = ref occluders[i];
            if (o.Sequence > sequence && o.X0 <= wx0 && o.Y0 <= wy0 && o.X1 >= wx1 && o.Y1 >= wy1) return true;
        }
        return false;
    }

    /// At most this many opaque pieces are looked at for one rectangle.
    public const int MaxHoles = 32;

    /// The opaque pieces drawn after the element numbered sequence that overlap a rectangle in window pixels, as
    /// (x0, y0, x1, y1) in window pixels, the ones noted first first; returns how many were written (up to
    /// the room in holes).
    public int Over(float wx0, float wy0, float wx1, float wy1, int sequence, Span<System.Numerics.Vector4> holes)
    {
        var n = 0;
        for (var i = 0; i < count && n < holes.Length; i++)
        {
            ref readonly var o = ref occluders[i];
            if (o.Sequence <= sequence || o.X1 <= wx0 || o.X0 >= wx1 || o.Y1 <= wy0 || o.Y0 >= wy1) continue;
            holes[n++] = new System.Numerics.Vector4(o.X0, o.Y0, o.X1, o.Y1);
        }
        return n;
    }
}
