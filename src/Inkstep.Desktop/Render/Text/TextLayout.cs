using System.Text;

namespace Inkstep.Desktop.Render.Text;

/// One character placed on a line: its face, its pen position and its advance, in ems × the text's size.
public struct PlacedGlyph
{
    public int Codepoint;
    public int Face;
    public float X;
    public float Advance;
    public int Line;
    /// False for spaces and other characters that leave no ink.
    public bool Visible;
}

public struct LineInfo
{
    public int Start;
    public int Count;
    /// Width up to the last ink (trailing spaces hang outside it).
    public float Width;
}

/// Lays a text out character by character with each face's own advances: fallback faces per character,
/// combining marks (Thai vowels above and below, Arabic harakat) with no advance of their own placed over the
/// character before them, lines broken at spaces and between CJK characters, and at a character as a last
/// resort. Pure arithmetic on the fonts' metrics, so measuring (best fit) and drawing agree to the pixel and
/// tests need no window. The buffers are kept and reused: laying out the same text again allocates nothing.
///
/// Units: x grows to the right, y downward from the top of the block; everything is in the text's own size
/// units (a 40-unit text has 40-unit ems).
public sealed class TextLayout
{
    /// Line height in ems, before the text's own line spacing.
    public const float LineHeightEm = 1.2f;

    private PlacedGlyph[] glyphs = new PlacedGlyph[64];
    private LineInfo[] lines = new LineInfo[4];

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

    public void Build(string text, FontChain chain, float size, float wrapWidth, float lineSpacing, float capHeightEm)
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
        var lastBase = -1;

        var span = text.AsSpan();
        var i = 0;
        while (i < span.Length)
        {
            if (Rune.DecodeFromUtf16(span[i..], out var rune, out var used) != System.Buffers.OperationStatus.Done)
                rune = Rune.ReplacementChar;
            i += Math.Max(1, used);
            var cp = rune.Value;
            var kind = CharClass.Kind(cp);
            switch (kind)
            {
                case CharKind.Ignored:
                    continue;
                case CharKind.Newline:
                    EndLine(lineStart, GlyphCount, inkRight);
                    lineStart = GlyphCount;
                    penX = 0f;
                    inkRight = 0f;
                    breakAt = -1;
                    lastBase = -1;
                    prevKind = CharKind.Newline;
                    prevCp = cp;
                    continue;
                case CharKind.ZeroWidth:
                    if (cp == 0x200B && GlyphCount > lineStart) { breakAt = GlyphCount; breakInk = inkRight; }
                    continue;
                case CharKind.Mark:
                {
                    // A mark keeps to the face of the character it sits on when that face has it.
                    var face = lastBase >= 0 && chain.Faces.Count > 0 && FaceCovers(chain, glyphs[lastBase].Face, cp)
                        ? FaceByIndex(chain, glyphs[lastBase].Face)
                        : chain.FaceFor(cp);
                    var own = face.AdvanceEm(cp) * size;
                    // Marks drawn with zero advance are designed to hang back over their base; a mark that
                    // carries an advance is centred over the base instead.
                    var x = own == 0f || lastBase < 0 ? penX : glyphs[lastBase].X + (glyphs[lastBase].Advance - own) * 0.5f;
                    Add(cp, face.Index, x, 0f, true);
                    continue;
                }
                case CharKind.Space:
                {
                    var face = chain.FaceFor(cp == '\t' ? ' ' : cp);
                    var adv = face.AdvanceEm(cp == '\t' ? ' ' : cp) * size * (cp == '\t' ? 4f : 1f);
                    Add(cp, face.Index, penX, adv, false);
                    penX += adv;
                    prevKind = CharKind.Space;
                    prevCp = cp;
                    continue;
                }
            }

            // A base character.
            if (GlyphCount > lineStart && CanBreakBefore(prevKind, prevCp, cp))
            {
                breakAt = GlyphCount;
                breakInk = inkRight;
            }
            var baseFace = chain.FaceFor(cp);
            var drawn = baseFace.Covers(cp) ? cp : 0xFFFD;
            var advance = baseFace.AdvanceEm(drawn) * size;
            if (wrap && penX + advance > limit && inkRight > 0f)
            {
                if (breakAt > lineStart)
                {
                    var shift = breakAt < GlyphCount ? glyphs[breakAt].X : penX;
                    EndLine(lineStart, breakAt, breakInk);
                    for (var g = breakAt; g < GlyphCount; g++)
                    {
                        glyphs[g].X -= shift;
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
            lastBase = GlyphCount;
            Add(drawn, baseFace.Index, penX, advance, true);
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

    private void Add(int cp, int face, float x, float advance, bool visible)
    {
        if (GlyphCount == glyphs.Length) Array.Resize(ref glyphs, glyphs.Length * 2);
        glyphs[GlyphCount++] = new PlacedGlyph { Codepoint = cp, Face = face, X = x, Advance = advance, Line = LineCount, Visible = visible };
    }

    private void EndLine(int start, int end, float ink)
    {
        if (LineCount == lines.Length) Array.Resize(ref lines, lines.Length * 2);
        lines[LineCount++] = new LineInfo { Start = start, Count = end - start, Width = ink };
        if (ink > Width) Width = ink;
    }
}
