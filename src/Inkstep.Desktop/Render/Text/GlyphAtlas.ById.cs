using System.Runtime.InteropServices;
using SkiaSharp;

namespace Inkstep.Desktop.Render.Text;

/// Glyphs by glyph id: the alternate forms that only shaping reaches, rasterised through Skia.
internal sealed unsafe partial class GlyphAtlas
{
    /// The glyph of a glyph id of a face (an alternate form that only shaping reaches, which no code point
    /// names), at a pixel size as <see cref="Get"/> takes it.
    public Glyph GetById(FontFace face, int pixelSize, uint glyphId, int outline = 0)
    {
        pixelSize = Math.Clamp(pixelSize, 1, MaxPixelSize);
        outline = Math.Clamp(outline, 0, MaxOutline);
        // Glyph ids are kept above every code point (bit 31).
        var key = ((long)face.Index << 56) | ((long)outline << 52) | ((long)pixelSize << 32) | (0x80000000u | glyphId);
        if (glyphs.TryGetValue(key, out var glyph)) return glyph;
        glyph = RasteriseById(face, pixelSize, glyphId, outline);
        glyphs[key] = glyph;
        return glyph;
    }

    /// Raylib rasterises by code point only; a glyph id goes through Skia's rasteriser from the same outline,
    /// at the same size (an em of unitsPerEm / (ascent − descent) × the pixel size).
    private Glyph RasteriseById(FontFace face, int pixelSize, uint glyphId, int outline)
    {
        RenderLoads.Add();
        var typeface = TypefaceOf(face);
        if (typeface is null) return default;
        var m = face.Metrics;
        var em = pixelSize * m.UnitsPerEm / (float)(m.Ascent - m.Descent);
        using var font = new SKFont(typeface, em) { Edging = SKFontEdging.Antialias, Hinting = SKFontHinting.None, Subpixel = false };
        using var path = font.GetGlyphPath((ushort)glyphId);
        if (path is null || path.IsEmpty) return default;
        var bounds = path.Bounds;
        int x0 = (int)MathF.Floor(bounds.Left), y0 = (int)MathF.Floor(bounds.Top);
        int w = (int)MathF.Ceiling(bounds.Right) - x0, h = (int)MathF.Ceiling(bounds.Bottom) - y0;
        if (w <= 0 || h <= 0) return default;
        using var bitmap = new SKBitmap(new SKImageInfo(w, h, SKColorType.Alpha8, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        using (var paint = new SKPaint { IsAntialias = true, Color = SKColors.White })
        {
            canvas.Clear(SKColors.Transparent);
            canvas.Translate(-x0, -y0);
            canvas.DrawPath(path, paint);
        }
        var pixels = (byte*)bitmap.GetPixels();
        var rowBytes = bitmap.RowBytes;
        var coverage = (byte*)NativeMemory.Alloc((nuint)(w * h));
        try
        {
            for (var row = 0; row < h; row++)
                new ReadOnlySpan<byte>(pixels + row * rowBytes, w).CopyTo(new Span<byte>(coverage + row * w, w));
            return Pack(coverage, w, h, x0, y0, outline);
        }
        finally
        {
            NativeMemory.Free(coverage);
        }
    }

    private SKTypeface? TypefaceOf(FontFace face)
    {
        if (typefaceOf.TryGetValue(face.Index, out var known)) return known;
        using var data = SKData.CreateCopy(face.Data);
        var made = SKTypeface.FromData(data);
        typefaceOf[face.Index] = made;
        return made;
    }

    private readonly Dictionary<int, SKTypeface?> typefaceOf = new();
}
