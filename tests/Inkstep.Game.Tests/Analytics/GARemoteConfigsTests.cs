/*
 * Checks how the stored ShowMinimap text becomes a dimension3 event. A rig starts with the value
 * seeded, game analytics comes up after the consent answer, and GADataFetched turns true two
 * seconds later. Only the exact text "True" gives SoftlaunchA; empty or lower-case text gives
 * SoftlaunchB.
 */
using Inkstep.Game.Analytics;
using Inkstep.Services.GameAnalytics;

namespace Inkstep.Game.Tests.Analytics;

/// The start-scene variant, told to game analytics once its remote configuration is ready.
[Collection("Game")]
public class GARemoteConfigsTests
{
    [Theory]
    [InlineData("True", "SoftlaunchA")]
    [InlineData("False", "SoftlaunchB")]
    [InlineData("", "SoftlaunchB")]
    [InlineData("true", "SoftlaunchB")]
    public void The_dimension_is_reported_once_when_game_analytics_is_ready(string showMinimap, string dimension)
    {
        using var rig = SdkRig.Start(seed: s => s.SetString("ShowMinimap", showMinimap));
        rig.StepUntil(() => SDKManager.HasGaInitialized, 3f, "game analytics' start");
        // The rig sets analytics.remoteConfigsSeconds to 2, so 1.9 s is just short of it and 0.2 s
        // more passes it.
        rig.StepSeconds(1.9f);
        Assert.False(GARemoteConfigs.GADataFetched);
        rig.StepSeconds(0.2f);
        Assert.True(GARemoteConfigs.GADataFetched);
        // Five further seconds would show a second report, if one were sent.
        rig.StepSeconds(5f);
        Assert.Equal([dimension], rig.Events(GameAnalyticsStandIn.Service, "dimension3").Select(e => (string)e["value"]!));
    }

    [Fact]
    public void Without_consent_the_dimension_is_never_reported()
    {
        using var rig = SdkRig.Start(consent: false);
        rig.StepSeconds(10f);
        Assert.False(GARemoteConfigs.GADataFetched);
        Assert.Empty(rig.Events(GameAnalyticsStandIn.Service, "dimension3"));
    }
}
