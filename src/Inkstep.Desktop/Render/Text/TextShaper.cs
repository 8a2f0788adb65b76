using System.Runtime.InteropServices;
using HarfBuzzSharp;
using HbBuffer = HarfBuzzSharp.Buffer;
using HbFont = HarfBuzzSharp.Font;

namespace Inkstep.Desktop.Render.Text;

/// Shapes runs of text with HarfBuzz from each face's own tables: contextual forms, kerning, and combining
/// marks placed where the font puts them (a Thai tone mark over an upper vowel goes above that vowel). Runs are
/// shaped left to right: right-to-left texts reach the labels already in drawing order. Positions come in font
/// units of the face. One shaper per font library, used on the main thread only; its buffer is reused, so
/// shaping allocates nothing once the buffer has grown.
public sealed unsafe class TextShaper : IDisposable
{
    private readonly FontLibrary fonts;
    private readonly HbFont?[] hbFonts;
    private readonly Dictionary<uint, int>?[] codepointOf;
    private readonly HbBuffer buffer = new();

    public TextShaper(FontLibrary fonts)
    {
        this.fonts = fonts;
        hbFonts = new HbFont?[fonts.Faces.Count];
        codepointOf = new Dictionary<uint, int>?[fonts.Faces.Count];
    }

    /// One glyph of a shaped run: its glyph id, the UTF-16 index (in the run) of the character it came from,
    /// and its placement in font units (y up, as the font has it).
    public struct ShapedGlyph
    {
        public uint GlyphId;
        public int Cluster;
        public int XAdvance;
        public int XOffset;
        public int YOffset;
    }

    /// Shapes text[start..start+length) with the face; the glyphs go into output (grown as needed). Returns
    /// the glyph count.
    public int Shape(FontFace face, ReadOnlySpan<char> run, ref ShapedGlyph[] output)
    {
        var font = FontOf(face);
        buffer.ClearContents();
        buffer.AddUtf16(run);
        buffer.GuessSegmentProperties();
        // The label's text is in drawing order already (the Arabic and Hebrew texts are put so before they
        // reach it), so every run goes left to right.
        buffer.Direction = Direction.LeftToRight;
        font.Shape(buffer);
        var infos = buffer.GetGlyphInfoSpan();
        var positions = buffer.GetGlyphPositionSpan();
        if (output.Length < infos.Length) Array.Resize(ref output, Math.Max(infos.Length, output.Length * 2));
        for (var i = 0; i < infos.Length; i++)
        {
            output[i] = new ShapedGlyph
            {
                GlyphId = infos[i].Codepoint,
                Cluster = (int)infos[i].Cluster,
                XAdvance = positions[i].XAdvance,
                XOffset = positions[i].XOffset,
                YOffset = positions[i].YOffset,
            };
        }
        return infos.Length;
    }

    /// The code point the face maps to this glyph, or −1 for a glyph only shaping reaches (an alternate form).
    public int CodepointOf(FontFace face, uint glyphId)
    {
        var map = codepointOf[face.Index] ??= ReverseCmap(face);
        return map.TryGetValue(glyphId, out var cp) ? cp : -1;
    }

    /// A glyph's ink box in font units (y up): left, top, right, bottom.
    public bool TryGetExtents(FontFace face, uint glyphId, out GlyphExtents extents) => FontOf(face).TryGetGlyphExtents(glyphId, out extents);

    private HbFont FontOf(FontFace face)
    {
        if (hbFonts[face.Index] is { } made) return made;
        var data = face.Data;
        HbFont font;
        fixed (byte* p = data)
        {
            // The blob copies the bytes, so nothing stays pinned.
            using var blob = new Blob((IntPtr)p, data.Length, MemoryMode.Duplicate);
            using var hbFace = new Face(blob, 0);
            font = new HbFont(hbFace);
        }
        font.SetScale(face.Metrics.UnitsPerEm, face.Metrics.UnitsPerEm);
        font.SetFunctionsOpenType();
        return hbFonts[face.Index] = font;
    }

    private static Dictionary<uint, int> ReverseCmap(FontFace face)
    {
        var map = new Dictionary<uint, int>();
        foreach (var cp in face.Metrics.Codepoints)
        {
            var glyph = face.Metrics.GlyphOf(cp);
            if (glyph == 0) continue;
            // Several code points can share a glyph (a space and a no-break space): the lowest one stands for it.
            if (!map.TryGetValue(glyph, out var known) || cp < known) map[glyph] = cp;
        }
        return map;
    }

    public void Dispose()
    {
        foreach (var f in hbFonts) f?.Dispose();
        Array.Clear(hbFonts);
        buffer.Dispose();
        GC.SuppressFinalize(this);
    }

    internal FontLibrary Fonts => fonts;
}
