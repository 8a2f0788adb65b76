using Inkstep.Engine.Logging;

namespace Inkstep.Desktop.Hosting;

/// Copies the game's log to standard error, one line per message ("[Warning] text"); exceptions also carry
/// their stack trace. Only warnings, errors and exceptions go there, unless <see cref="Verbose"/> (--verbose)
/// lets the plain information lines through too; the log file always has them all.
public static class ConsoleLog
{
    private static readonly object Gate = new();
    private static TextWriter? target;

    /// Information lines go to standard error as well.
    public static bool Verbose { get; set; }

    /// Starts copying to the writer (standard error by default). Calling it again only changes the writer.
    public static void Attach(TextWriter? writer = null, bool verbose = false)
    {
        lock (Gate)
        {
            var first = target is null;
            target = writer ?? Console.Error;
            Verbose = verbose;
            if (first) Log.MessageReceived += Write;
        }
    }

    /// Whether a message of this kind is copied to standard error.
    public static bool Shows(LogType type, bool verbose) => verbose || type != LogType.Log;

    private static void Write(string message, string trace, LogType type)
    {
        var writer = target;
        if (writer is null || !Shows(type, Verbose)) return;
        lock (Gate)
        {
            writer.WriteLine($"[{type}] {message}");
            if (type == LogType.Exception && trace.Length > 0) writer.WriteLine(trace);
        }
    }
}
