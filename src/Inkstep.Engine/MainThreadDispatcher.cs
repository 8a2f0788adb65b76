using System.Collections.Concurrent;
using Inkstep.Engine.Logging;

namespace Inkstep.Engine;

/// Work handed to the main thread from other threads (service completions); run at the start of the next frame.
public sealed class MainThreadDispatcher
{
    private readonly ConcurrentQueue<Action> queue = new();

    public void Post(Action action) => queue.Enqueue(action);

    public int PendingCount => queue.Count;

    internal void Drain()
    {
        while (queue.TryDequeue(out var action))
        {
            try { action(); }
            catch (Exception e) { Log.Exception(e, "a service callback"); }
        }
    }
}
