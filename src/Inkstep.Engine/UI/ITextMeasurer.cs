using System.Numerics;

namespace Inkstep.Engine.UI;

/// Measures laid-out text in canvas units. The front end answers with the real fonts; headless runs use an
/// estimate of the same shape.
public interface ITextMeasurer
{
    Vector2 Measure(string text, string font, float size, bool bold, float wrapWidth, float lineSpacing);
}

/// Headless estimate: average glyph widths per script, wrapping on spaces.
public sealed class EstimatedTextMeasurer : ITextMeasurer
{
    public static readonly EstimatedTextMeasurer Instance = new();

    public Vector2 Measure(string text, string font, float size, bool bold, float wrapWidth, float lineSpacing)
    {
        float lineWidth = 0f, maxWidth = 0f;
        var lines = 1;
        foreach (var ch in text)
        {
            if (ch == '\n') { maxWidth = MathF.Max(maxWidth, lineWidth); lineWidth = 0f; lines++; continue; }
            var w = (ch > 0x2E80 ? 1f : 0.55f) * size * (bold ? 1.05f : 1f);
            if (lineWidth + w > wrapWidth && lineWidth > 0f) { maxWidth = MathF.Max(maxWidth, lineWidth); lineWidth = 0f; lines++; }
            lineWidth += w;
        }
        maxWidth = MathF.Max(maxWidth, lineWidth);
        return new Vector2(maxWidth, lines * size * 1.2f * lineSpacing);
    }
}
