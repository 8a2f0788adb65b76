/*
 * Drives the ad network simulator with a clock that the test advances by hand, and checks its
 * start-up, loads, full-screen ads and banners by the events, error codes and records they leave.
 * Each test builds its own Rig, subscribes to the events it counts, makes the call, and then
 * advances the clock to just before or just past the configured delay. Loads come after Start,
 * which sets the key and waits for the network. Settings mostly pin chance down (a fill rate of 0
 * or 1, equal shortest and longest load times), so outcomes can be asserted exactly; one test
 * leaves the fill rate at one half and checks shares over many loads instead.
 */
using Inkstep.Engine.Platform;
using Inkstep.Engine.Timing;
using Inkstep.Services.Ads;
using Inkstep.Services.EventLog;

namespace Inkstep.Services.Tests.Ads;

public class AdNetworkSimulatorTests
{
    /// <summary>
    /// 86 characters of letters, digits, '-' and '_', which the simulator records as valid. The
    /// last malformed key below has the same length but '+' and '/' in those two places, so it is
    /// refused for its characters alone.
    /// </summary>
    private const string Key = "abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789-_abcdefghijklmnopqrstuv";
    private const string Unit = "0123456789abcdef";

    /// <summary>
    /// The clock, time state and recorder are the same objects the simulator holds, so a test can
    /// move its time and see what it does to the game's time scale and records.
    /// </summary>
    private sealed class Rig
    {
        public readonly ManualClock Clock = new();
        public readonly TimeState Time = new();
        public readonly EventRecorder Recorder;
        public readonly AdNetworkSimulator Ads;

        /// <summary>
        /// Without settings each load fills after exactly half a second, so the seed matters only
        /// to tests that leave something to chance.
        /// </summary>
        public Rig(AdNetworkSettings? settings = null, int seed = 7)
        {
            Recorder = Clock.NewRecorder();
            Ads = new AdNetworkSimulator(settings ?? new AdNetworkSettings { LoadSecondsMin = 0.5, LoadSecondsMax = 0.5, FillRate = 1 }, new GameRandom(seed), Clock.Clock, Time, Recorder);
        }

        /// <summary>
        /// The key has to be set before the network is asked to start. The assertion ends a test
        /// here if the network never comes up, rather than at some later, unrelated check. Tests of
        /// the started event itself do not use this, since it would already have passed.
        /// </summary>
        public void Start()
        {
            Ads.SetSdkKey(Key);
            Ads.InitializeSdk();
            Assert.True(Clock.AdvanceUntil(() => Ads.IsInitialized));
        }

        public IEnumerable<ServiceEvent> Net(string name) => Recorder.Of(AdNetworkSimulator.Service, name);
    }

    /// <summary>
    /// Null stands for a key that was never set: the test then skips SetSdkKey altogether.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("too-short")]
    [InlineData("abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789+/abcdefghijklmnopqrstuv")]
    public void A_malformed_sdk_key_keeps_the_network_from_starting_and_is_never_written_down(string? key)
    {
        using var log = new LogCapture();
        var rig = new Rig();
        var started = 0;
        rig.Ads.SdkInitialized += _ => started++;
        if (key is not null) rig.Ads.SetSdkKey(key);
        rig.Ads.InitializeSdk();
        rig.Clock.Advance(10);

        Assert.False(rig.Ads.IsInitialized);
        Assert.Equal(0, started);
        // The logged error has to mention ads.json, so whoever reads it knows where to look.
        Assert.Contains(log.ErrorsAndExceptions, e => e.Contains("ads.json", StringComparison.Ordinal));
        // With no key there is nothing to search for, and Contains would throw on null.
        if (key is not null)
        {
            Assert.DoesNotContain(rig.Recorder.Events, e => e.ToString().Contains(key, StringComparison.Ordinal));
            Assert.DoesNotContain(log.Messages, m => m.Text.Contains(key, StringComparison.Ordinal));
        }
    }

    [Fact]
    public void The_network_starts_after_its_latency_with_the_country_and_never_records_the_key()
    {
        // Three seconds of latency, tested from both sides: nothing at 2.9, the configuration at
        // 3.1.
        var rig = new Rig(new AdNetworkSettings { InitSeconds = 3, CountryCode = "DE" });
        AdSdkConfiguration? delivered = null;
        rig.Ads.SdkInitialized += c => delivered = c;
        rig.Ads.SetSdkKey(Key);
        rig.Ads.InitializeSdk();
        rig.Clock.Advance(2.9);
        Assert.Null(delivered);
        rig.Clock.Advance(0.2);
        Assert.Equal("DE", delivered?.CountryCode);
        Assert.DoesNotContain(rig.Recorder.Events, e => e.ToString().Contains(Key, StringComparison.Ordinal));
        // Single also proves that the key was recorded once, and only its validity is read from
        // that record.
        Assert.Equal(true, rig.Net("sdk-key").Single()["valid"]);

        // A later start (another controller) hears the started event again.
        delivered = null;
        // The network is already up, so the repeated event arrives within 0.05 seconds and not
        // after another three.
        rig.Ads.InitializeSdk();
        rig.Clock.Advance(0.05);
        Assert.NotNull(delivered);
    }

    [Theory]
    [InlineData(AdErrorCodes.NoFill)]
    [InlineData(AdErrorCodes.Unspecified)]
    [InlineData(AdErrorCodes.NoNetwork)]
    [InlineData(AdErrorCodes.AdLoadFailed)]
    public void A_load_that_does_not_fill_fails_with_the_configured_code(int code)
    {
        // No fills and a single weighted code leave only one possible outcome. The load takes one
        // second, so the failure must be absent at 0.9 and present at 1.1.
        var rig = new Rig(new AdNetworkSettings { FillRate = 0, FailureCodes = [(code, 1)], LoadSecondsMin = 1, LoadSecondsMax = 1 });
        rig.Start();
        var failures = new List<int>();
        rig.Ads.Interstitial.LoadFailed += (_, e) => failures.Add(e.Code);
        rig.Ads.LoadInterstitial(Unit);
        rig.Clock.Advance(0.9);
        Assert.Empty(failures);
        rig.Clock.Advance(0.2);
        Assert.Equal([code], failures);
        Assert.False(rig.Ads.IsInterstitialReady(Unit));
    }

    [Fact]
    public void Offline_every_load_fails_with_no_network()
    {
        // A fill rate of 1 would fill each load, so getting only failures shows that being offline
        // overrides it.
        var rig = new Rig(new AdNetworkSettings { Offline = true, FillRate = 1, LoadSecondsMin = 0.1, LoadSecondsMax = 0.1 });
        rig.Start();
        var codes = new List<int>();
        rig.Ads.Rewarded.LoadFailed += (_, e) => codes.Add(e.Code);
        for (var i = 0; i < 5; i++)
        {
            rig.Ads.LoadRewardedAd(Unit);
            // Longer than the 0.1 second load, so each one has ended before the next is asked for;
            // a load still in flight would make the next call be ignored.
            rig.Clock.Advance(0.2);
        }
        Assert.Equal(Enumerable.Repeat(AdErrorCodes.NoNetwork, 5), codes);
    }

    [Fact]
    public void A_fill_rate_shares_loads_out_among_the_weighted_codes_and_repeats_with_its_seed()
    {
        // Plays one whole session from a seed and returns its outcomes in order: null for a fill,
        // the error code for a failure.
        List<int?> Run(int seed)
        {
            var rig = new Rig(new AdNetworkSettings { FillRate = 0.5, LoadSecondsMin = 0.01, LoadSecondsMax = 0.01 }, seed);
            rig.Start();
            var outcomes = new List<int?>();
            rig.Ads.Interstitial.Loaded += (_, _) => outcomes.Add(null);
            rig.Ads.Interstitial.LoadFailed += (_, e) => outcomes.Add(e.Code);
            for (var i = 0; i < 2000; i++)
            {
                rig.Ads.LoadInterstitial(Unit);
                rig.Clock.Advance(1.0 / 60);
                // A filled ad has to be shown and closed before the next round, because a load is
                // ignored while an ad is waiting. The 0.01 second load fits in the one frame of
                // about 0.017 seconds advanced above.
                if (rig.Ads.IsInterstitialReady(Unit)) { rig.Ads.ShowInterstitial(Unit); rig.Clock.Advance(6); rig.Ads.CloseFullScreen(); }
            }
            return outcomes;
        }

        // Compares the full sequences, so the same seed must repeat the order of fills and codes
        // and not just their totals.
        var a = Run(3);
        Assert.Equal(a, Run(3));
        var fills = a.Count(o => o is null);
        Assert.InRange(fills / (double)a.Count, 0.45, 0.55);
        var failed = a.Where(o => o is not null).Select(o => o!.Value).ToList();
        // Default weights: no fill 6, unspecified 1, no network 2, load failed 1 (out of 10).
        Assert.InRange(failed.Count(c => c == AdErrorCodes.NoFill) / (double)failed.Count, 0.53, 0.67);
        // Weight 2 of 10 gives an expected share of 0.2, with 0.06 allowed either way. The two
        // codes of weight 1 are only required to occur.
        Assert.InRange(failed.Count(c => c == AdErrorCodes.NoNetwork) / (double)failed.Count, 0.14, 0.26);
        Assert.Contains(AdErrorCodes.Unspecified, failed);
        Assert.Contains(AdErrorCodes.AdLoadFailed, failed);
    }

    /// <summary>
    /// Covers both reasons for dropping a load: the second call finds one in flight, the third
    /// finds an ad already waiting. Each leaves a load-ignored record, hence two records and one
    /// loaded event.
    /// </summary>
    [Fact]
    public void A_second_load_while_one_is_in_flight_or_waiting_is_dropped()
    {
        var rig = new Rig();
        rig.Start();
        var loaded = 0;
        rig.Ads.Interstitial.Loaded += (_, _) => loaded++;
        rig.Ads.LoadInterstitial(Unit);
        rig.Ads.LoadInterstitial(Unit);
        Assert.Equal(1, rig.Ads.LoadsInFlight);
        rig.Clock.Advance(1);
        rig.Ads.LoadInterstitial(Unit);
        rig.Clock.Advance(1);
        Assert.Equal(1, loaded);
        Assert.Equal(2, rig.Net("load-ignored").Count());
    }

    [Fact]
    public void An_interstitial_pauses_the_game_and_closes_only_after_its_countdown()
    {
        var rig = new Rig(new AdNetworkSettings { LoadSecondsMin = 0.5, LoadSecondsMax = 0.5, FillRate = 1, InterstitialSeconds = 5, InterstitialRevenue = 0.01 });
        rig.Start();
        var events = new List<string>();
        rig.Ads.Interstitial.Displayed += (_, _) => events.Add("displayed");
        rig.Ads.Interstitial.Hidden += (_, _) => events.Add("hidden");
        rig.Ads.Interstitial.RevenuePaid += (_, info) => events.Add($"revenue {info.Revenue > 0}");
        rig.Ads.LoadInterstitial(Unit);
        rig.Clock.Advance(0.6);
        // Half speed rather than the usual 1, so the check after closing can tell restoring the
        // earlier scale from simply resetting it to 1.
        rig.Time.TimeScale = 0.5f;

        rig.Ads.ShowInterstitial(Unit);
        Assert.Equal(0f, rig.Time.TimeScale);
        Assert.NotNull(rig.Ads.FullScreen);
        // The countdown is 5 seconds: closing is refused at 4.9 and accepted at 5.1.
        rig.Clock.Advance(4.9);
        Assert.False(rig.Ads.CloseFullScreen());
        rig.Clock.Advance(0.2);
        Assert.True(rig.Ads.CloseFullScreen());

        Assert.Equal(0.5f, rig.Time.TimeScale);
        Assert.Null(rig.Ads.FullScreen);
        // The order counts too: revenue is reported after the ad appears and before it is hidden.
        Assert.Equal(["displayed", "revenue True", "hidden"], events);
        Assert.False(rig.Ads.IsInterstitialReady(Unit));
    }

    /// <summary>
    /// The countdown is 10 seconds. With -1 the ad cannot be closed early, so 9 seconds is refused
    /// and 10.1 closes with the reward. With 3 it is refused at 2 seconds, and at 4 it closes
    /// without a reward.
    /// </summary>
    [Theory]
    [InlineData(-1.0, 9.0, false, false)]
    [InlineData(-1.0, 10.1, true, true)]
    [InlineData(3.0, 2.0, false, false)]
    [InlineData(3.0, 4.0, true, false)]
    public void A_rewarded_video_pays_only_when_its_countdown_ends(double closableAfter, double watch, bool closes, bool rewarded)
    {
        var rig = new Rig(new AdNetworkSettings { LoadSecondsMin = 0.5, LoadSecondsMax = 0.5, FillRate = 1, RewardedSeconds = 10, RewardedClosableAfterSeconds = closableAfter });
        rig.Start();
        var rewards = 0;
        var hidden = 0;
        rig.Ads.Rewarded.ReceivedReward += (_, _, _) => rewards++;
        rig.Ads.Rewarded.Hidden += (_, _) => hidden++;
        rig.Ads.LoadRewardedAd(Unit);
        rig.Clock.Advance(0.6);
        rig.Ads.ShowRewardedAd(Unit);
        rig.Clock.Advance(watch);

        Assert.Equal(closes, rig.Ads.CloseFullScreen());
        Assert.Equal(rewarded ? 1 : 0, rewards);
        Assert.Equal(closes ? 1 : 0, hidden);
        // Ads still open at 9 or 2 seconds reach 29 or 22 here, well past the end of the
        // countdown.
        rig.Clock.Advance(20);
        // Closed early, the rest of the countdown never pays; still open, the ad pays when it ends.
        Assert.Equal(closes ? (rewarded ? 1 : 0) : 1, rewards);
    }

    [Fact]
    public void Showing_with_nothing_ready_or_over_another_ad_fails_to_display()
    {
        var rig = new Rig(new AdNetworkSettings { LoadSecondsMin = 0.5, LoadSecondsMax = 0.5, FillRate = 1 });
        rig.Start();
        var codes = new List<int>();
        rig.Ads.Interstitial.DisplayFailed += (_, e, _) => codes.Add(e.Code);
        rig.Ads.Rewarded.DisplayFailed += (_, e, _) => codes.Add(e.Code);
        rig.Ads.ShowInterstitial(Unit);
        rig.Ads.LoadInterstitial(Unit);
        // A second unit, so that both kinds of ad are ready at once and the rewarded one can be
        // refused only because the interstitial is on screen.
        rig.Ads.LoadRewardedAd("fedcba9876543210");
        rig.Clock.Advance(0.6);
        rig.Ads.ShowInterstitial(Unit);
        rig.Ads.ShowRewardedAd("fedcba9876543210");
        Assert.Equal([AdErrorCodes.FullscreenAdNotReady, AdErrorCodes.FullscreenAdAlreadyShowing], codes);
        // Being refused over another ad does not use up the loaded one; the injected failure in
        // the next test does.
        Assert.True(rig.Ads.IsRewardedAdReady("fedcba9876543210"));
    }

    [Fact]
    public void An_injected_display_failure_uses_up_the_ad_and_gives_the_configured_code()
    {
        var rig = new Rig(new AdNetworkSettings { LoadSecondsMin = 0.5, LoadSecondsMax = 0.5, FillRate = 1, DisplayFailRate = 1, DisplayFailCode = AdErrorCodes.Unspecified });
        rig.Start();
        int? code = null;
        rig.Ads.Interstitial.DisplayFailed += (_, e, _) => code = e.Code;
        rig.Ads.LoadInterstitial(Unit);
        rig.Clock.Advance(0.6);
        rig.Ads.ShowInterstitial(Unit);
        Assert.Equal(AdErrorCodes.Unspecified, code);
        Assert.Null(rig.Ads.FullScreen);
        Assert.False(rig.Ads.IsInterstitialReady(Unit));
        // The failed display must not leave the game paused.
        Assert.Equal(1f, rig.Time.TimeScale);
    }

    [Fact]
    public void A_banner_asked_to_show_before_it_exists_appears_once_loaded_and_pays_once_per_fill()
    {
        var rig = new Rig(new AdNetworkSettings { LoadSecondsMin = 0.5, LoadSecondsMax = 0.5, FillRate = 1, BannerRefreshSeconds = 30 });
        rig.Start();
        var loads = 0;
        var paid = 0;
        rig.Ads.Banner.Loaded += (_, _) => loads++;
        rig.Ads.Banner.RevenuePaid += (_, _) => paid++;
        // The request to show is remembered: nothing is visible yet, and the banner appears
        // without another call once it is created and its load has filled.
        rig.Ads.ShowBanner(Unit);
        Assert.Null(rig.Ads.VisibleBanner);
        rig.Ads.CreateBanner(Unit, BannerPosition.BottomCenter);
        rig.Ads.SetBannerBackgroundColor(Unit, new Engine.Mathematics.Color(1f, 1f, 1f));
        rig.Clock.Advance(0.6);
        Assert.Equal(Unit, rig.Ads.VisibleBanner?.AdUnitId);
        // Showing a banner that is already visible neither loads nor pays again.
        rig.Ads.ShowBanner(Unit);
        Assert.Equal((1, 1), (loads, paid));

        // Long enough for the 30 second refresh and the half second load that follows it.
        rig.Clock.Advance(31);
        Assert.Equal((2, 2), (loads, paid));
        rig.Ads.HideBanner(Unit);
        Assert.Null(rig.Ads.VisibleBanner);
        rig.Clock.Advance(31);
        // A hidden banner goes on refreshing, so loads reach 3, but a fill nobody sees pays
        // nothing and paid stays at 2.
        Assert.Equal((3, 2), (loads, paid));
    }
}
