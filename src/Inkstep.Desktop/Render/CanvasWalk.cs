using System.Numerics;
using Inkstep.Desktop.Window;
using Inkstep.Engine.Objects;
using Inkstep.Engine.Rendering;
using Inkstep.Engine.UI;
using Transform = Inkstep.Engine.Objects.Transform;
using EngineColor = Inkstep.Engine.Mathematics.Color;
using EngineImage = Inkstep.Engine.UI.Image;
using UiText = Inkstep.Engine.UI.Text;

namespace Inkstep.Desktop.Render;

/// What every walk of the canvases shares in one frame: where canvas units land in the window, the buttons'
/// tints, and the clip the walk is in (the view, or a mask's rectangle within it).
internal sealed class CanvasFrame
{
    private readonly Dictionary<Graphic, EngineColor> tints = new(ReferenceEqualityComparer.Instance);

    /// Canvas units to window pixels.
    public Matrix3x2 CanvasToWindow;

    /// Window pixels per canvas unit.
    public float Scale;

    public int ClipX0, ClipY0, ClipX1, ClipY1;

    /// A mask clips now (else the clip is the view, and no scissor is set).
    public bool Clipping;

    public void Begin(Engine.GameEngine engine, ViewRect view)
    {
        Scale = engine.Screen.CanvasScale;
        CanvasToWindow = UiGeometry.CanvasToWindow(engine.Screen, view);
        var canvases = engine.Ui.DrawOrder;
        tints.Clear();
        for (var i = 0; i < canvases.Count; i++)
            if (canvases[i].IsActiveAndEnabled) CollectTints(canvases[i].Transform);
    }

    /// Lets go of the frame's references.
    public void End() => tints.Clear();

    private void CollectTints(Transform t)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf) return;
        if (go.GetComponent<Button>() is { } button && (button.TargetGraphic ?? go.GetComponent<EngineImage>()) is { } target)
            tints[target] = button.CurrentTint;
        for (var i = 0; i < t.ChildCount; i++) CollectTints(t.GetChild(i));
    }

    /// A graphic's colour with the tint of the button it belongs to.
    public EngineColor Tinted(Graphic g) => tints.TryGetValue(g, out var tint) ? g.Color * tint : g.Color;

    /// Whether a rectangle (an element's units) lands wholly outside the current clip (the view, or a mask's).
    public bool OutsideClip(in Matrix3x2 m, float x0, float y0, float x1, float y1)
    {
        UiGeometry.WindowBounds(m, x0, y0, x1, y1, out var min, out var max);
        return max.X <= ClipX0 || min.X >= ClipX1 || max.Y <= ClipY0 || min.Y >= ClipY1;
    }

    /// Window pixels covered by a rectangle of the given size in an element's units.
    public static float ScreenArea(in Matrix3x2 m, float width, float height) =>
        MathF.Abs((m.M11 * m.M22 - m.M12 * m.M21) * width * height);
}

/// One walk over the canvases, in their drawing order, each tree depth-first (a parent before its children,
/// children in their order), with canvas-group fades and masks as clips. Every walk numbers the images and
/// texts alike, so what one walk notes about an element (the occlusion step) the next one finds by its number.
internal abstract class CanvasWalk(CanvasFrame frame)
{
    /// Below this a canvas group's fade draws nothing.
    public const float FadedOut = 0.002f;

    private int sequence;

    protected CanvasFrame Frame => frame;

    protected void Walk(IReadOnlyList<Canvas> canvases, ViewRect view)
    {
        sequence = 0;
        frame.ClipX0 = view.X; frame.ClipY0 = view.Y; frame.ClipX1 = view.Right; frame.ClipY1 = view.Bottom;
        frame.Clipping = false;
        for (var i = 0; i < canvases.Count; i++)
            if (canvases[i].IsActiveAndEnabled) Visit(canvases[i].Transform, 1f);
    }

    /// An enabled image, numbered in the walk's order.
    protected abstract void Image(EngineImage image, RectTransform rt, float alpha, int sequence);

    /// An enabled text, numbered with the images.
    protected abstract void Text(UiText text, RectTransform rt, float alpha, int sequence);

    protected virtual void Line(LineRenderer line, RectTransform rt, float alpha) { }

    protected virtual void Particles(ParticleBurst burst, float alpha) { }

    /// Before an element (that is drawn) and its children.
    protected virtual void Entering(GameObject go) { }

    /// After an element and all its children.
    protected virtual void Done(GameObject go, RectTransform rt, float alpha) { }

    /// The clip is about to change.
    protected virtual void ClipChanging() { }

    /// The clip has changed (to a mask's, or back to the view when <see cref="CanvasFrame.Clipping"/> is off).
    protected virtual void ClipChanged() { }

    private void Visit(Transform t, float alpha)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf || go.RectTransform is not { } rt) return;
        if (go.GetComponent<CanvasGroup>() is { } group) alpha *= group.Alpha;
        if (alpha <= FadedOut) return;
        Entering(go);
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case EngineImage { Enabled: true } image: Image(image, rt, alpha, ++sequence); break;
                case UiText { Enabled: true } text: Text(text, rt, alpha, ++sequence); break;
                case LineRenderer { Enabled: true } line when line.Positions.Count >= 2: Line(line, rt, alpha); break;
                case ParticleBurst { Enabled: true, AliveCount: > 0 } burst: Particles(burst, alpha); break;
            }
        }
        var masked = go.GetComponent<Mask>() is { Enabled: true };
        int x0 = frame.ClipX0, y0 = frame.ClipY0, x1 = frame.ClipX1, y1 = frame.ClipY1;
        var wasClipping = frame.Clipping;
        if (masked)
        {
            int mx0 = x0, my0 = y0, mx1 = x1, my1 = y1;
            UiGeometry.MaskClip(rt, frame.CanvasToWindow, ref mx0, ref my0, ref mx1, ref my1);
            SetClip(mx0, my0, mx1, my1);
        }
        for (var i = 0; i < t.ChildCount; i++) Visit(t.GetChild(i), alpha);
        if (masked)
        {
            if (wasClipping) SetClip(x0, y0, x1, y1);
            else
            {
                ClipChanging();
                frame.ClipX0 = x0; frame.ClipY0 = y0; frame.ClipX1 = x1; frame.ClipY1 = y1;
                frame.Clipping = false;
                ClipChanged();
            }
        }
        Done(go, rt, alpha);
    }

    private void SetClip(int x0, int y0, int x1, int y1)
    {
        ClipChanging();
        frame.ClipX0 = x0; frame.ClipY0 = y0; frame.ClipX1 = Math.Max(x0, x1); frame.ClipY1 = Math.Max(y0, y1);
        frame.Clipping = true;
        ClipChanged();
    }
}
