using System.Numerics;
using Inkstep.Engine.Rendering;

namespace Inkstep.Desktop.Render;

/// The world's sprites: sliced or whole, a large opaque middle drawn without blending, and what something opaque
/// hides (<see cref="WorldOcclusion"/>) left out.
internal sealed class WorldSprites(DrawContext ctx, WorldOcclusion occlusion)
{
    /// The ground's plane when its depth is not drawn this frame: what lies below it is cut away here.
    public Vector4? Ground { get; set; }

    /// The lowest corner of a sprite's rectangle over a plane.
    public static float Lowest(in Vector4 plane, SpriteRenderer sr)
    {
        var size = sr.Size;
        var x0 = -sr.Sprite!.Pivot.X * size.X;
        var y0 = -sr.Sprite.Pivot.Y * size.Y;
        return GroundCut.Lowest(plane, Handedness.ModelMatrix(sr.Transform), new Vector3(x0 + 0.5f * size.X, y0 + 0.5f * size.Y, 0f),
            new Vector3(0.5f * size.X, 0.5f * size.Y, 0f));
    }

    /// The sprite drawn index-th among the see-through things; ppu: window pixels per unit where it stands.
    public void Draw(SpriteRenderer sr, int index, float ppu)
    {
        var sprite = sr.Sprite!;
        var size = sr.Size;
        var model = Handedness.ModelMatrix(sr.Transform);
        var scale = sr.Transform.LossyScale;
        var pixels = MathF.Max(MathF.Abs(size.X * scale.X), MathF.Abs(size.Y * scale.Y)) * ppu;
        var color = Rgba.From(sr.Color);
        var x0 = -sprite.Pivot.X * size.X;
        var y0 = -sprite.Pivot.Y * size.Y;
        if (sr.DrawMode == SpriteDrawMode.Sliced && sprite.Border != Vector4.Zero)
        {
            var texture = ctx.Textures.GetRegion(sprite, MathF.Max(sprite.Width, sprite.Height) * ppu / sprite.PixelsPerUnit);
            Span<float> xs = stackalloc float[4], ys = stackalloc float[4], us = stackalloc float[4], vs = stackalloc float[4];
            NineSlice.Compute(sprite, x0, y0, size.X, size.Y, 1f / sprite.PixelsPerUnit, xs, ys, us, vs);
            for (var j = 0; j < 3; j++)
                for (var i = 0; i < 3; i++)
                    QuadWriter.Quad3(texture, color,
                        Vector3.Transform(new Vector3(xs[i], ys[j], 0f), model), Vector3.Transform(new Vector3(xs[i], ys[j + 1], 0f), model),
                        Vector3.Transform(new Vector3(xs[i + 1], ys[j + 1], 0f), model), Vector3.Transform(new Vector3(xs[i + 1], ys[j], 0f), model),
                        new Vector2(us[i], vs[j]), new Vector2(us[i], vs[j + 1]), new Vector2(us[i + 1], vs[j + 1]), new Vector2(us[i + 1], vs[j]));
            return;
        }
        var tex = ctx.Textures.GetRegion(sprite, pixels);
        if (Ground is { } ground && GroundCut.Lowest(ground, model, new Vector3(x0 + 0.5f * size.X, y0 + 0.5f * size.Y, 0f),
                new Vector3(0.5f * size.X, 0.5f * size.Y, 0f)) < 0f)
        {
            DrawAboveGround(tex, color, model, x0, y0, size, sr.FlipX, sr.FlipY, ground);
            return;
        }
        if (!sr.FlipX && !sr.FlipY && color.A == 255 && ctx.Textures.OpaqueOf(sprite) is { } area)
        {
            var shown = MathF.Abs(size.X * scale.X * ppu * (area.U1 - area.U0) * size.Y * scale.Y * ppu * (area.V1 - area.V0));
            if (shown >= QuadWriter.MinUnblendedPixels)
            {
                DrawAroundOpaque(tex, color, model, x0, y0, x0 + size.X, y0 + size.Y, area);
                return;
            }
        }
        if (!sr.FlipX && !sr.FlipY && MathF.Abs(size.X * scale.X * size.Y * scale.Y) * ppu * ppu >= QuadWriter.MinOpaquePixels
            && occlusion.HiddenPart(model, x0, y0, x0 + size.X, y0 + size.Y, index, out var hole))
        {
            // Part of it lies behind something opaque: only the rest is drawn.
            Span<Vector4> pieces = stackalloc Vector4[4];
            var count = RectCut.Around(x0, y0, x0 + size.X, y0 + size.Y, hole.X, hole.Y, hole.Z, hole.W, pieces);
            Pieces(tex, color, model, x0, y0, x0 + size.X, y0 + size.Y, pieces[..count]);
            return;
        }
        float u0 = sr.FlipX ? 1f : 0f, u1 = 1f - u0, vBottom = sr.FlipY ? 0f : 1f, vTop = 1f - vBottom;
        if (MathF.Abs(size.X * scale.X * size.Y * scale.Y) * ppu * ppu >= QuadWriter.MinOccluderPixels && ctx.Textures.CornersOf(sprite) is { } corners)
        {
            // A picture whose corners are see-through (a glow, a soft patch) is drawn as the octagon without them:
            // a band across the middle and a piece on either side.
            float a = corners.U, b = corners.V;
            Octant(tex, color, model, x0, y0, size, u0, u1, vBottom, vTop, a, 0f, a, 1f, 1f - a, 1f, 1f - a, 0f);
            Octant(tex, color, model, x0, y0, size, u0, u1, vBottom, vTop, 0f, b, 0f, 1f - b, a, 1f, a, 0f);
            Octant(tex, color, model, x0, y0, size, u0, u1, vBottom, vTop, 1f - a, 0f, 1f - a, 1f, 1f, 1f - b, 1f, b);
            return;
        }
        if (ctx.Textures.EdgesOf(sprite) is { } edges)
        {
            // A picture with see-through margins (a dot, an arrow, a splash) is drawn without them.
            float left = sr.FlipX ? edges.Right : edges.Left, right = sr.FlipX ? edges.Left : edges.Right;
            float bottom = sr.FlipY ? edges.Top : edges.Bottom, top = sr.FlipY ? edges.Bottom : edges.Top;
            Octant(tex, color, model, x0, y0, size, u0, u1, vBottom, vTop, left, bottom, left, 1f - top, 1f - right, 1f - top, 1f - right, bottom);
            return;
        }
        QuadWriter.Quad3(tex, color,
            Vector3.Transform(new Vector3(x0, y0, 0f), model), Vector3.Transform(new Vector3(x0, y0 + size.Y, 0f), model),
            Vector3.Transform(new Vector3(x0 + size.X, y0 + size.Y, 0f), model), Vector3.Transform(new Vector3(x0 + size.X, y0, 0f), model),
            new Vector2(u0, vBottom), new Vector2(u0, vTop), new Vector2(u1, vTop), new Vector2(u1, vBottom));
    }

    /// A four-cornered piece of a whole sprite, its corners given as shares (s across, t up) of its rectangle.
    private static void Octant(in TexRegion tex, Rgba color, in Matrix4x4 model, float x0, float y0, Vector2 size,
        float u0, float u1, float vBottom, float vTop, float s0, float t0, float s1, float t1, float s2, float t2, float s3, float t3)
    {
        QuadWriter.Quad3(tex, color,
            Vector3.Transform(new Vector3(x0 + s0 * size.X, y0 + t0 * size.Y, 0f), model),
            Vector3.Transform(new Vector3(x0 + s1 * size.X, y0 + t1 * size.Y, 0f), model),
            Vector3.Transform(new Vector3(x0 + s2 * size.X, y0 + t2 * size.Y, 0f), model),
            Vector3.Transform(new Vector3(x0 + s3 * size.X, y0 + t3 * size.Y, 0f), model),
            new Vector2(u0 + s0 * (u1 - u0), vBottom + t0 * (vTop - vBottom)), new Vector2(u0 + s1 * (u1 - u0), vBottom + t1 * (vTop - vBottom)),
            new Vector2(u0 + s2 * (u1 - u0), vBottom + t2 * (vTop - vBottom)), new Vector2(u0 + s3 * (u1 - u0), vBottom + t3 * (vTop - vBottom)));
    }

    /// The part of a whole sprite on the eye's side of the ground, as the ground's depth would have left it.
    private static void DrawAboveGround(in TexRegion tex, Rgba color, in Matrix4x4 model, float x0, float y0, Vector2 size, bool flipX, bool flipY, in Vector4 ground)
    {
        float u0 = flipX ? 1f : 0f, u1 = 1f - u0, vBottom = flipY ? 0f : 1f, vTop = 1f - vBottom;
        ReadOnlySpan<Vector3> corners =
        [
            Vector3.Transform(new Vector3(x0, y0, 0f), model), Vector3.Transform(new Vector3(x0, y0 + size.Y, 0f), model),
            Vector3.Transform(new Vector3(x0 + size.X, y0 + size.Y, 0f), model), Vector3.Transform(new Vector3(x0 + size.X, y0, 0f), model),
        ];
        ReadOnlySpan<Vector2> uvs = [new(u0, vBottom), new(u0, vTop), new(u1, vTop), new(u1, vBottom)];
        Span<Vector3> p = stackalloc Vector3[5];
        Span<Vector2> t = stackalloc Vector2[5];
        var n = GroundCut.Clip(ground, corners, uvs, p, t);
        if (n < 3) return;
        if (n == 3) QuadWriter.Quad3(tex, color, p[0], p[1], p[2], p[2], t[0], t[1], t[2], t[2]);
        else QuadWriter.Quad3(tex, color, p[0], p[1], p[2], p[3], t[0], t[1], t[2], t[3]);
        if (n == 5) QuadWriter.Quad3(tex, color, p[0], p[3], p[4], p[4], t[0], t[3], t[4], t[4]);
    }

    /// A whole sprite (y up, texture v 1 at the bottom), its opaque middle drawn without blending and the four
    /// strips round it blended; the pieces meet exactly.
    private static void DrawAroundOpaque(in TexRegion texture, Rgba color, in Matrix4x4 model, float x0, float y0, float x1, float y1, OpaqueArea area)
    {
        var middle = area.Middle(x0, y0, x1, y1);
        Span<Vector4> pieces = stackalloc Vector4[4];
        var count = RectCut.Around(x0, y0, x1, y1, middle.X, middle.Y, middle.Z, middle.W, pieces);
        Pieces(texture, color, model, x0, y0, x1, y1, pieces[..count]);
        QuadWriter.BeginOpaque();
        Piece(texture, color, model, middle.X, middle.Y, middle.Z, middle.W, area.U0, area.U1, area.V1, area.V0);
        QuadWriter.EndOpaque();
    }

    /// Pieces of a whole sprite that fills (x0, y0)–(x1, y1), each with its part of the picture.
    private static void Pieces(in TexRegion texture, Rgba color, in Matrix4x4 model, float x0, float y0, float x1, float y1, ReadOnlySpan<Vector4> pieces)
    {
        foreach (var p in pieces)
            Piece(texture, color, model, p.X, p.Y, p.Z, p.W, (p.X - x0) / (x1 - x0), (p.Z - x0) / (x1 - x0),
                1f - (p.Y - y0) / (y1 - y0), 1f - (p.W - y0) / (y1 - y0));
    }

    /// A rectangle of a sprite's plane: vBottom is the texture row at y0, vTop at y1.
    private static void Piece(in TexRegion texture, Rgba color, in Matrix4x4 model, float x0, float y0, float x1, float y1,
        float u0, float u1, float vBottom, float vTop) =>
        QuadWriter.Quad3(texture, color,
            Vector3.Transform(new Vector3(x0, y0, 0f), model), Vector3.Transform(new Vector3(x0, y1, 0f), model),
            Vector3.Transform(new Vector3(x1, y1, 0f), model), Vector3.Transform(new Vector3(x1, y0, 0f), model),
            new Vector2(u0, vBottom), new Vector2(u0, vTop), new Vector2(u1, vTop), new Vector2(u1, vBottom));
}
