using System.Globalization;
using Inkstep.Engine;
using Inkstep.Engine.Logging;
using Inkstep.Engine.Objects;
using Inkstep.Services.Ads;
using Inkstep.Services.Attribution;

namespace Inkstep.Game.Analytics;

/// The attribution controller: starts the install-attribution SDK once the player has consented (the SDK
/// glue calls <see cref="Initialize"/>), and hands the revenue of every ad impression to the SDK's
/// ad-revenue module, so installs can be matched with what they earn.
public sealed class AppsFlyerAnalytics : Behaviour
{
    static AppsFlyerAnalytics() => GameStatics.OnReset(() => instance = null);

    private static AppsFlyerAnalytics? instance;

    /// The controller in use, or null.
    public static AppsFlyerAnalytics? Instance => instance is { IsAlive: true } ? instance : null;

    /// The attribution SDK's developer key; configuration (assets/config/attribution.json), never logged.
    public string devKey = "";

    /// The app identifier handed to the attribution SDK; configuration.
    public string appID = "";

    public bool HasInitialized;

    /// The SDK's debug logging; forced on in development builds. Also switches app analytics' debug mode.
    public bool isDebugMode;

    private IAttribution? attribution;

    private static IAttribution? Attribution => GameEngine.HasCurrent ? GameEngine.Current.Services.TryGet<IAttribution>() : null;

    protected override void Awake()
    {
        if (Instance is { } other && other != this)
        {
            Destroy(GameObject);
            return;
        }
        instance = this;
        Engine.Scenes.KeepAlive(GameObject);
        if (Engine.Platform.IsDevelopmentBuild) isDebugMode = true;
    }

    public void Initialize()
    {
        if (HasInitialized)
        {
            // Stopped by a withdrawn consent: a new yes resumes it.
            if (attribution is { IsStopped: true } stopped) stopped.StopSdk(false);
            return;
        }
        if (Attribution is not { } sdk)
        {
            Log.Warning("Attribution is not configured in this build; it is not started.");
            return;
        }
        attribution = sdk;
        sdk.RequestResponse += OnRequestResponse;
        sdk.Initialize(devKey, appID, this);
        sdk.SetIsDebug(isDebugMode);
        sdk.StartAdRevenue();
        sdk.SetAdRevenueDebug(isDebugMode);
        sdk.StartSdk();
        Log.Info("Attribution started.");
        HasInitialized = true;
    }

    /// Consent withdrawn: the SDK sends nothing more until <see cref="Initialize"/> resumes it.
    public void Stop()
    {
        if (attribution is { IsStopped: false } sdk) sdk.StopSdk(true);
    }

    protected override void OnDestroy()
    {
        if (attribution is not null) attribution.RequestResponse -= OnRequestResponse;
    }

    /// The attribution server's answer, into the SDK's own log.
    private void OnRequestResponse(int statusCode) =>
        attribution?.Log("RequestResponse", "status code " + statusCode.ToString(CultureInfo.InvariantCulture));

    /// One impression's revenue, whatever the amount and whether or not the SDK has started. The same as
    /// <see cref="SendAdRevenue"/> with the table of the impression ("adUnitIdentifier", "currency",
    /// "networkName", "value" and "location"), without making the table: the value goes through its text in
    /// the device's number format on the stack, and the additional parameters through one table kept for it.
    public void OnAdRevenuePaidEvent(string adUnitId, AdInfo adInfo)
    {
        var location = GameEngine.HasCurrent ? GameEngine.Current.Services.TryGet<IAdNetwork>()?.Configuration?.CountryCode ?? "" : "";
        if (Attribution is not { } sdk) return;
        // NOTE: written (and read back) in the device's number format, so "0,0015" stays 0.0015.
        Span<char> text = stackalloc char[64];
        if (!adInfo.Revenue.TryFormat(text, out var length, default, CultureInfo.CurrentCulture))
        {
            SendAdRevenue(Table(adUnitId, adInfo, location));
            return;
        }
        if (!double.TryParse(text[..length], NumberStyles.Float, CultureInfo.CurrentCulture, out var revenue))
        {
            Log.Warning($"Ad revenue \"{text[..length]}\" is not a number; not logged.");
            return;
        }
        var rest = RestTable;
        rest.Clear();
        rest["adUnitIdentifier"] = adUnitId;
        rest["location"] = location;
        var mediation = GameEngine.Current.Services.TryGet<IAdNetwork>()?.MediationName ?? "";
        sdk.LogAdRevenue(adInfo.NetworkName, mediation, revenue, "USD", rest);
        rest.Clear();
    }

    /// The impression's table as <see cref="SendAdRevenue"/> reads it.
    private static Dictionary<string, string> Table(string adUnitId, AdInfo adInfo, string location) => new(StringComparer.Ordinal)
    {
        ["adUnitIdentifier"] = adUnitId,
        ["currency"] = "USD",
        ["networkName"] = adInfo.NetworkName,
        ["value"] = adInfo.Revenue.ToString(CultureInfo.CurrentCulture),
        ["location"] = location,
    };

    // The additional parameters of the revenue being logged; the attribution SDK copies them.
    [ThreadStatic] private static Dictionary<string, string>? restTable;

    private static Dictionary<string, string> RestTable => restTable ??= new Dictionary<string, string>(4, StringComparer.Ordinal);

    /// Logs the revenue with the ad-revenue module: the network and value come out of the table, the rest
    /// ("adUnitIdentifier" and "location") goes along as additional parameters.
    public static void SendAdRevenue(Dictionary<string, string> adRevenue)
    {
        if (Attribution is not { } sdk) return;
        var network = adRevenue.GetValueOrDefault("networkName", "");
        if (!double.TryParse(adRevenue.GetValueOrDefault("value", ""), NumberStyles.Float, CultureInfo.CurrentCulture, out var revenue))
        {
            Log.Warning($"Ad revenue \"{adRevenue.GetValueOrDefault("value", "")}\" is not a number; not logged.");
            return;
        }
        var rest = new Dictionary<string, string>(adRevenue, StringComparer.Ordinal);
        rest.Remove("networkName");
        rest.Remove("value");
        rest.Remove("currency");
        var mediation = GameEngine.Current.Services.TryGet<IAdNetwork>()?.MediationName ?? "";
        sdk.LogAdRevenue(network, mediation, revenue, "USD", rest);
    }

    /// An attribution event; each value goes as its text. No screen sends one at present.
    public void SendEvent(string eventName, Dictionary<string, object> parameters)
    {
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (k, v) in parameters) texts[k] = Convert.ToString(v, CultureInfo.InvariantCulture) ?? "";
        Attribution?.SendEvent(eventName, texts);
    }
}
