using Inkstep.Engine;
using Inkstep.Services.Ads;
using Inkstep.Services.AppAnalytics;

namespace Inkstep.Game.Analytics;

/// Listens, for the whole run, to the revenue of every ad impression of the six formats and passes it to the
/// attribution controller and, as "purchase", to app analytics once that is ready.
public static class AdRevenueTracker
{
    static AdRevenueTracker() => GameStatics.OnReset(() => _revenueEventRegistered = false);

    private static bool _revenueEventRegistered;

    /// Runs once at the start of the game, after the first scene has loaded.
    public static void Initialize()
    {
        if (_revenueEventRegistered) return;
        if (GameEngine.Current.Services.TryGet<IAdNetwork>() is not { } ads) return;
        foreach (var format in new[] { ads.Interstitial, ads.Banner, ads.Rewarded, ads.CrossPromo, ads.MRec, ads.RewardedInterstitial })
            format.RevenuePaid += OnAdRevenuePaidEvent;
        _revenueEventRegistered = true;
    }

    public static void OnAdRevenuePaidEvent(string adUnitId, AdInfo adInfo)
    {
        AppsFlyerAnalytics.Instance?.OnAdRevenuePaidEvent(adUnitId, adInfo);
        if (FirebaseController.Existing is not { isFirebaseInitialized: true } || adInfo.Revenue < 0) return;
        var engine = GameEngine.Current;
        var location = engine.Services.TryGet<IAdNetwork>()?.Configuration?.CountryCode ?? "";
        engine.Services.TryGet<IAppAnalytics>()?.LogEvent("purchase",
            new AppParameter("value", adInfo.Revenue),
            new AppParameter("currency", "USD"),
            new AppParameter("location", location),
            new AppParameter("networkName", adInfo.NetworkName),
            new AppParameter("adUnitIdentifier", adInfo.AdUnitIdentifier));
    }
}
