using Inkstep.Engine.Logging;
using Inkstep.Services.EventLog;
using Inkstep.Services.Hosting;

namespace Inkstep.Services.Tests;

/// A hand-driven clock for the stand-ins: time moves only when the test says so, and every step polls the
/// service clock as the frame loop would.
public sealed class ManualClock
{
    public double Now { get; private set; }

    public ManualClock() => Clock = new ServiceClock(() => Now);

    public ServiceClock Clock { get; }

    public EventRecorder NewRecorder() => new(() => Now);

    /// Advances in frames of 1/60 s, polling after each.
    public void Advance(double seconds)
    {
        var end = Now + seconds;
        while (Now < end - 1e-9)
        {
            Now = Math.Min(end, Now + 1.0 / 60.0);
            Clock.Poll();
        }
    }

    /// Advances until the condition holds; false if it did not within the limit.
    public bool AdvanceUntil(Func<bool> condition, double limitSeconds = 30)
    {
        var end = Now + limitSeconds;
        while (!condition())
        {
            if (Now >= end) return false;
            Advance(1.0 / 60.0);
        }
        return true;
    }
}
