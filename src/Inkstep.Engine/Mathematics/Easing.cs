namespace Inkstep.Engine.Mathematics;

public static class Easing
{
    /// Quadratic ease-in-out from a to b at t. t is deliberately not clamped: callers rely on the overshoot of
    /// the last step.
    public static float QuadInOut(float a, float b, float t)
    {
        var u = 2f * t;
        var d = b - a;
        if (u < 1f) return a + d / 2f * u * u;
        return a - d / 2f * ((u - 1f) * (u - 3f) - 1f);
    }

    public static float Clamp01(float v) => v < 0f ? 0f : v > 1f ? 1f : v;
}
