using System.Numerics;
using Inkstep.Desktop.Render.Text;
using Inkstep.Engine.Mathematics;
using Inkstep.Engine.Objects;
using Inkstep.Engine.Rendering;
using Inkstep.Engine.UI;
using Raylib_cs;
using Transform = Inkstep.Engine.Objects.Transform;
using EngineColor = Inkstep.Engine.Mathematics.Color;
using EngineImage = Inkstep.Engine.UI.Image;
using UiText = Inkstep.Engine.UI.Text;

namespace Inkstep.Desktop.Render;

/// The canvases, in their drawing order, each tree depth-first (a parent before its children, children in
/// their order): images (simple, sliced, filled), texts, lines and particles on the canvas, button tints,
/// canvas-group fades, masks as scissor rectangles, and the caret of the focused text field.
internal sealed class UiPass
{
    private static readonly EngineColor OutlineColor = new(0.09f, 0.07f, 0.12f, 0.78f);

    private readonly DrawContext ctx;
    private readonly Dictionary<Graphic, EngineColor> tints = new(ReferenceEqualityComparer.Instance);
    private Vector2[] linePoints = new Vector2[64];
    private Vector2[] lineSides = new Vector2[64];
    private Matrix3x2 canvasToWindow;
    private float scale;
    private int clipX0, clipY0, clipX1, clipY1;
    private bool clipping;

    public UiPass(DrawContext ctx) => this.ctx = ctx;

    /// Canvas units to window pixels for this frame.
    public Matrix3x2 CanvasToWindow => canvasToWindow;

    public static Matrix3x2 CanvasToWindowFor(Engine.ScreenInfo screen, Window.ViewRect view) => UiGeometry.CanvasToWindow(screen, view);

    public void Draw()
    {
        var engine = ctx.Engine;
        var view = ctx.View;
        scale = engine.Screen.CanvasScale;
        canvasToWindow = CanvasToWindowFor(engine.Screen, view);
        var canvases = engine.Ui.DrawOrder;
        selected = engine.Ui.Navigation.Selected;

        tints.Clear();
        for (var i = 0; i < canvases.Count; i++)
            if (canvases[i].IsActiveAndEnabled) CollectTints(canvases[i].Transform);

        // No scissor for the view itself: the bars are painted over anything that spills out of it, and every
        // scissor change costs a flush. Masks clip with one.
        // First a walk that only notes where opaque pieces will land (nothing is drawn), then the real one, in
        // which a large piece that something opaque drawn later covers is drawn only where it still shows.
        collecting = true;
        occluderCount = 0;
        imageSequence = 0;
        clipX0 = view.X; clipY0 = view.Y; clipX1 = view.Right; clipY1 = view.Bottom;
        clipping = false;
        for (var i = 0; i < canvases.Count; i++)
            if (canvases[i].IsActiveAndEnabled) Visit(canvases[i].Transform, 1f);
        collecting = false;
        imageSequence = 0;
        clipX0 = view.X; clipY0 = view.Y; clipX1 = view.Right; clipY1 = view.Bottom;
        clipping = false;
        for (var i = 0; i < canvases.Count; i++)
            if (canvases[i].IsActiveAndEnabled) Visit(canvases[i].Transform, 1f);
        QuadWriter.Flush();
        if (clipping) Raylib.EndScissorMode();
        tints.Clear();
    }

    private void CollectTints(Transform t)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf) return;
        if (go.GetComponent<Button>() is { } button && (button.TargetGraphic ?? go.GetComponent<EngineImage>()) is { } target)
            tints[target] = button.CurrentTint;
        for (var i = 0; i < t.ChildCount; i++) CollectTints(t.GetChild(i));
    }

    private void Visit(Transform t, float alpha)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf || go.RectTransform is not { } rt) return;
        if (go.GetComponent<CanvasGroup>() is { } group) alpha *= group.Alpha;
        if (alpha <= 0.002f) return;
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case EngineImage { Enabled: true } image: DrawImage(image, rt, alpha); break;
                case UiText { Enabled: true } text:
                    if (collecting) ++imageSequence;
                    else DrawText(text, rt, alpha);
                    break;
                case LineRenderer { Enabled: true } line when !collecting && line.Positions.Count >= 2: DrawLine(line, rt, alpha); break;
                case ParticleBurst { Enabled: true, AliveCount: > 0 } burst when !collecting: DrawParticles(burst, alpha); break;
            }
        }
        var masked = go.GetComponent<Mask>() is { Enabled: true };
        int x0 = clipX0, y0 = clipY0, x1 = clipX1, y1 = clipY1;
        var wasClipping = clipping;
        if (masked)
        {
            int mx0 = x0, my0 = y0, mx1 = x1, my1 = y1;
            UiGeometry.MaskClip(rt, canvasToWindow, ref mx0, ref my0, ref mx1, ref my1);
            SetClip(mx0, my0, mx1, my1);
        }
        for (var i = 0; i < t.ChildCount; i++) Visit(t.GetChild(i), alpha);
        if (masked)
        {
            if (wasClipping) SetClip(x0, y0, x1, y1);
            else
            {
                if (!collecting)
                {
                    QuadWriter.Flush();
                    Raylib.EndScissorMode();
                }
                clipX0 = x0; clipY0 = y0; clipX1 = x1; clipY1 = y1;
                clipping = false;
            }
        }
        // The keyboard's choice: a ring over the button and its children, under what comes after it.
        if (!collecting && selected is not null && go == selected.GameObject) DrawFocusRing(rt, alpha);
    }

    // ---- The keyboard focus ring ----

    private static readonly Rgba RingColor = Rgba.From(EngineColor.FromHex("#FFC233"));
    private static readonly Rgba RingEdgeColor = Rgba.From(EngineColor.FromHex("#2A2F4F"), 0.6f);
    private readonly Vector2[] ringInner = new Vector2[FocusRing.PointCount];
    private readonly Vector2[] ringOuter = new Vector2[FocusRing.PointCount];
    private readonly Vector2[] ringEdge = new Vector2[FocusRing.PointCount];
    private readonly Vector2[] ringEdgeOuter = new Vector2[FocusRing.PointCount];
    private Button? selected;

    private void DrawFocusRing(RectTransform rt, float alpha)
    {
        var m = rt.LocalToCanvas * canvasToWindow;
        var r = rt.LocalRect;
        // A soft pulse, so the ring reads as the focus and not as part of the art.
        var pulse = 0.8f + 0.2f * MathF.Sin(ctx.Engine.Time.UnscaledTime * 5f);
        // An ink edge just outside the gold band keeps it visible on gold and cream alike.
        FocusRing.Outline(r, ringEdge, ringEdgeOuter, FocusRing.Gap + FocusRing.Width, 3f);
        FocusRing.Outline(r, ringInner, ringOuter);
        Band(ringEdge, ringEdgeOuter, m, RingEdgeColor.Fade(alpha * pulse));
        Band(ringInner, ringOuter, m, RingColor.Fade(alpha * pulse));
    }

    private void Band(Vector2[] inner, Vector2[] outer, in Matrix3x2 m, Rgba color)
    {
        var uv = ctx.SolidUv;
        var n = inner.Length;
        for (var i = 0; i < n; i++)
        {
            var j = (i + 1) % n;
            QuadWriter.Quad(ctx.SolidTexture, color,
                Vector2.Transform(inner[i], m), Vector2.Transform(outer[i], m),
                Vector2.Transform(outer[j], m), Vector2.Transform(inner[j], m),
                uv, uv, uv, uv);
        }
    }

    private void SetClip(int x0, int y0, int x1, int y1)
    {
        if (!collecting) QuadWriter.Flush();
        clipX0 = x0; clipY0 = y0; clipX1 = Math.Max(x0, x1); clipY1 = Math.Max(y0, y1);
        clipping = true;
        if (!collecting) Raylib.BeginScissorMode(clipX0, clipY0, clipX1 - clipX0, clipY1 - clipY0);
    }

    private EngineColor Tinted(Graphic g) => tints.TryGetValue(g, out var tint) ? g.Color * tint : g.Color;

    // ---- Images ----

    private void DrawImage(EngineImage image, RectTransform rt, float alpha)
    {
        // Both walks number the images alike, so the real one knows which opaque pieces come after this one.
        var sequence = ++imageSequence;
        var color = Rgba.From(Tinted(image), alpha);
        if (color.A == 0) return;
        var m = rt.LocalToCanvas * canvasToWindow;
        var r = rt.LocalRect;
        var sprite = image.Sprite;
        UiGeometry.ImageArea(image, r, out var x0, out var y0, out var x1, out var y1);
        // An image wholly outside the view (or its mask) is not drawn at all: a paged grid keeps its other
        // pages beside the view.
        if (OutsideClip(m, x0, y0, x1, y1)) return;
        var pixelScale = MathF.Sqrt(MathF.Abs(m.M11 * m.M22 - m.M12 * m.M21));
        if (image.Type == ImageType.Sliced && sprite is not null && sprite.Border != Vector4.Zero)
        {
            var unitsPerPixel = 100f / sprite.PixelsPerUnit;
            var texture = ctx.Textures.GetRegion(sprite, MathF.Max(sprite.Width, sprite.Height) * unitsPerPixel * pixelScale);
            Span<float> xs = stackalloc float[4], ys = stackalloc float[4], us = stackalloc float[4], vs = stackalloc float[4];
            NineSlice.Compute(sprite, x0, y0, x1 - x0, y1 - y0, unitsPerPixel, xs, ys, us, vs);
            // The middle of a panel is usually solid: drawn without blending when it is big enough to matter.
            var opaqueArea = ctx.Textures.OpaqueOf(sprite);
            var solidMiddle = color.A == 255 && opaqueArea is { } area && area.Holds(us[1], vs[2], us[2], vs[1])
                && ScreenArea(m, xs[2] - xs[1], ys[2] - ys[1]) >= QuadWriter.MinOpaquePixels;
            if (collecting)
            {
                // What hides what lies under it: the picture's whole opaque part, which reaches into the edges.
                if (solidMiddle)
                {
                    var o = opaqueArea!.Value;
                    NoteOpaque(m, NineSlice.Place(o.U0, us, xs), NineSlice.Place(o.V1, vs, ys),
                        NineSlice.Place(o.U1, us, xs), NineSlice.Place(o.V0, vs, ys), sequence);
                }
                return;
            }
            for (var j = 0; j < 3; j++)
                for (var i = 0; i < 3; i++)
                    if (xs[i + 1] > xs[i] && ys[j + 1] > ys[j] && !(solidMiddle && i == 1 && j == 1))
                        LocalRect(texture, color, m, xs[i], ys[j], xs[i + 1], ys[j + 1], us[i], us[i + 1], vs[j], vs[j + 1]);
            if (solidMiddle)
            {
                var unblended = ScreenArea(m, xs[2] - xs[1], ys[2] - ys[1]) >= QuadWriter.MinUnblendedPixels;
                if (unblended) QuadWriter.BeginOpaque();
                Covered(texture, color, m, xs[1], ys[1], xs[2], ys[2], us[1], us[2], vs[1], vs[2], sequence);
                if (unblended) QuadWriter.EndOpaque();
            }
            return;
        }
        // A plain rectangle (no sprite) is a solid fill, drawn from the white block of the glyph pages.
        var solid = sprite is null;
        TexRegion texId = solid ? ctx.SolidTexture : ctx.Textures.GetRegion(sprite!, MathF.Max(x1 - x0, y1 - y0) * pixelScale);
        var uv = ctx.SolidUv;
        if (image.Type != ImageType.Filled)
        {
            if (collecting)
            {
                if (solid && color.A == 255 && ScreenArea(m, x1 - x0, y1 - y0) >= QuadWriter.MinOpaquePixels)
                    NoteOpaque(m, x0, y0, x1, y1, sequence);
                else if (!solid && color.A == 255 && ctx.Textures.OpaqueOf(sprite!) is { } seen
                    && ScreenArea(m, (x1 - x0) * (seen.U1 - seen.U0), (y1 - y0) * (seen.V1 - seen.V0)) >= QuadWriter.MinOpaquePixels)
                {
                    var middle = seen.Middle(x0, y0, x1, y1);
                    NoteOpaque(m, middle.X, middle.Y, middle.Z, middle.W, sequence);
                }
                return;
            }
            if (solid && ctx.NothingDrawn && !clipping && CoversView(m, x0, y0, x1, y1))
            {
                // A backdrop that fills the view before anything else is drawn is the frame's clear, which costs
                // nothing per pixel: the window is cleared to its colour again instead of painting it. A see-through
                // one (the dim behind a window) over nothing but the clear gives one flat colour too, worked out here.
                ctx.Clear(color.A == 255 ? color : Rgba.Over(color, ctx.ClearColor));
            }
            else if (solid)
            {
                var opaque = color.A == 255 && ScreenArea(m, x1 - x0, y1 - y0) >= QuadWriter.MinUnblendedPixels;
                if (opaque) QuadWriter.BeginOpaque();
                Covered(texId, color, m, x0, y0, x1, y1, uv.X, uv.X, uv.Y, uv.Y, sequence);
                if (opaque) QuadWriter.EndOpaque();
            }
            else if (color.A == 255 && ctx.Textures.OpaqueOf(sprite!) is { } area
                && ScreenArea(m, (x1 - x0) * (area.U1 - area.U0), (y1 - y0) * (area.V1 - area.V0)) >= QuadWriter.MinUnblendedPixels)
            {
                DrawAroundOpaque(texId, color, m, x0, y0, x1, y1, area, sequence);
            }
            else
            {
                Covered(texId, color, m, x0, y0, x1, y1, 0f, 1f, 1f, 0f, sequence);
            }
            return;
        }
        if (collecting) return;
        var fill = Math.Clamp(image.FillAmount, 0f, 1f);
        if (fill <= 0f) return;
        switch (image.FillMethod)
        {
            case FillMethod.Horizontal:
            {
                var w = (x1 - x0) * fill;
                if (solid) { if (image.FillOrigin == 1) LocalRect(texId, color, m, x1 - w, y0, x1, y1, uv.X, uv.X, uv.Y, uv.Y); else LocalRect(texId, color, m, x0, y0, x0 + w, y1, uv.X, uv.X, uv.Y, uv.Y); }
                else if (image.FillOrigin == 1) LocalRect(texId, color, m, x1 - w, y0, x1, y1, 1f - fill, 1f, 1f, 0f);
                else LocalRect(texId, color, m, x0, y0, x0 + w, y1, 0f, fill, 1f, 0f);
                break;
            }
            case FillMethod.Vertical:
            {
                var h = (y1 - y0) * fill;
                if (solid) { if (image.FillOrigin == 1) LocalRect(texId, color, m, x0, y1 - h, x1, y1, uv.X, uv.X, uv.Y, uv.Y); else LocalRect(texId, color, m, x0, y0, x1, y0 + h, uv.X, uv.X, uv.Y, uv.Y); }
                else if (image.FillOrigin == 1) LocalRect(texId, color, m, x0, y1 - h, x1, y1, 0f, 1f, fill, 0f);
                else LocalRect(texId, color, m, x0, y0, x1, y0 + h, 0f, 1f, 1f, 1f - fill);
                break;
            }
            default:
                Radial(texId, color, m, x0, y0, x1, y1, fill, image.FillOrigin, solid ? uv : null);
                break;
        }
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

    // ---- Pieces hidden under opaque ones ----

    private struct Occluder
    {
        public float X0, Y0, X1, Y1;
        public int Sequence;
    }

    private Occluder[] occluders = new Occluder[64];
    private int occluderCount;
    private int imageSequence;
    private bool collecting;

    /// Notes an opaque piece (a rectangle in an element's units) of the image numbered sequence: where it lands
    /// in the window, within the clip. Only upright pieces count.
    private void NoteOpaque(in Matrix3x2 m, float x0, float y0, float x1, float y1, int sequence)
    {
        if (m.M12 != 0f || m.M21 != 0f) return;
        var a = Vector2.Transform(new Vector2(x0, y0), m);
        var b = Vector2.Transform(new Vector2(x1, y1), m);
        var o = new Occluder
        {
            X0 = MathF.Max(MathF.Min(a.X, b.X), clipX0),
            Y0 = MathF.Max(MathF.Min(a.Y, b.Y), clipY0),
            X1 = MathF.Min(MathF.Max(a.X, b.X), clipX1),
            Y1 = MathF.Min(MathF.Max(a.Y, b.Y), clipY1),
            Sequence = sequence,
        };
        if (o.X1 <= o.X0 || o.Y1 <= o.Y0) return;
        if (occluderCount == occluders.Length) Array.Resize(ref occluders, occluders.Length * 2);
        occluders[occluderCount++] = o;
    }

    /// Whether an opaque piece drawn after the element numbered sequence hides the whole rectangle (an element's
    /// units, y up).
    private bool HiddenWhole(in Matrix3x2 m, float x0, float y0, float x1, float y1, int sequence)
    {
        if (m.M12 != 0f || m.M21 != 0f) return false;
        var a = Vector2.Transform(new Vector2(x0, y0), m);
        var b = Vector2.Transform(new Vector2(x1, y1), m);
        return HiddenWholeInWindow(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y), sequence);
    }

    /// The same for a rectangle in window pixels.
    private bool HiddenWholeInWindow(float wx0, float wy0, float wx1, float wy1, int sequence)
    {
        for (var i = 0; i < occluderCount; i++)
        {
            ref readonly var o = ref occluders[i];
            if (o.Sequence > sequence && o.X0 <= wx0 && o.Y0 <= wy0 && o.X1 >= wx1 && o.Y1 >= wy1) return true;
        }
        return false;
    }

    /// A rectangle of the image numbered sequence (as <see cref="LocalRect"/>), less the part that an opaque piece
    /// drawn after it hides: a large upright piece under one is cut round it (up to four strips), or left out
    /// when it is hidden whole. What is drawn looks exactly the same; the rasteriser just covers fewer pixels.
    private void Covered(in TexRegion texture, Rgba color, in Matrix3x2 m, float x0, float y0, float x1, float y1,
        float u0, float u1, float v0, float v1, int sequence)
    {
        if (occluderCount == 0 || m.M12 != 0f || m.M21 != 0f || m.M11 == 0f || m.M22 == 0f || x1 <= x0 || y1 <= y0)
        {
            LocalRect(texture, color, m, x0, y0, x1, y1, u0, u1, v0, v1);
            return;
        }
        var a = Vector2.Transform(new Vector2(x0, y0), m);
        var b = Vector2.Transform(new Vector2(x1, y1), m);
        float wx0 = MathF.Min(a.X, b.X), wx1 = MathF.Max(a.X, b.X), wy0 = MathF.Min(a.Y, b.Y), wy1 = MathF.Max(a.Y, b.Y);
        var area = (wx1 - wx0) * (wy1 - wy0);
        var best = -1;
        var bestArea = 0f;
        if (area >= QuadWriter.MinOpaquePixels)
        {
            for (var i = 0; i < occluderCount; i++)
            {
                ref readonly var o = ref occluders[i];
                if (o.Sequence <= sequence) continue;
                var w = MathF.Min(wx1, o.X1) - MathF.Max(wx0, o.X0);
                var h = MathF.Min(wy1, o.Y1) - MathF.Max(wy0, o.Y0);
                if (w > 0f && h > 0f && w * h > bestArea)
                {
                    bestArea = w * h;
                    best = i;
                }
            }
        }
        else if (HiddenWholeInWindow(wx0, wy0, wx1, wy1, sequence))
        {
            // A small piece is not worth cutting, but one that is hidden whole is left out.
            return;
        }
        if (best < 0 || bestArea < 0.2f * area)
        {
            LocalRect(texture, color, m, x0, y0, x1, y1, u0, u1, v0, v1);
            return;
        }
        var occ = occluders[best];
        if (occ.X0 <= wx0 && occ.Y0 <= wy0 && occ.X1 >= wx1 && occ.Y1 >= wy1) return;
        // The occluder in the element's units, within the rectangle.
        float ax = (occ.X0 - m.M31) / m.M11, bx = (occ.X1 - m.M31) / m.M11;
        float ay = (occ.Y0 - m.M32) / m.M22, by = (occ.Y1 - m.M32) / m.M22;
        var ox0 = Math.Clamp(MathF.Min(ax, bx), x0, x1);
        var ox1 = Math.Clamp(MathF.Max(ax, bx), x0, x1);
        var oy0 = Math.Clamp(MathF.Min(ay, by), y0, y1);
        var oy1 = Math.Clamp(MathF.Max(ay, by), y0, y1);
        Span<Vector4> pieces = stackalloc Vector4[4];
        var count = RectCut.Around(x0, y0, x1, y1, ox0, oy0, ox1, oy1, pieces);
        for (var i = 0; i < count; i++)
        {
            var p = pieces[i];
            LocalRect(texture, color, m, p.X, p.Y, p.Z, p.W,
                u0 + (p.X - x0) / (x1 - x0) * (u1 - u0), u0 + (p.Z - x0) / (x1 - x0) * (u1 - u0),
                v0 + (p.Y - y0) / (y1 - y0) * (v1 - v0), v0 + (p.W - y0) / (y1 - y0) * (v1 - v0));
        }
    }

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

    /// Whether a rectangle (an element's units) lands wholly outside the current clip (the view, or a mask's).
    private bool OutsideClip(in Matrix3x2 m, float x0, float y0, float x1, float y1)
    {
        UiGeometry.WindowBounds(m, x0, y0, x1, y1, out var min, out var max);
        return max.X <= clipX0 || min.X >= clipX1 || max.Y <= clipY0 || min.Y >= clipY1;
    }

    /// Window pixels covered by a rectangle of the given size in an element's units.
    private static float ScreenArea(in Matrix3x2 m, float width, float height) =>
        MathF.Abs((m.M11 * m.M22 - m.M12 * m.M21) * width * height);

    /// A rectangle in an element's own units (y up): v0 is the texture row at y0 (bottom), v1 at y1 (top).
    private static void LocalRect(in TexRegion texture, Rgba color, in Matrix3x2 m, float x0, float y0, float x1, float y1,
        float u0, float u1, float v0, float v1) =>
        QuadWriter.Quad(texture, color,
            Vector2.Transform(new Vector2(x0, y0), m), Vector2.Transform(new Vector2(x0, y1), m),
            Vector2.Transform(new Vector2(x1, y1), m), Vector2.Transform(new Vector2(x1, y0), m),
            new Vector2(u0, v0), new Vector2(u0, v1), new Vector2(u1, v1), new Vector2(u1, v0));

    /// A radial fill: clockwise from the origin (0 top, 1 right, 2 bottom, 3 left) through fill × 360°.
    /// The swept outline follows the rectangle's edges exactly, corner to corner.
    private static void Radial(in TexRegion texture, Rgba color, in Matrix3x2 m, float x0, float y0, float x1, float y1, float fill, int origin, Vector2? solidUv)
    {
        var cx = (x0 + x1) * 0.5f;
        var cy = (y0 + y1) * 0.5f;
        var hw = (x1 - x0) * 0.5f;
        var hh = (y1 - y0) * 0.5f;
        if (hw <= 0f || hh <= 0f) return;
        var start = (origin & 3) * MathF.PI * 0.5f;
        var end = start + fill * MathF.Tau;
        var corner = MathF.Atan2(hw, hh);
        Span<float> corners = [corner, MathF.PI - corner, MathF.PI + corner, MathF.Tau - corner];
        var centre = Vector2.Transform(new Vector2(cx, cy), m);
        var centreUv = solidUv ?? new Vector2(0.5f, 0.5f);
        var a = start;
        var pa = Edge(a, cx, cy, hw, hh);
        while (a < end - 1e-5f)
        {
            // The next corner after a (angles repeat every turn), or the end.
            var next = end;
            for (var turn = 0f; turn <= MathF.Tau * 2f; turn += MathF.Tau)
                foreach (var c in corners)
                {
                    var candidate = c + turn;
                    if (candidate > a + 1e-5f && candidate < next) next = candidate;
                }
            var pb = Edge(next, cx, cy, hw, hh);
            QuadWriter.Triangle(texture, color, centre, Vector2.Transform(pa, m), Vector2.Transform(pb, m),
                centreUv, solidUv ?? Uv(pa, x0, y0, x1, y1), solidUv ?? Uv(pb, x0, y0, x1, y1));
            a = next;
            pa = pb;
        }
    }

    private static Vector2 Edge(float angle, float cx, float cy, float hw, float hh)
    {
        var (sin, cos) = MathF.SinCos(angle);
        var tx = MathF.Abs(sin) < 1e-6f ? float.MaxValue : hw / MathF.Abs(sin);
        var ty = MathF.Abs(cos) < 1e-6f ? float.MaxValue : hh / MathF.Abs(cos);
        var t = MathF.Min(tx, ty);
        return new Vector2(cx + sin * t, cy + cos * t);
    }

    private static Vector2 Uv(Vector2 p, float x0, float y0, float x1, float y1) =>
        new((p.X - x0) / (x1 - x0), 1f - (p.Y - y0) / (y1 - y0));

    // ---- Texts ----

    private void DrawText(UiText text, RectTransform rt, float alpha)
    {
        // Texts are numbered with the images (both walks alike), so one wholly under a later opaque piece is left out.
        var sequence = ++imageSequence;
        var focused = ctx.Engine.Ui.FocusedField is { IsFocused: true } field && field.TextComponent == text;
        var value = text.Value ?? string.Empty;
        if (value.Length == 0 && !focused) return;
        var color = Rgba.From(Tinted(text), alpha);
        if (color.A == 0) return;
        var r = rt.LocalRect;
        // A text far outside the view (or its mask) is not laid out or drawn; "far" leaves room for a text that
        // runs over its box.
        var m0 = rt.LocalToCanvas * canvasToWindow;
        if (OutsideClip(m0, r.X - 4f * r.Width, r.Y - 2f * r.Height, r.X + 5f * r.Width, r.Y + 3f * r.Height)) return;
        var entry = ctx.Texts.Get(text, ctx.Frame);
        var size = ResolveSize(text, entry, r);
        var wrap = text.HorizontalOverflow == HorizontalWrapMode.Wrap ? r.Width : float.PositiveInfinity;
        var layout = ctx.Texts.Layout(entry, ctx.Measurer, value, text.Font, size, text.Bold, wrap, text.LineSpacing);
        var (hx, vy) = Anchors.Factors(text.Alignment);
        var lineHeight = MathF.Max(1e-3f, layout.LineHeight);
        var maxLines = text.VerticalOverflow == VerticalWrapMode.Truncate
            ? (int)MathF.Floor((r.Height + 0.2f * lineHeight) / lineHeight)
            : int.MaxValue;
        var shown = Math.Min(layout.LineCount, maxLines);
        var top = r.Y + r.Height - (r.Height - shown * lineHeight) * vy;
        if (occluderCount > 0)
        {
            // Where the glyphs can land: every line lies within the widest one placed as the painter places it (a
            // narrower line sits inside it, whatever the alignment), with room to spare for ascenders, descenders,
            // outlines and glyphs that reach past their advance.
            var widest = 0f;
            for (var i = 0; i < shown; i++) widest = MathF.Max(widest, layout.Lines[i].Width);
            var left = r.X + (r.Width - widest) * hx;
            var pad = 0.5f * lineHeight;
            if (HiddenWhole(m0, left - pad, top - (shown + 1) * lineHeight, left + widest + pad, top + lineHeight, sequence))
                return;
        }
        var m = new Matrix3x2(1f, 0f, 0f, -1f, r.X, top) * rt.LocalToCanvas * canvasToWindow;
        var outline = text.Outline ? Rgba.From(OutlineColor, alpha * text.Color.A) : Rgba.Transparent;
        ctx.Painter.Draw(layout, m, scale, r.Width, hx, maxLines, color, outline);
        if (focused && shown > 0 && CaretVisible()) DrawCaret(layout, m, r.Width, hx, shown - 1, color);
    }

    private int ResolveSize(UiText text, TextCache.Entry e, Rect r)
    {
        if (!text.BestFit) return text.FontSize;
        var value = text.Value ?? string.Empty;
        var wrapMode = (int)text.HorizontalOverflow;
        if (e.FitValid && string.Equals(e.FitValue, value, StringComparison.Ordinal) && string.Equals(e.FitFont, text.Font, StringComparison.Ordinal)
            && e.FitBold == text.Bold && e.FitWidth == r.Width && e.FitHeight == r.Height && e.FitMin == text.BestFitMinSize
            && e.FitMax == text.BestFitMaxSize && e.FitWrapMode == wrapMode && e.FitSpacing == text.LineSpacing)
            return e.FitSize;
        e.FitSize = text.ResolvedFontSize(ctx.Measurer);
        e.FitValid = true;
        e.FitValue = value;
        e.FitFont = text.Font;
        e.FitBold = text.Bold;
        e.FitWidth = r.Width;
        e.FitHeight = r.Height;
        e.FitMin = text.BestFitMinSize;
        e.FitMax = text.BestFitMaxSize;
        e.FitWrapMode = wrapMode;
        e.FitSpacing = text.LineSpacing;
        return e.FitSize;
    }

    private bool CaretVisible() => ctx.Engine.Time.UnscaledTime % 1.06f < 0.53f;

    private void DrawCaret(TextLayout layout, in Matrix3x2 m, float boxWidth, float hAlign, int line, Rgba color)
    {
        var lines = layout.Lines;
        var lineWidth = lines[line].Width;
        var x = (boxWidth - lineWidth) * hAlign + (line == layout.LineCount - 1 ? layout.CaretX : lineWidth);
        var baseline = layout.FirstBaseline + line * layout.LineHeight;
        var width = MathF.Max(2f / MathF.Max(scale, 1e-3f), layout.Size * 0.06f);
        var y0 = baseline - layout.Size * 0.92f;
        var y1 = baseline + layout.Size * 0.2f;
        var uv = ctx.SolidUv;
        QuadWriter.Quad(ctx.SolidTexture, color,
            Vector2.Transform(new Vector2(x, y1), m), Vector2.Transform(new Vector2(x, y0), m),
            Vector2.Transform(new Vector2(x + width, y0), m), Vector2.Transform(new Vector2(x + width, y1), m),
            uv, uv, uv, uv);
    }

    // ---- Lines and particles on the canvas ----

    private void DrawLine(LineRenderer line, RectTransform rt, float alpha)
    {
        var positions = line.Positions;
        var n = positions.Count;
        if (linePoints.Length < n)
        {
            linePoints = new Vector2[Math.Max(n, linePoints.Length * 2)];
            lineSides = new Vector2[linePoints.Length];
        }
        var m = line.UseWorldSpace ? canvasToWindow : rt.LocalToCanvas * canvasToWindow;
        for (var i = 0; i < n; i++) linePoints[i] = Vector2.Transform(new Vector2(positions[i].X, positions[i].Y), m);
        var half = line.Width * scale * 0.5f;
        for (var i = 0; i < n; i++)
        {
            var p = linePoints[i];
            var dIn = i > 0 ? p - linePoints[i - 1] : Vector2.Zero;
            var dOut = i < n - 1 ? linePoints[i + 1] - p : Vector2.Zero;
            var nIn = Normal(dIn);
            var nOut = Normal(dOut);
            if (i == 0) nIn = nOut;
            if (i == n - 1) nOut = nIn;
            var miter = nIn + nOut;
            miter = miter.LengthSquared() < 1e-8f ? nOut : Vector2.Normalize(miter);
            var cos = MathF.Max(0.35f, Vector2.Dot(miter, nOut));
            lineSides[i] = miter * (half / cos);
        }
        var color = Rgba.From(line.Color, alpha);
        var uv = ctx.SolidUv;
        for (var i = 0; i < n - 1; i++)
            QuadWriter.Quad(ctx.SolidTexture, color, linePoints[i] - lineSides[i], linePoints[i] + lineSides[i],
                linePoints[i + 1] + lineSides[i + 1], linePoints[i + 1] - lineSides[i + 1],
                uv, uv, uv, uv);
    }

    private static Vector2 Normal(Vector2 d)
    {
        var len = d.Length();
        return len < 1e-6f ? Vector2.Zero : new Vector2(-d.Y / len, d.X / len);
    }

    private void DrawParticles(ParticleBurst burst, float alpha)
    {
        var particles = burst.Particles;
        var texture = burst.Sprite is { } sprite ? ctx.Textures.GetRegion(sprite, burst.MaxSize * scale) : ctx.Textures.SoftDot.Id;
        for (var i = 0; i < particles.Length; i++)
        {
            ref readonly var p = ref particles[i];
            var life = p.Life <= 0f ? 1f : Math.Clamp(p.Age / p.Life, 0f, 1f);
            var centre = Vector2.Transform(new Vector2(p.Position.X, p.Position.Y), canvasToWindow);
            var half = p.Size * ParticleLook.Scale(life) * scale * 0.5f;
            var (sin, cos) = MathF.SinCos(p.Angle * MathF.PI / 180f);
            var right = new Vector2(cos, -sin) * half;
            var up = new Vector2(-sin, -cos) * half;
            QuadWriter.Quad(texture, Rgba.From(p.Color, alpha * ParticleLook.Alpha(life)),
                centre - right - up, centre - right + up, centre + right + up, centre + right - up,
                new Vector2(0f, 1f), new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(1f, 1f));
        }
    }
}
