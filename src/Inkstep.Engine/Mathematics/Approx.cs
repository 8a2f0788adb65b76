using System.Numerics;

namespace Inkstep.Engine.Mathematics;

/// The engine's approximate vector equality: two vectors are equal when their squared distance is below
/// 1e-5 squared, computed in single precision (9.9999994e-11).
public static class Approx
{
    public const float SquaredEpsilon = 1e-5f * 1e-5f;

    public static bool Equal(Vector2 a, Vector2 b) => Vector2.DistanceSquared(a, b) < SquaredEpsilon;

    public static bool Equal(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < SquaredEpsilon;

    public static bool Equal(Color a, Color b) => Color.SquaredDistance(a, b) < SquaredEpsilon;
}
