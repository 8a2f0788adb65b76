namespace Inkstep.Desktop.Window;

/// How far the game's clock moves in one frame of the window.
public static class FrameClock
{
    /// Longest step a slow frame may take, so a stall (a debugger, a dragged window) does not jump the game.
    public const float MaxFrameSeconds = 1f / 3f;

    public const float FixedSeconds = 1f / 60f;

    /// Nothing while the window is minimised (every timer of the game, its ads' countdowns included, waits
    /// for the player to come back); a fixed 1/60 s in counted runs; else the frame's own time, capped.
    public static float Step(bool minimised, bool fixedStep, float frameSeconds)
    {
        if (minimised) return 0f;
        if (fixedStep) return FixedSeconds;
        if (!float.IsFinite(frameSeconds) || frameSeconds < 0f) return 0f;
        return Math.Min(frameSeconds, MaxFrameSeconds);
    }
}
