using System.Numerics;

namespace Inkstep.Engine.Rendering;

/// A picture from assets/: its path, its size in source pixels and its pivot (0..1, from the lower left).
/// The front end turns the path into a cached texture; the engine only carries the facts.
public sealed class Sprite
{
    public Sprite(string path, float width, float height, Vector2? pivot = null, float pixelsPerUnit = 100f)
    {
        Path = path;
        Width = width;
        Height = height;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        PixelsPerUnit = pixelsPerUnit;
    }

    public string Path { get; }

    public float Width { get; }

    public float Height { get; }

    public Vector2 Pivot { get; }

    public float PixelsPerUnit { get; }

    /// Edges that do not stretch when the sprite is drawn sliced: left, bottom, right, top in source pixels.
    public Vector4 Border { get; init; }

    /// Size in world units when drawn at its natural size.
    public Vector2 WorldSize => new(Width / PixelsPerUnit, Height / PixelsPerUnit);

    public override string ToString() => Path;
}
