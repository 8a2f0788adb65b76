namespace Inkstep.Services.GameAnalytics;

/// The game-analytics SDK: progression, design and ad events.
public interface IGameAnalytics
{
    bool IsInitialized { get; }
    void Initialize();
    void AddProgressionEvent(ProgressionStatus status, string progression);
    void AddDesignEvent(string eventId, float? value = null);
    void AddAdEvent(string action, string adType, string network, string placement, string? errorCategory = null);
}
