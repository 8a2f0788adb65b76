using System.Numerics;

namespace Inkstep.Desktop.Render;

/// A line drawn as a ribbon of quads, one per segment, with mitred joints: the rule the canvas's lines (in window
/// pixels) and the world's lines (facing the camera) share.
internal static class Ribbon
{
    /// A joint sharper than this (the cosine between the mitre and a segment's side) is mitred no further, so its
    /// point cannot run far out.
    public const float SharpestJoint = 0.35f;

    /// Sides this close to opposite (a line that turns right back) take the outgoing side.
    private const float Reversed = 1e-8f;

    /// The offset from point i of n to the ribbon's edge: sideIn and sideOut are the unit sides of the segments
    /// into and out of it (zero where a segment has no length), half the ribbon's width.
    public static Vector2 Mitre(int i, int n, Vector2 sideIn, Vector2 sideOut, float half)
    {
        if (i == 0) sideIn = sideOut;
        if (i == n - 1) sideOut = sideIn;
        var miter = sideIn + sideOut;
        miter = miter.LengthSquared() < Reversed ? sideOut : Vector2.Normalize(miter);
        var cos = MathF.Max(SharpestJoint, Vector2.Dot(miter, sideOut));
        return miter * (half / cos);
    }

    /// The same in space.
    public static Vector3 Mitre(int i, int n, Vector3 sideIn, Vector3 sideOut, float half)
    {
        if (i == 0) sideIn = sideOut;
        if (i == n - 1) sideOut = sideIn;
        var miter = sideIn + sideOut;
        miter = miter.LengthSquared() < Reversed ? sideOut : Vector3.Normalize(miter);
        var cos = MathF.Max(SharpestJoint, Vector3.Dot(miter, sideOut));
        return miter * (half / cos);
    }

    /// The unit side of a segment on the canvas (zero for a segment of no length).
    public static Vector2 Side(Vector2 along)
    {
        var len = along.Length();
        return len < 1e-6f ? Vector2.Zero : new Vector2(-along.Y / len, along.X / len);
    }

    /// The unit side of a segment in space, across it as the camera sees it (zero when it points at the camera).
    public static Vector3 Side(Vector3 along, Vector3 toCamera)
    {
        // Engine coordinates are left-handed; the order of the cross product only decides which side is "+".
        var side = Vector3.Cross(toCamera, along);
        return side.LengthSquared() < 1e-12f ? Vector3.Zero : Vector3.Normalize(side);
    }

    /// One segment, from a to b, with the offsets of its two ends.
    public static void Segment(in TexRegion texture, Rgba color, Vector2 a, Vector2 sideA, Vector2 b, Vector2 sideB, Vector2 uv) =>
        QuadWriter.Quad(texture, color, a - sideA, a + sideA, b + sideB, b - sideB, uv, uv, uv, uv);

    /// The same in the engine's space, written in Raylib's.
    public static void Segment(in TexRegion texture, Rgba color, Vector3 a, Vector3 sideA, Vector3 b, Vector3 sideB, Vector2 uv) =>
        QuadWriter.Quad3(texture, color,
            Handedness.Mirror(a - sideA), Handedness.Mirror(a + sideA),
            Handedness.Mirror(b + sideB), Handedness.Mirror(b - sideB),
            uv, uv, uv, uv);
}
