/*
 * Turns rays and points into the box's own unrotated axes around its centre, so that casts and
 * sphere overlap tests only compare numbers with the half extents.
 */
using System.Numerics;

namespace Inkstep.Engine.Physics;

/// A box in the object's own axes (it turns and scales with the object).
public sealed class BoxCollider : Collider
{
    public Vector3 Size { get; set; } = Vector3.One;

    public Vector3 WorldHalfExtents => Vector3.Abs(Size * Transform.LossyScale) / 2f;

    /// A world point expressed in the box's axes, relative to its centre.
    internal Vector3 ToBoxSpace(Vector3 world) =>
        Vector3.Transform(world - WorldCenter, Quaternion.Inverse(Transform.WorldRotation));

    internal override float? Cast(in Ray ray)
    {
        var inverse = Quaternion.Inverse(Transform.WorldRotation);
        var origin = Vector3.Transform(ray.Origin - WorldCenter, inverse);
        var dir = Vector3.Transform(ray.Direction, inverse);
        var half = WorldHalfExtents;
        float tMin = float.NegativeInfinity, tMax = float.PositiveInfinity;
        for (var axis = 0; axis < 3; axis++)
        {
            var o = axis == 0 ? origin.X : axis == 1 ? origin.Y : origin.Z;
            var d = axis == 0 ? dir.X : axis == 1 ? dir.Y : dir.Z;
            var h = axis == 0 ? half.X : axis == 1 ? half.Y : half.Z;
            // A ray parallel to these two faces would divide by almost zero; it misses if it
            // starts outside them, otherwise this axis sets no limit.
            if (MathF.Abs(d) < 1e-8f)
            {
                if (o < -h || o > h) return null;
                continue;
            }
            var t1 = (-h - o) / d;
            var t2 = (h - o) / d;
            if (t1 > t2) (t1, t2) = (t2, t1);
            // Narrows the stretch of ray lying between the faces on all axes so far: half extent
            // 1, origin -5 and direction 1 give 4 to 6.
            tMin = MathF.Max(tMin, t1);
            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax) return null;
        }
        if (tMax < 0f) return null;
        // An origin inside the box has a negative tMin, so the exit distance is returned.
        return tMin >= 0f ? tMin : tMax;
    }
}
