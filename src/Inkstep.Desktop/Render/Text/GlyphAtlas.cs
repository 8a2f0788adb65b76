using System.Runtime.InteropServices;
using Inkstep.Engine.Logging;
using Raylib_cs;

namespace Inkstep.Desktop.Render.Text;

/// Glyph bitmaps rasterised on first use at the exact pixel size they are shown at, packed into a few shared
/// 1024² pages. Text stays crisp at every window size because nothing is scaled: a 23-pixel label is drawn
/// from a 23-pixel rasterisation. When the window's scale changes the pages are emptied and refill as needed.
/// The first page is a corner of a sprite atlas page, so text, solid fills and small pictures are drawn from one
/// texture (one draw call for a screen of labelled buttons). There each glyph sits in a cell of its own, on a
/// four-pixel grid with a clear margin, and gets two smaller mipmap levels, for text that is shown shrinking.
internal sealed unsafe partial class GlyphAtlas : IDisposable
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
    /// A page: a texture of its own (grey and alpha), or a corner of an atlas page (RGBA, mipmapped).
    private readonly record struct Page(uint Id, int OriginX, int OriginY, int TextureSize, int TextureHeight, bool Shared);

    /// In a shared page: cells on this grid, the glyph this far inside its cell, levels below the first made.
    private const int CellGrid = 4;
    private const int CellMargin = 4;
    private const int SharedLevels = 3;

    private readonly SpriteAtlas? shared;
    private readonly List<Page> pages = new(MaxPages);
    private byte[] cell = new byte[64 * 64 * 4];
    private byte[] scratch = new byte[64 * 64 * 2];
    private int page = -1, cursorX, shelfY, shelfHeight;
    private bool warnedFull;

    public GlyphAtlas(FontLibrary fonts, SpriteAtlas? shared = null)
    {
        this.fonts = fonts;
        this.shared = shared;
        if (shared is not null) shared.PageMoved += Moved;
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
    public System.Numerics.Vector2 SolidUv
    {
        get
        {
            if (pages.Count == 0) AddPage();
            if (pages.Count == 0) return default;
            var p = pages[0];
            var half = SolidCell(p) / 2f;
            return new((p.OriginX + half) / p.TextureSize, (p.OriginY + half) / p.TextureHeight);
        }
    }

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
        QuadWriter.DrawBatch();
        glyphs.Clear();
        foreach (var p in pages)
            if (!p.Shared) Wipe(p);
        page = pages.Count > 0 ? 0 : -1;
        cursorX = shelfY = shelfHeight = 0;
        if (pages.Count > 0) WriteSolidBlock();
    }

    private const int SolidSize = 4;

    /// The side of the white block's cell: a shared page keeps it on the cell grid.
    private static int SolidCell(in Page p) => p.Shared ? 2 * CellMargin : SolidSize;

    /// Clears a page to transparent. In a shared page every cell is written whole (its margin too) at the levels
    /// glyphs have, so only the levels below those, which no glyph writes, need clearing, once.
    private static void Wipe(in Page p)
    {
        if (p.Shared)
        {
            var side = PageSize >> SharedLevels;
            var zero = (byte*)NativeMemory.AllocZeroed((nuint)(side * side * 4));
            for (var level = SharedLevels; level < SpriteAtlas.Levels; level++)
                SpriteAtlas.Upload(p.Id, level, p.OriginX >> level, p.OriginY >> level, PageSize >> level, PageSize >> level, zero);
            NativeMemory.Free(zero);
            return;
        }
        var grey = (byte*)NativeMemory.AllocZeroed(PageSize * PageSize * 2);
        Rlgl.UpdateTexture(p.Id, 0, 0, PageSize, PageSize, PixelFormat.UncompressedGrayAlpha, grey);
        NativeMemory.Free(grey);
    }

    /// The white block sits at the first page's top-left corner; the packer starts to its right.
    private void WriteSolidBlock()
    {
        var p = pages[0];
        var side = SolidCell(p);
        if (p.Shared)
        {
            var white = (byte*)NativeMemory.Alloc((nuint)(side * side * 4));
            new Span<byte>(white, side * side * 4).Fill(255);
            for (var level = 0; level < SharedLevels; level++)
                SpriteAtlas.Upload(p.Id, level, (p.OriginX >> level), (p.OriginY >> level), side >> level, side >> level, white);
            NativeMemory.Free(white);
        }
        else
        {
            Span<byte> white = stackalloc byte[SolidSize * SolidSize * 2];
            white.Fill(255);
            fixed (byte* w = white) Rlgl.UpdateTexture(p.Id, 0, 0, SolidSize, SolidSize, PixelFormat.UncompressedGrayAlpha, w);
        }
        StartAfterSolidBlock();
    }

    /// The first page's packing starts to the right of the white block (a pixel apart, or on the grid when shared).
    private void StartAfterSolidBlock()
    {
        var p = pages[0];
        cursorX = shelfHeight = SolidCell(p) + (p.Shared ? 0 : 1);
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
            if (image.Width <= 0 || image.Height <= 0 || image.Data == null) return default;
            // Raylib measures the bitmap's top from the top of the line (ascent); the layout wants it from the
            // baseline. Same arithmetic as stb_truetype's, so the two agree to the pixel.
            var m = face.Metrics;
            var scale = pixelSize / (float)(m.Ascent - m.Descent);
            var offsetY = info->OffsetY - (int)(m.Ascent * scale);
            return Pack((byte*)image.Data, image.Width, image.Height, info->OffsetX, offsetY, outline);
        }
        finally
        {
            Raylib.UnloadFontData(info, 1);
        }
    }

    /// A coverage bitmap (sw × sh, one byte a pixel) into a cell of a page, grown by the outline radius.
    /// offsetX, offsetY: the bitmap's top-left corner from the pen position on the baseline.
    private Glyph Pack(byte* src, int sw, int sh, int offsetX, int offsetY, int outline)
    {
        int w = sw + 2 * outline, h = sh + 2 * outline;
        var bytes = w * h * 2;
        if (scratch.Length < bytes) scratch = new byte[Math.Max(bytes, scratch.Length * 2)];
        // Grey and alpha both carry the coverage: premultiplied white.
        if (outline == 0)
            for (var i = 0; i < w * h; i++)
            {
                var c = src[i];
                scratch[2 * i] = c;
                scratch[2 * i + 1] = c;
            }
        else Dilate(src, sw, sh, outline, scratch);
        // Every glyph takes a cell on the grid, whichever page it lands on (a full page moves it to the next),
        // so the shared page's cells stay on the grid.
        int cw = Grid(w + 2 * CellMargin), ch = Grid(h + 2 * CellMargin);
        if (!Reserve(cw, ch, out var x, out var y)) return default;
        var target = pages[page];
        if (target.Shared) WriteCell(target, x, y, cw, ch, w, h);
        else fixed (byte* p = scratch) Rlgl.UpdateTexture(target.Id, x + CellMargin, y + CellMargin, w, h, PixelFormat.UncompressedGrayAlpha, p);
        int gx = target.OriginX + x + CellMargin, gy = target.OriginY + y + CellMargin;
        float size = target.TextureSize, tall = target.TextureHeight;
        return new Glyph
        {
            Texture = target.Id,
            U0 = gx / size,
            V0 = gy / tall,
            U1 = (gx + w) / size,
            V1 = (gy + h) / tall,
            Width = (short)w,
            Height = (short)h,
            OffsetX = (short)(offsetX - outline),
            OffsetY = (short)(offsetY - outline),
        };
    }

    private static int Grid(int length) => (length + CellGrid - 1) / CellGrid * CellGrid;

    /// The glyph in scratch (grey and alpha, w × h) into its cell of a shared page, with the cell's smaller
    /// levels: the cell is on the grid and owns its margin, so its levels never take in a neighbour's ink.
    private void WriteCell(in Page p, int x, int y, int cw, int ch, int w, int h)
    {
        var total = 0;
        for (var level = 0; level < SharedLevels; level++) total += (cw >> level) * (ch >> level) * 4;
        if (cell.Length < total) cell = new byte[Math.Max(total, cell.Length * 2)];
        Array.Clear(cell, 0, total);
        for (var row = 0; row < h; row++)
            for (var col = 0; col < w; col++)
            {
                var c = scratch[2 * (row * w + col)];
                var o = 4 * ((row + CellMargin) * cw + col + CellMargin);
                cell[o] = cell[o + 1] = cell[o + 2] = cell[o + 3] = c;
            }
        fixed (byte* data = cell)
        {
            var level0 = data;
            for (var level = 0; level < SharedLevels; level++)
            {
                int lw = cw >> level, lh = ch >> level;
                if (level > 0)
                {
                    var next = level0 + (cw >> (level - 1)) * (ch >> (level - 1)) * 4;
                    SvgRasterizer.HalfSize(level0, cw >> (level - 1), ch >> (level - 1), next, lw, lh);
                    level0 = next;
                }
                SpriteAtlas.Upload(p.Id, level, (p.OriginX + x) >> level, (p.OriginY + y) >> level, lw, lh, level0);
            }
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
            if (page == 0) StartAfterSolidBlock();
        }
        x = cursorX;
        y = shelfY;
        cursorX += w;
        shelfHeight = Math.Max(shelfHeight, h);
        return true;
    }

    /// The shared page grew into a new texture: its glyphs keep their texels, their v shrinks by the factor.
    private void Moved(uint old, uint moved, float factor)
    {
        for (var i = 0; i < pages.Count; i++)
            if (pages[i].Id == old)
                pages[i] = pages[i] with { Id = moved, TextureHeight = (int)MathF.Round(pages[i].TextureHeight / factor) };
        foreach (var key in glyphs.Keys.ToArray())
        {
            var g = glyphs[key];
            if (g.Texture != old) continue;
            g.Texture = moved;
            g.V0 *= factor;
            g.V1 *= factor;
            glyphs[key] = g;
        }
    }

    private void AddPage()
    {
        if (pages.Count == 0 && shared is not null && shared.TryReserve(PageSize, PageSize, out var id, out var ox, out var oy))
        {
            var p = new Page(id, ox, oy, SpriteAtlas.PageSize, shared.HeightOf(id), Shared: true);
            Wipe(p);
            pages.Add(p);
        }
        else
        {
            var data = NativeMemory.AllocZeroed(PageSize * PageSize * 2);
            var image = new Image { Data = data, Width = PageSize, Height = PageSize, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
            var texture = Raylib.LoadTextureFromImage(image);
            NativeMemory.Free(data);
            if (texture.Id == 0) return;
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
            pages.Add(new Page(texture.Id, 0, 0, PageSize, PageSize, Shared: false));
        }
        page = pages.Count - 1;
        cursorX = shelfY = shelfHeight = 0;
        if (pages.Count == 1) WriteSolidBlock();
    }

    public void Dispose()
    {
        if (shared is not null) shared.PageMoved -= Moved;
        foreach (var p in pages)
            if (!p.Shared) Rlgl.UnloadTexture(p.Id);
        pages.Clear();
        glyphs.Clear();
        foreach (var typeface in typefaceOf.Values) typeface?.Dispose();
        typefaceOf.Clear();
        for (var i = 0; i < faceData.Length; i++)
        {
            if (faceData[i] != null) NativeMemory.Free(faceData[i]);
            faceData[i] = null;
        }
    }
}
