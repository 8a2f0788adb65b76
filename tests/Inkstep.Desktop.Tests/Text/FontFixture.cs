using Inkstep.Desktop.Render.Text;

namespace Inkstep.Desktop.Tests.Text;

/// The bundled fonts, read once for all text tests (no window needed: layout is pure arithmetic).
public sealed class FontFixture
{
    public FontLibrary Fonts { get; } = FontLibrary.Load(TestEngines.Assets);

    public FontTextMeasurer Measurer => new(Fonts);

    public TextLayout Lay(string text, float size = 40f, float wrap = float.PositiveInfinity, bool bold = false)
    {
        var layout = new TextLayout();
        Measurer.Layout(layout, text, "Sans", size, bold, wrap, 1f);
        return layout;
    }

    public string FaceOf(in PlacedGlyph g) => Fonts[g.Face].Id;
}
