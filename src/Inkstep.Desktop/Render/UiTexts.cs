using System.Numerics;
using Inkstep.Desktop.Render.Text;
using Inkstep.Engine.Mathematics;
using Inkstep.Engine.Objects;
using Inkstep.Engine.UI;
using EngineColor = Inkstep.Engine.Mathematics.Color;
using UiText = Inkstep.Engine.UI.Text;

namespace Inkstep.Desktop.Render;

/// The canvases' texts, laid out with the real fonts (best fit included), and the caret of the focused text field.
internal sealed class UiTexts(DrawContext ctx, CanvasFrame frame, UiOcclusion occlusion)
{
    private static readonly EngineColor OutlineColor = new(0.09f, 0.07f, 0.12f, 0.78f);

    public void Draw(UiText text, RectTransform rt, float alpha, int sequence)
    {
        // Texts are numbered with the images, so one wholly under a later opaque piece is left out.
        var focused = ctx.Engine.Ui.FocusedField is { IsFocused: true } field && field.TextComponent == text;
        var value = text.Value ?? string.Empty;
        if (value.Length == 0 && !focused) return;
        var color = Rgba.From(frame.Tinted(text), alpha);
        if (color.A == 0) return;
        var r = rt.LocalRect;
        // A text far outside the view (or its mask) is not laid out or drawn; "far" leaves room for a text that
        // runs over its box.
        var m0 = rt.LocalToCanvas * frame.CanvasToWindow;
        if (frame.OutsideClip(m0, r.X - 4f * r.Width, r.Y - 2f * r.Height, r.X + 5f * r.Width, r.Y + 3f * r.Height)) return;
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
        if (occlusion.Any)
        {
            // Where the glyphs can land: every line lies within the widest one placed as the painter places it (a
            // narrower line sits inside it, whatever the alignment), with room to spare for ascenders, descenders,
            // outlines and glyphs that reach past their advance.
            var widest = 0f;
            for (var i = 0; i < shown; i++) widest = MathF.Max(widest, layout.Lines[i].Width);
            var left = r.X + (r.Width - widest) * hx;
            var pad = 0.5f * lineHeight;
            if (occlusion.HiddenWhole(m0, left - pad, top - (shown + 1) * lineHeight, left + widest + pad, top + lineHeight, sequence))
                return;
        }
        var m = new Matrix3x2(1f, 0f, 0f, -1f, r.X, top) * rt.LocalToCanvas * frame.CanvasToWindow;
        var outline = text.Outline ? Rgba.From(OutlineColor, alpha * text.Color.A) : Rgba.Transparent;
        ctx.Painter.Draw(layout, m, frame.Scale, r.Width, hx, maxLines, color, outline);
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
        var width = MathF.Max(2f / MathF.Max(frame.Scale, 1e-3f), layout.Size * 0.06f);
        var y0 = baseline - layout.Size * 0.92f;
        var y1 = baseline + layout.Size * 0.2f;
        var uv = ctx.SolidUv;
        QuadWriter.Quad(ctx.SolidTexture, color,
            Vector2.Transform(new Vector2(x, y1), m), Vector2.Transform(new Vector2(x, y0), m),
            Vector2.Transform(new Vector2(x + width, y0), m), Vector2.Transform(new Vector2(x + width, y1), m),
            uv, uv, uv, uv);
    }
}
