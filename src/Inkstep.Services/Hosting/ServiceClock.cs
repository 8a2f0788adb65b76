namespace Inkstep.Services.Hosting;

/// The stand-ins' one timer list, on the engine's unscaled clock: an outside service keeps working while the
/// game is paused (a full-screen ad sets the time scale to 0). Polled once a frame on the main thread, so every
/// delayed callback of a stand-in arrives there.
public sealed class ServiceClock(Func<double> now)
{
    private readonly List<ServiceTimer> timers = new(32);
    private readonly List<ServiceTimer> due = new(32);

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
        var timer = new ServiceTimer(Now + Math.Max(0, seconds), action) { Listed = true };
        timers.Add(timer);
        return timer;
    }

    /// A timer to be started again and again with <see cref="Start"/>: a stand-in that waits on the same
    /// thing over and over (the banner's refresh) keeps one, and waiting allocates nothing. Not started yet.
    public ServiceTimer Repeatable(Action action) => new(double.NegativeInfinity, action) { Done = true };

    /// Starts the timer (again): it runs once, on the first poll at or after now + seconds. Starting a timer
    /// that is still waiting moves it to the new time.
    public void Start(ServiceTimer timer, double seconds)
    {
        timer.Due = Now + Math.Max(0, seconds);
        timer.Done = false;
        if (timer.Listed) return;
        timer.Listed = true;
        timers.Add(timer);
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
                // Cancelled, or started again for later, by a callback run before it.
                if (timer.Done || timer.Due > t) continue;
                timer.Done = true;
                try
                {
                    timer.Action();
                }
                catch (Exception e)
                {
                    Inkstep.Engine.Logging.Log.Exception(e, "a service timer");
                }
            }
            due.Clear();
            var kept = 0;
            for (var i = 0; i < timers.Count; i++)
            {
                var timer = timers[i];
                if (timer.Done) timer.Listed = false;
                else timers[kept++] = timer;
            }
            timers.RemoveRange(kept, timers.Count - kept);
        }
    }
}

/// One pending callback of a stand-in.
public sealed class ServiceTimer(double due, Action action)
{
    public double Due { get; internal set; } = due;
    internal Action Action { get; } = action;
    public bool Done { get; internal set; }

    /// In the clock's list (waiting, or run or cancelled and not yet swept out).
    internal bool Listed { get; set; }

    public void Cancel() => Done = true;
}
