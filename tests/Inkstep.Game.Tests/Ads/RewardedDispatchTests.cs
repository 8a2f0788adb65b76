/*
 * Follows a rewarded video from the stored word "RewardForTheVideo" to the flag, level change and
 * reports it leads to. Some tests call RewardedEvent directly to check the dispatch alone; others
 * show a video and step through its ten seconds, its reward and its closing. Rewards are read from
 * static flags on several managers, so these must be down before a test begins. The word has to be
 * stored before the video is asked for or the event is raised, since it alone selects the reward.
 */
using Inkstep.Game.Ads;
using Inkstep.Game.Analytics;
using Inkstep.Game.Economy;
using Inkstep.Game.Flow;
using Inkstep.Game.Tests.Analytics;
using Inkstep.Services.Ads;
using Inkstep.Services.GameAnalytics;
using Inkstep.Services.Social;

namespace Inkstep.Game.Tests.Ads;

/// What a watched rewarded video pays, by the reward word stored when it was asked for.
[Collection("Game")]
public class RewardedDispatchTests
{
    /// Consent given, game analytics and the social SDK started, both ads loaded.
    private static SdkRig StartedRig(Action<Engine.Storage.ProgressStore>? seed = null)
    {
        var rig = SdkRig.Start(seed: seed);
        // The tests read reward reports from the social SDK's events, so it has to be running
        // before a reward is paid.
        rig.StepUntil(() => rig.Engine.Services.Get<ISocialSdk>().IsInitialized, 5f, "the social SDK's start");
        rig.RunUntilAdsReady();
        Assert.True(SDKManager.HasGaInitialized);
        // Raised() reads this static flag, so a value left over from an earlier test would look
        // like a reward.
        BulletsCustomizeSceneManager.BoardsRVwatched = false;
        return rig;
    }

    /// <summary>
    /// Joins the names of the raised flags in a fixed order and gives an empty string when none is
    /// up. Comparing the whole string therefore also proves that no other of these flags was
    /// raised.
    /// </summary>
    private static string Raised() => string.Join(",", new[]
    {
        AdsManager.GetReward ? "GetReward" : null,
        AdsManager.GetRewardPen ? "GetRewardPen" : null,
        AdsManager.GetRewardGems ? "GetRewardGems" : null,
        BulletsCustomizeSceneManager.BoardsRVwatched ? "BoardsRVwatched" : null,
        UiManager.RVBonus != "" ? "RVBonus=" + UiManager.RVBonus : null,
    }.Where(x => x is not null));

    /// <summary>
    /// The last two rows, an empty word and an unknown one, raise no flag and name no placement,
    /// yet the video still counts as shown.
    /// </summary>
    [Theory]
    [InlineData("Keys", "Keys from box", "GetReward")]
    [InlineData("Add100Gems", "+100 Gems (shop)", "GetRewardGems")]
    [InlineData("Board", "RV in boards shop", "BoardsRVwatched")]
    [InlineData("GetX3", "GetX3Coins", "RVBonus=GetX3")]
    [InlineData("ClaimPen", "Pen for completed levels", "RVBonus=ClaimPen")]
    [InlineData("ShopPenUnlock", "RV for pen in shop", "GetRewardPen")]
    [InlineData("", null, "")]
    [InlineData("Gems3x", null, "")]
    public void The_word_decides_what_is_paid_and_is_cleared(string word, string? placement, string raised)
    {
        // Level 4 is a marker: it must still be 4 at the end, since none of these words may skip a
        // level.
        using var rig = StartedRig(s => s.SetInt("CurLevel", 4));
        AdsManager.GamePlayTime = 30f;
        AdsManager._firstAdShown = false;
        rig.Store.SetString("RewardForTheVideo", word);

        // No ad is played here; the call goes straight to the dispatch.
        rig.Ads.RewardedEvent();

        Assert.Equal(raised, Raised());
        Assert.Equal("", rig.Store.GetString("RewardForTheVideo"));
        // The whole list is compared, so the general event must come first and an unpaid word must
        // add nothing after it.
        Assert.Equal(placement is null ? ["Rewarded video shown"] : ["Rewarded video shown", placement], rig.DesignIds);
        var watched = rig.Events(SocialStandIn.Service, "app-event").Where(e => (string?)e["name"] == "Rewarded video watched").ToList();
        Assert.Equal(placement is null ? [] : [placement], watched.Select(e => (string)((IDictionary<string, object>)e["params"]!)["Placement"]));
        // The ad timer restarts and interstitials wait; the first-ad rule is left as it was.
        Assert.Equal(0f, AdsManager.GamePlayTime);
        Assert.True(rig.Ads.ForceStopInterstitial);
        Assert.False(AdsManager._firstAdShown);
        Assert.Equal(4, rig.Store.GetInt("CurLevel"));
        Assert.False(rig.Engine.Scenes.LoadPending);
    }

    /// <summary>
    /// "Skip" is the word that changes progress instead of raising a flag: it moves the stored
    /// level on and asks for the puzzle scene again.
    /// </summary>
    [Fact]
    public void A_skip_at_level_seven_reports_it_and_reloads_the_puzzle_at_level_eight()
    {
        using var rig = StartedRig(s => s.SetInt("CurLevel", 7));
        rig.Store.SetString("RewardForTheVideo", "Skip");

        rig.Ads.RewardedEvent();

        // Single() also requires each social event to carry exactly one parameter; it throws on
        // none or several.
        var social = rig.Events(SocialStandIn.Service, "app-event").Select(e => ((string)e["name"]!, ((IDictionary<string, object>)e["params"]!).Single())).ToList();
        Assert.Contains(("Level skiped", new KeyValuePair<string, object>("Number", 7)), social);
        Assert.Contains(("Rewarded video watched", new KeyValuePair<string, object>("Placement", "Skip")), social);
        var skipped = rig.Events(GameAnalyticsStandIn.Service, "design").Single(e => (string?)e["id"] == "Level skiped");
        // The reported value is the level being left, 7, although the store already holds 8 by
        // now.
        Assert.Equal(7f, skipped["value"]);
        Assert.Equal(8, rig.Store.GetInt("CurLevel"));
        Assert.True(rig.Engine.Scenes.LoadPending);
        Assert.Equal("", rig.Store.GetString("RewardForTheVideo"));
        // The load is only pending after the event; the next step carries it out.
        rig.Step();
        Assert.Equal(Inkstep.Game.Core.SceneNames.GamePlay, rig.Engine.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void A_video_pays_only_when_watched_to_the_end_and_the_next_one_loads_when_it_is_closed()
    {
        using var rig = StartedRig();
        rig.Store.SetString("RewardForTheVideo", "GetX3");
        rig.Ads.ShowRewardedAd();
        rig.Step();
        Assert.True(rig.Overlay.IsShowingFullScreen);
        Assert.Equal(0f, rig.Engine.Time.TimeScale);

        // With the single step before it, this stops just short of ten seconds, and the next 0.3
        // goes past them, so the reward must fall in between. The countdown advances even though
        // TimeScale is 0.
        rig.StepSeconds(9.8f);
        Assert.Equal("", UiManager.RVBonus);
        Assert.False(rig.Overlay.CloseButton!.ActiveInHierarchy);
        Assert.StartsWith("Reward in", rig.Overlay.CountdownText);

        rig.StepSeconds(0.3f);
        Assert.Equal("GetX3", UiManager.RVBonus);
        Assert.Equal("Reward earned!", rig.Overlay.CountdownText);
        Assert.True(rig.Overlay.CloseButton.ActiveInHierarchy);
        // Counted just before the click, so the one extra load afterwards comes from closing the
        // ad and not from earning the reward.
        var loadsBefore = rig.Events(AdNetworkSimulator.Service, "load").Count(e => (string?)e["format"] == "Rewarded");
        rig.Click(rig.Overlay.CloseButton);

        Assert.False(rig.Overlay.IsShowingFullScreen);
        Assert.Equal(1f, rig.Engine.Time.TimeScale);
        Assert.Equal(loadsBefore + 1, rig.Events(AdNetworkSimulator.Service, "load").Count(e => (string?)e["format"] == "Rewarded"));
        var rewardedReports = rig.AdEvents.Where(e => e.AdType == GAAdType.RewardedVideo).Select(e => e.Action).ToList();
        // The last Request is the reload on closing; it has no Loaded yet because no step has run
        // since the click.
        Assert.Equal([GAAdAction.Request, GAAdAction.Loaded, GAAdAction.Show, GAAdAction.RewardReceived, GAAdAction.Request], rewardedReports);
    }

    /// <summary>
    /// A request that finds no video leaves its word in the store. The second offer overwrites that
    /// word, so the first one can no longer be paid.
    /// </summary>
    [Fact]
    public void Of_two_offers_when_the_first_found_no_video_only_the_second_word_is_paid_once()
    {
        using var rig = SdkRig.Start();
        rig.StepUntil(() => rig.Engine.Services.Get<ISocialSdk>().IsInitialized, 5f, "the start");
        rig.Store.SetString("RewardForTheVideo", "Keys");
        rig.Ads.ShowRewardedAd();
        Assert.Null(rig.Network.FullScreen);
        Assert.Equal("Keys", rig.Store.GetString("RewardForTheVideo"));

        rig.RunUntilAdsReady();
        rig.Store.SetString("RewardForTheVideo", "Add100Gems");
        rig.Ads.ShowRewardedAd();
        rig.StepSeconds(10.2f);
        rig.Click(rig.Overlay.CloseButton!);
        // One more second gives a late or repeated payment time to show up.
        rig.StepSeconds(1f);

        Assert.Equal("GetRewardGems", Raised());
        // This overload passes only if the given id occurs exactly once, whatever else the list
        // holds.
        Assert.Single(rig.DesignIds, "+100 Gems (shop)");
    }

    /// <summary>
    /// The reward comes about 3 seconds after the close. Without a restart the block would end 2
    /// seconds later; still being blocked 4.5 seconds after the reward, about 7.5 after the close,
    /// proves that the five seconds began again.
    /// </summary>
    [Fact]
    public void A_reward_within_five_seconds_of_a_closed_interstitial_restarts_the_block()
    {
        using var rig = StartedRig();
        AdsManager.GamesThisSession = 2;
        rig.Ads.ShowInterstitial();
        rig.StepSeconds(5.1f);
        rig.Click(rig.Overlay.CloseButton!);
        rig.StepSeconds(3f);
        rig.Ads.RewardedEvent();
        var paidAt = rig.Engine.Time.Time;
        rig.StepUntil(() => rig.Engine.Time.Time - paidAt >= 4.5f, 6f, "4.5 s after the reward");
        Assert.True(rig.Ads.ForceStopInterstitial);
        rig.StepUntil(() => !rig.Ads.ForceStopInterstitial, 1f, "the end of the block");
        Assert.InRange(rig.Engine.Time.Time - paidAt, 4.99f, 5.05f);
    }

    /// <summary>
    /// The network's reward record names "Add100Gems" while the stored word is "ShopPenUnlock"; the
    /// pen flag shows that the stored word wins.
    /// </summary>
    [Fact]
    public void The_reward_record_never_changes_what_is_paid()
    {
        using var rig = StartedRig();
        rig.Store.SetString("RewardForTheVideo", "ShopPenUnlock");
        var info = new AdInfo(rig.Ads.RewardedAdUnitId, AdFormat.Rewarded, "x", "x", null, "c", 0, "exact");
        rig.Ads.OnRewardedAdReceivedRewardEvent(rig.Ads.RewardedAdUnitId, new AdReward("Add100Gems", 100), info);
        Assert.Equal("GetRewardPen", Raised());
    }
}
