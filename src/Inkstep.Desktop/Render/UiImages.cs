using System.Numerics;
using Inkstep.Engine.Objects;
using Inkstep.Engine.Rendering;
using Inkstep.Engine.UI;
using EngineImage = Inkstep.Engine.UI.Image;

namespace Inkstep.Desktop.Render;

/// The canvases' images: simple, sliced and filled, and plain rectangles (no sprite) as solid fills. Large opaque
/// parts are drawn without blending, and what a later opaque piece covers (<see cref="UiOcclusion"/>) is cut away.
internal sealed class UiImages(DrawContext ctx, CanvasFrame frame, UiOcclusion occlusion, SolidFills fills)
{
    /// A sliced panel's middle, when it is opaque and big enough to matter: the picture's whole opaque part.
    public static OpaqueArea? SolidMiddle(DrawContext ctx, Sprite sprite, Rgba color, in Matrix3x2 m,
        ReadOnlySpan<float> xs, ReadOnlySpan<float> ys, ReadOnlySpan<float> us, ReadOnlySpan<float> vs) =>
        color.A == 255 && ctx.Textures.OpaqueOf(sprite) is { } area && area.Holds(us[1], vs[2], us[2], vs[1])
            && CanvasFrame.ScreenArea(m, xs[2] - xs[1], ys[2] - ys[1]) >= QuadWriter.MinOpaquePixels
            ? area
            : null;

    public void Draw(EngineImage image, RectTransform rt, float alpha, int sequence)
    {
        var color = Rgba.From(frame.Tinted(image), alpha);
        if (color.A == 0) return;
        var m = rt.LocalToCanvas * frame.CanvasToWindow;
        var r = rt.LocalRect;
        var sprite = image.Sprite;
        UiGeometry.ImageArea(image, r, out var x0, out var y0, out var x1, out var y1);
        // An image wholly outside the view (or its mask) is not drawn at all: a paged grid keeps its other
        // pages beside the view.
        if (frame.OutsideClip(m, x0, y0, x1, y1)) return;
        var pixelScale = MathF.Sqrt(MathF.Abs(m.M11 * m.M22 - m.M12 * m.M21));
        if (image.Type == ImageType.Sliced && sprite is not null && sprite.Border != Vector4.Zero)
        {
            DrawSliced(sprite, color, m, x0, y0, x1, y1, pixelScale, sequence);
            return;
        }
        // A plain rectangle (no sprite) is a solid fill, drawn from the white block of the glyph pages.
        var solid = sprite is null;
        TexRegion texId = solid ? ctx.SolidTexture : ctx.Textures.GetRegion(sprite!, MathF.Max(x1 - x0, y1 - y0) * pixelScale);
        var uv = ctx.SolidUv;
        if (image.Type == ImageType.Filled)
        {
            UiFills.Draw(image, texId, color, m, x0, y0, x1, y1, solid ? uv : null);
            return;
        }
        if (solid && ctx.NothingDrawn && !frame.Clipping && CoversView(m, x0, y0, x1, y1))
        {
            // A backdrop that fills the view before anything else is drawn is the frame's clear, which costs
            // nothing per pixel: the window is cleared to its colour again instead of painting it. A see-through
            // one (the dim behind a window) over nothing but the clear gives one flat colour too, worked out here.
            ctx.Clear(color.A == 255 ? color : Rgba.Over(color, ctx.ClearColor));
        }
        else if (solid)
        {
            var shown = CanvasFrame.ScreenArea(m, x1 - x0, y1 - y0);
            var opaque = color.A == 255 && shown >= QuadWriter.MinUnblendedPixels;
            var own = shown >= SolidFills.MinPixels && fills.Begin();
            if (opaque) QuadWriter.BeginOpaque();
            Covered(texId, color, m, x0, y0, x1, y1, uv.X, uv.X, uv.Y, uv.Y, sequence);
            if (opaque) QuadWriter.EndOpaque();
            if (own) fills.End();
        }
        else if (color.A == 255 && ctx.Textures.OpaqueOf(sprite!) is { } area
            && CanvasFrame.ScreenArea(m, (x1 - x0) * (area.U1 - area.U0), (y1 - y0) * (area.V1 - area.V0)) >= QuadWriter.MinUnblendedPixels)
        {
            DrawAroundOpaque(texId, color, m, x0, y0, x1, y1, area, sequence);
        }
        else
        {
            Covered(texId, color, m, x0, y0, x1, y1, 0f, 1f, 1f, 0f, sequence);
        }
    }

    private void DrawSliced(Sprite sprite, Rgba color, in Matrix3x2 m, float x0, float y0, float x1, float y1, float pixelScale, int sequence)
    {
        var unitsPerPixel = 100f / sprite.PixelsPerUnit;
        var texture = ctx.Textures.GetRegion(sprite, MathF.Max(sprite.Width, sprite.Height) * unitsPerPixel * pixelScale);
        Span<float> xs = stackalloc float[4], ys = stackalloc float[4], us = stackalloc float[4], vs = stackalloc float[4];
        NineSlice.Compute(sprite, x0, y0, x1 - x0, y1 - y0, unitsPerPixel, xs, ys, us, vs);
        // The middle of a panel is usually solid: drawn without blending when it is big enough to matter.
        var solidMiddle = SolidMiddle(ctx, sprite, color, m, xs, ys, us, vs) is not null;
        for (var j = 0; j < 3; j++)
            for (var i = 0; i < 3; i++)
                if (xs[i + 1] > xs[i] && ys[j + 1] > ys[j] && !(solidMiddle && i == 1 && j == 1))
                    LocalRect(texture, color, m, xs[i], ys[j], xs[i + 1], ys[j + 1], us[i], us[i + 1], vs[j], vs[j + 1]);
        if (!solidMiddle) return;
        var unblended = CanvasFrame.ScreenArea(m, xs[2] - xs[1], ys[2] - ys[1]) >= QuadWriter.MinUnblendedPixels;
        if (unblended) QuadWriter.BeginOpaque();
        Covered(texture, color, m, xs[1], ys[1], xs[2], ys[2], us[1], us[2], vs[1], vs[2], sequence);
        if (unblended) QuadWriter.EndOpaque();
    }

    /// A whole picture in the rectangle (y up), its opaque middle drawn without blending and the four strips
    /// round it blended. The pieces meet exactly, so nothing shows where they join.
    private void DrawAroundOpaque(in TexRegion texture, Rgba color, in Matrix3x2 m, float x0, float y0, float x1, float y1, OpaqueArea area, int sequence)
    {
        var middle = area.Middle(x0, y0, x1, y1);
        Span<Vector4> pieces = stackalloc Vector4[4];
        var count = RectCut.Around(x0, y0, x1, y1, middle.X, middle.Y, middle.Z, middle.W, pieces);
        for (var i = 0; i < count; i++)
        {
            var p = pieces[i];
            LocalRect(texture, color, m, p.X, p.Y, p.Z, p.W, (p.X - x0) / (x1 - x0), (p.Z - x0) / (x1 - x0),
                1f - (p.Y - y0) / (y1 - y0), 1f - (p.W - y0) / (y1 - y0));
        }
        QuadWriter.BeginOpaque();
        Covered(texture, color, m, middle.X, middle.Y, middle.Z, middle.W, area.U0, area.U1, area.V1, area.V0, sequence);
        QuadWriter.EndOpaque();
    }

    /// A rectangle of the image numbered sequence (as <see cref="LocalRect"/>), less what the opaque pieces drawn
    /// after it hide: a large upright piece is cut round every one of them that covers a good part of it (a
    /// panel under a grid of cells is drawn only in the gaps between them), or left out when it is hidden whole.
    /// What is drawn looks exactly the same; the rasteriser just covers fewer pixels.
    private void Covered(in TexRegion texture, Rgba color, in Matrix3x2 m, float x0, float y0, float x1, float y1,
        float u0, float u1, float v0, float v1, int sequence)
    {
        if (!occlusion.Any || m.M12 != 0f || m.M21 != 0f || m.M11 == 0f || m.M22 == 0f || x1 <= x0 || y1 <= y0)
        {
            LocalRect(texture, color, m, x0, y0, x1, y1, u0, u1, v0, v1);
            return;
        }
        var a = Vector2.Transform(new Vector2(x0, y0), m);
        var b = Vector2.Transform(new Vector2(x1, y1), m);
        float wx0 = MathF.Min(a.X, b.X), wx1 = MathF.Max(a.X, b.X), wy0 = MathF.Min(a.Y, b.Y), wy1 = MathF.Max(a.Y, b.Y);
        if (occlusion.HiddenWholeInWindow(wx0, wy0, wx1, wy1, sequence)) return;
        var area = (wx1 - wx0) * (wy1 - wy0);
        Span<Vector4> holes = stackalloc Vector4[UiOcclusion.MaxHoles];
        // A small piece is not worth cutting.
        var holeCount = area >= QuadWriter.MinOpaquePixels ? occlusion.Over(wx0, wy0, wx1, wy1, sequence, holes) : 0;
        if (holeCount == 0)
        {
            LocalRect(texture, color, m, x0, y0, x1, y1, u0, u1, v0, v1);
            return;
        }
        // The holes in the element's units, within the rectangle.
        for (var i = 0; i < holeCount; i++)
        {
            var o = holes[i];
            float ax = (o.X - m.M31) / m.M11, bx = (o.Z - m.M31) / m.M11;
            float ay = (o.Y - m.M32) / m.M22, by = (o.W - m.M32) / m.M22;
            holes[i] = new Vector4(Math.Clamp(MathF.Min(ax, bx), x0, x1), Math.Clamp(MathF.Min(ay, by), y0, y1),
                Math.Clamp(MathF.Max(ax, bx), x0, x1), Math.Clamp(MathF.Max(ay, by), y0, y1));
        }
        Span<Vector4> pieces = stackalloc Vector4[MaxPieces];
        pieces[0] = new Vector4(x0, y0, x1, y1);
        var minArea = QuadWriter.MinOccluderPixels / MathF.Abs(m.M11 * m.M22);
        var count = RectCut.AroundAll(pieces, 1, holes[..holeCount], minArea);
        for (var i = 0; i < count; i++)
        {
            var p = pieces[i];
            LocalRect(texture, color, m, p.X, p.Y, p.Z, p.W,
                u0 + (p.X - x0) / (x1 - x0) * (u1 - u0), u0 + (p.Z - x0) / (x1 - x0) * (u1 - u0),
                v0 + (p.Y - y0) / (y1 - y0) * (v1 - v0), v0 + (p.W - y0) / (y1 - y0) * (v1 - v0));
        }
    }

    /// At most this many pieces are left of a rectangle cut round what hides it.
    private const int MaxPieces = 48;


    /// Whether an element's rectangle (its own units) covers the whole view: its corners land outside the view's
    /// corners and it is not turned.
    private bool CoversView(in Matrix3x2 m, float x0, float y0, float x1, float y1)
    {
        if (MathF.Abs(m.M12) > 1e-6f || MathF.Abs(m.M21) > 1e-6f) return false;
        var a = Vector2.Transform(new Vector2(x0, y0), m);
        var b = Vector2.Transform(new Vector2(x1, y1), m);
        var view = ctx.View;
        return MathF.Min(a.X, b.X) <= view.X && MathF.Max(a.X, b.X) >= view.Right
            && MathF.Min(a.Y, b.Y) <= view.Y && MathF.Max(a.Y, b.Y) >= view.Bottom;
    }

    /// A rectangle in an element's own units (y up): v0 is the texture row at y0 (bottom), v1 at y1 (top).
    public static void LocalRect(in TexRegion texture, Rgba color, in Matrix3x2 m, float x0, float y0, float x1, float y1,
        float u0, float u1, float v0, float v1) =>
        QuadWriter.Quad(texture, color,
            Vector2.Transform(new Vector2(x0, y0), m), Vector2.Transform(new Vector2(x0, y1), m),
            Vector2.Transform(new Vector2(x1, y1), m), Vector2.Transform(new Vector2(x1, y0), m),
            new Vector2(u0, v0), new Vector2(u0, v1), new Vector2(u1, v1), new Vector2(u1, v0));
}
