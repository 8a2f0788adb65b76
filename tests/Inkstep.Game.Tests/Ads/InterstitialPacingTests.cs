using Inkstep.Game.Ads;
using Inkstep.Game.Tests.Analytics;
using Inkstep.Services.Ads;

namespace Inkstep.Game.Tests.Ads;

/// When an interstitial the game asks for may show: the pacing rule, the cooldown after a closed ad or a
/// paid video, and what a refused request leaves behind.
[Collection("Game")]
public class InterstitialPacingTests
{
    private static SdkRig ReadyRig()
    {
        var rig = SdkRig.Start();
        rig.RunUntilAdsReady();
        return rig;
    }

    [Theory]
    // Before the first closed interstitial: 10 s of play, or the second continue.
    [InlineData(false, 1, 9.9f, 25, false)]
    [InlineData(false, 1, 10.0f, 25, true)]
    [InlineData(false, 2, 0f, 25, true)]
    [InlineData(false, 0, 0f, 25, false)]
    // After it: MAXAdDelay seconds of play, whatever the count of continues.
    [InlineData(true, 9, 24.9f, 25, false)]
    [InlineData(true, 0, 25.0f, 25, true)]
    [InlineData(true, 0, 0f, 0, true)]
    [InlineData(true, 0, 0f, -3, true)]
    [InlineData(true, 0, 12f, 10, true)]
    public void The_pacing_rule(bool firstAdShown, int games, float playTime, int maxDelay, bool shows)
    {
        using var rig = ReadyRig();
        AdsManager._firstAdShown = firstAdShown;
        AdsManager.GamesThisSession = games;
        AdsManager.GamePlayTime = playTime;
        AdsManager.MAXAdDelay = maxDelay;

        rig.Ads.ShowInterstitial();

        Assert.Equal(shows, rig.Network.FullScreen is { Format: AdFormat.Interstitial });
        Assert.Equal(shows ? 0f : 1f, rig.Engine.Time.TimeScale);
    }

    [Fact]
    public void A_closed_interstitial_blocks_the_next_for_five_seconds_and_the_rule_changes()
    {
        using var rig = ReadyRig();
        AdsManager.GamesThisSession = 2;
        rig.Ads.ShowInterstitial();
        rig.StepSeconds(5.1f);
        Assert.True(rig.Overlay.CloseButton!.ActiveInHierarchy);
        rig.Click(rig.Overlay.CloseButton);
        var closedAt = rig.Engine.Time.Time;

        Assert.True(AdsManager._firstAdShown);
        Assert.Equal(0f, AdsManager.GamePlayTime);
        Assert.Equal(1f, rig.Engine.Time.TimeScale);
        Assert.False(rig.Overlay.IsShowingFullScreen);

        // The next one is loading at once; the time rule alone would let it show.
        rig.RunUntilAdsReady();
        rig.StepUntil(() => rig.Engine.Time.Time - closedAt >= 4.9f, 6f, "4.9 s after the close");
        AdsManager.GamePlayTime = 100f;
        rig.Ads.ShowInterstitial();
        Assert.Null(rig.Network.FullScreen);
        rig.StepUntil(() => rig.Engine.Time.Time - closedAt >= 5.02f, 1f, "5 s after the close");
        // After the first closed ad, ten seconds or two continues no longer do; MAXAdDelay does.
        AdsManager.GamePlayTime = 24.9f;
        rig.Ads.ShowInterstitial();
        Assert.Null(rig.Network.FullScreen);
        AdsManager.GamePlayTime = 25f;
        rig.Ads.ShowInterstitial();
        Assert.NotNull(rig.Network.FullScreen);
    }

    [Fact]
    public void A_request_with_nothing_loaded_does_nothing_and_is_not_remembered()
    {
        using var rig = SdkRig.Start(config: new Dictionary<string, string> { ["ads.fillRate"] = "0" });
        rig.StepSeconds(4f);
        AdsManager.GamesThisSession = 5;
        rig.Ads.ShowInterstitial();
        Assert.Null(rig.Network.FullScreen);
        Assert.Empty(rig.Events(AdNetworkSimulator.Service, "show"));
    }

    [Fact]
    public void The_ad_covers_the_game_and_takes_every_click()
    {
        using var rig = ReadyRig();
        AdsManager.GamesThisSession = 2;
        rig.Ads.ShowInterstitial();
        rig.Step();
        var centre = new System.Numerics.Vector2(540f, 960f);
        var corner = new System.Numerics.Vector2(20f, 1900f);
        foreach (var point in new[] { centre, corner })
        {
            var hit = rig.Engine.Ui.Raycast(point);
            Assert.NotNull(hit);
            Assert.Equal("AdFullScreen", hit!.Transform.Root.GameObject.Name);
        }
        Assert.False(rig.Overlay.CloseButton!.ActiveInHierarchy);
        Assert.StartsWith("Ad", rig.Overlay.CountdownText);
    }
}
