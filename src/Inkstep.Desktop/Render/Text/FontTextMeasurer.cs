using System.Numerics;
using Inkstep.Engine.UI;

namespace Inkstep.Desktop.Render.Text;

/// The engine's text measurer answered with the real fonts and the same layout the renderer draws, so best
/// fit picks the size that really fits.
public sealed class FontTextMeasurer(FontLibrary fonts) : ITextMeasurer
{
    private readonly TextLayout scratch = new();

    public FontLibrary Fonts { get; } = fonts;

    public Vector2 Measure(string text, string font, float size, bool bold, float wrapWidth, float lineSpacing)
    {
        scratch.Build(text ?? string.Empty, Fonts.Chain(font, bold), size, wrapWidth, lineSpacing, Fonts.CapHeightEm);
        return new Vector2(scratch.Width, scratch.Height);
    }

    /// Lays a text out into a caller's buffer with the library's metrics.
    public void Layout(TextLayout into, string text, string? font, float size, bool bold, float wrapWidth, float lineSpacing) =>
        into.Build(text ?? string.Empty, Fonts.Chain(font, bold), size, wrapWidth, lineSpacing, Fonts.CapHeightEm);
}
