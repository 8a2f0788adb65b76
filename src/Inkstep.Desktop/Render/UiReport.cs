using System.Numerics;
using Inkstep.Desktop.Window;
using Inkstep.Engine;
using Inkstep.Engine.Mathematics;
using Inkstep.Engine.Objects;
using Inkstep.Engine.Rendering;
using Inkstep.Engine.UI;
using EngineImage = Inkstep.Engine.UI.Image;
using Transform = Inkstep.Engine.Objects.Transform;
using UiText = Inkstep.Engine.UI.Text;

namespace Inkstep.Desktop.Render;

/// One element of the canvases as a frame shows it. X, Y, W, H: window pixels from the window's top-left
/// corner, of what is drawn after the view's edge and the masks cut it (empty when nothing of it is left).
internal sealed record UiElement(
    string Name,
    string Path,
    string Canvas,
    string Kind,
    string? Text,
    float X,
    float Y,
    float W,
    float H,
    bool Visible,
    bool Interactable,
    bool Clickable,
    bool OutsideView);

/// Lists what the UI pass draws, in its order: every canvas from the lowest sorting order up, each tree
/// depth-first (a parent before its children). It walks the trees by the same rules as <see cref="UiPass"/>
/// (the same <see cref="UiGeometry"/>, the same fades, tints and masks), but draws nothing and needs no
/// window, so a headless run can report its screen as well.
internal static class UiReport
{
    /// Below this a canvas group's fade draws nothing (as in the UI pass).
    private const float FadedOut = CanvasWalk.FadedOut;

    /// The clip of a canvas before any mask (the masks' clips; the view's edge is applied on its own).
    private const int NoClip = -(1 << 24);

    public static List<UiElement> Walk(GameEngine engine, ViewRect view)
    {
        // The same frame facts as the UI pass: where the canvas lands, and the buttons' tints.
        var frame = new CanvasFrame();
        frame.Begin(engine, view);
        var canvases = engine.Ui.DrawOrder;
        var walk = new Walker(engine, view, frame);
        for (var i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (!canvas.IsActiveAndEnabled) continue;
            walk.Canvas = canvas.GameObject.Name;
            walk.Visit(canvas.Transform, canvas.GameObject.Name, 1f, NoClip, NoClip, -NoClip, -NoClip, blocked: false);
        }
        return walk.Elements;
    }

    private sealed class Walker(GameEngine engine, ViewRect view, CanvasFrame frame)
    {
        private readonly Matrix3x2 canvasToWindow = frame.CanvasToWindow;

        public List<UiElement> Elements { get; } = new();

        public string Canvas = "";

        public void Visit(Transform t, string path, float alpha, int cx0, int cy0, int cx1, int cy1, bool blocked)
        {
            var go = t.GameObject;
            if (!go.ActiveSelf || go.RectTransform is not { } rt) return;
            if (go.GetComponent<CanvasGroup>() is { } group)
            {
                alpha *= group.Alpha;
                blocked |= !group.BlocksRaycasts;
            }
            Report(go, rt, path, alpha, cx0, cy0, cx1, cy1, blocked);
            if (go.GetComponent<Mask>() is { Enabled: true })
                UiGeometry.MaskClip(rt, canvasToWindow, ref cx0, ref cy0, ref cx1, ref cy1);
            for (var i = 0; i < t.ChildCount; i++)
            {
                var child = t.GetChild(i);
                Visit(child, path + "/" + child.GameObject.Name, alpha, cx0, cy0, cx1, cy1, blocked);
            }
        }

        private void Report(GameObject go, RectTransform rt, string path, float alpha, int cx0, int cy0, int cx1, int cy1, bool blocked)
        {
            var button = go.GetComponent<Button>();
            var field = FindEnabled<InputField>(go);
            var image = go.GetComponent<EngineImage>();
            var text = go.GetComponent<UiText>();
            var line = go.GetComponent<LineRenderer>();
            var burst = go.GetComponent<ParticleBurst>();
            string kind;
            if (field is not null) kind = "input";
            else if (button is not null) kind = "button";
            else if (text is not null) kind = "text";
            else if (image is not null) kind = "image";
            else if (line is not null) kind = "line";
            else if (burst is not null) kind = "particles";
            else return;

            var m = rt.LocalToCanvas * canvasToWindow;
            var r = rt.LocalRect;
            float x0 = r.X, y0 = r.Y, x1 = r.X + r.Width, y1 = r.Y + r.Height;
            var drawn = alpha > FadedOut;
            Vector2 min, max;
            if (line is not null && image is null && text is null)
            {
                drawn &= line.Enabled && line.Positions.Count >= 2 && Rgba.From(line.Color, alpha).A > 0;
                LineBounds(line, rt, out min, out max);
            }
            else if (burst is not null && image is null && text is null)
            {
                drawn &= burst.Enabled && burst.AliveCount > 0;
                ParticleBounds(burst, out min, out max);
            }
            else
            {
                if (image is not null)
                {
                    UiGeometry.ImageArea(image, r, out x0, out y0, out x1, out y1);
                    if (image.Type == ImageType.Filled) FilledPart(image, ref x0, ref y0, ref x1, ref y1);
                    drawn &= image.Enabled && Rgba.From(Tinted(image), alpha).A > 0
                        && (image.Type != ImageType.Filled || image.FillAmount > 0f);
                }
                else if (text is not null)
                {
                    var focused = field is { IsFocused: true } && field.TextComponent == text;
                    drawn &= text.Enabled && Rgba.From(Tinted(text), alpha).A > 0 && (!string.IsNullOrEmpty(text.Value) || focused);
                }
                UiGeometry.WindowBounds(m, x0, y0, x1, y1, out min, out max);
            }

            // What the masks leave of it, and then the view's edge.
            var mx0 = Math.Clamp(min.X, cx0, cx1);
            var my0 = Math.Clamp(min.Y, cy0, cy1);
            var mx1 = Math.Clamp(max.X, cx0, cx1);
            var my1 = Math.Clamp(max.Y, cy0, cy1);
            var wx0 = Math.Clamp(mx0, view.X, view.Right);
            var wy0 = Math.Clamp(my0, view.Y, view.Bottom);
            var wx1 = Math.Clamp(mx1, view.X, view.Right);
            var wy1 = Math.Clamp(my1, view.Y, view.Bottom);
            if (wx1 <= wx0 || wy1 <= wy0)
            {
                wx1 = wx0;
                wy1 = wy0;
            }
            var visible = drawn && wx1 > wx0;
            // Beyond the view by more than rounding: the view's edge cut some of it off.
            const float Slack = 0.5f;
            var outside = visible && (mx0 < view.X - Slack || my0 < view.Y - Slack || mx1 > view.Right + Slack || my1 > view.Bottom + Slack);

            var interactable = !blocked && (field is not null ? field.Enabled : button is not null && button.IsInteractable);
            var clickable = interactable && visible && Reaches(go, button, field, new Vector2((wx0 + wx1) * 0.5f, (wy0 + wy1) * 0.5f));
            string? shown = field is not null ? field.Text
                : button is not null ? Caption(go.Transform)
                : text?.Value;
            Elements.Add(new UiElement(go.Name, path, Canvas, kind, shown, wx0, wy0, wx1 - wx0, wy1 - wy0, visible, interactable, clickable, outside));
        }

        /// A click at this window point lands on the element (or on something inside it that it answers for).
        private bool Reaches(GameObject go, Button? button, InputField? field, Vector2 window)
        {
            var canvasPoint = engine.Screen.ScreenToCanvas(view.WindowToScreen(window));
            if (engine.Ui.Raycast(canvasPoint) is not { } hit) return false;
            for (var t = hit.Transform; t is not null; t = t.Parent)
            {
                var g = t.GameObject;
                if (g == go) return true;
                // The nearest button above the hit takes the click; a button inside this one keeps it.
                if (button is not null && g.GetComponent<Button>() is not null) return false;
                if (field is not null && g.GetComponent<InputField>() is not null) return false;
            }
            return false;
        }

        private Color Tinted(Graphic g) => frame.Tinted(g);

        /// The part a horizontal or vertical fill draws; a radial fill keeps the whole box.
        private static void FilledPart(EngineImage image, ref float x0, ref float y0, ref float x1, ref float y1)
        {
            var fill = Math.Clamp(image.FillAmount, 0f, 1f);
            switch (image.FillMethod)
            {
                case FillMethod.Horizontal:
                    if (image.FillOrigin == 1) x0 = x1 - (x1 - x0) * fill;
                    else x1 = x0 + (x1 - x0) * fill;
                    break;
                case FillMethod.Vertical:
                    if (image.FillOrigin == 1) y0 = y1 - (y1 - y0) * fill;
                    else y1 = y0 + (y1 - y0) * fill;
                    break;
            }
        }

        private void LineBounds(LineRenderer line, RectTransform rt, out Vector2 min, out Vector2 max)
        {
            var m = line.UseWorldSpace ? canvasToWindow : rt.LocalToCanvas * canvasToWindow;
            min = new Vector2(float.MaxValue);
            max = new Vector2(float.MinValue);
            foreach (var p in line.Positions)
            {
                var w = Vector2.Transform(new Vector2(p.X, p.Y), m);
                min = Vector2.Min(min, w);
                max = Vector2.Max(max, w);
            }
            if (line.Positions.Count == 0) min = max = Vector2.Zero;
            var half = new Vector2(line.Width * engine.Screen.CanvasScale * 0.5f);
            min -= half;
            max += half;
        }

        private void ParticleBounds(ParticleBurst burst, out Vector2 min, out Vector2 max)
        {
            min = new Vector2(float.MaxValue);
            max = new Vector2(float.MinValue);
            var any = false;
            var scale = engine.Screen.CanvasScale;
            foreach (ref readonly var p in burst.Particles)
            {
                var centre = Vector2.Transform(new Vector2(p.Position.X, p.Position.Y), canvasToWindow);
                var half = new Vector2(p.Size * scale * 0.5f);
                min = Vector2.Min(min, centre - half);
                max = Vector2.Max(max, centre + half);
                any = true;
            }
            if (!any) min = max = Vector2.Zero;
        }

        /// A button's caption: the first text inside it that says something.
        private static string? Caption(Transform t)
        {
            var go = t.GameObject;
            if (!go.ActiveSelf) return null;
            if (go.GetComponent<UiText>() is { Enabled: true, Value.Length: > 0 } text) return text.Value;
            for (var i = 0; i < t.ChildCount; i++)
                if (Caption(t.GetChild(i)) is { } found) return found;
            return null;
        }

        private static T? FindEnabled<T>(GameObject go) where T : Behaviour =>
            go.GetComponent<T>() is { Enabled: true } found ? found : null;
    }
}
