namespace Inkstep.Services.Hosting;

/// The stand-ins' one timer list, on the engine's unscaled clock: an outside service keeps working while the
/// game is paused (a full-screen ad sets the time scale to 0). Polled once a frame on the main thread, so every
/// delayed callback of a stand-in arrives there.
public sealed class ServiceClock(Func<double> now)
{
    private readonly List<ServiceTimer> timers = new();
    private readonly List<ServiceTimer> due = new();

    /// Seconds on the unscaled clock.
    public double Now => now();

    /// Timers not yet run or cancelled.
    public int PendingCount
    {
        get
        {
            var n = 0;
            foreach (var t in timers) if (!t.Done) n++;
            return n;
        }
    }

    /// Runs the action once, on the first poll at or after now + seconds (0 or less: the next poll).
    public ServiceTimer After(double seconds, Action action)
    {
        var timer = new ServiceTimer(Now + Math.Max(0, seconds), action);
        timers.Add(timer);
        return timer;
    }

    /// Runs the due timers, earliest first. Timers added while polling wait for the next poll, so a callback
    /// that schedules another never runs it in the same frame.
    public void Poll()
    {
        var t = Now;
        var count = timers.Count;
        due.Clear();
        for (var i = 0; i < count; i++)
            if (!timers[i].Done && timers[i].Due <= t) due.Add(timers[i]);
        if (due.Count > 0)
        {
            // Stable insertion sort: timers due at the same moment run in the order they were set, and the
            // frame loop allocates nothing for it.
            for (var i = 1; i < due.Count; i++)
            {
                var x = due[i];
                var j = i - 1;
                while (j >= 0 && due[j].Due > x.Due) { due[j + 1] = due[j]; j--; }
                due[j + 1] = x;
            }
            for (var i = 0; i < due.Count; i++)
            {
                var timer = due[i];
                if (timer.Done) continue;
                timer.Done = true;
                try
                {
                    timer.Action();
                }
                catch (Exception e)
                {
                    Inkstep.Engine.Logging.Log.Exception(e);
                }
            }
            due.Clear();
            timers.RemoveAll(static x => x.Done);
        }
    }
}

/// One pending callback of a stand-in.
public sealed class ServiceTimer(double due, Action action)
{
    public double Due { get; } = due;
    internal Action Action { get; } = action;
    public bool Done { get; internal set; }

    public void Cancel() => Done = true;
}
