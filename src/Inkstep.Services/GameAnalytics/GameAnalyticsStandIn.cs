/*
 * Writes analytics calls to the event recorder under one service name. Switch changes and accepted
 * dimension values are recorded whatever the state, while progression, design, ad and
 * paid-impression events pass one gate, Sending, which needs Initialize to have run and submission
 * to be on. A dropped event is not queued, so Initialize must come before the events that should
 * count. Impressions arrive by callback from the ad network's formats once SubscribeAdImpressions
 * has linked them.
 */
using Inkstep.Engine.Logging;
using Inkstep.Services.Ads;
using Inkstep.Services.EventLog;
using Inkstep.Services.Hosting;

namespace Inkstep.Services.GameAnalytics;

/// Local stand-in for the game-analytics SDK: it records every event it would send. Before it is initialised,
/// and while event submission is off, events are dropped, as the SDK drops them. Its remote configuration
/// turns ready a configurable time after initialisation.
public sealed class GameAnalyticsStandIn(EventRecorder recorder, ServiceClock? clock = null, GameAnalyticsSettings? settings = null) : IGameAnalytics
{
    public const string Service = "game-analytics";

    private readonly GameAnalyticsSettings settings = settings ?? new GameAnalyticsSettings();
    private double initializedAt;
    private IAdNetwork? impressionSource;

    public bool IsInitialized { get; private set; }

    public bool SubmissionEnabled { get; private set; } = true;

    public bool VerboseLogInBuilds { get; private set; }

    /// The last accepted value of the third custom dimension, or null.
    public string? CustomDimension03 { get; private set; }

    private bool Sending => IsInitialized && SubmissionEnabled;

    public void Initialize()
    {
        // A second call must not move initializedAt: that could turn a ready remote configuration
        // unready again.
        if (IsInitialized)
        {
            Log.Info("Game analytics is already initialised.");
            return;
        }
        IsInitialized = true;
        initializedAt = clock?.Now ?? 0;
        recorder.Record(Service, "initialize");
    }

    public void SetEnabledEventSubmission(bool enabled)
    {
        SubmissionEnabled = enabled;
        recorder.Record(Service, "submission", ("enabled", enabled));
    }

    public void SetVerboseLogInBuilds(bool enabled)
    {
        VerboseLogInBuilds = enabled;
        recorder.Record(Service, "verbose", ("enabled", enabled));
    }

    /// <summary>
    /// Worked out from the clock on each read, with no timer: initialised at 5.0 s with the default
    /// wait of 2.0 s, it turns true at 7.0 s. Without a clock the elapsed time is infinite, so it
    /// is true as soon as Initialize has run.
    /// </summary>
    public bool IsRemoteConfigsReady => IsInitialized && (clock?.Now ?? double.PositiveInfinity) - initializedAt >= settings.RemoteConfigsSeconds;

    public void SetCustomDimension03(string value)
    {
        // Case counts: "softlaunchA" is refused under the default list, and the earlier value
        // stays.
        if (!settings.CustomDimensions03.Contains(value, StringComparer.Ordinal))
        {
            Log.Warning($"Game analytics: \"{value}\" is not one of the third custom dimension's values ({string.Join(", ", settings.CustomDimensions03)}); not set.");
            return;
        }
        CustomDimension03 = value;
        recorder.Record(Service, "dimension3", ("value", value));
    }

    public void SubscribeAdImpressions(IAdNetwork adNetwork)
    {
        // Linking the same network again would add a second handler per format and record each
        // paid impression twice.
        if (impressionSource == adNetwork) return;
        impressionSource = adNetwork;
        recorder.Record(Service, "impression-link");
        foreach (var format in new[] { adNetwork.Banner, adNetwork.Interstitial, adNetwork.Rewarded, adNetwork.CrossPromo, adNetwork.MRec, adNetwork.RewardedInterstitial })
            format.RevenuePaid += (unit, info) =>
            {
                // Checked when the impression is paid, not when linked, so linking may come before
                // Initialize.
                if (Sending)
                    recorder.Record(Service, "impression", ("format", AdFormatNames.Of(info.AdFormat)), ("unit", unit), ("network", info.NetworkName), ("revenue", info.Revenue));
            };
    }

    public void AddProgressionEvent(ProgressionStatus status, string progression)
    {
        if (Sending) recorder.Record(Service, "progression", ("status", status.ToString()), ("name", progression));
    }

    public void AddDesignEvent(string eventId, float? value = null)
    {
        if (Sending) recorder.Record(Service, "design", ("id", eventId), ("value", value));
    }

    public void AddAdEvent(string action, string adType, string network, string placement, string? errorCategory = null)
    {
        if (Sending)
            recorder.Record(Service, "ad", ("action", action), ("adType", adType), ("network", network), ("placement", placement), ("error", errorCategory));
    }
}
