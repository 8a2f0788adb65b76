using System.Runtime.InteropServices;
using Raylib_cs;
using static Inkstep.Desktop.Render.GlNative;

namespace Inkstep.Desktop.Render;

/// Small pictures (icons, buttons, the board's dots and strokes, trees on the map) share large textures, so a
/// screen of them is drawn in a few draw calls instead of one per picture: a software rasteriser pays for each
/// draw call about what it pays for blending a tenth of the window.
/// Each picture gets a frame of <see cref="Gutter"/> pixels that repeat its edge (what a texture of its own does
/// at its border), and mipmap levels down to a sixteenth, made on the CPU like every other texture's; its place
/// is aligned so the levels of neighbours never mix.
/// A page starts half as tall as it can grow (its top half is what a first screen of text and pictures needs)
/// and doubles the first time a picture lands in its lower half: the driver holds every texel of a page from
/// the moment it is made. Growing makes a new texture with the old one's texels in the same places, so holders
/// of regions hear of it through <see cref="PageMoved"/>.
internal sealed unsafe class SpriteAtlas : IDisposable
{
    public const int PageSize = 2048;
    public const int Levels = 5;
    public const int Gutter = 1 << (Levels - 1);

    /// Pictures up to this many pixels on their longer side go in; larger ones keep textures of their own.
    public const int MaxSide = 512;
    public const int MaxPages = 4;

    private const uint Texture2DTarget = 0x0DE1; // GL_TEXTURE_2D
    private const uint Rgba = 0x1908;            // GL_RGBA
    private const uint UnsignedByte = 0x1401;    // GL_UNSIGNED_BYTE
    private const uint MaxLevel = 0x813D;        // GL_TEXTURE_MAX_LEVEL
    private const int MinFilter = 0x2801;        // GL_TEXTURE_MIN_FILTER
    private const uint Rgba8 = 0x8058;           // GL_RGBA8
    private const uint MajorVersion = 0x821B;    // GL_MAJOR_VERSION
    private const uint MinorVersion = 0x821C;    // GL_MINOR_VERSION
    private const uint NumExtensions = 0x821D;   // GL_NUM_EXTENSIONS
    private const uint Extensions = 0x1F03;      // GL_EXTENSIONS

    private readonly AtlasPacker packer = new(PageSize, Gutter, MaxPages);
    private readonly List<uint> pages = new(MaxPages);
    private readonly List<int> heights = new(MaxPages);

    /// A page grew into a new texture (old id, new id): the texels kept their places, so a region on it keeps
    /// its u and multiplies its v by the factor (old height over new height, exact: both are powers of two).
    public event Action<uint, uint, float>? PageMoved;

    /// Height of a page's texture, in texels (its width is always <see cref="PageSize"/>).
    public int HeightOf(uint texture)
    {
        var i = pages.IndexOf(texture);
        return i < 0 ? PageSize : heights[i];
    }

    /// Whether a picture of this size goes in at all.
    public static bool Takes(int width, int height) => width > 0 && height > 0 && Math.Max(width, height) <= MaxSide;

    /// Puts a premultiplied RGBA picture (rowBytes apart) in a page. False when it does not go in (too big, or
    /// the pages are full, or no page could be made): the caller gives it a texture of its own.
    public bool TryAdd(byte* pixels, int width, int height, int rowBytes, out TexRegion region)
    {
        region = default;
        if (!Takes(width, height)) return false;
        int pw = packer.Aligned(width + 2 * Gutter), ph = packer.Aligned(height + 2 * Gutter);
        if (!packer.TryPlace(pw, ph, out var page, out var x, out var y)) return false;
        if (!EnsurePage(page, y + ph)) return false;
        nuint total = 0;
        for (var i = 0; i < Levels; i++) total += (nuint)((pw >> i) * (ph >> i) * 4);
        var data = (byte*)NativeMemory.Alloc(total);
        try
        {
            Frame(pixels, width, height, rowBytes, data, pw, ph, Gutter);
            var level = data;
            GlBindTexture(Texture2DTarget, pages[page]);
            for (var i = 0; i < Levels; i++)
            {
                int w = pw >> i, h = ph >> i;
                if (i > 0)
                {
                    var next = level + (long)(pw >> (i - 1)) * (ph >> (i - 1)) * 4;
                    SvgRasterizer.HalfSize(level, pw >> (i - 1), ph >> (i - 1), next, w, h);
                    level = next;
                }
                GlTexSubImage2D(Texture2DTarget, i, x >> i, y >> i, w, h, Rgba, UnsignedByte, level);
            }
            GlBindTexture(Texture2DTarget, 0);
        }
        finally
        {
            NativeMemory.Free(data);
        }
        RenderLoads.Add();
        float tall = heights[page];
        region = new TexRegion(pages[page], (x + Gutter) / (float)PageSize, (y + Gutter) / tall,
            width / (float)PageSize, height / tall);
        return true;
    }

    /// Sets aside a rectangle of a page for someone who fills it themselves (the glyph pages): nothing else is
    /// placed there, but pictures fill the room beside it first. False when no page has room.
    public bool TryReserve(int width, int height, out uint texture, out int x, out int y)
    {
        texture = 0;
        if (!packer.TryPlaceColumn(width, height, out var page, out x, out y)) return false;
        if (!EnsurePage(page, y + height)) return false;
        texture = pages[page];
        return true;
    }

    /// Writes premultiplied RGBA pixels (width × height, tightly packed) into one mipmap level of a page.
    public static void Upload(uint texture, int level, int x, int y, int width, int height, byte* rgba)
    {
        GlBindTexture(Texture2DTarget, texture);
        GlTexSubImage2D(Texture2DTarget, level, x, y, width, height, Rgba, UnsignedByte, rgba);
        GlBindTexture(Texture2DTarget, 0);
    }

    /// Copies a picture into a frame of pw × ph pixels at (gutter, gutter); every pixel of the frame outside the
    /// picture repeats the picture's nearest pixel.
    public static void Frame(byte* src, int width, int height, int rowBytes, byte* dst, int pw, int ph, int gutter)
    {
        for (var y = 0; y < ph; y++)
        {
            var sy = Math.Clamp(y - gutter, 0, height - 1);
            var row = (uint*)(src + (long)sy * rowBytes);
            var o = (uint*)(dst + (long)y * pw * 4);
            var first = row[0];
            var last = row[width - 1];
            var x = 0;
            for (; x < gutter; x++) o[x] = first;
            new ReadOnlySpan<uint>(row, width).CopyTo(new Span<uint>(o + gutter, width));
            for (x = gutter + width; x < pw; x++) o[x] = last;
        }
    }

    /// Makes pages up to the given one and grows it to hold the given rows; false when the driver gives no texture.
    private bool EnsurePage(int page, int rows)
    {
        while (pages.Count <= page)
        {
            var height = GrowSupported() ? PageSize / 2 : PageSize;
            var id = NewPage(height);
            if (id == 0) return false;
            pages.Add(id);
            heights.Add(height);
        }
        return rows <= heights[page] || Grow(page);
    }

    /// Doubles a page's height: a new texture, the old one's texels copied into its top half level by level,
    /// the old one deleted. What has been drawn with the old one so far is drawn first.
    private bool Grow(int page)
    {
        var id = NewPage(PageSize);
        if (id == 0) return false;
        QuadWriter.Submit();
        var old = pages[page];
        var oldHeight = heights[page];
        for (var i = 0; i < Levels; i++)
            GlCopyImageSubData(old, Texture2DTarget, i, 0, 0, 0, id, Texture2DTarget, i, 0, 0, 0, PageSize >> i, oldHeight >> i, 1);
        Rlgl.UnloadTexture(old);
        pages[page] = id;
        heights[page] = PageSize;
        PageMoved?.Invoke(old, id, oldHeight / (float)PageSize);
        return true;
    }

    /// A page with room for all its levels, made in one go where the driver can (immutable storage): a software
    /// renderer that is given the levels one by one keeps each apart until the first draw and then copies them
    /// into one texture, holding the page's memory about twice over (16 MB more) at the first frame.
    private static uint NewPage(int height)
    {
        var id = StorageSupported() ? NewStoragePage(height) : Rlgl.LoadTexture(null, PageSize, height, PixelFormat.UncompressedR8G8B8A8, Levels);
        if (id == 0) return 0;
        // Filtering as for every picture: one level, read bilinearly; the levels stop at a sixteenth.
        Rlgl.TextureParameters(id, 0x2800, (int)TextureFilters.Linear);        // GL_TEXTURE_MAG_FILTER
        Rlgl.TextureParameters(id, MinFilter, (int)TextureFilters.LinearMipNearest);
        Rlgl.TextureParameters(id, 0x2802, 0x812F);                            // GL_TEXTURE_WRAP_S: clamp to edge
        Rlgl.TextureParameters(id, 0x2803, 0x812F);                            // GL_TEXTURE_WRAP_T
        GlBindTexture(Texture2DTarget, id);
        GlTexParameteri(Texture2DTarget, MaxLevel, Levels - 1);
        GlBindTexture(Texture2DTarget, 0);
        RenderLoads.Add();
        return id;
    }

    private static uint NewStoragePage(int height)
    {
        uint id = 0;
        GlGenTextures(1, &id);
        if (id == 0) return 0;
        GlBindTexture(Texture2DTarget, id);
        GlTexStorage2D(Texture2DTarget, Levels, Rgba8, PageSize, height);
        GlBindTexture(Texture2DTarget, 0);
        return id;
    }

    private static bool? storageSupported, copySupported;

    /// Whether the context has immutable texture storage (OpenGL 4.2, or the extension before it).
    private static bool StorageSupported() => storageSupported ??= Has(4, 2, "GL_ARB_texture_storage");

    /// Whether pages can grow: immutable storage and copies between textures (OpenGL 4.3, or the extension).
    private static bool GrowSupported() => StorageSupported() && (copySupported ??= Has(4, 3, "GL_ARB_copy_image"));

    private static bool Has(int wantMajor, int wantMinor, string extension)
    {
        int major = 0, minor = 0, count = 0;
        GlGetIntegerv(MajorVersion, &major);
        GlGetIntegerv(MinorVersion, &minor);
        if (major > wantMajor || (major == wantMajor && minor >= wantMinor)) return true;
        GlGetIntegerv(NumExtensions, &count);
        for (var i = 0; i < count; i++)
            if (Marshal.PtrToStringAnsi((nint)GlGetStringi(Extensions, (uint)i)) == extension) return true;
        return false;
    }

    public void Dispose()
    {
        foreach (var id in pages) Rlgl.UnloadTexture(id);
        pages.Clear();
        heights.Clear();
    }
}
