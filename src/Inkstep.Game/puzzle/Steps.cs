using System.Numerics;

namespace Inkstep.Game.Puzzle;

/// Swipe directions as grid steps, and the two angles of a step: the stroke angle θ (counter-clockwise from
/// Right) and the facing angle φ (counter-clockwise from Up).
public static class Steps
{
    public static bool TryGetStep(SWIPE_DIRECTION direction, out Vector2 step)
    {
        step = direction switch
        {
            SWIPE_DIRECTION.SD_UP => new(0, 1),
            SWIPE_DIRECTION.SD_DOWN => new(0, -1),
            SWIPE_DIRECTION.SD_LEFT => new(-1, 0),
            SWIPE_DIRECTION.SD_RIGHT => new(1, 0),
            SWIPE_DIRECTION.SD_UP_RIGHT => new(1, 1),
            SWIPE_DIRECTION.SD_DOWN_RIGHT => new(1, -1),
            SWIPE_DIRECTION.SD_DOWN_LEFT => new(-1, -1),
            SWIPE_DIRECTION.SD_UP_LEFT => new(-1, 1),
            _ => Vector2.Zero,
        };
        return direction != SWIPE_DIRECTION.SD_TOUCH && (int)direction is >= 0 and < 8;
    }

    /// The direction of a one-unit step; SD_TOUCH for anything else.
    public static SWIPE_DIRECTION DirectionOf(Vector2 step)
    {
        for (var d = SWIPE_DIRECTION.SD_UP; d <= SWIPE_DIRECTION.SD_UP_LEFT; d++)
            if (TryGetStep(d, out var s) && GridPoint.Same(s, step)) return d;
        return SWIPE_DIRECTION.SD_TOUCH;
    }

    /// Stroke angle θ in degrees. Vertical steps use Δy·(−90°) + 180° and DownRight Δx·(−45°), which are exact
    /// for one-unit steps.
    public static float StrokeAngle(Vector2 step)
    {
        float dx = step.X, dy = step.Y;
        if (dx == 0f && dy != 0f) return dy * -90f + 180f;
        if (dx > 0f && dy < 0f) return dx * -45f;
        if (dx > 0f && dy == 0f) return 0f;
        if (dx > 0f && dy > 0f) return 45f;
        if (dx < 0f && dy > 0f) return 135f;
        if (dx < 0f && dy == 0f) return 180f;
        if (dx < 0f && dy < 0f) return -135f;
        return 0f;
    }

    /// Facing angle φ in degrees for the pen model: Up 0, UpLeft 45, Left 90, DownLeft 135, Down 180,
    /// DownRight 225, Right 270, UpRight 315.
    public static float FacingAngle(Vector2 step) => FacingAngle(DirectionOf(step));

    public static float FacingAngle(SWIPE_DIRECTION direction) => direction switch
    {
        SWIPE_DIRECTION.SD_UP => 0f,
        SWIPE_DIRECTION.SD_UP_LEFT => 45f,
        SWIPE_DIRECTION.SD_LEFT => 90f,
        SWIPE_DIRECTION.SD_DOWN_LEFT => 135f,
        SWIPE_DIRECTION.SD_DOWN => 180f,
        SWIPE_DIRECTION.SD_DOWN_RIGHT => 225f,
        SWIPE_DIRECTION.SD_RIGHT => 270f,
        SWIPE_DIRECTION.SD_UP_RIGHT => 315f,
        _ => -1f,
    };

    /// The drawing effect's angle: the facing angle written the way the effect's table gives it
    /// (Right −90°, UpRight −45°).
    /// Whether a flat piece turned by <paramref name="angle"/> degrees (its rotation about the board's normal)
    /// shows the top of its art pointing down the screen: its local up then points to angle + 90°.
    public static bool TopFacesDown(float angle) => MathF.Cos(angle * (MathF.PI / 180f)) < -1e-3f;

    public static float EffectAngle(Vector2 step)
    {
        var phi = FacingAngle(step);
        return phi >= 270f ? phi - 360f : phi;
    }
}
