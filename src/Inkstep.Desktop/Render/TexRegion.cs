namespace Inkstep.Desktop.Render;

/// Where a picture lies in a texture: the texture, and the corner and size of the picture's rectangle in the
/// texture's coordinates. Quads are written with the picture's own coordinates (0 to 1 across it) and land on
/// its rectangle, so a picture reads the same whether it has a texture of its own or shares a page of the
/// sprite atlas. A bare texture id is the whole texture.
internal readonly record struct TexRegion(uint Id, float U0, float V0, float Su, float Sv)
{
    public static implicit operator TexRegion(uint id) => new(id, 0f, 0f, 1f, 1f);

    public float U(float u) => U0 + u * Su;

    public float V(float v) => V0 + v * Sv;
}
