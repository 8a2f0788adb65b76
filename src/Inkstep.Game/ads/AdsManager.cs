using Inkstep.Engine.Mathematics;
using Inkstep.Game.Analytics;
using Inkstep.Game.Consent;
using Inkstep.Game.Core;
using Inkstep.Services.Ads;
using Inkstep.Services.GameAnalytics;

namespace Inkstep.Game.Ads;

/// The ad controller, the game's only contact with the ad network. It starts the network with the player's
/// consent answer, shows the banner at the bottom, keeps one interstitial and one rewarded video loaded (again
/// after every failure and every showing), decides whether an interstitial the game asks for may show now, and
/// reports every step of every ad to game analytics. The rewarded videos and their reward dispatch are in the
/// other part of this class. The pacing counters are shared by the whole process.
public sealed partial class AdsManager : SingleInstance<AdsManager>
{
    static AdsManager() => GameStatics.OnReset(() =>
    {
        GamePlayTime = 0f;
        GamesThisSession = 0;
        MAXAdDelay = 25;
        _firstAdShown = false;
        GetReward = false;
        GetRewardPen = false;
        GetRewardGems = false;
    });

    /// The network name every ad event carries.
    public const string NetworkName = "Applovin";

    /// Seconds of counted play required between interstitials once the first one has been closed; the stored
    /// "int_ad_delay" when the controller is created, then the remote value.
    public static int MAXAdDelay = 25;

    /// Seconds of play counted by the puzzle scene since the last reset of the ad timer.
    public static float GamePlayTime;

    /// How often the player has pressed continue after a level in this run; never reset.
    public static int GamesThisSession;

    /// An interstitial has been closed by the player in this run.
    public static bool _firstAdShown;

    public string BannerAdUnitId = "";
    public string InterstitialAdUnitId = "";
    public string RewardedAdUnitId = "";

    /// The consent hook has reported in this run.
    public bool isGDPRVerified;

    /// The 5-second interstitial cooldown is running.
    public bool ForceStopInterstitial;

    private IAdNetwork? subscribedTo;
    private IAdNetwork? startedOn;

    private IAdNetwork? Ads => Engine.Services.TryGet<IAdNetwork>();

    protected override void OnSingleAwake()
    {
        GetReward = false;
        GetRewardPen = false;
        GetRewardGems = false;
        ForceStopInterstitial = false;
        // The ad units are configuration of the app (assets/config/ads.json).
        var config = Engine.Config;
        BannerAdUnitId = config.GetString("ads.bannerAdUnitId");
        InterstitialAdUnitId = config.GetString("ads.interstitialAdUnitId");
        RewardedAdUnitId = config.GetString("ads.rewardedAdUnitId");
        MAXAdDelay = Engine.Store.Get(SavedKeys.IntAdDelay);
    }

    protected override void OnEnable()
    {
        if (!IsSingle) return;
        GDPRConsentManager.OnGDPRVerified += GDPRConsentManagerOnOnGDPRVerified;
        if (Ads is not { } ads) return;
        subscribedTo = ads;
        ads.Banner.Loaded += OnBannerAdLoadedEvent;
        ads.Banner.LoadFailed += OnBannerAdLoadFailedEvent;
        ads.Banner.Clicked += OnBannerAdClickedEvent;
        ads.Interstitial.Loaded += OnInterstitialLoadedEvent;
        ads.Interstitial.LoadFailed += OnInterstitialFailedEvent;
        ads.Interstitial.Displayed += OnInterstitialDisplayedEvent;
        ads.Interstitial.DisplayFailed += InterstitialFailedToDisplayEvent;
        ads.Interstitial.Clicked += OnInterstitialClickedEvent;
        ads.Interstitial.Hidden += OnInterstitialDismissedEvent;
        ads.Rewarded.Loaded += OnRewardedAdLoadedEvent;
        ads.Rewarded.LoadFailed += OnRewardedAdFailedEvent;
        ads.Rewarded.Displayed += OnRewardedAdDisplayedEvent;
        ads.Rewarded.DisplayFailed += OnRewardedAdFailedToDisplayEvent;
        ads.Rewarded.Clicked += OnRewardedAdClickedEvent;
        ads.Rewarded.ReceivedReward += OnRewardedAdReceivedRewardEvent;
        ads.Rewarded.Hidden += OnRewardedAdDismissedEvent;
    }

    protected override void OnDisable()
    {
        GDPRConsentManager.OnGDPRVerified -= GDPRConsentManagerOnOnGDPRVerified;
        if (subscribedTo is not { } ads) return;
        subscribedTo = null;
        ads.Banner.Loaded -= OnBannerAdLoadedEvent;
        ads.Banner.LoadFailed -= OnBannerAdLoadFailedEvent;
        ads.Banner.Clicked -= OnBannerAdClickedEvent;
        ads.Interstitial.Loaded -= OnInterstitialLoadedEvent;
        ads.Interstitial.LoadFailed -= OnInterstitialFailedEvent;
        ads.Interstitial.Displayed -= OnInterstitialDisplayedEvent;
        ads.Interstitial.DisplayFailed -= InterstitialFailedToDisplayEvent;
        ads.Interstitial.Clicked -= OnInterstitialClickedEvent;
        ads.Interstitial.Hidden -= OnInterstitialDismissedEvent;
        ads.Rewarded.Loaded -= OnRewardedAdLoadedEvent;
        ads.Rewarded.LoadFailed -= OnRewardedAdFailedEvent;
        ads.Rewarded.Displayed -= OnRewardedAdDisplayedEvent;
        ads.Rewarded.DisplayFailed -= OnRewardedAdFailedToDisplayEvent;
        ads.Rewarded.Clicked -= OnRewardedAdClickedEvent;
        ads.Rewarded.ReceivedReward -= OnRewardedAdReceivedRewardEvent;
        ads.Rewarded.Hidden -= OnRewardedAdDismissedEvent;
    }

    /// The network's start, on the controller's first frame.
    protected override void Start()
    {
        if (!IsSingle || Ads is not { } ads) return;
        // NOTE: at the first frame the consent manager usually has not read the stored answer yet, so this is
        // false; the answer is handed over again when the consent hook reports it (see the consent report).
        ads.SetHasUserConsent(UserConsentManager.Instance.HasUserConsent);
        ads.SetIsAgeRestrictedUser(false);
        ads.SetSdkKey(Engine.Config.GetString("ads.sdkKey"));
        startedOn = ads;
        ads.SdkInitialized += OnSdkInitialized;
        ads.InitializeSdk();
        if (Engine.Platform.IsDevelopmentBuild) ads.SetVerboseLogging(true);
    }

    protected override void OnDestroy()
    {
        // The started event is never unsubscribed while the controller lives; a dead one must not hear it.
        if (startedOn is not null) startedOn.SdkInitialized -= OnSdkInitialized;
        startedOn = null;
    }

    private void OnSdkInitialized(AdSdkConfiguration sdkConfiguration)
    {
        if (!IsAlive) return;
        GDPRConsentManager.Instance.ProcessGDPRConsent(sdkConfiguration);
        Invoke(nameof(AdsInit), 1f);
    }

    public void AdsInit()
    {
        InitializeBannerAds();
        LoadInterstitial();
        LoadRewardedAd();
    }

    /// The consent hook's report, whatever the answer: the banner may show from now on. A later report (the
    /// answer changed in the run) only tells the network; the banner is up already.
    public void GDPRConsentManagerOnOnGDPRVerified(bool status)
    {
        // The network learns the answer as it stands now (its start could not know it yet).
        Ads?.SetHasUserConsent(status);
        if (isGDPRVerified) return;
        isGDPRVerified = true;
        Engine.Store.Set(SavedKeys.GDPRDone, 1);
        ShowBanner();
    }

    // ---- Banner ----

    public void InitializeBannerAds()
    {
        if (Ads is not { } ads) return;
        ads.CreateBanner(BannerAdUnitId, BannerPosition.BottomCenter);
        ads.SetBannerExtraParameter(BannerAdUnitId, "adaptive_banner", "true");
        ads.SetBannerBackgroundColor(BannerAdUnitId, new Color(1f, 1f, 1f, 1f));
        Report(GAAdAction.Request, GAAdType.Banner, BannerAdUnitId);
    }

    public void ShowBanner()
    {
        if (Ads is not { } ads) return;
        ads.ShowBanner(BannerAdUnitId);
        Report(GAAdAction.Show, GAAdType.Banner, BannerAdUnitId);
    }

    public void HideBanner()
    {
        if (Ads is { IsInitialized: true } ads) ads.HideBanner(BannerAdUnitId);
    }

    public void OnBannerAdLoadedEvent(string adUnitId, AdInfo adInfo)
    {
        if (!isGDPRVerified && !Engine.Store.Has(SavedKeys.GDPRDone)) return;
        ShowBanner();
        Report(GAAdAction.Loaded, GAAdType.Banner, adUnitId);
    }

    public void OnBannerAdLoadFailedEvent(string adUnitId, AdErrorInfo error) =>
        Report(GAAdAction.FailedShow, GAAdType.Banner, adUnitId, GetLatestAdError(error.Code));

    public void OnBannerAdClickedEvent(string adUnitId, AdInfo adInfo) => Report(GAAdAction.Clicked, GAAdType.Banner, adUnitId);

    // ---- Interstitial ----

    public void LoadInterstitial()
    {
        if (Ads is not { } ads) return;
        ads.LoadInterstitial(InterstitialAdUnitId);
        Report(GAAdAction.Request, GAAdType.Interstitial, InterstitialAdUnitId);
    }

    public void OnInterstitialLoadedEvent(string adUnitId, AdInfo adInfo) => Report(GAAdAction.Loaded, GAAdType.Interstitial, adUnitId);

    public void OnInterstitialFailedEvent(string adUnitId, AdErrorInfo error)
    {
        // Unbounded: every failure schedules the next attempt, one at a time.
        Invoke(nameof(LoadInterstitial), 3f);
        Report(GAAdAction.FailedShow, GAAdType.Interstitial, adUnitId, GetLatestAdError(error.Code));
    }

    public void OnInterstitialDisplayedEvent(string adUnitId, AdInfo adInfo) => Report(GAAdAction.Show, GAAdType.Interstitial, adUnitId);

    public void InterstitialFailedToDisplayEvent(string adUnitId, AdErrorInfo error, AdInfo adInfo)
    {
        LoadInterstitial();
        Report(GAAdAction.FailedShow, GAAdType.Interstitial, adUnitId, GetLatestAdError(error.Code));
    }

    public void OnInterstitialClickedEvent(string adUnitId, AdInfo adInfo) => Report(GAAdAction.Clicked, GAAdType.Interstitial, adUnitId);

    /// The player closed the interstitial.
    public void OnInterstitialDismissedEvent(string adUnitId, AdInfo adInfo)
    {
        _firstAdShown = true;
        ResetAdsTimer();
        LoadInterstitial();
    }

    // ---- Ad timer and pacing ----

    /// Counted play restarts at 0 and interstitials wait 5 seconds from now.
    public void ResetAdsTimer()
    {
        GamePlayTime = 0f;
        ForceStopInterstitial = true;
        if (IsInvoking(nameof(EnableInterstitial))) CancelInvoke(nameof(EnableInterstitial));
        Invoke(nameof(EnableInterstitial), 5f);
    }

    public void EnableInterstitial() => ForceStopInterstitial = false;

    /// Shows an interstitial if one is ready and the pacing allows it: before the first closed interstitial of
    /// the run, after 10 seconds of counted play or from the second continue on; after it, once MAXAdDelay
    /// seconds of play have passed; never within 5 seconds of a closed interstitial or a paid video. A refused
    /// request is not remembered.
    public void ShowInterstitial()
    {
        if (Ads is not { } ads || !ads.IsInterstitialReady(InterstitialAdUnitId)) return;
        if (ForceStopInterstitial) return;
        var early = !_firstAdShown && (GamePlayTime >= 10f || GamesThisSession > 1);
        if (early || GamePlayTime >= MAXAdDelay) ads.ShowInterstitial(InterstitialAdUnitId, null, null);
    }

    // ---- Reports ----

    /// The game-analytics ad-error category of an ad-network error code.
    public static string GetLatestAdError(int errorCode) => errorCode switch
    {
        AdErrorCodes.Unspecified => GAAdError.Undefined,
        AdErrorCodes.NoFill => GAAdError.NoFill,
        AdErrorCodes.NoNetwork => GAAdError.Offline,
        AdErrorCodes.AdLoadFailed => GAAdError.UnableToPrecache,
        _ => GAAdError.Unknown,
    };

    /// An ad event to game analytics, only while it is ready; the placement is always an ad unit.
    private void Report(string action, string adType, string placement, string? errorCategory = null)
    {
        if (!SDKManager.HasGaInitialized) return;
        Engine.Services.TryGet<IGameAnalytics>()?.AddAdEvent(action, adType, NetworkName, placement, errorCategory);
    }
}
