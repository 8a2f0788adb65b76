/*
 * Turns a font's raw bytes into two lookups: code point to glyph id, and glyph id to advance
 * width. Read wraps Parse, which finds the tables through the file's directory, reads the metrics
 * and advances, and has ReadCmap build the code point map. The private constructor then stores the
 * results, which are only read from there on. Offsets go through U16, S16 and U32, whose slicing
 * throws when a table points outside the data, and Read turns that into one error carrying the
 * font's name.
 */
using System.Buffers.Binary;

namespace Inkstep.Desktop.Render.Text;

/// The few tables of a TrueType file that laying text out needs: which code points it maps (cmap formats 4
/// and 12), each glyph's advance (hmtx), and the vertical metrics Raylib sizes a face by (hhea).
/// Read once per face at start-up; a damaged file gives a clear error naming it.
public sealed class TrueTypeFile
{
    /// <summary>
    /// Holds only code points whose glyph id is above 0 and below the glyph count, so Covers being
    /// true means GlyphOf is not 0.
    /// </summary>
    private readonly Dictionary<int, ushort> glyphOf;
    /// <summary>
    /// Indexed by glyph id, and may be shorter than the glyph count.
    /// </summary>
    private readonly ushort[] advances;

    private TrueTypeFile(int unitsPerEm, int ascent, int descent, int lineGap, Dictionary<int, ushort> glyphOf, ushort[] advances)
    {
        UnitsPerEm = unitsPerEm;
        Ascent = ascent;
        Descent = descent;
        LineGap = lineGap;
        this.glyphOf = glyphOf;
        this.advances = advances;
    }

    /// <summary>
    /// TextShaper sets this as its HarfBuzz font scale, so shaped positions come in the same units
    /// as the advances here.
    /// </summary>
    public int UnitsPerEm { get; }

    /// hhea ascent (positive, font units).
    public int Ascent { get; }

    /// hhea descent (negative, font units).
    public int Descent { get; }

    public int LineGap { get; }

    public int CodepointCount => glyphOf.Count;

    public IEnumerable<int> Codepoints => glyphOf.Keys;

    public bool Covers(int codepoint) => glyphOf.ContainsKey(codepoint);

    /// The glyph a code point maps to; 0 (the missing glyph) when the face does not map it.
    public uint GlyphOf(int codepoint) => glyphOf.TryGetValue(codepoint, out var glyph) ? glyph : 0u;

    /// Advance width of a code point's glyph in font units; 0 when the face does not map it.
    public int Advance(int codepoint)
    {
        if (!glyphOf.TryGetValue(codepoint, out var glyph)) return 0;
        // Glyphs past the end of the array share its last advance, as hmtx prescribes: with 3
        // entries, glyph 7 takes advances[2].
        return advances.Length == 0 ? 0 : advances[Math.Min(glyph, advances.Length - 1)];
    }

    public static TrueTypeFile Read(ReadOnlySpan<byte> data, string name)
    {
        try
        {
            return Parse(data);
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException or InvalidDataException)
        {
            throw new InvalidDataException($"Font {name} is not a readable TrueType file: {e.Message}", e);
        }
    }

    private static TrueTypeFile Parse(ReadOnlySpan<byte> data)
    {
        var version = U32(data, 0);
        // OpenType files with CFF outlines and font collections start with other tags, so they are
        // refused here.
        if (version != 0x00010000 && version != 0x74727565) throw new InvalidDataException("no TrueType outlines (sfnt version)");
        int numTables = U16(data, 4);
        int head = -1, hhea = -1, hmtx = -1, cmap = -1, maxp = -1;
        for (var i = 0; i < numTables; i++)
        {
            // Directory records are 16 bytes each after a 12-byte header, so record 2 starts at
            // byte 44.
            var record = 12 + 16 * i;
            var tag = U32(data, record);
            var offset = (int)U32(data, record + 8);
            switch (tag)
            {
                case 0x68656164: head = offset; break; // head
                case 0x68686561: hhea = offset; break; // hhea
                case 0x686D7478: hmtx = offset; break; // hmtx
                case 0x636D6170: cmap = offset; break; // cmap
                case 0x6D617870: maxp = offset; break; // maxp
            }
        }
        if (head < 0 || hhea < 0 || hmtx < 0 || cmap < 0 || maxp < 0) throw new InvalidDataException("a required table is missing");

        int unitsPerEm = U16(data, head + 18);
        int ascent = S16(data, hhea + 4);
        int descent = S16(data, hhea + 6);
        int lineGap = S16(data, hhea + 8);
        int numberOfHMetrics = U16(data, hhea + 34);
        int numGlyphs = U16(data, maxp + 4);

        var advances = new ushort[Math.Max(0, numberOfHMetrics)];
        // Each entry is 4 bytes, the advance and then a side bearing that is skipped: glyph 5 is
        // read at hmtx + 20.
        for (var i = 0; i < advances.Length; i++) advances[i] = U16(data, hmtx + 4 * i);

        var glyphOf = ReadCmap(data, cmap, numGlyphs);
        return new TrueTypeFile(unitsPerEm, ascent, descent, lineGap, glyphOf, advances);
    }

    private static Dictionary<int, ushort> ReadCmap(ReadOnlySpan<byte> data, int cmap, int numGlyphs)
    {
        int numSubtables = U16(data, cmap + 2);
        // Starting at 0 with a strict comparison, a subtable scoring 0 is never picked, and the
        // first of equal scores wins.
        int best = -1, bestScore = 0;
        for (var i = 0; i < numSubtables; i++)
        {
            var record = cmap + 4 + 8 * i;
            int platform = U16(data, record), encoding = U16(data, record + 2);
            // Subtable offsets count from the start of cmap, not of the file.
            var offset = cmap + (int)U32(data, record + 4);
            int format = U16(data, offset);
            // Prefer the full-repertoire table (format 12) over the BMP one (format 4).
            var score = (platform, encoding, format) switch
            {
                (3, 10, 12) or (0, 4, 12) or (0, 6, 12) => 3,
                (3, 1, 4) or (0, 3, 4) => 2,
                (0, _, 4) => 1,
                _ => 0,
            };
            if (score > bestScore) { bestScore = score; best = offset; }
        }
        if (best < 0) throw new InvalidDataException("no Unicode cmap of format 4 or 12");

        var map = new Dictionary<int, ushort>();
        if (U16(data, best) == 12)
        {
            var groups = (int)U32(data, best + 12);
            for (var g = 0; g < groups; g++)
            {
                var p = best + 16 + 12 * g;
                var start = (int)U32(data, p);
                var end = (int)U32(data, p + 4);
                var glyph = (int)U32(data, p + 8);
                // A group numbers its glyphs consecutively: 65 to 67 starting at glyph 10 gives
                // 10, 11 and 12. Ids out of range leave the code point unmapped.
                for (var c = start; c <= end; c++, glyph++)
                    if (glyph > 0 && glyph < numGlyphs) map[c] = (ushort)glyph;
            }
            return map;
        }

        // Twice the segment count, which is also the byte length of each of the four parallel
        // arrays.
        int segCountX2 = U16(data, best + 6);
        var endCodes = best + 14;
        // The extra 2 skips a padding field after the end codes. With segCountX2 = 8, the arrays
        // start at best + 14, 24, 32 and 40.
        var startCodes = endCodes + segCountX2 + 2;
        var idDeltas = startCodes + segCountX2;
        var idRangeOffsets = idDeltas + segCountX2;
        for (var s = 0; s < segCountX2 / 2; s++)
        {
            int end = U16(data, endCodes + 2 * s), start = U16(data, startCodes + 2 * s);
            var delta = S16(data, idDeltas + 2 * s);
            var rangeOffsetAt = idRangeOffsets + 2 * s;
            int rangeOffset = U16(data, rangeOffsetAt);
            // 0xFFFF is left out because it only closes the segment list.
            for (var c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                // The sum wraps at 16 bits: code 40000 with delta 30000 gives glyph 4464.
                if (rangeOffset == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    // The range offset counts bytes from its own position in the file, so it is
                    // added to rangeOffsetAt.
                    glyph = U16(data, rangeOffsetAt + rangeOffset + 2 * (c - start));
                    // A stored 0 means no glyph; adding the delta would turn it into a real one.
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph > 0 && glyph < numGlyphs) map[c] = (ushort)glyph;
            }
        }
        return map;
    }

    private static ushort U16(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadUInt16BigEndian(d.Slice(at, 2));

    private static short S16(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadInt16BigEndian(d.Slice(at, 2));

    private static uint U32(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadUInt32BigEndian(d.Slice(at, 4));
}
