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
public sealed class AdNetworkSimulator : IAdNetwork, IAdDisplay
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

    // ---- Banner ----

    public void CreateBanner(string adUnitId, BannerPosition position)
    {
        Record("banner-create", ("unit", adUnitId), ("position", position.ToString()));
        if (banners.ContainsKey(adUnitId)) return;
        var banner = NewBanner(adUnitId, position);
        if (pendingBannerShows.Remove(adUnitId)) banner.Visible = true;
        banners[adUnitId] = banner;
        LoadBanner(banner);
    }

    /// The banner waits on the same two timers over and over: its load, then its next refresh. (Made here, so
    /// the methods that start them capture nothing.)
    private BannerUnit NewBanner(string adUnitId, BannerPosition position)
    {
        var banner = new BannerUnit(adUnitId) { Position = position, Created = true };
        banner.LoadTimer = clock.Repeatable(() => BannerLoadEnded(banner));
        banner.RefreshTimer = clock.Repeatable(() => LoadBanner(banner));
        return banner;
    }

    // A banner asked to show before it exists appears once it is created and loaded.
    private readonly HashSet<string> pendingBannerShows = new(StringComparer.Ordinal);

    public void SetBannerExtraParameter(string adUnitId, string key, string value)
    {
        Record("banner-extra", ("unit", adUnitId), ("key", key), ("value", value));
        if (banners.TryGetValue(adUnitId, out var b)) b.Extras[key] = value;
    }

    public void SetBannerBackgroundColor(string adUnitId, Color color)
    {
        Record("banner-color", ("unit", adUnitId), ("color", color));
        if (banners.TryGetValue(adUnitId, out var b)) b.Background = color;
    }

    public void ShowBanner(string adUnitId)
    {
        Record("banner-show", ("unit", adUnitId));
        if (!banners.TryGetValue(adUnitId, out var b))
        {
            pendingBannerShows.Add(adUnitId);
            return;
        }
        b.Visible = true;
        PayBannerImpression(b);
    }

    public void HideBanner(string adUnitId)
    {
        Record("banner-hide", ("unit", adUnitId));
        pendingBannerShows.Remove(adUnitId);
        if (banners.TryGetValue(adUnitId, out var b)) b.Visible = false;
    }

    /// The extra parameters set on a banner (tests and the docs' example).
    public IReadOnlyDictionary<string, string> BannerExtras(string adUnitId) =>
        banners.TryGetValue(adUnitId, out var b) ? b.Extras : new Dictionary<string, string>();

    private void LoadBanner(BannerUnit b)
    {
        b.Loading = true;
        Record("load", ("format", AdFormatNames.Of(AdFormat.Banner)), ("unit", b.Unit));
        clock.Start(b.LoadTimer, DrawLoadSeconds());
    }

    private void BannerLoadEnded(BannerUnit b)
    {
        b.Loading = false;
        var code = DrawFailure();
        if (code is null)
        {
            b.Loaded = true;
            var ad = MakeInfo(AdFormat.Banner, b.Unit, null);
            b.Ad = ad;
            b.ImpressionPaid = false;
            b.Creative++;
            Record("loaded", ("format", AdFormatNames.Of(AdFormat.Banner)), ("unit", b.Unit), ("network", settings.NetworkName));
            Banner.RaiseLoaded(b.Unit, ad);
            PayBannerImpression(b);
        }
        else
        {
            // A failed refresh keeps the banner that is up; the network tries again at the next refresh.
            Record("load-failed", ("format", AdFormatNames.Of(AdFormat.Banner)), ("unit", b.Unit), ("code", code.Value));
            Banner.RaiseLoadFailed(b.Unit, ErrorInfo(code.Value));
        }
        clock.Start(b.RefreshTimer, settings.BannerRefreshSeconds);
    }

    private void PayBannerImpression(BannerUnit b)
    {
        if (!b.Visible || !b.Loaded || b.ImpressionPaid || b.Ad is not { } ad) return;
        b.ImpressionPaid = true;
        PayRevenue(Banner, b.Unit, ad);
    }

    // ---- Full-screen formats ----

    public void LoadInterstitial(string adUnitId) => LoadFullScreen(AdFormat.Interstitial, adUnitId);

    public bool IsInterstitialReady(string adUnitId) => IsReady(adUnitId, AdFormat.Interstitial);

    public void ShowInterstitial(string adUnitId, string? placement = null, string? customData = null) =>
        ShowFullScreenAd(AdFormat.Interstitial, adUnitId, placement);

    public void LoadRewardedAd(string adUnitId) => LoadFullScreen(AdFormat.Rewarded, adUnitId);

    public bool IsRewardedAdReady(string adUnitId) => IsReady(adUnitId, AdFormat.Rewarded);

    public void ShowRewardedAd(string adUnitId, string? placement = null, string? customData = null) =>
        ShowFullScreenAd(AdFormat.Rewarded, adUnitId, placement);

    private bool IsReady(string unit, AdFormat format) =>
        fullScreenUnits.TryGetValue(unit, out var u) && u.Format == format && u.Status == LoadStatus.Ready;

    private AdFormatEvents EventsOf(AdFormat format) => format switch
    {
        AdFormat.Banner => Banner,
        AdFormat.Interstitial => Interstitial,
        AdFormat.Rewarded => Rewarded,
        AdFormat.CrossPromo => CrossPromo,
        AdFormat.MRec => MRec,
        _ => RewardedInterstitial,
    };

    private FullScreenUnit UnitFor(string unit, AdFormat format)
    {
        if (!fullScreenUnits.TryGetValue(unit, out var u) || u.Format != format)
            fullScreenUnits[unit] = u = new FullScreenUnit(unit, format);
        return u;
    }

    private void LoadFullScreen(AdFormat format, string unit)
    {
        var u = UnitFor(unit, format);
        if (u.Status != LoadStatus.Idle)
        {
            // One load per unit: a second request while one is in flight (or an ad is waiting) is dropped.
            Record("load-ignored", ("format", AdFormatNames.Of(format)), ("unit", unit), ("status", u.Status.ToString()));
            return;
        }
        u.Status = LoadStatus.Loading;
        Record("load", ("format", AdFormatNames.Of(format)), ("unit", unit));
        clock.After(DrawLoadSeconds(), () =>
        {
            var code = DrawFailure();
            var events = EventsOf(format);
            if (code is null)
            {
                u.Status = LoadStatus.Ready;
                var ad = MakeInfo(format, unit, null);
                u.Ad = ad;
                Record("loaded", ("format", AdFormatNames.Of(format)), ("unit", unit), ("network", settings.NetworkName));
                events.RaiseLoaded(unit, ad);
            }
            else
            {
                u.Status = LoadStatus.Idle;
                Record("load-failed", ("format", AdFormatNames.Of(format)), ("unit", unit), ("code", code.Value));
                events.RaiseLoadFailed(unit, ErrorInfo(code.Value));
            }
        });
    }

    private void ShowFullScreenAd(AdFormat format, string unit, string? placement)
    {
        Record("show", ("format", AdFormatNames.Of(format)), ("unit", unit), ("placement", placement));
        var u = UnitFor(unit, format);
        var events = EventsOf(format);
        if (FullScreen is not null)
        {
            FailDisplay(events, format, unit, AdErrorCodes.FullscreenAdAlreadyShowing, u.Ad ?? MakeInfo(format, unit, placement));
            return;
        }
        if (u.Status != LoadStatus.Ready || u.Ad is not { } loaded)
        {
            FailDisplay(events, format, unit, AdErrorCodes.FullscreenAdNotReady, MakeInfo(format, unit, placement));
            return;
        }
        var ad = loaded with { Placement = placement };
        u.Status = LoadStatus.Idle;
        u.Ad = null;
        if (settings.DisplayFailRate > 0 && random.NextDouble() < settings.DisplayFailRate)
        {
            FailDisplay(events, format, unit, settings.DisplayFailCode, ad);
            return;
        }

        var seconds = format == AdFormat.Rewarded ? settings.RewardedSeconds : settings.InterstitialSeconds;
        var closableAfter = format == AdFormat.Rewarded ? settings.RewardedClosableAfterSeconds : -1;
        FullScreen = new FullScreenAd(format, ad, creativeSerial++, clock.Now, seconds, closableAfter);
        showingUnit = unit;
        // NOTE: the game stands still under a full-screen ad; the countdown runs on the unscaled clock.
        savedTimeScale = time.TimeScale;
        time.TimeScale = 0f;
        Record("displayed", ("format", AdFormatNames.Of(format)), ("unit", unit), ("seconds", seconds));
        events.RaiseDisplayed(unit, ad);
        PayRevenue(events, unit, ad);
        var shown = FullScreen;
        countdown = clock.After(seconds, () => EndCountdown(shown));
    }

    private void FailDisplay(AdFormatEvents events, AdFormat format, string unit, int code, AdInfo info)
    {
        Record("display-failed", ("format", AdFormatNames.Of(format)), ("unit", unit), ("code", code));
        events.RaiseDisplayFailed(unit, ErrorInfo(code), info);
    }

    private void EndCountdown(FullScreenAd ad)
    {
        if (FullScreen != ad) return;
        ad.CountdownEnded = true;
        Record("countdown-ended", ("format", AdFormatNames.Of(ad.Format)), ("unit", ad.Info.AdUnitIdentifier));
        if (ad.Format != AdFormat.Rewarded) return;
        ad.RewardEarned = true;
        var reward = new AdReward("reward", 1);
        Record("reward", ("unit", ad.Info.AdUnitIdentifier), ("label", reward.Label), ("amount", reward.Amount));
        Rewarded.RaiseReceivedReward(ad.Info.AdUnitIdentifier, reward, ad.Info);
    }

    // ---- What the overlay shows and the player's touches ----

    public double Now => clock.Now;

    public FullScreenAd? FullScreen { get; private set; }

    public BannerAd? VisibleBanner
    {
        get
        {
            foreach (var b in banners.Values)
            {
                if (!b.Visible || !b.Loaded || b.Ad is null) continue;
                return new BannerAd(b.Unit, b.Position, b.Background, b.Creative);
            }
            return null;
        }
    }

    public bool CloseFullScreen()
    {
        var ad = FullScreen;
        if (ad is null || !ad.IsClosable(clock.Now)) return false;
        countdown?.Cancel();
        countdown = null;
        FullScreen = null;
        var unit = showingUnit!;
        showingUnit = null;
        time.TimeScale = savedTimeScale;
        Record("hidden", ("format", AdFormatNames.Of(ad.Format)), ("unit", unit),
            ("watchedSeconds", Math.Round(clock.Now - ad.StartedAt, 3)), ("rewarded", ad.Format == AdFormat.Rewarded ? ad.RewardEarned : null));
        EventsOf(ad.Format).RaiseHidden(unit, ad.Info);
        return true;
    }

    public void ClickFullScreen()
    {
        if (FullScreen is not { } ad) return;
        Record("clicked", ("format", AdFormatNames.Of(ad.Format)), ("unit", ad.Info.AdUnitIdentifier));
        EventsOf(ad.Format).RaiseClicked(ad.Info.AdUnitIdentifier, ad.Info);
    }

    public void ClickBanner()
    {
        foreach (var b in banners.Values)
        {
            if (!b.Visible || !b.Loaded || b.Ad is not { } ad) continue;
            Record("clicked", ("format", AdFormatNames.Of(AdFormat.Banner)), ("unit", b.Unit));
            Banner.RaiseClicked(b.Unit, ad);
            return;
        }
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
