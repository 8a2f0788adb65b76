using Inkstep.Engine.Logging;

namespace Inkstep.Reliability.Tests.Support;

/// Every message of the process's one log while it lives (tests that use it run in the "Game" collection,
/// one at a time).
internal sealed class LogCapture : IDisposable
{
    private readonly List<(string Text, string Trace, LogType Type)> messages = [];

    public LogCapture() => Log.MessageReceived += OnMessage;

    public IReadOnlyList<(string Text, string Trace, LogType Type)> Messages
    {
        get
        {
            lock (messages) return messages.ToList();
        }
    }

    public IReadOnlyList<string> Of(LogType type) => Messages.Where(m => m.Type == type).Select(m => m.Text).ToList();

    public IReadOnlyList<string> Errors => Of(LogType.Error);

    public IReadOnlyList<string> Exceptions => Messages.Where(m => m.Type == LogType.Exception).Select(m => $"{m.Text}\n{m.Trace}").ToList();

    public void Dispose() => Log.MessageReceived -= OnMessage;

    private void OnMessage(string text, string trace, LogType type)
    {
        lock (messages) messages.Add((text, trace, type));
    }
}
