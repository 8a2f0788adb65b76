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
    // The texture of the batch's last draw, while no draw has been sent since: the same texture after a pause
    // (a recording, a flush) continues that draw and is not counted as another.
    private static uint lastBound = uint.MaxValue;
    private static bool unblended;
    private static bool wantUnblended;
    private static QuadRecording? recording;
    private static RecordedQuad clip;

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

    /// From now on quads go into the recording instead of the batch (null: into the batch again). What was
    /// written before is drawn first, so nothing changes its place in the order.
    public static void Record(QuadRecording? into)
    {
        Flush();
        recording = into;
        RecordClip(false, 0, 0, 0, 0);
    }

    /// Whether quads go into a recording now.
    public static bool Recording => recording is not null;

    /// The mask's clip (window pixels) that the quads recorded from now on are drawn within; off: the view.
    public static void RecordClip(bool on, int x0, int y0, int x1, int y1)
    {
        clip.Clipped = on;
        (clip.ClipX0, clip.ClipY0, clip.ClipX1, clip.ClipY1) = on ? (x0, y0, x1, y1) : (0, 0, 0, 0);
    }

    /// Ends the recording early: what it holds is written into the batch now, in its place in the order, and
    /// quads go into the batch again. The recording is marked broken, so its owner draws nothing of it again.
    public static void Spill()
    {
        if (recording is not { } r) return;
        recording = null;
        Replay(r.Quads, Vector2.Zero);
        r.Clear();
        r.Broken = true;
        // The replay ends with no clip set; inside a mask the quads that follow are drawn within it again.
        if (clip.Clipped)
        {
            Raylib.BeginScissorMode(clip.ClipX0, clip.ClipY0, clip.ClipX1 - clip.ClipX0, clip.ClipY1 - clip.ClipY0);
            Drawn();
        }
    }

    /// Writes recorded quads into the batch, each with the blending it was recorded with, moved by an offset
    /// (window pixels).
    /// Clipped quads are drawn within their clip: in the window, or in a picture whose rows run as the window's do
    /// (the clip moved by the offset too, whole pixels). No clip is left set afterwards.
    public static void Replay(ReadOnlySpan<RecordedQuad> quads, Vector2 offset, bool picture = false)
    {
        var last = default(RecordedQuad);
        for (var i = 0; i < quads.Length; i++)
        {
            ref readonly var q = ref quads[i];
            if (!q.SameClip(last))
            {
                SetClip(q, offset, picture);
                last = q;
            }
            wantUnblended = q.Unblended;
            Bind(q.Texture);
            Rlgl.Color4ub(q.Color.R, q.Color.G, q.Color.B, q.Color.A);
            Rlgl.TexCoord2f(q.T0.X, q.T0.Y); Rlgl.Vertex2f(q.P0.X + offset.X, q.P0.Y + offset.Y);
            Rlgl.TexCoord2f(q.T1.X, q.T1.Y); Rlgl.Vertex2f(q.P1.X + offset.X, q.P1.Y + offset.Y);
            Rlgl.TexCoord2f(q.T2.X, q.T2.Y); Rlgl.Vertex2f(q.P2.X + offset.X, q.P2.Y + offset.Y);
            Rlgl.TexCoord2f(q.T3.X, q.T3.Y); Rlgl.Vertex2f(q.P3.X + offset.X, q.P3.Y + offset.Y);
        }
        wantUnblended = false;
        if (last.Clipped) SetClip(default, offset, picture);
    }

    private static void SetClip(in RecordedQuad q, Vector2 offset, bool picture)
    {
        Flush();
        if (!picture)
        {
            if (q.Clipped) Raylib.BeginScissorMode(q.ClipX0, q.ClipY0, q.ClipX1 - q.ClipX0, q.ClipY1 - q.ClipY0);
            else Raylib.EndScissorMode();
            Drawn();
            return;
        }
        DrawBatch();
        if (!q.Clipped)
        {
            Rlgl.DisableScissorTest();
            return;
        }
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(q.ClipX0 + (int)MathF.Round(offset.X), q.ClipY0 + (int)MathF.Round(offset.Y), q.ClipX1 - q.ClipX0, q.ClipY1 - q.ClipY0);
    }

    public static void Use(uint texture)
    {
        Written++;
        Bind(texture);
    }

    /// Draws what Raylib's batch holds (whatever wrote it); the next quad starts a draw of its own.
    public static void DrawBatch()
    {
        Rlgl.DrawRenderBatchActive();
        Drawn();
    }

    /// Something else has drawn Raylib's batch (a scissor change): the next quad starts a draw of its own.
    public static void Drawn() => lastBound = uint.MaxValue;

    private static void Bind(uint texture)
    {
        if (wantUnblended != unblended) SwitchBlending();
        if (texture == current) return;
        if (texture != lastBound) DrawCalls.Add();
        lastBound = texture;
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
        // A texture that recorded quads use is about to go: they are drawn while it is still there.
        Spill();
        var keep = wantUnblended;
        Flush();
        DrawBatch();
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
        DrawBatch();
        if (wantUnblended) Rlgl.DisableColorBlend();
        else Rlgl.EnableColorBlend();
        unblended = wantUnblended;
    }

    /// A quad in window pixels (y down); texture coordinates are the picture's own (see <see cref="TexRegion"/>).
    public static void Quad(in TexRegion texture, in Rgba color, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3,
        Vector2 t0, Vector2 t1, Vector2 t2, Vector2 t3)
    {
        if (recording is { } r)
        {
            Written++;
            r.Add(new RecordedQuad
            {
                Texture = texture.Id, Unblended = wantUnblended, Clipped = clip.Clipped, ClipX0 = clip.ClipX0, ClipY0 = clip.ClipY0,
                ClipX1 = clip.ClipX1, ClipY1 = clip.ClipY1, Color = color, P0 = p0, P1 = p1, P2 = p2, P3 = p3,
                T0 = new Vector2(texture.U(t0.X), texture.V(t0.Y)), T1 = new Vector2(texture.U(t1.X), texture.V(t1.Y)),
                T2 = new Vector2(texture.U(t2.X), texture.V(t2.Y)), T3 = new Vector2(texture.U(t3.X), texture.V(t3.Y)),
            });
            return;
        }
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
        u0 = texture.U(u0); u1 = texture.U(u1); v0 = texture.V(v0); v1 = texture.V(v1);
        if (recording is { } r)
        {
            Written++;
            r.Add(new RecordedQuad
            {
                Texture = texture.Id, Unblended = wantUnblended, Clipped = clip.Clipped, ClipX0 = clip.ClipX0, ClipY0 = clip.ClipY0,
                ClipX1 = clip.ClipX1, ClipY1 = clip.ClipY1, Color = color,
                P0 = new Vector2(x0, y0), P1 = new Vector2(x0, y1), P2 = new Vector2(x1, y1), P3 = new Vector2(x1, y0),
                T0 = new Vector2(u0, v0), T1 = new Vector2(u0, v1), T2 = new Vector2(u1, v1), T3 = new Vector2(u1, v0),
            });
            return;
        }
        Use(texture.Id);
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
