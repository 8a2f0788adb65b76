using Inkstep.Services.Ads;

namespace Inkstep.Services.GameAnalytics;

/// The game-analytics SDK: progression, design and ad events, and its start-up switches. Events given before
/// it is initialised, or while submission is off, are dropped.
public interface IGameAnalytics
{
    bool IsInitialized { get; }
    void Initialize();
    void AddProgressionEvent(ProgressionStatus status, string progression);
    void AddDesignEvent(string eventId, float? value = null);
    /// An ad event: action, ad type and error category are the texts of <see cref="GAAdAction"/>,
    /// <see cref="GAAdType"/> and <see cref="GAAdError"/>.
    void AddAdEvent(string action, string adType, string network, string placement, string? errorCategory = null);

    // Start-up switches and remote configuration. A recorder that only watches events needs none of them.

    void SetEnabledEventSubmission(bool enabled) { }

    /// The settings record's switch for verbose logging in builds.
    void SetVerboseLogInBuilds(bool enabled) { }

    /// The third custom dimension; only values of the SDK's configured list are taken.
    void SetCustomDimension03(string value) { }

    /// True once the SDK's remote configuration has arrived.
    bool IsRemoteConfigsReady => false;

    /// Links the SDK's impression-revenue reporting to the ad network (every paid impression is reported).
    void SubscribeAdImpressions(IAdNetwork adNetwork) { }
}
