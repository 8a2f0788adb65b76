using Inkstep.Game.Core;
using Inkstep.Services.Ads;
using Inkstep.Services.GameAnalytics;
using Inkstep.Services.Social;

namespace Inkstep.Game.Analytics;

/// The SDK glue: on a consent report that says yes it starts game analytics (and links it to the ad
/// network's impression revenue), the social SDK a second later, the attribution controller at once and the
/// SDK inventory check three seconds later; on one that says no it switches game-analytics submission off and
/// stops the social events and the attribution SDK (a yes given later starts them again, as a first yes does).
/// <see cref="HasGaInitialized"/> is the game-analytics-ready flag every sender checks.
public sealed class SDKManager : SingleInstance<SDKManager>
{
    static SDKManager() => GameStatics.OnReset(() => HasGaInitialized = false);

    /// Game analytics was started on a consent report that said yes, and no later report said no.
    public static bool HasGaInitialized { get; set; }

    private IGameAnalytics? GameAnalytics => Engine.Services.TryGet<IGameAnalytics>();

    protected override void OnEnable()
    {
        if (!IsSingle) return;
        GDPRConsentManager.OnGDPRVerified += OnGDPRVerifiedEvent;
        // The screen must not dim or lock while the game runs.
        Engine.Platform.SleepTimeout = -1;
    }

    protected override void OnDisable() => GDPRConsentManager.OnGDPRVerified -= OnGDPRVerifiedEvent;

    public void OnGDPRVerifiedEvent(bool status)
    {
        var ga = GameAnalytics;
        var social = Engine.Services.TryGet<ISocialSdk>();
        if (!status)
        {
            HasGaInitialized = false;
            ga?.SetEnabledEventSubmission(false);
            // A start still waiting for its moment does not come after a no.
            CancelInvoke(nameof(InitFB));
            CancelInvoke(nameof(OnLevelSDKDetails));
            if (socialAsked && social is { EventsEnabled: true }) social.SetEventsEnabled(false);
            AppsFlyerAnalytics.Instance?.Stop();
            return;
        }
        if (social is { EventsEnabled: false }) social.SetEventsEnabled(true);
        if (ga is not null)
        {
            if (Engine.Platform.IsDevelopmentBuild) ga.SetVerboseLogInBuilds(true);
            ga.Initialize();
            if (Engine.Services.TryGet<IAdNetwork>() is { } ads) ga.SubscribeAdImpressions(ads);
            HasGaInitialized = true;
        }
        Invoke(nameof(InitFB), 1f);
        ga?.SetEnabledEventSubmission(true);
        Invoke(nameof(OnLevelSDKDetails), 3f);
        AppsFlyerAnalytics.Instance?.Initialize();
    }

    // The social SDK has been asked to start in this run.
    private bool socialAsked;

    public void InitFB()
    {
        if (Engine.Services.TryGet<ISocialSdk>() is not { } social) return;
        socialAsked = true;
        if (social.IsInitialized) social.ActivateApp();
        else social.Init(InitCallback, OnHideGame);
    }

    public void InitCallback()
    {
        if (Engine.Services.TryGet<ISocialSdk>() is { IsInitialized: true } social) social.ActivateApp();
    }

    /// The social SDK's request to hide or show the game; the game ignores it.
    public void OnHideGame(bool isGameShown)
    {
    }

    public void OnLevelSDKDetails()
    {
        if (HasGaInitialized && Engine.Store.Get(SavedKeys.GASDKDetailsEntry) != Engine.Platform.AppVersion) SdkReporter.ReportSdksToGA();
    }
}
