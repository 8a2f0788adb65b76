namespace Inkstep.Reliability;

/// The game's vital signs at one moment of a soak: after a level was finished.
public readonly record struct SoakSample(
    int Level,
    long Frames,
    long ManagedBytes,
    int Behaviours,
    int SceneObjects,
    int KeptAliveObjects,
    int Routines,
    int DelayedCalls,
    int ServiceTimers,
    int EventsKept)
{
    /// Calls and timers waiting to run: every retry of a load or a fetch is one of them.
    public int Pending => DelayedCalls + ServiceTimers;

    public override string ToString() =>
        $"level {Level,5}  frames {Frames,9}  memory {ManagedBytes / 1024.0 / 1024.0,6:0.0} MB  behaviours {Behaviours,4}  "
        + $"objects {SceneObjects,4} (+{KeptAliveObjects} kept alive)  routines {Routines,3}  pending calls {DelayedCalls,3}  service timers {ServiceTimers,3}";
}
