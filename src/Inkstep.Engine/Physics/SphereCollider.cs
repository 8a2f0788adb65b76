/*
 * Meets a ray with a sphere by solving a quadratic for the distance.
 */
using System.Numerics;

namespace Inkstep.Engine.Physics;

public sealed class SphereCollider : Collider
{
    public float Radius { get; set; } = 0.5f;

    public float WorldRadius
    {
        get
        {
            var s = Transform.LossyScale;
            // The largest axis scale counts, so the volume stays round: radius 0.5 at scale (1,
            // -3, 2) gives 1.5.
            return Radius * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        }
    }

    internal override float? Cast(in Ray ray)
    {
        var oc = ray.Origin - WorldCenter;
        var r = WorldRadius;
        var b = Vector3.Dot(oc, ray.Direction);
        var c = Vector3.Dot(oc, oc) - r * r;
        var disc = b * b - c;
        if (disc < 0f) return null;
        var sq = MathF.Sqrt(disc);
        var t = -b - sq;
        // A negative near root means the origin is past the entry, so the exit is tried.
        if (t < 0f) t = -b + sq;
        return t < 0f ? null : t;
    }
}
