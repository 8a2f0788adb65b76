using System.Numerics;

namespace Inkstep.Desktop.Render;

/// The ground plane of a frame whose ground is its clear (see <see cref="WorldPass"/>), as a cut instead of a
/// depth picture. Ground that fills the view hides only what lies below it; when nothing drawn reaches below
/// it except flat-drawn sprites, the ground's depth (every sample of the window written once more) is not
/// drawn at all, and a sprite that reaches below the ground is cut along it instead: the part of it on the
/// eye's side is drawn, the rest left out, as the ground's depth would have hidden it.
/// Planes are (normal, d) in Raylib's world, with the eye on the positive side.
internal static class GroundCut
{
    /// How far below the ground a point may lie and still count as on it (world units): a box standing on the
    /// ground touches it.
    public const float Touch = 1e-3f;

    /// The plane of a ground mesh (its local y = 0) in Raylib's world, facing the eye; null when the eye lies
    /// on it.
    public static Vector4? PlaneOf(in Matrix4x4 model, Vector3 eye)
    {
        var origin = Vector3.Transform(Vector3.Zero, model);
        // The normal is the cross of two directions in the plane (a transform that scales unevenly keeps the
        // plane but not its normal); which way it points is settled by the eye.
        var n = Vector3.Cross(Vector3.TransformNormal(Vector3.UnitX, model), Vector3.TransformNormal(Vector3.UnitZ, model));
        if (n.LengthSquared() < 1e-12f) return null;
        n = Vector3.Normalize(n);
        var d = -Vector3.Dot(n, origin);
        var side = Vector3.Dot(n, eye) + d;
        if (MathF.Abs(side) < 1e-6f) return null;
        return side > 0f ? new Vector4(n, d) : new Vector4(-n, -d);
    }

    public static float Distance(in Vector4 plane, Vector3 p) => plane.X * p.X + plane.Y * p.Y + plane.Z * p.Z + plane.W;

    /// The lowest of the corners of a box (its half sizes round its centre, in the model's units) over the plane.
    public static float Lowest(in Vector4 plane, in Matrix4x4 model, Vector3 centre, Vector3 half)
    {
        var lowest = float.PositiveInfinity;
        for (var corner = 0; corner < 8; corner++)
        {
            var local = centre + new Vector3((corner & 1) == 0 ? -half.X : half.X, (corner & 2) == 0 ? -half.Y : half.Y,
                (corner & 4) == 0 ? -half.Z : half.Z);
            lowest = MathF.Min(lowest, Distance(plane, Vector3.Transform(local, model)));
        }
        return lowest;
    }

    /// A flat quad (corners in order round it, with their texture coordinates) cut to the part on the plane's
    /// positive side: written into points and uvs (up to five corners), and how many there are (0 when it lies
    /// wholly below, 4 and unchanged when wholly above).
    public static int Clip(in Vector4 plane, ReadOnlySpan<Vector3> corners, ReadOnlySpan<Vector2> cornerUvs, Span<Vector3> points, Span<Vector2> uvs)
    {
        var n = 0;
        for (var i = 0; i < 4; i++)
        {
            int j = (i + 1) & 3;
            float di = Distance(plane, corners[i]), dj = Distance(plane, corners[j]);
            if (di >= 0f)
            {
                points[n] = corners[i];
                uvs[n++] = cornerUvs[i];
            }
            if ((di >= 0f) != (dj >= 0f))
            {
                var t = di / (di - dj);
                points[n] = Vector3.Lerp(corners[i], corners[j], t);
                uvs[n++] = Vector2.Lerp(cornerUvs[i], cornerUvs[j], t);
            }
        }
        return n;
    }
}
