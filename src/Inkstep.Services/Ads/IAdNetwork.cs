using Inkstep.Engine.Mathematics;

namespace Inkstep.Services.Ads;

/// The ad-mediation network: start-up with the player's consent, a banner, interstitials and rewarded videos,
/// their events, and the revenue of every impression. Every event arrives on the main thread.
public interface IAdNetwork
{
    // ---- Start ----
    void SetHasUserConsent(bool hasUserConsent);
    void SetIsAgeRestrictedUser(bool isAgeRestrictedUser);
    /// The SDK key is a secret of the app: it is checked and kept, never logged.
    void SetSdkKey(string sdkKey);
    void InitializeSdk();
    void SetVerboseLogging(bool enabled);
    bool IsInitialized { get; }
    /// Null until the network has started.
    AdSdkConfiguration? Configuration { get; }
    /// Raised once the network has started (again for every later <see cref="InitializeSdk"/>).
    event Action<AdSdkConfiguration>? SdkInitialized;
    /// The mediation network's name, as the attribution service wants it.
    string MediationName { get; }

    // ---- Banner ----
    void CreateBanner(string adUnitId, BannerPosition position);
    void SetBannerExtraParameter(string adUnitId, string key, string value);
    void SetBannerBackgroundColor(string adUnitId, Color color);
    void ShowBanner(string adUnitId);
    void HideBanner(string adUnitId);

    // ---- Interstitial ----
    void LoadInterstitial(string adUnitId);
    bool IsInterstitialReady(string adUnitId);
    void ShowInterstitial(string adUnitId, string? placement = null, string? customData = null);

    // ---- Rewarded ----
    void LoadRewardedAd(string adUnitId);
    bool IsRewardedAdReady(string adUnitId);
    void ShowRewardedAd(string adUnitId, string? placement = null, string? customData = null);

    // ---- Events per format ----
    AdFormatEvents Banner { get; }
    AdFormatEvents Interstitial { get; }
    AdFormatEvents Rewarded { get; }
    AdFormatEvents CrossPromo { get; }
    AdFormatEvents MRec { get; }
    AdFormatEvents RewardedInterstitial { get; }
}
