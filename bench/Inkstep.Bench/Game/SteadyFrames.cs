using Inkstep.Engine;

namespace Inkstep.Bench.Game;

/// Counts the bytes allocated by frames that start no routine and create no object.
public sealed class SteadyFrames(GameEngine engine)
{
    public long Bytes { get; private set; }
    public int Frames { get; private set; }

    public double PerFrame => Frames == 0 ? 0 : (double)Bytes / Frames;

    public void Tick(float dt)
    {
        var objects = engine.ObjectsCreated;
        var routines = engine.RoutinesStarted;
        var before = GC.GetAllocatedBytesForCurrentThread();
        engine.Tick(dt);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        engine.Audio.Taken();
        if (engine.ObjectsCreated != objects || engine.RoutinesStarted != routines) return;
        Bytes += bytes;
        Frames++;
    }
}
