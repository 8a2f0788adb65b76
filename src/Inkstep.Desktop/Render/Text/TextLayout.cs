using System.Text;

namespace Inkstep.Desktop.Render.Text;

/// One glyph placed on a line: its face, the code point it is drawn by, its pen position, offsets and advance, in
/// ems × the text's size.
public struct PlacedGlyph
{
    /// The code point whose glyph is drawn (for a glyph only shaping reaches, the character it came from).
    public int Codepoint;
    public int Face;
    /// The glyph id in its face (0 when the text was laid out without a shaper).
    public uint GlyphId;
    public float X;
    /// Offset from the baseline, y down (a mark stacked over another sits higher: negative).
    public float Y;
    public float Advance;
    public int Line;
    /// False for spaces and other characters that leave no ink.
    public bool Visible;
    /// Drawn by its glyph id: an alternate form the shaper chose, which no code point of the face names.
    public bool ByGlyphId;
}

public struct LineInfo
{
    public int Start;
    public int Count;
    /// Width up to the last ink (trailing spaces hang outside it).
    public float Width;
}

/// Lays a text out: runs of characters that one face draws are shaped by HarfBuzz (kerning, contextual forms,
/// combining marks placed and stacked as the font says: Thai vowels and tone marks, harakat), with fallback
/// faces per character; lines are broken at spaces and between CJK characters, and at a character as a last
/// resort, never between a letter and its marks. Pure arithmetic on the fonts' own data, so measuring (best
/// fit) and drawing agree to the pixel and tests need no window. A text is shaped once and kept: laying the
/// same text out again at another size or width only places the kept glyphs, and the buffers are reused, so
/// laying out allocates nothing once they have grown.
///
/// Units: x grows to the right, y downward from the top of the block; everything is in the text's own size
/// units (a 40-unit text has 40-unit ems).
public sealed class TextLayout
{
    /// Line height in ems, before the text's own line spacing.
    public const float LineHeightEm = 1.2f;

    private PlacedGlyph[] glyphs = new PlacedGlyph[64];
    private LineInfo[] lines = new LineInfo[4];
    private float[] pens = new float[64];

    public int GlyphCount { get; private set; }

    public int LineCount { get; private set; }

    public ReadOnlySpan<PlacedGlyph> Glyphs => glyphs.AsSpan(0, GlyphCount);

    public ReadOnlySpan<LineInfo> Lines => lines.AsSpan(0, LineCount);

    public float Size { get; private set; }

    public float LineHeight { get; private set; }

    /// The first baseline below the top of the block: capitals sit centred in the first line.
    public float FirstBaseline { get; private set; }

    /// The widest line.
    public float Width { get; private set; }

    public float Height => LineCount * LineHeight;

    /// Where a caret after the last character goes: x on the last line.
    public float CaretX { get; private set; }

    public FontChain? Chain { get; private set; }

    // The text as shaped, in ems, kept until the text or its fonts change.
    private struct Item
    {
        public int Codepoint;
        public int Face;
        public uint GlyphId;
        public float XOffset, YOffset, Advance;
        public CharKind Kind;
        /// The character the glyph's cluster starts with (where a line may break), or -1 inside a cluster.
        public int ClusterCp;
        public bool ByGlyphId;
    }

    private Item[] items = new Item[64];
    private int itemCount;
    private string? shapedText;
    private FontChain? shapedChain;
    private TextShaper.ShapedGlyph[] shaped = new TextShaper.ShapedGlyph[64];

    public void Build(string text, FontChain chain, float size, float wrapWidth, float lineSpacing, float capHeightEm)
    {
        if (!ReferenceEquals(chain, shapedChain) || !string.Equals(text, shapedText, StringComparison.Ordinal))
        {
            Shape(text, chain);
            shapedText = text;
            shapedChain = chain;
        }
        Place(chain, size, wrapWidth, lineSpacing, capHeightEm);
    }

    /// Splits the text into runs of one face and shapes each; spaces, line breaks and invisible characters
    /// stand between runs.
    private void Shape(string text, FontChain chain)
    {
        itemCount = 0;
        var span = text.AsSpan();
        var runStart = -1;
        var runFace = -1;
        var i = 0;
        while (i < span.Length)
        {
            var at = i;
            if (Rune.DecodeFromUtf16(span[i..], out var rune, out var used) != System.Buffers.OperationStatus.Done)
                rune = Rune.ReplacementChar;
            i += Math.Max(1, used);
            var cp = rune.Value;
            var kind = CharClass.Kind(cp);
            if (kind is CharKind.Base or CharKind.Mark)
            {
                int face;
                if (kind == CharKind.Mark && runFace >= 0 && FaceCovers(chain, runFace, cp)) face = runFace;
                else face = chain.FaceFor(cp).Index;
                if (face != runFace || runStart < 0)
                {
                    if (runStart >= 0) ShapeRun(chain, span, runStart, at - runStart, runFace);
                    runStart = at;
                    runFace = face;
                }
                continue;
            }
            if (runStart >= 0) ShapeRun(chain, span, runStart, at - runStart, runFace);
            runStart = -1;
            runFace = -1;
            switch (kind)
            {
                case CharKind.Ignored:
                    continue;
                case CharKind.Newline:
                case CharKind.ZeroWidth:
                    AddItem(new Item { Codepoint = cp, Face = -1, Kind = kind, ClusterCp = cp });
                    continue;
                case CharKind.Space:
                {
                    var spaceCp = cp == '\t' ? ' ' : cp;
                    var face = chain.FaceFor(spaceCp);
                    var adv = face.AdvanceEm(spaceCp) * (cp == '\t' ? 4f : 1f);
                    AddItem(new Item { Codepoint = cp, Face = face.Index, GlyphId = face.Metrics.GlyphOf(spaceCp), Advance = adv, Kind = kind, ClusterCp = cp });
                    continue;
                }
            }
        }
        if (runStart >= 0) ShapeRun(chain, span, runStart, span.Length - runStart, runFace);
    }

    private void ShapeRun(FontChain chain, ReadOnlySpan<char> text, int start, int length, int faceIndex)
    {
        var face = FaceByIndex(chain, faceIndex);
        var run = text.Slice(start, length);
        if (chain.Shaper is not { } shaper)
        {
            PlaceUnshaped(face, run);
            return;
        }
        var count = shaper.Shape(face, run, ref shaped);
        var lastCluster = -1;
        var inCluster = 0;
        for (var g = 0; g < count; g++)
        {
            ref readonly var s = ref shaped[g];
            var source = CodepointAt(run, s.Cluster);
            var newCluster = s.Cluster != lastCluster;
            inCluster = newCluster ? 0 : inCluster + 1;
            lastCluster = s.Cluster;
            var cp = s.GlyphId == 0 ? 0xFFFD : shaper.CodepointOf(face, s.GlyphId);
            var glyphFace = face;
            if (s.GlyphId == 0)
            {
                // Nothing in this face draws it: the primary face's replacement sign, as the fallback chain gives.
                glyphFace = chain.FaceFor(0xFFFD);
            }
            // An alternate form (a tone mark raised over a vowel, a letter without its tail): drawn by its id, and
            // named by the character it most likely stands for, the one at its place in the cluster.
            var byId = cp < 0;
            if (byId) cp = NthCodepoint(run, s.Cluster, inCluster);
            var unit = glyphFace.EmPerUnit;
            AddItem(new Item
            {
                Codepoint = cp,
                Face = glyphFace.Index,
                GlyphId = s.GlyphId,
                XOffset = s.XOffset * face.EmPerUnit,
                YOffset = -s.YOffset * face.EmPerUnit,
                Advance = s.GlyphId == 0 ? glyphFace.AdvanceEm(0xFFFD) : s.XAdvance * unit,
                Kind = CharClass.Kind(source) == CharKind.Mark && newCluster ? CharKind.Mark : newCluster ? CharKind.Base : CharKind.Mark,
                ClusterCp = newCluster ? source : -1,
                ByGlyphId = byId,
            });
        }
    }

    private static int NthCodepoint(ReadOnlySpan<char> run, int start, int n)
    {
        var i = start;
        var cp = 0xFFFD;
        for (var k = 0; k <= n && i < run.Length; k++)
        {
            if (Rune.DecodeFromUtf16(run[i..], out var rune, out var used) != System.Buffers.OperationStatus.Done) rune = Rune.ReplacementChar;
            cp = rune.Value;
            i += Math.Max(1, used);
        }
        return cp;
    }

    /// Without a shaper (no native library): each character with its own advance, marks over the letter before.
    private void PlaceUnshaped(FontFace face, ReadOnlySpan<char> run)
    {
        var i = 0;
        var lastAdvance = 0f;
        while (i < run.Length)
        {
            if (Rune.DecodeFromUtf16(run[i..], out var rune, out var used) != System.Buffers.OperationStatus.Done)
                rune = Rune.ReplacementChar;
            i += Math.Max(1, used);
            var cp = rune.Value;
            var drawn = face.Covers(cp) ? cp : 0xFFFD;
            var mark = CharClass.Kind(cp) == CharKind.Mark;
            var advance = face.AdvanceEm(drawn);
            if (mark)
            {
                // A mark that carries an advance is centred over the letter before it.
                AddItem(new Item { Codepoint = drawn, Face = face.Index, XOffset = advance == 0f ? 0f : -(lastAdvance + advance) * 0.5f, Kind = CharKind.Mark, ClusterCp = -1 });
                continue;
            }
            AddItem(new Item { Codepoint = drawn, Face = face.Index, Advance = advance, Kind = CharKind.Base, ClusterCp = cp });
            lastAdvance = advance;
        }
    }

    private static int CodepointAt(ReadOnlySpan<char> run, int index)
    {
        if ((uint)index >= (uint)run.Length) return 0xFFFD;
        return Rune.DecodeFromUtf16(run[index..], out var rune, out _) == System.Buffers.OperationStatus.Done ? rune.Value : 0xFFFD;
    }

    private void AddItem(in Item item)
    {
        if (itemCount == items.Length) Array.Resize(ref items, items.Length * 2);
        items[itemCount++] = item;
    }

    /// Places the shaped glyphs at this size, breaking lines to the width.
    private void Place(FontChain chain, float size, float wrapWidth, float lineSpacing, float capHeightEm)
    {
        Chain = chain;
        Size = size;
        LineHeight = size * LineHeightEm * lineSpacing;
        FirstBaseline = (size * LineHeightEm * lineSpacing + capHeightEm * size) * 0.5f;
        GlyphCount = 0;
        LineCount = 0;
        Width = 0f;
        var wrap = !float.IsInfinity(wrapWidth) && !float.IsNaN(wrapWidth) && wrapWidth > 0f;
        var limit = wrapWidth + size * 0.001f;

        var lineStart = 0;
        var penX = 0f;
        var inkRight = 0f;
        var breakAt = -1;
        var breakInk = 0f;
        var prevCp = 0;
        var prevKind = CharKind.Newline;

        for (var n = 0; n < itemCount; n++)
        {
            ref readonly var item = ref items[n];
            switch (item.Kind)
            {
                case CharKind.Newline:
                    EndLine(lineStart, GlyphCount, inkRight);
                    lineStart = GlyphCount;
                    penX = 0f;
                    inkRight = 0f;
                    breakAt = -1;
                    prevKind = CharKind.Newline;
                    prevCp = item.Codepoint;
                    continue;
                case CharKind.ZeroWidth:
                    if (item.Codepoint == 0x200B && GlyphCount > lineStart) { breakAt = GlyphCount; breakInk = inkRight; }
                    continue;
                case CharKind.Space:
                {
                    var adv = item.Advance * size;
                    Add(item, penX, adv, false);
                    penX += adv;
                    prevKind = CharKind.Space;
                    prevCp = item.Codepoint;
                    continue;
                }
                case CharKind.Mark:
                {
                    var adv = item.Advance * size;
                    Add(item, penX, adv, true);
                    penX += adv;
                    if (adv > 0f) inkRight = penX;
                    continue;
                }
            }

            // The first glyph of a cluster: a line may break before it.
            var cp = item.ClusterCp;
            if (GlyphCount > lineStart && CanBreakBefore(prevKind, prevCp, cp))
            {
                breakAt = GlyphCount;
                breakInk = inkRight;
            }
            var advance = item.Advance * size;
            if (wrap && penX + advance > limit && inkRight > 0f)
            {
                if (breakAt > lineStart)
                {
                    var shift = breakAt < GlyphCount ? pens[breakAt] : penX;
                    EndLine(lineStart, breakAt, breakInk);
                    for (var g = breakAt; g < GlyphCount; g++)
                    {
                        glyphs[g].X -= shift;
                        pens[g] -= shift;
                        glyphs[g].Line = LineCount;
                    }
                    lineStart = breakAt;
                    penX -= shift;
                }
                else
                {
                    EndLine(lineStart, GlyphCount, inkRight);
                    lineStart = GlyphCount;
                    penX = 0f;
                }
                breakAt = -1;
            }
            Add(item, penX, advance, true);
            penX += advance;
            inkRight = penX;
            prevKind = CharKind.Base;
            prevCp = cp;
        }
        EndLine(lineStart, GlyphCount, inkRight);
        CaretX = penX;
    }

    private static bool CanBreakBefore(CharKind prevKind, int prevCp, int cp)
    {
        if (prevKind == CharKind.Space) return !CharClass.IsNoBreakSpace(prevCp);
        if (prevKind != CharKind.Base) return false;
        if (CharClass.NoBreakBefore(cp) || CharClass.NoBreakAfter(prevCp)) return false;
        return CharClass.IsIdeographic(cp) || CharClass.IsIdeographic(prevCp);
    }

    private static bool FaceCovers(FontChain chain, int faceIndex, int cp)
    {
        var faces = chain.Faces;
        for (var f = 0; f < faces.Count; f++)
            if (faces[f].Index == faceIndex) return faces[f].Covers(cp);
        return false;
    }

    private static FontFace FaceByIndex(FontChain chain, int faceIndex)
    {
        var faces = chain.Faces;
        for (var f = 0; f < faces.Count; f++)
            if (faces[f].Index == faceIndex) return faces[f];
        return faces[0];
    }

    private void Add(in Item item, float penX, float advance, bool visible)
    {
        if (GlyphCount == glyphs.Length)
        {
            Array.Resize(ref glyphs, glyphs.Length * 2);
            Array.Resize(ref pens, glyphs.Length);
        }
        pens[GlyphCount] = penX;
        glyphs[GlyphCount++] = new PlacedGlyph
        {
            Codepoint = item.Codepoint, Face = item.Face, GlyphId = item.GlyphId, X = penX + item.XOffset * Size, Y = item.YOffset * Size,
            Advance = advance, Line = LineCount, Visible = visible, ByGlyphId = item.ByGlyphId,
        };
    }

    private void EndLine(int start, int end, float ink)
    {
        if (LineCount == lines.Length) Array.Resize(ref lines, lines.Length * 2);
        lines[LineCount++] = new LineInfo { Start = start, Count = end - start, Width = ink };
        if (ink > Width) Width = ink;
    }
}
