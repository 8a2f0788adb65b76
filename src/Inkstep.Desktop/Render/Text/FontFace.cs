namespace Inkstep.Desktop.Render.Text;

/// One bundled face: its file, its metrics, and how large to draw it so its letters match the others.
public sealed class FontFace
{
    public FontFace(int index, string id, string file, bool bold, float capHeightScale, float referenceSizePerEm, TrueTypeFile metrics, byte[] data)
    {
        Index = index;
        Id = id;
        File = file;
        Bold = bold;
        CapHeightScale = capHeightScale;
        Metrics = metrics;
        Data = data;
        // Raylib sizes a face by ascent - descent. The text's size is an em of the Latin face, so a face is
        // rasterised at em × (Latin ascent - descent per em) × its cap-height scale.
        SizePerEm = referenceSizePerEm * capHeightScale;
        EmPerUnit = SizePerEm / Math.Max(1, metrics.Ascent - metrics.Descent);
    }

    public int Index { get; }

    public string Id { get; }

    public string File { get; }

    public bool Bold { get; }

    public float CapHeightScale { get; }

    public TrueTypeFile Metrics { get; }

    /// The file's bytes, handed to the rasteriser.
    public byte[] Data { get; }

    /// Raylib font size (ascent - descent) of this face for one em of text.
    public float SizePerEm { get; }

    /// Ems of text per font unit of this face.
    public float EmPerUnit { get; }

    public bool Covers(int codepoint) => Metrics.Covers(codepoint);

    /// Advance in ems of text.
    public float AdvanceEm(int codepoint) => Metrics.Advance(codepoint) * EmPerUnit;

    public override string ToString() => Id;
}
