using Inkstep.Engine.Platform;
using Inkstep.Engine.Timing;
using Inkstep.Services.Ads;
using Inkstep.Services.GameAnalytics;

namespace Inkstep.Services.Tests.GameAnalytics;

public class GameAnalyticsStandInTests
{
    [Fact]
    public void Events_are_sent_only_after_initialise_and_while_submission_is_on()
    {
        var clock = new ManualClock();
        var recorder = clock.NewRecorder();
        IGameAnalytics ga = new GameAnalyticsStandIn(recorder, clock.Clock);

        ga.AddDesignEvent("before");
        ga.Initialize();
        ga.AddDesignEvent("sent", 7f);
        ga.SetEnabledEventSubmission(false);
        ga.AddProgressionEvent(ProgressionStatus.Start, "Level_3");
        ga.SetEnabledEventSubmission(true);
        ga.AddAdEvent(GAAdAction.FailedShow, GAAdType.Interstitial, "Applovin", "0123456789abcdef", GAAdError.NoFill);

        // Looks only at the three event kinds sent here, so other records of the service do not
        // upset the count. Of the four calls, "before" and the progression event must be missing.
        var sent = recorder.Of(GameAnalyticsStandIn.Service).Where(e => e.Name is "design" or "progression" or "ad").ToList();
        Assert.Equal(2, sent.Count);
        Assert.Equal("sent", sent[0]["id"]);
        Assert.Equal(7f, sent[0]["value"]);
        Assert.Equal(GAAdError.NoFill, sent[1]["error"]);
    }

    [Fact]
    public void Remote_configuration_turns_ready_the_configured_time_after_initialise()
    {
        var clock = new ManualClock();
        IGameAnalytics ga = new GameAnalyticsStandIn(clock.NewRecorder(), clock.Clock, new GameAnalyticsSettings { RemoteConfigsSeconds = 2 });
        // Waits longer than the 2 s setting before Initialize, which shows that the delay does not
        // run from construction. The steps after it end at 1.9 s and 2.1 s, on either side of the
        // limit.
        clock.Advance(5);
        Assert.False(ga.IsRemoteConfigsReady);
        ga.Initialize();
        clock.Advance(1.9);
        Assert.False(ga.IsRemoteConfigsReady);
        clock.Advance(0.2);
        Assert.True(ga.IsRemoteConfigsReady);
    }

    [Theory]
    [InlineData("SoftlaunchA", true)]
    [InlineData("SoftlaunchB", true)]
    [InlineData("SoftlaunchC", false)]
    [InlineData("", false)]
    public void The_third_dimension_takes_only_its_configured_values(string value, bool taken)
    {
        var recorder = new Inkstep.Services.EventLog.EventRecorder();
        var ga = new GameAnalyticsStandIn(recorder);
        ga.Initialize();
        ((IGameAnalytics)ga).SetCustomDimension03(value);
        // A refused value leaves the dimension null and also records no "dimension3" event.
        Assert.Equal(taken ? value : null, ga.CustomDimension03);
        Assert.Equal(taken ? 1 : 0, recorder.Named("dimension3").Count());
    }

    [Fact]
    public void The_impression_link_reports_each_paid_impression_once_however_often_it_is_made()
    {
        var clock = new ManualClock();
        var recorder = clock.NewRecorder();
        // A fill rate of 1 and equal load limits take chance out of it: the load succeeds after
        // 0.1 s, within the 0.2 s advanced below.
        var ads = new AdNetworkSimulator(new AdNetworkSettings { LoadSecondsMin = 0.1, LoadSecondsMax = 0.1, FillRate = 1, InitSeconds = 0 },
            new GameRandom(1), clock.Clock, new TimeState(), recorder);
        IGameAnalytics ga = new GameAnalyticsStandIn(recorder, clock.Clock);
        ga.Initialize();
        ga.SubscribeAdImpressions(ads);
        // Subscribing the same network again must not add a second handler, which would record the
        // one impression twice.
        ga.SubscribeAdImpressions(ads);
        ads.CreateBanner("0123456789abcdef", BannerPosition.BottomCenter);
        ads.ShowBanner("0123456789abcdef");
        clock.Advance(0.2);
        Assert.Single(recorder.Of(GameAnalyticsStandIn.Service, "impression"));
    }
}
