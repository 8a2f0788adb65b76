using Inkstep.Game.Ads;
using Inkstep.Game.Core;
using Inkstep.Game.Economy;

namespace Inkstep.Game.Tests.Economy;

/// Pens and gems that come from outside the shop's own purchase: rewarded videos and the social page.
[Collection("Game")]
public class ShopRewardTests
{
    [Fact]
    public void An_available_video_pen_asks_for_a_video_and_opens_and_is_chosen_when_the_reward_comes()
    {
        using var screen = ShopScreen.Open(SceneNames.PenShop, s => s.SetInt("AvailablePens", 2));
        var shop = screen.Pens;

        // Pen 11 is the third video pen: not available yet, so nothing happens.
        screen.Press("Pen_11");
        Assert.Equal("", screen.Store.GetString("RewardForTheVideo"));

        screen.Press("Pen_10");
        Assert.Equal("ShopPenUnlock", screen.Store.GetString("RewardForTheVideo"));
        Assert.Equal(0, screen.Store.GetInt("CurrentPen"));
        Assert.True(shop.PensButtons[10]!.Transform.GetChild(0).GameObject.ActiveSelf);

        // The rewarded flow raises the flag when the video has paid.
        AdsManager.GetRewardPen = true;
        screen.Host.Step();
        Assert.False(AdsManager.GetRewardPen);
        Assert.Equal(1, screen.Store.GetInt("OpenedPensRV" + 2));
        Assert.Equal(10, screen.Store.GetInt("CurrentPen"));
        Assert.False(shop.PensButtons[10]!.Transform.GetChild(0).GameObject.ActiveSelf);
        Assert.Same(shop.Pages[1], shop.CurPenFrame!.Parent);
        Assert.Equal(Shop.CellPosition(10), shop.CurPenFrame.AnchoredPosition);
    }

    [Fact]
    public void The_gems_button_asks_for_a_video_that_pays_100_gems()
    {
        using var screen = ShopScreen.Open(SceneNames.PenShop, s => s.SetInt("Gems", 450));
        var shop = screen.Pens;
        screen.Tap("AddGemsButton");
        Assert.Equal("Add100Gems", screen.Store.GetString("RewardForTheVideo"));
        Assert.Equal(450, screen.Store.GetInt("Gems"));

        AdsManager.GetRewardGems = true;
        screen.Host.Step();
        Assert.False(AdsManager.GetRewardGems);
        Assert.Equal(550, screen.Store.GetInt("Gems"));
        Assert.Equal("550", shop.GemsCount!.Value);
        screen.Host.Step();
        Assert.Equal("Pulse", shop.GemsAnim!.CurrentState);
        // Now the first pen is affordable.
        Assert.Same(shop.UnlockButtonGOActive, shop.UnlockButtonGO!.GetComponent<Engine.UI.Image>()!.Sprite);
    }

    [Fact]
    public void When_both_rewards_arrive_together_the_gems_come_first_and_the_pen_a_frame_later()
    {
        using var screen = ShopScreen.Open(SceneNames.PenShop, s => s.SetInt("AvailablePens", 1));
        screen.Press("Pen_09");
        AdsManager.GetRewardGems = true;
        AdsManager.GetRewardPen = true;

        screen.Host.Step();
        Assert.Equal(100, screen.Store.GetInt("Gems"));
        Assert.Equal(0, screen.Store.GetInt("OpenedPensRV" + 1));
        screen.Host.Step();
        Assert.Equal(1, screen.Store.GetInt("OpenedPensRV" + 1));
        Assert.Equal(9, screen.Store.GetInt("CurrentPen"));
    }

    [Fact]
    public void The_social_pen_is_granted_by_an_absence_of_two_seconds_after_its_page_was_opened()
    {
        using var screen = ShopScreen.Open(SceneNames.PenShop);
        var shop = screen.Pens;
        var engine = screen.Host.Engine;

        // Going away before the page was opened counts for nothing.
        engine.SetBackground(true);
        screen.Host.StepSeconds(3f);
        engine.SetBackground(false);
        screen.Host.Step();
        Assert.Equal(0, screen.Store.GetInt("InstPenOpen"));

        screen.Tap("Pen_01");
        Assert.Equal(engine.Config.GetString("game.socialPageUrl"), Assert.Single(engine.Platform.OpenedLinks));
        Assert.NotEqual("", engine.Platform.OpenedLinks[0]);
        Assert.Equal(0, screen.Store.GetInt("CurrentPen"));

        // A short look at the page grants nothing, but the offer stands.
        engine.SetBackground(true);
        screen.Host.StepSeconds(1f);
        engine.SetBackground(false);
        screen.Host.Step();
        Assert.Equal(0, screen.Store.GetInt("InstPenOpen"));
        Assert.Same(shop.InstDisabled, shop.PensButtons[1]!.Sprite);

        engine.SetBackground(true);
        screen.Host.StepSeconds(2.5f);
        engine.SetBackground(false);
        screen.Host.Step();
        Assert.Equal(1, screen.Store.GetInt("InstPenOpen"));
        Assert.Same(shop.OpenPensButtons[1], shop.PensButtons[1]!.Sprite);
        Assert.False(shop.PensButtons[1]!.Transform.GetChild(0).GameObject.ActiveSelf);
        // Granted, not chosen; a press chooses it now instead of opening the page again.
        Assert.Equal(0, screen.Store.GetInt("CurrentPen"));
        screen.Tap("Pen_01");
        Assert.Equal(1, screen.Store.GetInt("CurrentPen"));
        Assert.Single(engine.Platform.OpenedLinks);

        // Once granted, a later absence changes nothing.
        engine.SetBackground(true);
        screen.Host.StepSeconds(3f);
        engine.SetBackground(false);
        Assert.Equal(1, screen.Store.GetInt("InstPenOpen"));
    }

    [Theory]
    // Minimised, no frame runs: only the wall clock tells how long the player was away.
    [InlineData(0, 30.0, 1)]
    [InlineData(0, 1.5, 0)]
    // Frames went on now and then while away (a window in the background still draws): the wall clock
    // counts the time between them too.
    [InlineData(30, 1.5, 1)]
    public void The_social_visit_is_timed_on_the_wall_clock_whether_or_not_frames_run_meanwhile(int framesAway, double secondsWithoutFrames, int granted)
    {
        using var screen = ShopScreen.Open(SceneNames.PenShop);
        var engine = screen.Host.Engine;
        screen.Tap("Pen_01");

        engine.SetBackground(true);
        screen.Host.Step(framesAway);
        screen.Host.WallClock.Advance(TimeSpan.FromSeconds(secondsWithoutFrames));
        engine.SetBackground(false);
        screen.Host.Step();

        Assert.Equal(granted, screen.Store.GetInt("InstPenOpen"));
    }

    [Theory]
    [InlineData(SceneNames.PenShop, "Pen_09", "OpenedPensRV1", 1)]
    [InlineData(SceneNames.PenShop, "AddGemsButton", "Gems", 100)]
    [InlineData(SceneNames.BoardsShop, "AddGemsButton", "Gems", 100)]
    [InlineData(SceneNames.BoardPicker, "BoardVideoButton", "OpenedBoardsRV", 2)]
    public void Each_video_offer_is_paid_by_the_ad_controller_dispatch(string scene, string button, string key, int value)
    {
        using var screen = ShopScreen.Open(scene, s => s.SetInt("AvailablePens", 1));
        screen.Press(button);

        // The video has been watched to the end: the controller pays the stored word.
        AdsManager.Instance.RewardedEvent();
        screen.Host.Step(2);
        Assert.Equal(value, screen.Store.GetInt(key));
        Assert.Equal("", screen.Store.GetString("RewardForTheVideo"));
    }

    [Fact]
    public void Box_pens_are_never_opened_from_the_shop()
    {
        using var screen = ShopScreen.Open(SceneNames.PenShop, s => s.SetInt("OpenedPensChest", 1));
        screen.Press("Pen_29");
        Assert.Equal(0, screen.Store.GetInt("CurrentPen"));
        Assert.Equal("", screen.Store.GetString("RewardForTheVideo"));
        screen.Press("Pen_27");
        Assert.Equal(27, screen.Store.GetInt("CurrentPen"));
    }
}
