using System.Runtime.InteropServices;
using Inkstep.Engine.Logging;

namespace Inkstep.Desktop.Hosting;

/// SIGTERM, SIGINT (Ctrl+C) and SIGHUP (the terminal closed) end the game the way closing its window does: the
/// frame loop sees <see cref="Requested"/> and returns, so everything a normal end does still happens (the
/// store's held writes written and the file closed, window.json saved, scratch folders removed, exit code 0).
/// A second signal while the game is ending is not held back: it ends the process at once, as signals do.
internal sealed class StopSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> registrations = new(3);
    private volatile string? signal;

    public StopSignals()
    {
        foreach (var s in (ReadOnlySpan<PosixSignal>)[PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP])
        {
            try
            {
                registrations.Add(PosixSignalRegistration.Create(s, OnSignal));
            }
            catch (Exception e) when (e is PlatformNotSupportedException or IOException)
            {
                // A platform without this signal (SIGHUP on Windows) simply never sends it.
            }
        }
    }

    /// True once a stop signal came.
    public bool Requested => signal is not null;

    /// The signal that asked the game to stop ("SIGTERM"), or null.
    public string? Signal => signal;

    private void OnSignal(PosixSignalContext context)
    {
        if (signal is not null) return;  // the second one ends the process
        context.Cancel = true;
        signal = context.Signal.ToString();
        Log.Info($"{signal} received: the game ends as if its window were closed.");
    }

    public void Dispose()
    {
        foreach (var r in registrations) r.Dispose();
        registrations.Clear();
    }
}
