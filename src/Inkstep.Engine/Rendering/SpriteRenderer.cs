using System.Numerics;
using Inkstep.Engine.Mathematics;
using Inkstep.Engine.Objects;

namespace Inkstep.Engine.Rendering;

public enum SpriteDrawMode
{
    Simple,
    Sliced,
}

/// Draws a sprite in the world, in the object's x–y plane (a piece lying on the board is turned (90°, 0, angle)).
public sealed class SpriteRenderer : Component
{
    private Vector2? size;

    public Sprite? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;

    public bool Enabled { get; set; } = true;

    public SpriteDrawMode DrawMode { get; set; }

    /// Size in world units; in the simple mode the sprite's natural size unless set.
    public Vector2 Size
    {
        get => size ?? Sprite?.WorldSize ?? Vector2.One;
        set => size = value;
    }

    public bool FlipX { get; set; }

    public bool FlipY { get; set; }

    /// Higher orders draw later among sprites at the same place.
    public int SortingOrder { get; set; }
}
