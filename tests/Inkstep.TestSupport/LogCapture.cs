using Inkstep.Engine.Logging;

namespace Inkstep.TestSupport;

/// Collects the messages of the process's one log while it lives. Tests that run at the same time as others
/// that log (the store's, which run in parallel) pass a text every message they care about contains (their
/// folder); tests in the "Game" collection run one at a time and take everything.
public sealed class LogCapture : IDisposable
{
    private readonly string? mustContain;
    private readonly List<(string Text, string Trace, LogType Type)> messages = [];

    public LogCapture(string? mustContain = null)
    {
        this.mustContain = mustContain;
        Log.MessageReceived += OnMessage;
    }

    public IReadOnlyList<(string Text, string Trace, LogType Type)> Messages
    {
        get
        {
            lock (messages) return messages.ToList();
        }
    }

    public IReadOnlyList<string> Texts => Messages.Select(m => m.Text).ToList();

    public IReadOnlyList<string> Of(LogType type) => Messages.Where(m => m.Type == type).Select(m => m.Text).ToList();

    /// Error lines only.
    public IReadOnlyList<string> Errors => Of(LogType.Error);

    /// Error lines and logged exceptions.
    public IReadOnlyList<string> ErrorsAndExceptions =>
        Messages.Where(m => m.Type is LogType.Error or LogType.Exception).Select(m => m.Text).ToList();

    /// Logged exceptions, each with its stack trace.
    public IReadOnlyList<string> Exceptions =>
        Messages.Where(m => m.Type == LogType.Exception).Select(m => $"{m.Text}\n{m.Trace}").ToList();

    public void Dispose() => Log.MessageReceived -= OnMessage;

    private void OnMessage(string text, string trace, LogType type)
    {
        if (mustContain is not null && !text.Contains(mustContain, StringComparison.Ordinal)) return;
        lock (messages) messages.Add((text, trace, type));
    }
}
