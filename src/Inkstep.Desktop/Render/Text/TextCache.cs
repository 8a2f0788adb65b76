using Inkstep.Engine.Objects;

namespace Inkstep.Desktop.Render.Text;

/// The laid-out text of each text element, kept between frames and laid out again only when something that
/// shapes it changes (its string, font, size, box width or spacing). Entries of destroyed elements are
/// dropped every few seconds.
internal sealed class TextCache
{
    public sealed class Entry
    {
        public readonly TextLayout Layout = new();
        public string? Value;
        public string? Font;
        public float Size;
        public bool Bold;
        public float WrapWidth;
        public float LineSpacing;
        public long LastUsed;

        // Best fit's inputs and answer.
        public bool FitValid;
        public string? FitValue;
        public string? FitFont;
        public bool FitBold;
        public float FitWidth, FitHeight, FitSpacing;
        public int FitMin, FitMax, FitWrapMode;
        public int FitSize;
    }

    private readonly Dictionary<Component, Entry> entries = new(ReferenceEqualityComparer.Instance);
    // Room for a whole screen of texts, so the sweep after a scene change does not grow it mid-game.
    private readonly List<Component> stale = new(512);

    public int Count => entries.Count;

    public Entry Get(Component owner, long frame)
    {
        if (!entries.TryGetValue(owner, out var entry))
        {
            RenderLoads.Add();
            entry = new Entry();
            entries[owner] = entry;
        }
        entry.LastUsed = frame;
        return entry;
    }

    /// Lays the text out unless the entry already holds exactly this layout.
    public TextLayout Layout(Entry e, FontTextMeasurer measurer, string value, string? font, float size, bool bold, float wrapWidth, float lineSpacing)
    {
        if (e.Value is not null && string.Equals(e.Value, value, StringComparison.Ordinal) && e.Size == size && e.Bold == bold
            && e.WrapWidth.Equals(wrapWidth) && e.LineSpacing == lineSpacing && string.Equals(e.Font, font, StringComparison.Ordinal))
            return e.Layout;
        measurer.Layout(e.Layout, value, font, size, bold, wrapWidth, lineSpacing);
        e.Value = value;
        e.Font = font;
        e.Size = size;
        e.Bold = bold;
        e.WrapWidth = wrapWidth;
        e.LineSpacing = lineSpacing;
        return e.Layout;
    }

    public void Sweep(long frame, int maxAge)
    {
        stale.Clear();
        foreach (var (owner, entry) in entries)
            if (!owner.IsAlive || frame - entry.LastUsed > maxAge) stale.Add(owner);
        foreach (var owner in stale) entries.Remove(owner);
        stale.Clear();
    }
}
