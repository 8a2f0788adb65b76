/*
 * Plain values for ray casts; GetPoint's distance is in world units only for a unit Direction.
 */
using System.Numerics;

namespace Inkstep.Engine.Physics;

public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}

public readonly record struct RaycastHit(Collider Collider, Vector3 Point, float Distance);
