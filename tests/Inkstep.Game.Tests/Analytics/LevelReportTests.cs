/*
 * Follows level starts and ends from the game to the two analytics services and reads them back
 * from the rig's event recorder. The services become ready at different times, which the config
 * overrides control, so the tests step the clock to points before and after readiness. Game
 * analytics gets a late level start through retries, while app analytics drops what comes before
 * it is ready.
 */
using Inkstep.Game.Analytics;
using Inkstep.Game.Core;
using Inkstep.Game.Flow;
using Inkstep.Services.AppAnalytics;
using Inkstep.Services.GameAnalytics;

namespace Inkstep.Game.Tests.Analytics;

/// The level start and end as game analytics and app analytics hear them.
[Collection("Game")]
public class LevelReportTests
{
    [Fact]
    public void Game_analytics_ready_after_four_seconds_gets_the_level_start_with_the_second_retry()
    {
        // The consent answer is read at 1 s and the ad network then needs 4 s in place of the
        // rig's 1.5, which pushes game analytics' start past the first two tries.
        using var rig = SdkRig.Start(seed: s => s.SetInt("CurLevel", 3), config: new Dictionary<string, string> { ["ads.initSeconds"] = "4" }, thenLoad: SceneNames.GamePlay);
        var flow = rig.Engine.Scenes.FindObjectOfType<UiManager>()!;
        // At 4.9 s game analytics is up but the next try is not due until 5 s, so readiness alone
        // sends nothing.
        rig.StepSeconds(4.9f);
        Assert.True(SDKManager.HasGaInitialized);
        Assert.Empty(rig.Events(GameAnalyticsStandIn.Service, "progression"));
        rig.StepSeconds(0.3f);

        // Tried at 1 s and 3 s (not ready), sent at 5 s.
        var start = Assert.Single(rig.Events(GameAnalyticsStandIn.Service, "progression"));
        Assert.Equal(("Start", "Level_3"), ((string)start["status"]!, (string)start["name"]!));
        Assert.InRange(start.T, 5.0, 5.1);
        Assert.Equal(2f, flow.levelReportRetry);
        Assert.Equal(3, rig.Store.GetInt("lastReportedLevel"));
        var appStart = Assert.Single(rig.Events(AppAnalyticsStandIn.Service, "level-start"));
        Assert.Equal("Level-0003", appStart["levelName"]);
    }

    /// <summary>
    /// Shorter numbers are padded with zeros, so 7 gives 0007, and five digits stay whole instead
    /// of being cut to four.
    /// </summary>
    [Theory]
    [InlineData(7, "Level-0007")]
    [InlineData(123, "Level-0123")]
    [InlineData(10000, "Level-10000")]
    [InlineData(12345, "Level-12345")]
    public void The_level_name_has_at_least_four_digits(int level, string name) =>
        Assert.Equal(name, AppAnalyticsEvents.LevelName(level));

    [Fact]
    public void Level_events_before_app_analytics_is_ready_are_dropped_and_after_it_carry_the_name()
    {
        using var rig = SdkRig.Start();
        rig.Step();
        var app = FirebaseController.Instance;
        // One frame in, the 0.1 s dependency check is still running, so level 2 must be missing
        // from the list compared at the end.
        app.OnLevelCompletedEvent(2);
        var sdk = (AppAnalyticsStandIn)rig.Engine.Services.Get<IAppAnalytics>();
        // Both conditions are needed: the service starts by itself, but collection is switched on
        // only after the consent answer has been relayed.
        rig.StepUntil(() => app.isFirebaseInitialized && sdk.CollectionEnabled, 3f, "app analytics' start and the player's yes");
        app.OnLevelCompletedEvent(10000);
        app.OnLevelFailEvent(4);

        var ends = rig.Events(AppAnalyticsStandIn.Service, "level-end").Select(e => ((string)e["levelName"]!, (string)e["success"]!)).ToList();
        Assert.Equal([("Level-10000", "true"), ("Level-0004", "false")], ends);
    }

    [Fact]
    public void With_app_analytics_unavailable_nothing_of_it_starts_and_no_event_is_sent()
    {
        using var rig = SdkRig.Start(config: new Dictionary<string, string> { ["appanalytics.dependencies"] = "unavailable" });
        rig.StepSeconds(5f);
        var app = FirebaseController.Instance;
        // Sent by hand after five seconds, long past the normal start, so an empty list means the
        // event was dropped and not merely early.
        app.OnLevelStartedEvent(3);
        Assert.False(app.isFirebaseInitialized);
        Assert.Empty(rig.Events(AppAnalyticsStandIn.Service, "remote-fetch"));
        Assert.Empty(rig.Events(AppAnalyticsStandIn.Service, "level-start"));
        Assert.False(rig.Store.HasKey(FirebaseController.FirstInstalledVersionKey));
    }
}
