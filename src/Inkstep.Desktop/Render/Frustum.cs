using System.Numerics;

namespace Inkstep.Desktop.Render;

/// The six planes of what a camera sees, for leaving out what lies wholly outside it. Built from a
/// view-projection matrix in System.Numerics' row-vector convention (OpenGL clip space, depth −1..1); points
/// are in Raylib's mirrored world, like the matrix.
internal readonly struct Frustum
{
    private readonly Vector4 left, right, bottom, top, near, far;

    public Frustum(in Matrix4x4 m)
    {
        // clip = (x, y, z, 1) · m, so each clip coordinate is a dot product with a column of m.
        var cx = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var cy = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var cz = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var cw = new Vector4(m.M14, m.M24, m.M34, m.M44);
        left = Normalise(cw + cx);
        right = Normalise(cw - cx);
        bottom = Normalise(cw + cy);
        top = Normalise(cw - cy);
        near = Normalise(cw + cz);
        far = Normalise(cw - cz);
    }

    /// False only when the sphere lies wholly outside one of the planes (a sphere near a corner may be kept).
    public bool MayContain(Vector3 centre, float radius) =>
        Distance(left, centre) >= -radius && Distance(right, centre) >= -radius &&
        Distance(bottom, centre) >= -radius && Distance(top, centre) >= -radius &&
        Distance(near, centre) >= -radius && Distance(far, centre) >= -radius;

    private static float Distance(Vector4 plane, Vector3 p) => plane.X * p.X + plane.Y * p.Y + plane.Z * p.Z + plane.W;

    private static Vector4 Normalise(Vector4 plane)
    {
        var length = MathF.Sqrt(plane.X * plane.X + plane.Y * plane.Y + plane.Z * plane.Z);
        return length < 1e-12f ? new Vector4(0f, 0f, 0f, 1f) : plane / length;
    }
}
