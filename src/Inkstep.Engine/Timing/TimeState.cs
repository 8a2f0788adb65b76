namespace Inkstep.Engine.Timing;

/// The engine's clocks. Headless runs advance every clock by the fixed frame duration, never by the wall clock.
public sealed class TimeState
{
    private float deltaTime;

    /// Scaled seconds since the engine started.
    public float Time { get; private set; }

    /// Unscaled seconds since the engine started (the real clock of this run).
    public float UnscaledTime { get; private set; }

    /// Same as <see cref="UnscaledTime"/>; kept under the name routines use for real-time waits.
    public float RealtimeSinceStartup => UnscaledTime;

    /// Scaled duration of this frame; inside a fixed step, the fixed step.
    public float DeltaTime => InFixedStep ? FixedDeltaTime : deltaTime;

    public float UnscaledDeltaTime { get; private set; }

    /// The fixed physics step (a project setting; 0.02 s).
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// Scaled seconds at the last fixed step.
    public float FixedTime { get; private set; }

    public float TimeScale { get; set; } = 1f;

    /// Frames ticked so far; the first frame is 1.
    public long FrameCount { get; private set; }

    /// Fixed steps run so far.
    public long FixedStepCount { get; private set; }

    public bool InFixedStep { get; internal set; }

    private double fixedAccumulator;

    internal void BeginFrame(float frameSeconds)
    {
        FrameCount++;
        UnscaledDeltaTime = frameSeconds;
        UnscaledTime += frameSeconds;
        deltaTime = frameSeconds * TimeScale;
        Time += deltaTime;
        fixedAccumulator += deltaTime;
    }

    /// True while another fixed step is due in this frame; advances the fixed clock.
    internal bool NextFixedStep()
    {
        // A small tolerance keeps 1/60 s frames from drifting against 0.02 s steps through rounding.
        if (fixedAccumulator + 1e-7 < FixedDeltaTime) return false;
        fixedAccumulator -= FixedDeltaTime;
        FixedTime += FixedDeltaTime;
        FixedStepCount++;
        return true;
    }
}
