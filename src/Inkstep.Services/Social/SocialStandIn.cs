using Inkstep.Services.EventLog;

namespace Inkstep.Services.Social;

/// Local stand-in for the social SDK: it starts uninitialised, becomes initialised when Init is called,
/// and records every app event it is given while initialised.
public sealed class SocialStandIn(EventRecorder recorder) : ISocialSdk
{
    public const string Service = "social";

    public bool IsInitialized { get; private set; }

    public void Init(Action? onInitialized = null)
    {
        IsInitialized = true;
        recorder.Record(Service, "init");
        onInitialized?.Invoke();
    }

    public void ActivateApp()
    {
        if (IsInitialized) recorder.Record(Service, "activate");
    }

    public void LogAppEvent(string name, float? valueToSum = null, IReadOnlyDictionary<string, object>? parameters = null)
    {
        if (!IsInitialized) return;
        var fields = new List<(string, object?)> { ("valueToSum", valueToSum) };
        if (parameters is not null) fields.AddRange(parameters.Select(p => (p.Key, (object?)p.Value)));
        recorder.Record(Service, name, fields.ToArray());
    }
}
