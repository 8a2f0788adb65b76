namespace Inkstep.Engine.UI;

public enum HorizontalWrapMode
{
    Wrap,
    Overflow,
}

public enum VerticalWrapMode
{
    Truncate,
    Overflow,
}

/// A UI text. The font is a family name from the bundled fonts; scripts the family lacks fall back to the
/// other bundled faces, so one label can mix Latin, CJK, Arabic and Hebrew.
public sealed class Text : Graphic
{
    public Text() => RaycastTarget = false;

    public string Value { get; set; } = string.Empty;

    public string Font { get; set; } = "Sans";

    public int FontSize { get; set; } = 40;

    public bool Bold { get; set; }

    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;

    /// Shrinks (or grows) the text to fit its rectangle, between the two sizes.
    public bool BestFit { get; set; }

    public int BestFitMinSize { get; set; } = 10;

    public int BestFitMaxSize { get; set; } = 40;

    public HorizontalWrapMode HorizontalOverflow { get; set; } = HorizontalWrapMode.Wrap;

    public VerticalWrapMode VerticalOverflow { get; set; } = VerticalWrapMode.Overflow;

    public float LineSpacing { get; set; } = 1f;

    /// Soft dark outline for text over busy backgrounds.
    public bool Outline { get; set; }

    /// The font size after best fit, computed with the engine's text measurer.
    public int ResolvedFontSize(ITextMeasurer measurer)
    {
        if (!BestFit) return FontSize;
        var size = RectTransform.Size;
        for (var s = BestFitMaxSize; s > BestFitMinSize; s--)
        {
            var m = measurer.Measure(Value, Font, s, Bold, HorizontalOverflow == HorizontalWrapMode.Wrap ? size.X : float.PositiveInfinity, LineSpacing);
            if (m.X <= size.X + 0.5f && m.Y <= size.Y + 0.5f) return s;
        }
        return BestFitMinSize;
    }
}
