using System.Numerics;
using Inkstep.Engine.Objects;
using Inkstep.Engine.Rendering;
using Inkstep.Engine.UI;
using Raylib_cs;
using EngineImage = Inkstep.Engine.UI.Image;
using UiText = Inkstep.Engine.UI.Text;

namespace Inkstep.Desktop.Render;

/// The canvases, in their drawing order, each tree depth-first (a parent before its children, children in
/// their order): images (simple, sliced, filled), texts, lines and particles on the canvas, button tints,
/// canvas-group fades, masks as scissor rectangles, the caret of the focused text field, and the keyboard's
/// focus ring. First the occlusion step notes where opaque pieces will land; then this walk draws, and a large
/// piece that something opaque drawn later covers is drawn only where it still shows.
internal sealed class UiPass : CanvasWalk, IDisposable
{
    private readonly DrawContext ctx;
    private readonly UiOcclusion occlusion;
    private readonly UiImages images;
    private readonly SolidFills fills = new();
    private readonly UiTexts texts;
    private readonly UiStrokes strokes;
    private readonly UiFocusRing ring;
    private readonly ViewCover cover;
    private readonly UiLayers layers;
    private Button? selected;

    public UiPass(DrawContext ctx) : this(ctx, new CanvasFrame()) { }

    private UiPass(DrawContext ctx, CanvasFrame frame) : base(frame)
    {
        this.ctx = ctx;
        occlusion = new UiOcclusion(ctx, frame);
        images = new UiImages(ctx, frame, occlusion, fills);
        texts = new UiTexts(ctx, frame, occlusion);
        strokes = new UiStrokes(ctx, frame);
        ring = new UiFocusRing(ctx, frame);
        cover = new ViewCover(frame);
        layers = new UiLayers(ctx, occlusion);
    }

    /// Panels drawn from a picture of their own (see <see cref="UiLayers"/>).
    public UiLayers Layers => layers;

    public SolidFills Fills => fills;

    public void Dispose()
    {
        layers.Dispose();
        fills.Dispose();
    }

    /// Canvas units to window pixels for this frame.
    public Matrix3x2 CanvasToWindow => Frame.CanvasToWindow;

    public static Matrix3x2 CanvasToWindowFor(Engine.ScreenInfo screen, Window.ViewRect view) => UiGeometry.CanvasToWindow(screen, view);

    /// The frame's canvas facts (where canvas units land, the buttons' tints), before anything is drawn; and
    /// whether a canvas hides the whole view (see <see cref="ViewCover"/>), so the world need not be drawn.
    public bool Begin()
    {
        Frame.Begin(ctx.Engine, ctx.View);
        return cover.Find(ctx.Engine.Ui.DrawOrder, ctx.View);
    }

    /// Draws the canvases (after <see cref="Begin"/>).
    public void Draw()
    {
        var engine = ctx.Engine;
        var view = ctx.View;
        var canvases = engine.Ui.DrawOrder;
        selected = engine.Ui.Navigation.Selected;
        // No scissor for the view itself: the bars are painted over anything that spills out of it, and every
        // scissor change costs a flush. Masks clip with one.
        occlusion.Find(canvases, view);
        layers.BeginFrame();
        Walk(canvases, view);
        QuadWriter.Flush();
        if (Frame.Clipping) Raylib.EndScissorMode();
        Frame.End();
    }

    protected override void Image(EngineImage image, RectTransform rt, float alpha, int sequence)
    {
        layers.Image(image.GameObject, sequence);
        images.Draw(image, rt, alpha, sequence);
    }

    protected override void Text(UiText text, RectTransform rt, float alpha, int sequence) => texts.Draw(text, rt, alpha, sequence);

    protected override void Line(LineRenderer line, RectTransform rt, float alpha) => strokes.DrawLine(line, rt, alpha);

    protected override void Particles(ParticleBurst burst, float alpha) => strokes.DrawParticles(burst, alpha);

    // A panel (an image with children) outside any mask may be drawn from a picture of its own.
    protected override void Entering(GameObject go)
    {
        if (!Frame.Clipping && go.Transform.ChildCount > 0 && go.GetComponent<EngineImage>() is { Enabled: true }) layers.Enter(go);
    }

    // The keyboard's choice: a ring over the button and its children, under what comes after it.
    protected override void Done(GameObject go, RectTransform rt, float alpha)
    {
        layers.Leave(go);
        if (selected is not null && go == selected.GameObject) ring.Draw(rt, alpha);
    }

    protected override void ClipChanging()
    {
        if (!QuadWriter.Recording) QuadWriter.Flush();
    }

    protected override void ClipChanged()
    {
        var f = Frame;
        // In a panel being recorded, the clip goes with its quads.
        if (QuadWriter.Recording) QuadWriter.RecordClip(f.Clipping, f.ClipX0, f.ClipY0, f.ClipX1, f.ClipY1);
        else
        {
            if (f.Clipping) Raylib.BeginScissorMode(f.ClipX0, f.ClipY0, f.ClipX1 - f.ClipX0, f.ClipY1 - f.ClipY0);
            else Raylib.EndScissorMode();
            QuadWriter.Drawn();
        }
    }
}
