using System.Runtime.InteropServices;
using Inkstep.Engine.Logging;
using Raylib_cs;

namespace Inkstep.Desktop.Render.Text;

/// Glyph bitmaps rasterised on first use at the exact pixel size they are shown at, packed into a few shared
/// 1024² pages. Text stays crisp at every window size because nothing is scaled: a 23-pixel label is drawn
/// from a 23-pixel rasterisation. When the window's scale changes the pages are emptied and refill as needed.
internal sealed unsafe class GlyphAtlas : IDisposable
{
    public const int PageSize = 1024;
    public const int MaxPixelSize = 256;
    public const int MaxOutline = 8;
    private const int MaxPages = 8;

    public struct Glyph
    {
        public uint Texture;
        public float U0, V0, U1, V1;
        public short Width, Height;
        /// Bitmap's top-left corner relative to the pen position on the baseline, in pixels (y down).
        public short OffsetX, OffsetY;
    }

    private readonly FontLibrary fonts;
    private readonly byte*[] faceData;
    private readonly Dictionary<long, Glyph> glyphs = new(1024);
    private readonly List<Texture2D> pages = new(MaxPages);
    private byte[] scratch = new byte[64 * 64 * 2];
    private int page = -1, cursorX, shelfY, shelfHeight;
    private bool warnedFull;

    public GlyphAtlas(FontLibrary fonts)
    {
        this.fonts = fonts;
        faceData = new byte*[fonts.Faces.Count];
        for (var i = 0; i < faceData.Length; i++)
        {
            var data = fonts[i].Data;
            faceData[i] = (byte*)NativeMemory.Alloc((nuint)data.Length);
            data.AsSpan().CopyTo(new Span<byte>(faceData[i], data.Length));
        }
    }

    /// A white block in the first page: solid fills drawn with it share one texture (one batch) with text.
    public uint SolidTexture
    {
        get
        {
            if (pages.Count == 0) AddPage();
            return pages.Count == 0 ? 0u : pages[0].Id;
        }
    }

    /// Texture coordinate of the middle of the white block.
    public static System.Numerics.Vector2 SolidUv => new(2f / PageSize, 2f / PageSize);

    /// The glyph of a code point of a face at a pixel size (Raylib's sizing: ascent - descent in pixels).
    /// With an outline radius, the glyph's shape grown by that many pixels, for drawing outlines in one quad.
    public Glyph Get(FontFace face, int pixelSize, int codepoint, int outline = 0)
    {
        pixelSize = Math.Clamp(pixelSize, 1, MaxPixelSize);
        outline = Math.Clamp(outline, 0, MaxOutline);
        var key = ((long)face.Index << 56) | ((long)outline << 52) | ((long)pixelSize << 32) | (uint)codepoint;
        if (glyphs.TryGetValue(key, out var glyph)) return glyph;
        glyph = Rasterise(face, pixelSize, codepoint, outline);
        glyphs[key] = glyph;
        return glyph;
    }

    /// Forgets every glyph (the window's scale changed). Pages are wiped so old ink cannot bleed into new
    /// neighbours.
    public void Clear()
    {
        if (glyphs.Count == 0) return;
        QuadWriter.Flush();
        Rlgl.DrawRenderBatchActive();
        glyphs.Clear();
        var zero = (byte*)NativeMemory.AllocZeroed(PageSize * PageSize * 2);
        foreach (var t in pages) Raylib.UpdateTexture(t, zero);
        NativeMemory.Free(zero);
        page = pages.Count > 0 ? 0 : -1;
        cursorX = shelfY = shelfHeight = 0;
        if (pages.Count > 0) WriteSolidBlock();
    }

    private const int SolidSize = 4;

    /// The white block sits at the first page's top-left corner; the packer starts to its right.
    private void WriteSolidBlock()
    {
        Span<byte> white = stackalloc byte[SolidSize * SolidSize * 2];
        white.Fill(255);
        fixed (byte* p = white) Raylib.UpdateTextureRec(pages[0], new Rectangle(0, 0, SolidSize, SolidSize), p);
        cursorX = SolidSize + 1;
        shelfHeight = SolidSize + 1;
    }

    private Glyph Rasterise(FontFace face, int pixelSize, int codepoint, int outline)
    {
        RenderLoads.Add();
        var cp = codepoint;
        var info = Raylib.LoadFontData(faceData[face.Index], face.Data.Length, pixelSize, &cp, 1, FontType.Default);
        if (info == null) return default;
        try
        {
            var image = info->Image;
            int sw = image.Width, sh = image.Height;
            if (sw <= 0 || sh <= 0 || image.Data == null) return default;
            int w = sw + 2 * outline, h = sh + 2 * outline;
            // Raylib measures the bitmap's top from the top of the line (ascent); the layout wants it from the
            // baseline. Same arithmetic as stb_truetype's, so the two agree to the pixel.
            var m = face.Metrics;
            var scale = pixelSize / (float)(m.Ascent - m.Descent);
            var offsetY = info->OffsetY - (int)(m.Ascent * scale);
            if (!Reserve(w + 2, h + 2, out var x, out var y)) return default;
            var bytes = w * h * 2;
            if (scratch.Length < bytes) scratch = new byte[Math.Max(bytes, scratch.Length * 2)];
            var src = (byte*)image.Data;
            // Grey and alpha both carry the coverage: premultiplied white.
            if (outline == 0)
                for (var i = 0; i < w * h; i++)
                {
                    var c = src[i];
                    scratch[2 * i] = c;
                    scratch[2 * i + 1] = c;
                }
            else Dilate(src, sw, sh, outline, scratch);
            var texture = pages[page];
            fixed (byte* p = scratch) Raylib.UpdateTextureRec(texture, new Rectangle(x + 1, y + 1, w, h), p);
            return new Glyph
            {
                Texture = texture.Id,
                U0 = (x + 1) / (float)PageSize,
                V0 = (y + 1) / (float)PageSize,
                U1 = (x + 1 + w) / (float)PageSize,
                V1 = (y + 1 + h) / (float)PageSize,
                Width = (short)w,
                Height = (short)h,
                OffsetX = (short)(info->OffsetX - outline),
                OffsetY = (short)(offsetY - outline),
            };
        }
        finally
        {
            Raylib.UnloadFontData(info, 1);
        }
    }

    /// The glyph grown by a round pen of the given radius, its rim anti-aliased: the shape of its outline.
    private static void Dilate(byte* src, int sw, int sh, int radius, byte[] into)
    {
        int w = sw + 2 * radius, h = sh + 2 * radius;
        var reach = radius + 0.5f;
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                var best = 0f;
                for (var dy = -radius; dy <= radius; dy++)
                {
                    var sy = y - radius + dy;
                    if (sy < 0 || sy >= sh) continue;
                    for (var dx = -radius; dx <= radius; dx++)
                    {
                        var sx = x - radius + dx;
                        if (sx < 0 || sx >= sw) continue;
                        var weight = Math.Clamp(reach - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
                        var v = src[sy * sw + sx] * weight;
                        if (v > best) best = v;
                    }
                }
                var c = (byte)Math.Min(255f, best + 0.5f);
                var i = 2 * (y * w + x);
                into[i] = c;
                into[i + 1] = c;
            }
    }

    /// Shelf packing: rows of glyphs left to right, a new row when one is full, a new page when that is.
    private bool Reserve(int w, int h, out int x, out int y)
    {
        x = y = 0;
        if (w > PageSize || h > PageSize) return false;
        if (page < 0) { AddPage(); if (page < 0) return false; }
        if (cursorX + w > PageSize)
        {
            shelfY += shelfHeight;
            cursorX = 0;
            shelfHeight = 0;
        }
        if (shelfY + h > PageSize)
        {
            if (page + 1 < pages.Count) page++;
            else if (pages.Count < MaxPages) AddPage();
            else
            {
                // Every page is full: start over. Rare (it takes thousands of distinct glyphs at once).
                if (!warnedFull) { Log.Warning("The glyph pages are full; re-rasterising text."); warnedFull = true; }
                Clear();
            }
            cursorX = shelfY = shelfHeight = 0;
            if (page == 0) { cursorX = SolidSize + 1; shelfHeight = SolidSize + 1; }
        }
        x = cursorX;
        y = shelfY;
        cursorX += w;
        shelfHeight = Math.Max(shelfHeight, h);
        return true;
    }

    private void AddPage()
    {
        var data = NativeMemory.AllocZeroed(PageSize * PageSize * 2);
        var image = new Image { Data = data, Width = PageSize, Height = PageSize, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
        var texture = Raylib.LoadTextureFromImage(image);
        NativeMemory.Free(data);
        if (texture.Id == 0) return;
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        pages.Add(texture);
        page = pages.Count - 1;
        cursorX = shelfY = shelfHeight = 0;
        if (pages.Count == 1) WriteSolidBlock();
    }

    public void Dispose()
    {
        foreach (var t in pages) Raylib.UnloadTexture(t);
        pages.Clear();
        glyphs.Clear();
        for (var i = 0; i < faceData.Length; i++)
        {
            if (faceData[i] != null) NativeMemory.Free(faceData[i]);
            faceData[i] = null;
        }
    }
}
