namespace Inkstep.Engine.Timing;

/// Something a routine can yield to wait on. Yielding null waits for the next frame.
public abstract class Wait
{
    /// Waits for the next fixed step; shared, since it holds no state.
    public static readonly WaitForFixedStep FixedStep = new();
}

/// Waits the given seconds of scaled game time.
public sealed class WaitForSeconds(float seconds) : Wait
{
    public float Seconds { get; } = seconds;
}

/// Waits the given seconds of unscaled time.
public sealed class WaitForSecondsRealtime(float seconds) : Wait
{
    public float Seconds { get; } = seconds;
}

/// Waits for the next fixed physics step.
public sealed class WaitForFixedStep : Wait;

/// Waits until the condition holds, tested once per frame after Update.
public sealed class WaitUntil(Func<bool> condition) : Wait
{
    public Func<bool> Condition { get; } = condition;
}
