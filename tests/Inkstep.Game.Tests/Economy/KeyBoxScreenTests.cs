/*
 * Follows the key-box screen through its states: opening with three keys, the offer once they are
 * used, three more keys for a video, and the close that lets the level end. Most tests start from
 * KeyBoxPlay, which finishes a level with two saved keys and a third, and the last one reaches the
 * same point by solving a puzzle. Much of the behaviour is timed, so the waits between checks are
 * chosen to fall just before or after a delay ends. UiManager.gameCondition shows whether the end
 * of the level is still held back.
 */
using System.Globalization;
using Inkstep.Engine.Objects;
using Inkstep.Game.Art;
using Inkstep.Game.Economy;
using Inkstep.Game.Flow;

namespace Inkstep.Game.Tests.Economy;

/// The key-box screen from the third key to the end of the level: opening, keys, the offer of three keys for
/// a video, the gem counter, closing.
[Collection("Game")]
public class KeyBoxScreenTests
{
    private static GameArt Art => GameArt.For(TestHost.SharedAssets);

    /// <summary>
    /// The pairs pin the order in which box pens come: after the first, 27, the second is 29 rather
    /// than 28, and the ninth is 31.
    /// </summary>
    [Theory]
    [InlineData(0, 27)]
    [InlineData(1, 29)]
    [InlineData(4, 30)]
    [InlineData(8, 31)]
    public void The_third_key_opens_the_screen_which_spends_the_keys_and_shows_the_next_box_pen(int chest, int pen)
    {
        using var play = KeyBoxPlay.Open(s =>
        {
            s.SetInt("OpenedPensChest", chest);
            // A balance other than zero shows that the counter is filled in from the store when
            // the screen opens.
            s.SetInt("Gems", 240);
        }, waitForFadeIn: false);

        // At once, before any box is opened: the keys are spent and the end of the level waits.
        Assert.True(play.Screen.GameObject.ActiveInHierarchy);
        Assert.Equal(0, play.Store.GetInt("Keys"));
        Assert.Equal(GameCondition.InGame, UiManager.gameCondition);
        Assert.Equal("240", play.Screen.GemsCounter!.Value);
        Assert.True(play.Screen.MainPrize!.ActiveSelf);
        Assert.Same(Art.PenPictures[pen], play.Screen.PenImg!.Sprite);
        Assert.False(play.Screen.RewardedPen!.GameObject.ActiveSelf);

        // Nothing is pressed for three seconds, so neither the close nor the end of the level may
        // start by itself.
        play.Host.StepSeconds(3f);
        Assert.Equal(GameCondition.InGame, UiManager.gameCondition);
        Assert.False(play.Host.Flow.EndGameBG!.GameObject.ActiveSelf);
        // The stored keys are already 0, yet the three icons still look unused: the screen keeps
        // its own count of keys to spend.
        Assert.All(play.Screen.keys, k => Assert.Same(play.Screen.ActiveKey, k!.Sprite));
    }

    [Fact]
    public void With_every_box_pen_won_the_main_prize_is_hidden()
    {
        using var play = KeyBoxPlay.Open(s => s.SetInt("OpenedPensChest", 9));
        Assert.False(play.Screen.MainPrize!.ActiveSelf);
    }

    [Fact]
    public void Each_box_uses_a_key_from_the_right_and_the_third_one_brings_the_offer()
    {
        using var play = KeyBoxPlay.Open();
        var s = play.Screen;

        // The boxes are pressed in a mixed order to show that the icons are used up from index 2
        // down to 0, whichever box is opened.
        play.Press(4);
        Assert.Same(s.UsedKey, s.keys[2]!.Sprite);
        Assert.Same(s.ActiveKey, s.keys[1]!.Sprite);
        play.Press(0);
        Assert.Same(s.UsedKey, s.keys[1]!.Sprite);
        Assert.True(s.KeysGO!.ActiveSelf);
        Assert.False(s.KeysAdBut!.ActiveSelf);

        play.Press(8);
        Assert.Same(s.UsedKey, s.keys[0]!.Sprite);
        Assert.False(s.KeysGO.ActiveSelf);
        Assert.False(s.SelectaboxTextGO!.ActiveSelf);
        Assert.True(s.KeysAdBut.ActiveSelf);
        // There are two continue buttons: ContinueButGO is for the end of all nine boxes, and
        // ContinueBut is the late one that goes with the offer.
        Assert.False(s.ContinueButGO!.ActiveSelf);

        // The offer grows in over a quarter of a second; the plain continue button follows 1.5 s later.
        play.Host.StepSeconds(0.3f);
        Assert.True(s.KeysAdBut.Transform.LocalScale.X >= 1f);
        // The button is due at about 0.25 + 1.5 = 1.75 s. This wait reaches 1.6 s, just before it,
        // and the next one reaches 1.9 s.
        play.Host.StepSeconds(1.3f);
        Assert.False(s.ContinueBut!.ActiveSelf);
        play.Host.StepSeconds(0.3f);
        Assert.True(s.ContinueBut.ActiveSelf);
    }

    [Fact]
    public void Without_a_key_an_unopened_box_ignores_presses_and_changes_no_count()
    {
        using var play = KeyBoxPlay.Open(s => s.SetInt("Gems", 10));
        for (var i = 0; i < 3; i++) play.Press(i);
        var gems = play.Store.GetInt("Gems");

        var pressed = play.Press(3);
        play.Press(3);

        // The default result is no gems and no pen, which is what Press returns for a box that did
        // not open.
        Assert.Equal(default, pressed);
        Assert.False(play.Boxes[3].IsOpened);
        Assert.Equal(gems, play.Store.GetInt("Gems"));
        // BoxesOpened must not count the two ignored presses, because the screen's next state
        // depends on it: an offer after three boxes, the final button after nine.
        Assert.Equal(3, play.Screen.BoxesOpened);
        // The offer still stands and its continue button still comes.
        Assert.True(play.Screen.KeysAdBut!.ActiveSelf);
        Assert.False(play.Screen.ContinueButGO!.ActiveSelf);
        play.Host.StepSeconds(2f);
        Assert.True(play.Screen.ContinueBut!.ActiveSelf);
    }

    [Fact]
    public void A_paid_video_during_the_offer_gives_three_keys_and_the_late_continue_button_never_shows()
    {
        using var play = KeyBoxPlay.Open();
        var s = play.Screen;
        for (var i = 0; i < 3; i++) play.Press(i);
        // Half a second in, the late continue button is still pending, so the video arrives while
        // its delay is running.
        play.Host.StepSeconds(0.5f);

        play.WatchVideoForKeys();

        Assert.Equal("", play.Store.GetString("RewardForTheVideo"));
        Assert.True(s.KeysGO!.ActiveSelf);
        Assert.True(s.SelectaboxTextGO!.ActiveSelf);
        Assert.False(s.KeysAdBut!.ActiveSelf);
        Assert.All(s.keys, k => Assert.Same(s.ActiveKey, k!.Sprite));
        // Three seconds go well past the moment the button was due, which proves that the payment
        // cancelled it.
        play.Host.StepSeconds(3f);
        Assert.False(s.ContinueBut!.ActiveSelf);
        // Either prize will do, since from the fourth box on a pen is possible; the point is that
        // the new keys open boxes.
        Assert.True(play.Press(3) is { Gems: > 0 } or { Pen: true });
    }

    [Fact]
    public void After_nine_boxes_the_continue_button_shows_at_once_and_no_offer_is_made()
    {
        using var play = KeyBoxPlay.Open();
        play.OpenAll();
        Assert.True(play.Screen.ContinueButGO!.ActiveSelf);
        Assert.False(play.Screen.KeysAdBut!.ActiveSelf);
        // Longer than the 1.75 s an offer and its button would take, so a late one would be
        // caught.
        play.Host.StepSeconds(2.5f);
        Assert.False(play.Screen.KeysAdBut.ActiveSelf);
        Assert.False(play.Screen.ContinueBut!.ActiveSelf);
    }

    [Fact]
    public void The_gem_counter_counts_up_from_the_old_balance_and_pulses_in_a_third_of_a_second()
    {
        using var play = KeyBoxPlay.Open(s => s.SetInt("Gems", 1000));
        var counter = play.Screen.GemsCounter!;

        var gems = play.Press(0).Gems;
        // The first sample is taken right after the press, before the loop steps the host, to
        // catch the counter on its way up.
        var shown = new List<int> { int.Parse(counter.Value, CultureInfo.InvariantCulture) };
        var peak = counter.Transform.LocalScale.X;
        for (var f = 0; f < 25; f++)
        {
            play.Host.Step();
            shown.Add(int.Parse(counter.Value, CultureInfo.InvariantCulture));
            peak = MathF.Max(peak, counter.Transform.LocalScale.X);
        }

        Assert.Equal(1000 + gems, play.Store.GetInt("Gems"));
        Assert.InRange(shown[0], 1000, 1000 + gems - 1);      // it counts up, it does not jump
        // A list equal to its sorted copy never goes down, though it may repeat a value.
        Assert.Equal(shown.Order(), shown);
        Assert.Equal(1000 + gems, shown[^1]);
        // The scale is sampled once per step, so the highest sample may fall a little short of the
        // full 1.2.
        Assert.InRange(peak, 1.18f, 1.2f);
        Assert.InRange(counter.Transform.LocalScale.X, 1f, 1.05f);
    }

    [Fact]
    public void Boxes_opened_in_quick_succession_end_on_the_final_balance()
    {
        using var play = KeyBoxPlay.Open(s => s.SetInt("Gems", 0));
        // The operands are evaluated from left to right with no wait between them, so a new count
        // starts while the last may still be running. The first three boxes pay only gems, so the
        // sum is the whole gain.
        var total = play.Press(6).Gems + play.Press(7).Gems + play.Press(8).Gems;

        play.Host.StepSeconds(0.5f);

        Assert.Equal(total, play.Store.GetInt("Gems"));
        Assert.Equal(total.ToString(CultureInfo.InvariantCulture), play.Screen.GemsCounter!.Value);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Going_on_fades_the_screen_out_and_then_runs_the_end_of_the_level(bool allNine)
    {
        using var play = KeyBoxPlay.Open(s => s.SetInt("Gems", 5));
        GameObject button;
        if (allNine)
        {
            play.OpenAll();
            button = play.Screen.ContinueButGO!;
        }
        else
        {
            for (var i = 0; i < 3; i++) play.Press(i);
            // Two seconds are enough for the late continue button, due after about 1.75 s, to
            // appear.
            play.Host.StepSeconds(2f);
            button = play.Screen.ContinueBut!;
        }
        // Read before the click, because the end of the level adds its own reward to the same
        // balance.
        var afterBoxes = play.Store.GetInt("Gems");

        play.Host.Click(button);
        // The flow controller has a gem counter of its own, which must show the winnings as soon
        // as the player goes on.
        Assert.Equal(afterBoxes.ToString(CultureInfo.InvariantCulture), play.Host.Flow.GemsCounter!.Value);
        Assert.False(play.Screen.KeysAdBut!.ActiveSelf);
        Assert.False(play.Screen.ContinueBut!.ActiveSelf);
        // At 0.4 s the fade is still running and the level is held back. The next wait reaches
        // 0.65 s, by which time the screen is closed and the end of the level has begun.
        play.Host.StepSeconds(0.4f);
        Assert.True(play.Screen.GameObject.ActiveSelf);
        Assert.Equal(GameCondition.InGame, UiManager.gameCondition);

        play.Host.StepSeconds(0.25f);
        Assert.False(play.Screen.GameObject.ActiveSelf);
        Assert.Equal(GameCondition.GameFinished, UiManager.gameCondition);

        play.Host.RunUntilOrThrow(() => play.Host.Flow.NextButGO!.ActiveSelf, 600, "The next button");
        Assert.Equal(3, play.Store.GetInt("CurLevel", 1));
        // The level's reward comes on top of what the boxes paid and is added once.
        Assert.Equal(afterBoxes + UiManager.LevelReward, play.Store.GetInt("Gems"));
        Assert.Equal(0, play.Store.GetInt("Keys"));
    }

    [Fact]
    public void A_second_press_of_continue_while_the_screen_fades_out_does_not_run_the_end_of_the_level_twice()
    {
        using var play = KeyBoxPlay.Open();
        play.OpenAll();
        var afterBoxes = play.Store.GetInt("Gems");

        play.Host.Click(play.Screen.ContinueButGO!);
        play.Host.Click(play.Screen.ContinueButGO!);
        play.Host.RunUntilOrThrow(() => play.Host.Flow.NextButGO!.ActiveSelf, 600, "The next button");
        // The extra second gives a second run time to show itself; it would move the level on to 4
        // or pay the reward twice.
        play.Host.StepSeconds(1f);

        Assert.Equal(3, play.Store.GetInt("CurLevel", 1));
        Assert.Equal(afterBoxes + UiManager.LevelReward, play.Store.GetInt("Gems"));
    }

    /// <summary>
    /// KeyBoxPlay sets AddKey by hand, so this test plays the level itself to cover the way from
    /// the pickup on the figure to the screen.
    /// </summary>
    [Fact]
    public void A_key_picked_up_on_a_key_level_counts_towards_the_screen()
    {
        // Level 3 carries a key: solving it with two keys saved opens the screen.
        using var host = TestHost.Start(Core.SceneNames.GamePlay, s =>
        {
            s.SetInt("CurLevel", 3);
            s.SetInt("Keys", 2);
        });
        host.Step(2);
        foreach (var move in Inkstep.Game.Puzzle.Solver.Solve(host.CurrentLevel))
        {
            host.Swipe(move);
            // A swipe is made only once the last move has come to rest, so that the solver's moves
            // are played from the positions they were worked out for.
            host.RunUntilIdle();
        }
        host.Step();

        // The key lies on a point of the figure, so the solution passes over it.
        Assert.True(host.Flow.AddKey);
        Assert.True(host.Flow.BoxesCS!.GameObject.ActiveInHierarchy);
        // Two saved keys and the one picked up make three, and opening the screen spends them all.
        Assert.Equal(0, host.Store.GetInt("Keys"));
    }
}
