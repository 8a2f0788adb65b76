using System.Collections;
using Inkstep.Engine.Logging;
using Inkstep.Engine.Timing;
using Inkstep.Game.Ads;
using Inkstep.Game.Core;
using Inkstep.Services.AppAnalytics;

namespace Inkstep.Game.Analytics;

/// The app-analytics controller: starts the app-analytics SDK and its remote configuration, sends the level
/// start and level end events, and applies the remote interstitial spacing to the ad controller (and keeps it
/// for the next run in "int_ad_delay"). Its events go out only while <see cref="isFirebaseInitialized"/> is true.
/// The SDK collects nothing about the player until the consent report says yes (collection is off until then,
/// and off again on a no); the remote configuration is fetched either way, as it tells nothing about the player.
public sealed class FirebaseController : SingleInstance<FirebaseController>
{
    public const string FirstInstalledVersionKey = "first_installed_version";
    /// The version an install that applied remote configuration before this key existed is taken to have.
    public const string OldInstallVersion = "2021.3.55";

    /// The SDK is usable: the remote-configuration start has passed its fetch request, or a fetch was applied.
    public bool isFirebaseInitialized;

    private IAppAnalytics? App => Engine.Services.TryGet<IAppAnalytics>();

    // The dependency check said "available"; collection is on (the last consent report said yes); the user
    // property and the session settings have been handed over while collecting.
    private bool available;
    private bool collecting;
    private bool sessionSent;

    protected override void OnEnable()
    {
        if (IsSingle) GDPRConsentManager.OnGDPRVerified += OnGDPRVerified;
    }

    protected override void OnDisable() => GDPRConsentManager.OnGDPRVerified -= OnGDPRVerified;

    /// The consent report switches collection on (yes) or off (no). On the first yes after the SDK became
    /// available, the user property and the session settings it dropped while collection was off are set.
    private void OnGDPRVerified(bool status)
    {
        if (App is not { } app) return;
        collecting = status;
        app.SetAnalyticsCollectionEnabled(status);
        SendSessionSettings();
    }

    private void SendSessionSettings()
    {
        if (!available || !collecting || sessionSent || App is not { } app) return;
        app.SetUserProperty(FirstInstalledVersionKey, Engine.Store.Get(SavedKeys.FirstInstalledVersion));
        app.SetSessionTimeoutDuration(TimeSpan.FromMinutes(30));
        sessionSent = true;
    }

    protected override void Start()
    {
        if (!IsSingle) return;
        if (AppsFlyerAnalytics.Instance is { isDebugMode: true })
        {
            Engine.Store.Set(SavedKeys.AppAnalyticsDebugMode, "true");
            Engine.Store.Set(SavedKeys.AppAnalyticsDebugLogging, "true");
        }
        if (App is not { } app) return;
        app.CheckAndFixDependenciesAsync().ContinueOnMainThread(Engine, task =>
        {
            if (!IsAlive) return;
            if (task.IsCompletedSuccessfully && task.Result == DependencyStatus.Available)
            {
                available = true;
                StartRoutine(RemoteConfigStart());
                AnalyticsStart();
            }
            else
            {
                Log.Warning($"App analytics is not available on this device ({(task.IsCompletedSuccessfully ? task.Result.ToString() : task.Exception?.GetBaseException().Message)}); it stays off in this run.");
            }
        });
    }

    /// The user property (kept in the store from the first start on) and the session timeout go to the SDK only
    /// while it collects; otherwise they wait for the player's yes.
    private void AnalyticsStart() => SendSessionSettings();

    /// Pauses once, for half a second, between the user property and the fetch. An error ends it where it
    /// happens (the routine stops), leaving <see cref="isFirebaseInitialized"/> as it was.
    private IEnumerator RemoteConfigStart()
    {
        var store = Engine.Store;
        if (!store.Has(SavedKeys.FirstInstalledVersion))
            store.Set(SavedKeys.FirstInstalledVersion, store.Has(SavedKeys.IntAdDelay) ? OldInstallVersion : Engine.Platform.AppVersion);
        yield return new WaitForSecondsRealtime(0.5f);
        var remote = App!.RemoteConfig;
        _ = remote.SetDefaultsAsync(new Dictionary<string, object> { ["int_ad_delay"] = 10, ["app_open_ad_delay"] = 60 });
        Fetch(remote);
        isFirebaseInitialized = true;
    }

    private void Fetch(IRemoteConfig remote)
    {
        remote.FetchAsync(TimeSpan.FromHours(1)).ContinueOnMainThread(Engine, _ =>
        {
            if (!IsAlive) return;
            switch (remote.LastFetchStatus)
            {
                case LastFetchStatus.Success:
                    remote.ActivateAsync().ContinueOnMainThread(Engine, _ =>
                    {
                        if (IsAlive) ApplyRemoteValues(remote);
                    });
                    break;
                default:
                    // Failure or still pending: the values in force stay; no new attempt in this run.
                    break;
            }
        });
    }

    /// The remote spacing of interstitials, at once and for the next run. A value that is not a whole number
    /// ends the step where it is read: what was applied before it stays.
    private void ApplyRemoteValues(IRemoteConfig remote)
    {
        var store = Engine.Store;
        try
        {
            var delay = unchecked((int)remote.GetValue("int_ad_delay_and").LongValue);
            AdsManager.MAXAdDelay = delay;
            store.Set(SavedKeys.IntAdDelay, delay);
            var appOpen = unchecked((int)remote.GetValue("app_open_ad_delay").LongValue);
            store.Set(SavedKeys.AppOpenAdDelay, appOpen);
        }
        catch (FormatException e)
        {
            Log.Warning($"Remote configuration not applied in full: {e.Message}");
            return;
        }
        isFirebaseInitialized = true;
    }

    public void OnLevelStartedEvent(int levelIndex)
    {
        if (!isFirebaseInitialized) return;
        App?.LogEvent(AppAnalyticsNames.EventLevelStart, new AppParameter(AppAnalyticsNames.ParameterLevelName, AppAnalyticsEvents.LevelName(levelIndex)));
    }

    public void OnLevelCompletedEvent(int levelIndex) => LevelEnd(levelIndex, "true");

    public void OnLevelFailEvent(int levelIndex) => LevelEnd(levelIndex, "false");

    private void LevelEnd(int levelIndex, string success)
    {
        if (!isFirebaseInitialized) return;
        App?.LogEvent(AppAnalyticsNames.EventLevelEnd,
            new AppParameter(AppAnalyticsNames.ParameterLevelName, AppAnalyticsEvents.LevelName(levelIndex)),
            new AppParameter(AppAnalyticsNames.ParameterSuccess, success));
    }
}
