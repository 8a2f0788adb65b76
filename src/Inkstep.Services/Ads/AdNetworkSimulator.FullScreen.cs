
/*
 * Runs full-screen ads through a load, show, countdown and close cycle. A load moves its unit from
 * Idle to Loading, and a clock callback then makes it Ready or puts it back to Idle. A successful
 * show spends the ready ad, puts it in the single FullScreen slot, stops game time and starts the
 * countdown. The countdown's end grants any reward but leaves the ad up; CloseFullScreen empties
 * the slot and restarts time. Results reach the game through the events of the ad's format, and
 * each step is also recorded.
 */
namespace Inkstep.Services.Ads;

/// Interstitials and rewarded videos: loads, the overlay that pauses the game, its countdown, close and click.
public sealed partial class AdNetworkSimulator
{
    // ---- Full-screen formats ----

    public void LoadInterstitial(string adUnitId) => LoadFullScreen(AdFormat.Interstitial, adUnitId);

    public bool IsInterstitialReady(string adUnitId) => IsReady(adUnitId, AdFormat.Interstitial);

    public void ShowInterstitial(string adUnitId, string? placement = null, string? customData = null) =>
        ShowFullScreenAd(AdFormat.Interstitial, adUnitId, placement);

    public void LoadRewardedAd(string adUnitId) => LoadFullScreen(AdFormat.Rewarded, adUnitId);

    public bool IsRewardedAdReady(string adUnitId) => IsReady(adUnitId, AdFormat.Rewarded);

    public void ShowRewardedAd(string adUnitId, string? placement = null, string? customData = null) =>
        ShowFullScreenAd(AdFormat.Rewarded, adUnitId, placement);

    /// <summary>
    /// A plain lookup that creates no unit. The format must match too: an identifier loaded as an
    /// interstitial is not ready as a rewarded ad.
    /// </summary>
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

    /// <summary>
    /// Finds the unit or makes an idle one, so a show for an unknown identifier ends as "not ready"
    /// instead of throwing. Asking under another format replaces the entry, and the state held for
    /// the earlier format goes with it.
    /// </summary>
    private FullScreenUnit UnitFor(string unit, AdFormat format)
    {
        if (!fullScreenUnits.TryGetValue(unit, out var u) || u.Format != format)
            fullScreenUnits[unit] = u = new FullScreenUnit(unit, format);
        return u;
    }

    private void LoadFullScreen(AdFormat format, string unit)
    {
        var u = UnitFor(unit, format);
        // A dropped request raises no event, so a caller waiting for Loaded should check readiness
        // first.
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
            // Null means the load filled; otherwise it is the error code to report.
            var code = DrawFailure();
            var events = EventsOf(format);
            if (code is null)
            {
                u.Status = LoadStatus.Ready;
                // The placement is unknown until the ad is shown, so it is null here and filled in
                // by ShowFullScreenAd.
                var ad = MakeInfo(format, unit, null);
                u.Ad = ad;
                Record("loaded", ("format", AdFormatNames.Of(format)), ("unit", unit), ("network", settings.NetworkName));
                events.RaiseLoaded(unit, ad);
            }
            else
            {
                // Back to Idle so that the unit can be loaded again. Unlike the banner, nothing
                // here retries; the caller has to ask.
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
        // This check comes before the unit is touched, so an ad that is ready stays ready for a
        // later show.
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
        // The ad is spent before the failure draw below, so a failed display uses it up as well
        // and the unit needs a new load.
        u.Status = LoadStatus.Idle;
        u.Ad = null;
        // At a rate of 0 no random number is drawn. NextDouble stays below 1, so a rate of 1 fails
        // every show that gets this far.
        if (settings.DisplayFailRate > 0 && random.NextDouble() < settings.DisplayFailRate)
        {
            FailDisplay(events, format, unit, settings.DisplayFailCode, ad);
            return;
        }

        var seconds = format == AdFormat.Rewarded ? settings.RewardedSeconds : settings.InterstitialSeconds;
        // Interstitials get -1, the settings' value for closable only at the end.
        var closableAfter = format == AdFormat.Rewarded ? settings.RewardedClosableAfterSeconds : -1;
        FullScreen = new FullScreenAd(format, ad, creativeSerial++, clock.Now, seconds, closableAfter);
        showingUnit = unit;
        // NOTE: the game stands still under a full-screen ad; the countdown runs on the unscaled clock.
        savedTimeScale = time.TimeScale;
        time.TimeScale = 0f;
        Record("displayed", ("format", AdFormatNames.Of(format)), ("unit", unit), ("seconds", seconds));
        events.RaiseDisplayed(unit, ad);
        // Revenue is paid on display, so closing a rewarded ad early forfeits the reward but not
        // the payment.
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
        // Ignores a countdown whose ad is no longer the one on screen.
        if (FullScreen != ad) return;
        ad.CountdownEnded = true;
        Record("countdown-ended", ("format", AdFormatNames.Of(ad.Format)), ("unit", ad.Info.AdUnitIdentifier));
        if (ad.Format != AdFormat.Rewarded) return;
        // The reward comes while the ad is still up, so ReceivedReward is raised before Hidden.
        ad.RewardEarned = true;
        var reward = new AdReward("reward", 1);
        Record("reward", ("unit", ad.Info.AdUnitIdentifier), ("label", reward.Label), ("amount", reward.Amount));
        Rewarded.RaiseReceivedReward(ad.Info.AdUnitIdentifier, reward, ad.Info);
    }

    // ---- What the overlay shows and the player's touches ----

    public double Now => clock.Now;

    public FullScreenAd? FullScreen { get; private set; }

    /// <summary>
    /// The first banner that is visible and loaded, or null. ClickBanner applies the same test in
    /// the same order, so a click goes to the banner reported here.
    /// </summary>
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

    /// <summary>
    /// Returns false and changes nothing when no ad is up or it may not be closed yet.
    /// </summary>
    public bool CloseFullScreen()
    {
        var ad = FullScreen;
        if (ad is null || !ad.IsClosable(clock.Now)) return false;
        countdown?.Cancel();
        countdown = null;
        FullScreen = null;
        var unit = showingUnit!;
        showingUnit = null;
        // The slot and the time scale are restored before Hidden is raised, so a handler can show
        // another ad at once. That show then saves the game's real time scale, not the 0 set for
        // this ad.
        time.TimeScale = savedTimeScale;
        // For an interstitial "rewarded" is null rather than false, since it has no reward to
        // miss.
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
}
