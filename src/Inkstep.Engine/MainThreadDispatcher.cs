using System.Collections.Concurrent;
using Inkstep.Engine.Logging;

namespace Inkstep.Engine;

/// Work handed to the main thread from other threads (service completions); run at the start of the next frame.
public sealed class MainThreadDispatcher
{
    private readonly ConcurrentQueue<Action> queue = new();
    private readonly object gate = new();

    public void Post(Action action)
    {
        queue.Enqueue(action);
        lock (gate) Monitor.PulseAll(gate);
    }

    public int PendingCount => queue.Count;

    /// Blocks until work is waiting, at most the given time; false when none came. A host that has nothing to
    /// do but wait for another thread's answer (a headless test waiting on an http fetch) waits here instead of
    /// running frames, so how many frames pass does not depend on how fast the answer comes.
    public bool WaitForPost(TimeSpan limit)
    {
        var end = DateTime.UtcNow + limit;
        lock (gate)
        {
            while (queue.IsEmpty)
            {
                var left = end - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || !Monitor.Wait(gate, left)) return !queue.IsEmpty;
            }
        }
        return true;
    }

    internal void Drain()
    {
        while (queue.TryDequeue(out var action))
        {
            try { action(); }
            catch (Exception e) { Log.Exception(e, "a service callback"); }
        }
    }
}
