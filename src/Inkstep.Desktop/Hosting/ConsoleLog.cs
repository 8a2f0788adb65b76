using Inkstep.Engine.Logging;

namespace Inkstep.Desktop.Hosting;

/// Copies the game's log to standard error, one line per message ("[Warning] text"); exceptions also carry
/// their stack trace.
public static class ConsoleLog
{
    private static readonly object Gate = new();
    private static TextWriter? target;

    /// Starts copying to the writer (standard error by default). Calling it again only changes the writer.
    public static void Attach(TextWriter? writer = null)
    {
        lock (Gate)
        {
            var first = target is null;
            target = writer ?? Console.Error;
            if (first) Log.MessageReceived += Write;
        }
    }

    private static void Write(string message, string trace, LogType type)
    {
        var writer = target;
        if (writer is null) return;
        lock (Gate)
        {
            writer.WriteLine($"[{type}] {message}");
            if (type == LogType.Exception && trace.Length > 0) writer.WriteLine(trace);
        }
    }
}
