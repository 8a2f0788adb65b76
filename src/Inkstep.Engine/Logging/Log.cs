using System.Diagnostics;

namespace Inkstep.Engine.Logging;

/// The one log of the process. Every message goes to the listeners of <see cref="MessageReceived"/>
/// (text, stack trace, type); the desktop program also writes them to standard error.
public static class Log
{
    /// Raised for every message, on the thread that logged it (the main thread in practice).
    public static event Action<string, string, LogType>? MessageReceived;

    /// When false, <see cref="Info"/> messages are not formatted with a stack trace (cheap logging).
    public static bool CaptureStackTraces { get; set; }

    public static void Info(string message) => Write(message, LogType.Log);

    public static void Warning(string message) => Write(message, LogType.Warning);

    public static void Error(string message) => Write(message, LogType.Error);

    public static void Assert(string message) => Write(message, LogType.Assert);

    public static void Exception(Exception exception) =>
        Publish($"{exception.GetType().Name}: {exception.Message}", exception.StackTrace ?? string.Empty, LogType.Exception);

    /// An exception the engine caught around code it called, with where it was called: the object's path and
    /// the kind of call ("Puzzle: Canvas/NextButton (Button click)").
    public static void Exception(Exception exception, string where) =>
        Publish($"{exception.GetType().Name}: {exception.Message} (in {where})", exception.StackTrace ?? string.Empty, LogType.Exception);

    private static void Write(string message, LogType type)
    {
        var trace = CaptureStackTraces || type is LogType.Error or LogType.Assert
            ? new StackTrace(2, false).ToString()
            : string.Empty;
        Publish(message, trace, type);
    }

    private static void Publish(string message, string trace, LogType type)
    {
        var handlers = MessageReceived;
        if (handlers is null) return;
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action<string, string, LogType>)handler)(message, trace, type);
            }
            catch
            {
                // NOTE: a broken listener must never take the game down with it.
            }
        }
    }
}
