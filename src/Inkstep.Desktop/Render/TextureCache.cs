using System.Numerics;
using Inkstep.Engine.Assets;
using Inkstep.Engine.Logging;
using Inkstep.Engine.Rendering;
using Raylib_cs;
using Svg.Skia;

namespace Inkstep.Desktop.Render;

/// Sprites to textures. An SVG is rasterised at the size it is shown (rounded up to a power of two, at most
/// 2048 pixels on its longer side) and again, larger, only if it is later shown larger; a PNG loads as it is.
/// Both are premultiplied and mipmapped, and each remembers its fully opaque rectangle (see <see cref="OpaqueArea"/>).
/// Small rasterisations share the pages of the <see cref="SpriteAtlas"/> (quads ask for a <see cref="TexRegion"/>);
/// a picture a mesh is painted with always has a texture of its own.
/// A missing or broken file is reported once and drawn as a soft rounded placeholder, so unfinished art never
/// stops the game.
internal sealed class TextureCache : IDisposable
{
    public const int MinBucket = 32;
    public const int MaxBucket = 2048;

    private const string PlaceholderSvg =
        "<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 64 64\">" +
        "<rect x=\"3\" y=\"3\" width=\"58\" height=\"58\" rx=\"14\" fill=\"#C9C2B6\" fill-opacity=\"0.6\" " +
        "stroke=\"#9A9284\" stroke-opacity=\"0.8\" stroke-width=\"3\" stroke-dasharray=\"7 5\"/></svg>";

    private const string SoftDotSvg =
        "<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 64 64\"><defs><radialGradient id=\"g\">" +
        "<stop offset=\"0\" stop-color=\"#fff\"/><stop offset=\"0.55\" stop-color=\"#fff\" stop-opacity=\"0.85\"/>" +
        "<stop offset=\"1\" stop-color=\"#fff\" stop-opacity=\"0\"/></radialGradient></defs>" +
        "<circle cx=\"32\" cy=\"32\" r=\"32\" fill=\"url(#g)\"/></svg>";

    private sealed class Entry
    {
        public Texture2D Texture;
        public TexRegion Region;
        public bool OwnTexture;
        public int Bucket;
        public bool Failed;
        public bool IsSvg;
        public SKSvg? Svg;
        public OpaqueArea? Opaque;
        public ClearCorners? Corners;
        public ClearEdges? Edges;
    }

    private readonly AssetStore assets;
    private readonly Dictionary<string, Entry> entries = new(StringComparer.Ordinal);
    private readonly SpriteAtlas atlas;
    private Texture2D placeholder;
    private Texture2D softDot;
    private Texture2D white;

    public TextureCache(AssetStore assets, SpriteAtlas atlas)
    {
        this.assets = assets;
        this.atlas = atlas;
        atlas.PageMoved += Moved;
    }

    /// An atlas page grew into a new texture: the pictures on it keep their texels, their v shrinks by the factor.
    private void Moved(uint old, uint moved, float factor)
    {
        foreach (var e in entries.Values)
            if (!e.OwnTexture && e.Region.Id == old)
                e.Region = e.Region with { Id = moved, V0 = e.Region.V0 * factor, Sv = e.Region.Sv * factor };
    }

    /// A 1×1 opaque white texture for untextured shapes.
    public Texture2D White
    {
        get
        {
            if (white.Id == 0)
            {
                var image = Raylib.GenImageColor(1, 1, Raylib_cs.Color.White);
                white = Raylib.LoadTextureFromImage(image);
                Raylib.UnloadImage(image);
            }
            return white;
        }
    }

    public Texture2D Placeholder
    {
        get
        {
            if (placeholder.Id == 0)
            {
                using var svg = SKSvg.CreateFromSvg(PlaceholderSvg);
                using var bitmap = SvgRasterizer.ToBitmap(svg, 64);
                placeholder = bitmap is null ? White : SvgRasterizer.ToTexture(bitmap);
            }
            return placeholder;
        }
    }

    /// A soft round dot, the look of particles without a sprite of their own.
    public Texture2D SoftDot
    {
        get
        {
            if (softDot.Id == 0)
            {
                using var svg = SKSvg.CreateFromSvg(SoftDotSvg);
                using var bitmap = SvgRasterizer.ToBitmap(svg, 64);
                softDot = bitmap is null ? White : SvgRasterizer.ToTexture(bitmap);
            }
            return softDot;
        }
    }

    /// Where to draw a sprite shown at about the given size in pixels (its longer side) from: a region of an atlas
    /// page, or a texture of its own.
    public TexRegion GetRegion(Sprite sprite, float pixels)
    {
        var entry = Prepare(sprite, pixels, ownTexture: false);
        return entry.Failed ? Placeholder.Id : entry.Region;
    }

    /// The texture of its own for a sprite shown at about the given size (a mesh's picture, whose coordinates
    /// cover a whole texture).
    public Texture2D Get(Sprite sprite, float pixels)
    {
        var entry = Prepare(sprite, pixels, ownTexture: true);
        return entry.Failed ? Placeholder : entry.Texture;
    }

    private Entry Prepare(Sprite sprite, float pixels, bool ownTexture)
    {
        if (!entries.TryGetValue(sprite.Path, out var entry))
        {
            entry = new Entry { OwnTexture = ownTexture };
            entries[sprite.Path] = entry;
            Load(sprite.Path, entry, BucketFor(pixels));
            return entry;
        }
        if (!entry.IsSvg || entry.Failed) return entry;
        var bucket = Math.Max(entry.Bucket, entry.Bucket < MaxBucket && pixels > entry.Bucket ? BucketFor(pixels) : 0);
        if (ownTexture && !entry.OwnTexture)
        {
            // Drawn from the atlas so far; a mesh wants a texture of its own from now on.
            entry.OwnTexture = true;
            Rasterise(sprite.Path, entry, bucket);
        }
        else if (bucket > entry.Bucket) Rasterise(sprite.Path, entry, bucket);
        return entry;
    }

    /// The opaque rectangle of a sprite's texture (after <see cref="Get"/> loaded it); null when it has none.
    public OpaqueArea? OpaqueOf(Sprite sprite) =>
        entries.TryGetValue(sprite.Path, out var entry) && !entry.Failed ? entry.Opaque : null;

    /// How far in from its corners a sprite's texture is see-through (after <see cref="Get"/> loaded it).
    public ClearCorners? CornersOf(Sprite sprite) =>
        entries.TryGetValue(sprite.Path, out var entry) && !entry.Failed ? entry.Corners : null;

    /// How far in from its edges a sprite's texture is see-through (after <see cref="Get"/> loaded it).
    public ClearEdges? EdgesOf(Sprite sprite) =>
        entries.TryGetValue(sprite.Path, out var entry) && !entry.Failed ? entry.Edges : null;

    /// Power-of-two sizes keep the number of re-rasterisations small while the window is resized.
    public static int BucketFor(float pixels)
    {
        var need = (int)MathF.Ceiling(MathF.Min(MaxBucket, MathF.Max(MinBucket, pixels)));
        var bucket = MinBucket;
        while (bucket < need) bucket <<= 1;
        return Math.Min(bucket, MaxBucket);
    }

    private unsafe void Load(string path, Entry entry, int bucket)
    {
        string full;
        try
        {
            full = assets.FullPath(path);
        }
        catch (AssetException e)
        {
            Fail(entry, $"Sprite {path} cannot be used: {e.Message}; drawing a placeholder.");
            return;
        }
        if (!File.Exists(full))
        {
            Fail(entry, $"Sprite {path} is missing; drawing a placeholder.");
            return;
        }
        if (path.EndsWith(".svg", StringComparison.OrdinalIgnoreCase))
        {
            entry.IsSvg = true;
            try
            {
                entry.Svg = SKSvg.CreateFromFile(full);
            }
            catch (Exception e)
            {
                Fail(entry, $"Sprite {path} is not a readable SVG ({e.Message}); drawing a placeholder.");
                return;
            }
            Rasterise(path, entry, bucket);
            return;
        }
        var image = Raylib.LoadImage(full);
        if (image.Width == 0)
        {
            Fail(entry, $"Sprite {path} could not be read as an image; drawing a placeholder.");
            return;
        }
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        Raylib.ImageAlphaPremultiply(ref image);
        var texture = SvgRasterizer.ToTexture((byte*)image.Data, image.Width, image.Height, image.Width * 4, out var opaque);
        entry.Opaque = opaque;
        entry.Corners = ClearCorners.Find((byte*)image.Data, image.Width, image.Height, image.Width * 4);
        entry.Edges = ClearEdges.Find((byte*)image.Data, image.Width, image.Height, image.Width * 4);
        Raylib.UnloadImage(image);
        entry.Texture = texture;
        entry.Region = texture.Id;
        entry.OwnTexture = true;
        entry.Bucket = int.MaxValue;
    }

    private unsafe void Rasterise(string path, Entry entry, int bucket)
    {
        RenderLoads.Add();
        using var bitmap = entry.Svg is null ? null : SvgRasterizer.ToBitmap(entry.Svg, bucket);
        if (bitmap is null)
        {
            Fail(entry, $"Sprite {path} draws nothing; drawing a placeholder.");
            return;
        }
        if (!entry.OwnTexture && SpriteAtlas.Takes(bitmap.Width, bitmap.Height)
            && atlas.TryAdd((byte*)bitmap.GetPixels(), bitmap.Width, bitmap.Height, bitmap.RowBytes, out var region))
        {
            // The old place (if any) stays as it was: quads waiting in the batch may still read it.
            entry.Region = region;
            entry.Bucket = bucket;
            entry.Opaque = OpaqueArea.Find((byte*)bitmap.GetPixels(), bitmap.Width, bitmap.Height, bitmap.RowBytes);
            entry.Corners = ClearCorners.Find((byte*)bitmap.GetPixels(), bitmap.Width, bitmap.Height, bitmap.RowBytes);
            entry.Edges = ClearEdges.Find((byte*)bitmap.GetPixels(), bitmap.Width, bitmap.Height, bitmap.RowBytes);
            return;
        }
        var texture = SvgRasterizer.ToTexture(bitmap, out var opaque);
        if (texture.Id == 0)
        {
            Fail(entry, $"Sprite {path} could not be turned into a texture; drawing a placeholder.");
            return;
        }
        // The old texture may still be referenced by quads waiting in the batch.
        if (entry.Texture.Id != 0)
        {
            QuadWriter.Flush();
            QuadWriter.DrawBatch();
            Raylib.UnloadTexture(entry.Texture);
        }
        entry.Texture = texture;
        entry.Region = texture.Id;
        entry.OwnTexture = true;
        entry.Bucket = bucket;
        entry.Opaque = opaque;
        entry.Corners = ClearCorners.Find((byte*)bitmap.GetPixels(), bitmap.Width, bitmap.Height, bitmap.RowBytes);
        entry.Edges = ClearEdges.Find((byte*)bitmap.GetPixels(), bitmap.Width, bitmap.Height, bitmap.RowBytes);
    }

    private static void Fail(Entry entry, string message)
    {
        entry.Failed = true;
        entry.Svg?.Dispose();
        entry.Svg = null;
        Log.Warning(message);
    }

    public void Dispose()
    {
        atlas.PageMoved -= Moved;
        foreach (var e in entries.Values)
        {
            if (e.Texture.Id != 0) Raylib.UnloadTexture(e.Texture);
            e.Svg?.Dispose();
        }
        entries.Clear();
        if (placeholder.Id != 0 && placeholder.Id != white.Id) Raylib.UnloadTexture(placeholder);
        if (softDot.Id != 0 && softDot.Id != white.Id) Raylib.UnloadTexture(softDot);
        if (white.Id != 0) Raylib.UnloadTexture(white);
        placeholder = softDot = white = default;
    }
}
