using Inkstep.Services.EventLog;

namespace Inkstep.Services.GameAnalytics;

/// Local stand-in for the game-analytics SDK: records every event it receives once initialised; before
/// that, events are dropped, as the SDK drops them.
public sealed class GameAnalyticsStandIn(EventRecorder recorder) : IGameAnalytics
{
    public const string Service = "gameanalytics";

    public bool IsInitialized { get; private set; }

    public void Initialize()
    {
        IsInitialized = true;
        recorder.Record(Service, "init");
    }

    public void AddProgressionEvent(ProgressionStatus status, string progression)
    {
        if (IsInitialized) recorder.Record(Service, "progression", ("status", status.ToString()), ("progression", progression));
    }

    public void AddDesignEvent(string eventId, float? value = null)
    {
        if (IsInitialized) recorder.Record(Service, "design", ("eventId", eventId), ("value", value));
    }

    public void AddAdEvent(string action, string adType, string network, string placement, string? errorCategory = null)
    {
        if (IsInitialized)
            recorder.Record(Service, "ad", ("action", action), ("adType", adType), ("network", network), ("placement", placement), ("error", errorCategory));
    }
}
