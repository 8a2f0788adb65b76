using System.Numerics;
using Raylib_cs;

namespace Inkstep.Desktop.Render;

/// Feeds textured quads into Raylib's batch, starting a new draw only when the texture changes.
/// Vertices go round the quad (lower left, upper left, upper right, lower right, or any order around it);
/// culling is off while quads are drawn, so either winding shows.
/// Quads that cover what is under them completely (see <see cref="OpaqueArea"/>) can be drawn without
/// blending: between <see cref="BeginOpaque"/> and <see cref="EndOpaque"/>. The switch happens with the next
/// quad of the other kind and draws the batch first, so the order of everything stays as it was written.
/// NOTE: call <see cref="Flush"/> before anything that is not a quad (meshes, scissor, matrices, shaders); it
/// also turns blending back on.
internal static class QuadWriter
{
    private static uint current = uint.MaxValue;
    private static bool unblended;
    private static bool wantUnblended;

    /// Opaque pieces smaller than this (in window pixels) are not worth cutting what lies under them round.
    public const float MinOpaquePixels = 128f * 128f;

    /// Opaque pieces smaller than this (in window pixels) are not noted as hiding what lies under them, and a
    /// large piece is cut only round the part of a noted one that hides at least this much of it.
    public const float MinOccluderPixels = 64f * 64f;

    /// Opaque regions smaller than this (in window pixels) are drawn blended. Switching blending off and on
    /// again ends the batch twice, and a software rasteriser's draw call costs about what blending a third of
    /// the window costs over drawing it unblended.
    public const float MinUnblendedPixels = 96_000f;

    /// Quads written since the program started; with <see cref="DrawContext.MeshesDrawn"/> it tells whether a
    /// frame has drawn anything yet.
    public static long Written { get; private set; }

    public static void Use(uint texture)
    {
        Written++;
        if (wantUnblended != unblended) SwitchBlending();
        if (texture == current) return;
        DrawCalls.Add();
        if (current != uint.MaxValue) Rlgl.End();
        Rlgl.SetTexture(texture);
        Rlgl.Begin((int)DrawMode.Quads);
        current = texture;
    }

    public static void BeginOpaque() => wantUnblended = true;

    public static void EndOpaque() => wantUnblended = false;

    public static void Flush()
    {
        wantUnblended = false;
        if (unblended) SwitchBlending();
        if (current == uint.MaxValue) return;
        Rlgl.End();
        Rlgl.SetTexture(0);
        current = uint.MaxValue;
    }

    /// Draws what has been written so far (before a texture it used goes away), keeping the blending asked for.
    public static void Submit()
    {
        var keep = wantUnblended;
        Flush();
        Rlgl.DrawRenderBatchActive();
        wantUnblended = keep;
    }

    private static void SwitchBlending()
    {
        if (current != uint.MaxValue)
        {
            Rlgl.End();
            Rlgl.SetTexture(0);
            current = uint.MaxValue;
        }
        Rlgl.DrawRenderBatchActive();
        if (wantUnblended) Rlgl.DisableColorBlend();
        else Rlgl.EnableColorBlend();
        unblended = wantUnblended;
    }

    /// A quad in window pixels (y down); texture coordinates are the picture's own (see <see cref="TexRegion"/>).
    public static void Quad(in TexRegion texture, in Rgba color, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3,
        Vector2 t0, Vector2 t1, Vector2 t2, Vector2 t3)
    {
        Use(texture.Id);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.TexCoord2f(texture.U(t0.X), texture.V(t0.Y)); Rlgl.Vertex2f(p0.X, p0.Y);
        Rlgl.TexCoord2f(texture.U(t1.X), texture.V(t1.Y)); Rlgl.Vertex2f(p1.X, p1.Y);
        Rlgl.TexCoord2f(texture.U(t2.X), texture.V(t2.Y)); Rlgl.Vertex2f(p2.X, p2.Y);
        Rlgl.TexCoord2f(texture.U(t3.X), texture.V(t3.Y)); Rlgl.Vertex2f(p3.X, p3.Y);
    }

    /// An axis-aligned quad in window pixels with a texture rectangle.
    public static void Rect(in TexRegion texture, in Rgba color, float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1)
    {
        Use(texture.Id);
        u0 = texture.U(u0); u1 = texture.U(u1); v0 = texture.V(v0); v1 = texture.V(v1);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(x0, y0);
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(x0, y1);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(x1, y1);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(x1, y0);
    }

    /// A quad in Raylib's 3D world (already mirrored).
    public static void Quad3(in TexRegion texture, in Rgba color, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3,
        Vector2 t0, Vector2 t1, Vector2 t2, Vector2 t3)
    {
        Use(texture.Id);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.TexCoord2f(texture.U(t0.X), texture.V(t0.Y)); Rlgl.Vertex3f(p0.X, p0.Y, p0.Z);
        Rlgl.TexCoord2f(texture.U(t1.X), texture.V(t1.Y)); Rlgl.Vertex3f(p1.X, p1.Y, p1.Z);
        Rlgl.TexCoord2f(texture.U(t2.X), texture.V(t2.Y)); Rlgl.Vertex3f(p2.X, p2.Y, p2.Z);
        Rlgl.TexCoord2f(texture.U(t3.X), texture.V(t3.Y)); Rlgl.Vertex3f(p3.X, p3.Y, p3.Z);
    }

    /// A triangle as a degenerate quad (the last corner repeated), so fans share the quad batch.
    public static void Triangle(in TexRegion texture, in Rgba color, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 t0, Vector2 t1, Vector2 t2) =>
        Quad(texture, color, p0, p1, p2, p2, t0, t1, t2, t2);
}
