using Inkstep.Engine.Logging;

namespace Inkstep.Engine.Tests.Storage;

/// Collects the log messages that mention one test's folder; other tests log into the same static log at the
/// same time, so the folder is the filter.
internal sealed class LogCapture : IDisposable
{
    private readonly string _mustContain;
    private readonly List<(string Text, LogType Type)> _messages = [];

    public LogCapture(string mustContain)
    {
        _mustContain = mustContain;
        Log.MessageReceived += OnMessage;
    }

    public IReadOnlyList<string> Errors
    {
        get
        {
            lock (_messages) return _messages.Where(m => m.Type == LogType.Error).Select(m => m.Text).ToList();
        }
    }

    public void Dispose() => Log.MessageReceived -= OnMessage;

    private void OnMessage(string text, string stackTrace, LogType type)
    {
        if (!text.Contains(_mustContain, StringComparison.Ordinal)) return;
        lock (_messages) _messages.Add((text, type));
    }
}
