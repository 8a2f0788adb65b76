using Inkstep.Services.AppAnalytics;
using Inkstep.Services.Attribution;
using Inkstep.Services.EventLog;
using Inkstep.Services.Social;

namespace Inkstep.Services.Tests;

/// The switches that keep a service from reporting about the player: what each stand-in takes in while it is off,
/// after it is switched on, and after it is switched off again.
public class PrivacySwitchTests
{
    /// <summary>
    /// Names as the recorder has them, so the logged "level_end" is listed as "level-end". A report
    /// whose name is missing here would go unnoticed by the tests.
    /// </summary>
    private static readonly string[] Reports = ["user-property", "session-timeout", "level-end", "ad-revenue", "event", "activate", "app-event"];

    private static List<string> ReportsIn(EventRecorder recorder) =>
        recorder.Events.Select(e => e.Name).Where(n => Reports.Contains(n)).ToList();

    [Fact]
    public void App_analytics_collects_nothing_until_collection_is_switched_on_and_nothing_after_it_is_switched_off()
    {
        var clock = new ManualClock();
        var recorder = clock.NewRecorder();
        var settings = new AppAnalyticsSettings { DependencySeconds = 0.1 };
        var remote = new RemoteConfigStandIn(settings, clock.Clock, a => a(), recorder, p => p, null);
        var sdk = new AppAnalyticsStandIn(settings, clock.Clock, recorder, remote);
        sdk.CheckAndFixDependenciesAsync();
        // Goes well past the 0.1 s of the dependency check, so that only the collection switch can
        // hold the reports back.
        clock.Advance(1);

        void Send(int level)
        {
            sdk.SetUserProperty("first_installed_version", "1.0.0");
            sdk.SetSessionTimeoutDuration(TimeSpan.FromMinutes(30));
            sdk.LogEvent("level_end", new AppParameter("level_name", "Level-" + level));
        }

        Send(1);
        Assert.Empty(ReportsIn(recorder));
        sdk.SetAnalyticsCollectionEnabled(true);
        Send(2);
        // Three names, not six: what was sent while collection was off is dropped, not saved up
        // and delivered at the switch.
        Assert.Equal(["user-property", "session-timeout", "level-end"], ReportsIn(recorder));
        sdk.SetAnalyticsCollectionEnabled(false);
        Send(3);
        // The total of three from the second Send must not have grown.
        Assert.Equal(3, ReportsIn(recorder).Count);
        // Changes of the switch are themselves recorded, the one to off included.
        Assert.Equal([true, false], recorder.Of(AppAnalyticsStandIn.Service, "collection").Select(e => (bool)e["enabled"]!));
    }

    [Fact]
    public void A_stopped_attribution_sdk_sends_no_revenue_nor_events_until_it_is_resumed()
    {
        var clock = new ManualClock();
        var recorder = clock.NewRecorder();
        var sdk = new AttributionStandIn(recorder, clock.Clock);
        var none = new Dictionary<string, string>();
        void Send()
        {
            sdk.LogAdRevenue("net", "mediation", 0.01, "USD", none);
            sdk.SendEvent("e", none);
        }

        Send();                      // not started yet
        sdk.Initialize("key", "app", null);
        sdk.StartSdk();
        Send();                      // started: both go out
        // The argument tells the direction: true stops the SDK and false resumes it, with no new
        // StartSdk needed.
        sdk.StopSdk(true);
        Send();                      // stopped
        sdk.StopSdk(false);
        Send();                      // resumed
        // Two of the four Send calls get through, each with its revenue before its event. The
        // calls made before the start and during the stop are lost for good.
        Assert.Equal(["ad-revenue", "event", "ad-revenue", "event"], ReportsIn(recorder));
    }

    [Fact]
    public void Social_events_switched_off_drop_activations_and_app_events()
    {
        var recorder = new ManualClock().NewRecorder();
        var sdk = new SocialStandIn(recorder);
        sdk.Init();
        sdk.ActivateApp();
        sdk.SetEventsEnabled(false);
        sdk.ActivateApp();
        sdk.LogAppEvent("Level finished");
        sdk.SetEventsEnabled(true);
        sdk.LogAppEvent("Level finished");
        // The activation comes from before the switch-off and the app event from after the
        // switch-on. Had the one sent in between been held back and delivered later, "app-event"
        // would appear twice.
        Assert.Equal(["activate", "app-event"], ReportsIn(recorder));
    }
}
