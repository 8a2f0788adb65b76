using System.Numerics;
using Inkstep.Engine.Rendering;

namespace Inkstep.Desktop.Render;

/// What hides the world's see-through things from the eye, found once the opaque meshes are drawn and the rest is
/// sorted: the opaque planes, and the opaque middles of the sprites in the order they will be drawn. A large
/// sprite under one (the board's shadow under the board) is then drawn only round the part it hides.
internal sealed class WorldOcclusion(DrawContext ctx)
{
    private Vector3[] corners = new Vector3[4 * 16];
    private int[] drawnAt = new int[16];
    private int count;
    private Vector3 eye;

    /// No occluders yet; the eye the frame is seen from.
    public void Begin(Vector3 eyeInRaylib)
    {
        count = 0;
        eye = eyeInRaylib;
    }

    /// An opaque mesh of the frame: a plane hides what lies behind it from every see-through thing.
    public void AddOpaque(MeshRenderer mr)
    {
        if (mr.Mesh is not { Shape: MeshShape.Plane } mesh) return;
        var plane = Matrix4x4.CreateScale(mesh.Dimensions.X, 1f, mesh.Dimensions.Z) * Handedness.ModelMatrix(mr.Transform);
        var c = Next(-1);
        for (var k = 0; k < 4; k++)
            c[k] = Vector3.Transform(new Vector3((k & 1) == 0 ? -0.5f : 0.5f, 0f, (k & 2) == 0 ? -0.5f : 0.5f), plane);
    }

    /// A see-through sprite drawn index-th: its opaque middle hides what is drawn before it.
    public void AddSprite(SpriteRenderer other, int index)
    {
        if (other is not { FlipX: false, FlipY: false } || other.DrawMode == SpriteDrawMode.Sliced || Rgba.From(other.Color).A != 255) return;
        if (ctx.Textures.OpaqueOf(other.Sprite!) is not { } area) return;
        var s = other.Sprite!;
        var size = other.Size;
        float ox = -s.Pivot.X * size.X, oy = -s.Pivot.Y * size.Y;
        var middle = area.Middle(ox, oy, ox + size.X, oy + size.Y);
        var otherModel = Handedness.ModelMatrix(other.Transform);
        var c = Next(index);
        for (var k = 0; k < 4; k++)
            c[k] = Vector3.Transform(new Vector3((k & 1) == 0 ? middle.X : middle.Z, (k & 2) == 0 ? middle.Y : middle.W, 0f), otherModel);
    }

    private Span<Vector3> Next(int index)
    {
        if (count == drawnAt.Length)
        {
            Array.Resize(ref drawnAt, count * 2);
            Array.Resize(ref corners, count * 2 * 4);
        }
        drawnAt[count] = index;
        return corners.AsSpan(4 * count++, 4);
    }

    /// The part of the rectangle (x0, y0)–(x1, y1) of the sprite drawn index-th (its own units; model: them to
    /// Raylib's world) that something opaque hides from the eye: an opaque plane, or the opaque middle of a sprite
    /// drawn after it. An occluder's outline seen from the eye, on the sprite's plane, counts when it is an upright
    /// rectangle there (the two parallel, their sides lined up) and the occluder lies between the eye and the
    /// sprite everywhere. The outline is taken in by a hair, so no edge opens. False when what is hidden is small.
    public bool HiddenPart(in Matrix4x4 model, float x0, float y0, float x1, float y1, int index, out Vector4 hole)
    {
        hole = default;
        if (!Matrix4x4.Invert(model, out var toSprite)) return false;
        var origin = Vector3.Transform(Vector3.Zero, model);
        var normal = Vector3.TransformNormal(Vector3.UnitZ, model);
        var bestArea = 0f;
        for (var i = 0; i < count; i++)
            if (drawnAt[i] < 0 || drawnAt[i] > index)
                Consider(corners.AsSpan(4 * i, 4), toSprite, origin, normal, x0, y0, x1, y1, ref bestArea, ref hole);
        return bestArea >= 0.2f * (x1 - x0) * (y1 - y0);
    }

    /// Seen from the eye, the outline of an opaque quad (its corners, in Raylib's world) on the sprite's plane:
    /// kept as the hole when it is an upright rectangle there, wholly in front of the sprite, and the largest yet.
    private void Consider(ReadOnlySpan<Vector3> quad, in Matrix4x4 toSprite, Vector3 origin, Vector3 normal,
        float x0, float y0, float x1, float y1, ref float bestArea, ref Vector4 hole)
    {
        Span<Vector2> seen = stackalloc Vector2[4];
        for (var c = 0; c < 4; c++)
        {
            var ray = quad[c] - eye;
            var along = Vector3.Dot(ray, normal);
            if (MathF.Abs(along) < 1e-9f) return;
            var t = Vector3.Dot(origin - eye, normal) / along;
            // The sprite's plane must lie beyond the corner, seen from the eye.
            if (t <= 1.0001f) return;
            var local = Vector3.Transform(eye + ray * t, toSprite);
            seen[c] = new Vector2(local.X, local.Y);
        }
        var min = Vector2.Min(Vector2.Min(seen[0], seen[1]), Vector2.Min(seen[2], seen[3]));
        var max = Vector2.Max(Vector2.Max(seen[0], seen[1]), Vector2.Max(seen[2], seen[3]));
        var tolerance = 1e-3f * MathF.Max(max.X - min.X, max.Y - min.Y);
        for (var c = 0; c < 4; c++)
        {
            var p = seen[c];
            if (!((MathF.Abs(p.X - min.X) <= tolerance || MathF.Abs(p.X - max.X) <= tolerance)
                && (MathF.Abs(p.Y - min.Y) <= tolerance || MathF.Abs(p.Y - max.Y) <= tolerance))) return;
        }
        var inset = 4f * tolerance;
        var hx0 = Math.Clamp(min.X + inset, x0, x1);
        var hy0 = Math.Clamp(min.Y + inset, y0, y1);
        var hx1 = Math.Clamp(max.X - inset, x0, x1);
        var hy1 = Math.Clamp(max.Y - inset, y0, y1);
        var area = (hx1 - hx0) * (hy1 - hy0);
        if (hx1 > hx0 && hy1 > hy0 && area > bestArea)
        {
            bestArea = area;
            hole = new Vector4(hx0, hy0, hx1, hy1);
        }
    }
}
