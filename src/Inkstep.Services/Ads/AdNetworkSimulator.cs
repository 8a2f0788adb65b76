using System.Globalization;
using Inkstep.Engine.Logging;
using Inkstep.Engine.Mathematics;
using Inkstep.Engine.Platform;
using Inkstep.Engine.Timing;
using Inkstep.Services.EventLog;
using Inkstep.Services.Hosting;

namespace Inkstep.Services.Ads;

/// The ad network, simulated on this machine. It starts after a latency, loads ads with a latency and a fill
/// rate and fails the others with the network's real error codes, keeps at most one load per ad unit in
/// flight, shows full-screen ads as overlays that pause the game (time scale 0, restored on close) and count
/// down on the unscaled clock, pays a rewarded ad only when its countdown has ended, refreshes the banner,
/// and reports the revenue of every impression. Its timers run on <see cref="ServiceClock"/>, so every event
/// arrives on the main thread.
public sealed partial class AdNetworkSimulator : IAdNetwork, IAdDisplay
{
    public const string Service = "ad-network";

    private readonly AdNetworkSettings settings;
    private readonly GameRandom random;
    private readonly ServiceClock clock;
    private readonly TimeState time;
    private readonly EventRecorder recorder;
    private readonly Dictionary<string, FullScreenUnit> fullScreenUnits = new(StringComparer.Ordinal);
    private readonly Dictionary<string, BannerUnit> banners = new(StringComparer.Ordinal);
    private string? sdkKey;
    private bool initializing;
    private ServiceTimer? countdown;
    private string? showingUnit;
    private float savedTimeScale = 1f;
    private int creativeSerial;

    public AdNetworkSimulator(AdNetworkSettings settings, GameRandom random, ServiceClock clock, TimeState time, EventRecorder recorder)
    {
        this.settings = settings;
        this.random = random;
        this.clock = clock;
        this.time = time;
        this.recorder = recorder;
        Banner = new AdFormatEvents(AdFormat.Banner);
        Interstitial = new AdFormatEvents(AdFormat.Interstitial);
        Rewarded = new AdFormatEvents(AdFormat.Rewarded);
        CrossPromo = new AdFormatEvents(AdFormat.CrossPromo);
        MRec = new AdFormatEvents(AdFormat.MRec);
        RewardedInterstitial = new AdFormatEvents(AdFormat.RewardedInterstitial);
    }

    public AdNetworkSettings Settings => settings;

    public AdFormatEvents Banner { get; }
    public AdFormatEvents Interstitial { get; }
    public AdFormatEvents Rewarded { get; }
    public AdFormatEvents CrossPromo { get; }
    public AdFormatEvents MRec { get; }
    public AdFormatEvents RewardedInterstitial { get; }

    public string MediationName => settings.MediationName;

    public bool HasUserConsent { get; private set; }
    public bool IsAgeRestrictedUser { get; private set; }
    public bool VerboseLogging { get; private set; }
    public bool IsInitialized { get; private set; }
    public AdSdkConfiguration? Configuration { get; private set; }
    public event Action<AdSdkConfiguration>? SdkInitialized;

    /// Loads in flight, over all units (never more than one per unit).
    public int LoadsInFlight => fullScreenUnits.Values.Count(u => u.Status == LoadStatus.Loading) + banners.Values.Count(b => b.Loading);

    // ---- Start ----

    public void SetHasUserConsent(bool hasUserConsent)
    {
        HasUserConsent = hasUserConsent;
        Record("consent", ("hasUserConsent", hasUserConsent));
    }

    public void SetIsAgeRestrictedUser(bool isAgeRestrictedUser)
    {
        IsAgeRestrictedUser = isAgeRestrictedUser;
        Record("age-restricted", ("value", isAgeRestrictedUser));
    }

    public void SetSdkKey(string sdkKey)
    {
        // NOTE: the key is a secret of the app; only whether it has the right form is ever written down.
        this.sdkKey = sdkKey;
        Record("sdk-key", ("valid", AdNetworkSettings.IsValidSdkKey(sdkKey)));
    }

    public void SetVerboseLogging(bool enabled)
    {
        VerboseLogging = enabled;
        Record("verbose", ("enabled", enabled));
    }

    public void InitializeSdk()
    {
        Record("initialize");
        if (IsInitialized)
        {
            // A later start is answered with the started event again, for the controller that asked.
            var config = Configuration!;
            clock.After(0, () => SdkInitialized?.Invoke(config));
            return;
        }
        if (initializing) return;
        if (!AdNetworkSettings.IsValidSdkKey(sdkKey))
        {
            Log.Error("The ad network does not start: its SDK key (\"sdkKey\" in assets/config/ads.json) is missing or is not 86 characters of letters, digits, '-' and '_'.");
            Record("initialize-failed", ("reason", "sdk key"));
            return;
        }
        initializing = true;
        clock.After(settings.InitSeconds, () =>
        {
            initializing = false;
            IsInitialized = true;
            Configuration = new AdSdkConfiguration(settings.CountryCode);
            Record("initialized", ("countryCode", settings.CountryCode));
            SdkInitialized?.Invoke(Configuration);
        });
    }

    // ---- Draws ----

    private double DrawLoadSeconds() =>
        settings.LoadSecondsMin + random.NextDouble() * (settings.LoadSecondsMax - settings.LoadSecondsMin);

    /// Null for a fill, otherwise the error code of the failed load.
    private int? DrawFailure()
    {
        if (settings.Offline) return AdErrorCodes.NoNetwork;
        if (random.NextDouble() < settings.FillRate) return null;
        var codes = settings.FailureCodes;
        var total = 0.0;
        for (var i = 0; i < codes.Count; i++) total += codes[i].Weight;
        var r = random.NextDouble() * total;
        for (var i = 0; i < codes.Count; i++)
        {
            var (code, weight) = codes[i];
            if (r < weight) return code;
            r -= weight;
        }
        return codes[^1].Code;
    }

    private AdInfo MakeInfo(AdFormat format, string unit, string? placement)
    {
        var baseRevenue = format switch
        {
            AdFormat.Banner => settings.BannerRevenue,
            AdFormat.Rewarded => settings.RewardedRevenue,
            _ => settings.InterstitialRevenue,
        };
        // eCPMs vary from one impression to the next; a negative configured revenue is passed on as it is.
        var revenue = baseRevenue > 0 ? Math.Round(baseRevenue * (0.5 + random.NextDouble()), 6) : baseRevenue;
        return new AdInfo(unit, format, settings.NetworkName, "house", placement, CreativeName(), revenue, "estimated");
    }

    // The name of the next house creative, kept while the serial stays (every banner refresh asks again).
    private string? creativeName;
    private int creativeNameSerial = -1;

    private string CreativeName()
    {
        if (creativeName is null || creativeNameSerial != creativeSerial)
        {
            creativeName = "house-" + (creativeSerial + 1).ToString(CultureInfo.InvariantCulture);
            creativeNameSerial = creativeSerial;
        }
        return creativeName;
    }

    // One error record per code: a refresh that fails again reports the same one.
    private readonly Dictionary<int, AdErrorInfo> errorInfos = new();

    private AdErrorInfo ErrorInfo(int code)
    {
        if (!errorInfos.TryGetValue(code, out var info)) errorInfos[code] = info = new AdErrorInfo(code, AdErrorCodes.Describe(code));
        return info;
    }

    private void PayRevenue(AdFormatEvents events, string unit, AdInfo info)
    {
        Record("revenue", ("format", AdFormatNames.Of(info.AdFormat)), ("unit", unit), ("network", info.NetworkName), ("revenue", info.Revenue));
        events.RaiseRevenuePaid(unit, info);
    }

    private void Record(string name, params ReadOnlySpan<EventField> fields) => recorder.Record(Service, name, fields);

    private enum LoadStatus
    {
        Idle,
        Loading,
        Ready,
    }

    private sealed class FullScreenUnit(string unit, AdFormat format)
    {
        public string Unit { get; } = unit;
        public AdFormat Format { get; } = format;
        public LoadStatus Status { get; set; }
        public AdInfo? Ad { get; set; }
    }

    private sealed class BannerUnit(string unit)
    {
        public string Unit { get; } = unit;
        public BannerPosition Position { get; set; }
        public bool Created { get; set; }
        public bool Visible { get; set; }
        public bool Loading { get; set; }
        public bool Loaded { get; set; }
        public bool ImpressionPaid { get; set; }
        public AdInfo? Ad { get; set; }
        public ServiceTimer LoadTimer { get; set; } = null!;
        public ServiceTimer RefreshTimer { get; set; } = null!;
        public Color Background { get; set; } = Color.White;
        /// Counts the fills, so each refresh shows the next house creative.
        public int Creative { get; set; }
        public Dictionary<string, string> Extras { get; } = new(StringComparer.Ordinal);
    }
}
