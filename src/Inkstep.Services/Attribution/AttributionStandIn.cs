using Inkstep.Services.EventLog;
using Inkstep.Services.Hosting;

namespace Inkstep.Services.Attribution;

/// Local stand-in for the install-attribution SDK. It records each step of its start, the server's answer
/// a moment after the start, every ad revenue and event, and the lines written to its own log. The developer
/// key is checked for presence and kept; it appears in no record and no log line.
public sealed class AttributionStandIn(EventRecorder recorder, ServiceClock? clock = null, AttributionSettings? settings = null) : IAttribution
{
    public const string Service = "attribution";

    private readonly AttributionSettings settings = settings ?? new AttributionSettings();
    private readonly List<string> ownLog = new();
    private string? devKey;

    public event Action<int>? RequestResponse;

    public bool IsInitialized { get; private set; }
    public bool IsStarted { get; private set; }
    public bool IsStopped { get; private set; }
    public bool IsDebug { get; private set; }
    public bool AdRevenueStarted { get; private set; }
    public bool AdRevenueDebug { get; private set; }
    public string AppId { get; private set; } = "";

    /// The SDK's own log: "tag: message" lines.
    public IReadOnlyList<string> OwnLog => ownLog;

    public bool HasDevKey => !string.IsNullOrWhiteSpace(devKey);

    public void Initialize(string devKey, string appId, object? callbackTarget)
    {
        this.devKey = devKey;
        AppId = appId;
        IsInitialized = true;
        // NOTE: the developer key is a secret; the record says only whether one was given.
        recorder.Record(Service, "initialize", ("appId", appId), ("devKeySet", HasDevKey), ("callbackTarget", callbackTarget is not null));
        if (!HasDevKey) Log("Attribution", "no developer key is configured (\"devKey\" in assets/config/attribution.json); the server will refuse the requests");
    }

    public void SetIsDebug(bool debug)
    {
        IsDebug = debug;
        recorder.Record(Service, "debug", ("enabled", debug));
    }

    public void StartAdRevenue()
    {
        AdRevenueStarted = true;
        recorder.Record(Service, "ad-revenue-start");
    }

    public void SetAdRevenueDebug(bool debug)
    {
        AdRevenueDebug = debug;
        recorder.Record(Service, "ad-revenue-debug", ("enabled", debug));
    }

    public void StartSdk()
    {
        recorder.Record(Service, "start");
        if (IsStarted) return;
        IsStarted = true;
        // Without a developer key the attribution server turns the request away.
        var status = HasDevKey ? settings.ResponseStatus : 401;
        void Answer()
        {
            recorder.Record(Service, "response", ("status", status));
            RequestResponse?.Invoke(status);
        }
        if (clock is null) Answer();
        else clock.After(settings.ResponseSeconds, Answer);
    }

    public void StopSdk(bool isStopped)
    {
        IsStopped = isStopped;
        recorder.Record(Service, "stop", ("stopped", isStopped));
    }

    // Nothing leaves the device before the service has been started (which waits for the player's consent),
    // nor while it is stopped (consent withdrawn).
    private bool Sending => IsStarted && !IsStopped;

    /// The additional parameters are copied into the record (the caller may reuse its table).
    public void LogAdRevenue(string monetizationNetwork, string mediationNetwork, double revenue, string currency, IReadOnlyDictionary<string, string> additionalParameters)
    {
        if (!Sending) return;
        recorder.Record(Service, "ad-revenue", ("network", monetizationNetwork), ("mediation", mediationNetwork), ("revenue", revenue),
            ("currency", currency), EventField.Map("params", additionalParameters), ("started", IsStarted));
    }

    public void SendEvent(string name, IReadOnlyDictionary<string, string> parameters)
    {
        if (!Sending) return;
        recorder.Record(Service, "event", ("name", name), EventField.Map("params", parameters));
    }

    public void Log(string tag, string message)
    {
        var line = $"{tag}: {message}";
        ownLog.Add(line);
        recorder.Record(Service, "log", ("tag", tag), ("message", message));
        if (IsDebug) Inkstep.Engine.Logging.Log.Info("[attribution] " + line);
    }
}
