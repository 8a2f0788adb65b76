/*
 * Follows a hint from its payment to the glow on the board. Most tests skip the video: Paid raises
 * the static HintGuide.RewardPending, steps one frame and reads what the guide shows, while the
 * last test earns the hint through a real click, an ad and the reward dispatch. Solver and Steps
 * supply the moves that bring the pen into each situation. Flags such as RewardPending and
 * UiManager.gameCondition are static and outlive a single game, so these tests must not run
 * alongside others that touch them; the shared "Game" collection keeps its tests one after
 * another.
 */
using System.Numerics;
using Inkstep.Engine.Logging;
using Inkstep.Engine.UI;
using Inkstep.Game.Ads;
using Inkstep.Game.Comfort;
using Inkstep.Game.Core;
using Inkstep.Game.Economy;
using Inkstep.Game.Flow;
using Inkstep.Game.Puzzle;
using Inkstep.Game.Tests.Analytics;
using Inkstep.Game.Tests.Consent;
using Inkstep.Services.Social;
using static Inkstep.Game.Tests.Comfort.ComfortPlay;
using static Inkstep.Game.Puzzle.SWIPE_DIRECTION;

namespace Inkstep.Game.Tests.Comfort;

/// The hint: its button, the reward word that pays it, and the step it shows.
[Collection("Game")]
public class HintTests
{
    private static HintGuide Guide(TestHost game) => game.Engine.Scenes.FindObjectOfType<HintGuide>()!;

    private static TestHost WithHints(int level) => StartPuzzle(level, s => s.SetInt(ComfortKeys.Hints, 1));

    /// As the reward dispatch does once a hint video has been watched; the guide acts in its next frame.
    private static (Vector2 From, Vector2 To)? Paid(TestHost game)
    {
        HintGuide.RewardPending = true;
        game.Step();
        // The guide must take the flag down even when it has no hint to give, or the static flag
        // would carry over into a later frame or test.
        Assert.False(HintGuide.RewardPending);
        return Guide(game).Shown;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_hint_button_is_there_only_while_its_switch_is_on_and_the_level_is_in_play(bool on)
    {
        using var game = StartPuzzle(2, s => s.SetInt(ComfortKeys.Hints, on ? 1 : 0));
        var button = game.Engine.Scenes.FindObjectOfType<HintGuide>()!.Button!;
        Assert.Equal(on, button.ActiveSelf);
        // Playing the whole solution ends the level, and the step after it gives the button a
        // frame in which to hide.
        game.Swipe(Solver.Solve(game.CurrentLevel));
        Assert.Equal(GameCondition.GameFinished, UiManager.gameCondition);
        game.Step();
        Assert.False(button.ActiveSelf);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(7)]
    [InlineData(13)]
    [InlineData(36)]
    public void Following_nothing_but_hints_finishes_the_figure_even_after_a_wrong_move(int level)
    {
        using var game = WithHints(level);
        var setup = game.CurrentLevel;
        // A first move along no segment of the figure, where there is one.
        var stray = Enum.GetValues<SWIPE_DIRECTION>().Where(d => d != SD_TOUCH).FirstOrDefault(d =>
        {
            Steps.TryGetStep(d, out var s);
            var to = game.Player.CurPoint + s;
            // The target must lie on the grid, from 0 to size - 1 on both axes, and no segment of
            // the figure may join it to the pen.
            return to.X >= 0 && to.Y >= 0 && to.X < setup.LevelSize.X && to.Y < setup.LevelSize.Y
                && !setup.pointsConnections.Any(c => c.EqualToLine(new DrawnLine(game.Player.CurPoint, to, null)));
        }, SD_TOUCH);
        // SD_TOUCH is the fallback for "no such direction"; in that case the level is played
        // without a wrong move.
        if (stray != SD_TOUCH) game.Swipe([stray]);

        var moves = 0;
        while (UiManager.gameCondition != GameCondition.GameFinished)
        {
            // Stops an endless loop if hints lead back and forth. With 10 segments the limit is 34
            // moves, and the 35th pass fails.
            Assert.True(moves++ < 3 * setup.pointsConnections.Count + 4, "the hints went round in circles");
            var hint = Paid(game) ?? throw new Xunit.Sdk.XunitException("no hint while the figure is unfinished");
            // Each hint must start where the pen is now, so that the difference of its two points
            // gives a swipe direction.
            Assert.Equal(game.Player.CurPoint, hint.From);
            game.Swipe([Steps.DirectionOf(hint.To - hint.From)]);
        }
        Assert.Equal(1, game.Flow.EndGameCalls);
        // A payment after the end is still taken but must show nothing.
        Assert.Null(Paid(game));
    }

    [Fact]
    public void The_glow_lies_along_the_hinted_segment_and_goes_when_the_pen_leaves_or_the_time_is_up()
    {
        using var game = WithHints(7);
        var guide = Guide(game);
        var (from, to) = Paid(game)!.Value;
        var size = game.CurrentLevel.LevelSize;
        var a = BoardMapping.ToBoard(size, from);
        var b = BoardMapping.ToBoard(size, to);
        Assert.True(guide.SegmentGlow!.GameObject.ActiveSelf);
        // The arrow runs the segment's length (breathing by a few hundredths of it).
        var length = Vector3.Distance(a, b);
        Assert.InRange(guide.SegmentGlow.Size.X, 0.93f * length, length + 1e-4f);
        // The segment glow is anchored at the pen's end and the end glow at the target. Only X and
        // Z are compared, the height is left free.
        Assert.Equal(a.X, guide.SegmentGlow.Transform.Position.X, 4);
        Assert.Equal(a.Z, guide.SegmentGlow.Transform.Position.Z, 4);
        Assert.Equal(b.X, guide.EndGlow!.Transform.Position.X, 4);
        Assert.Equal(b.Z, guide.EndGlow.Transform.Position.Z, 4);

        // Looks half a second before the time is up, and then about a tenth of a second after it.
        game.StepSeconds(HintGuide.ShowSeconds - 0.5f);
        Assert.True(guide.SegmentGlow.GameObject.ActiveSelf);
        game.StepSeconds(0.6f);
        Assert.False(guide.SegmentGlow.GameObject.ActiveSelf);
        Assert.Null(guide.Shown);

        Paid(game);
        // The pen has not moved since the first hint, so that hint's points still describe a valid
        // move.
        game.Swipe([Steps.DirectionOf(to - from)]);
        Assert.False(guide.SegmentGlow.GameObject.ActiveSelf);
        Assert.False(guide.EndGlow.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_position_the_solver_cannot_finish_from_gives_no_hint_and_a_warning()
    {
        using var game = WithHints(7);
        // The pen put where no walk from it covers the figure (play from the start never gets here).
        var ends = game.CurrentLevel.pointsConnections.SelectMany(c => new[] { c.a, c.b }).ToList();
        // A point is listed in ends once for each segment touching it, so the group size is the
        // number of segments meeting there.
        var odd = ends.GroupBy(p => p).Where(g => g.Count() % 2 == 1).Select(g => g.Key).ToList();
        // Takes the first grid point, column by column, that no segment touches. First throws if
        // the level has none, so another level can be used only if it leaves a point free.
        game.Player.CurPoint = Enumerable.Range(0, (int)game.CurrentLevel.LevelSize.X)
            .SelectMany(x => Enumerable.Range(0, (int)game.CurrentLevel.LevelSize.Y).Select(y => new Vector2(x, y)))
            .First(p => !odd.Contains(p) && !ends.Contains(p));
        // Opened after the level has started, so that only messages logged from here on are
        // searched.
        using var log = new LogCapture();
        Assert.Null(Paid(game));
        Assert.False(Guide(game).SegmentGlow!.GameObject.ActiveSelf);
        Assert.Contains(log.Messages, m => m.Type == LogType.Warning && m.Text.StartsWith("No hint from here", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_a_ready_video_the_button_only_stores_its_word_and_nothing_is_shown()
    {
        using var game = WithHints(2);
        game.Click(Guide(game).Button!);
        game.Step(5);
        Assert.Equal(HintGuide.RewardWord, game.Store.GetString("RewardForTheVideo"));
        // Storing the word is a request, not a payment: five frames later there must still be no
        // hint.
        Assert.Null(Guide(game).Shown);
        Assert.False(HintGuide.RewardPending);
    }

    [Fact]
    public void A_watched_hint_video_is_paid_through_the_reward_dispatch_and_the_hint_shows_once_the_ad_closes()
    {
        using var rig = SdkRig.Start(seed: s => { s.SetInt("CurLevel", 7); s.SetInt(ComfortKeys.Hints, 1); }, thenLoad: SceneNames.GamePlay);
        rig.StepUntil(() => rig.Engine.Services.Get<ISocialSdk>().IsInitialized, 5f, "the social SDK's start");
        rig.RunUntilAdsReady();
        // This static flag may still be up from an earlier test, and the check at the end needs it
        // to start down.
        BulletsCustomizeSceneManager.BoardsRVwatched = false;
        var guide = rig.Engine.Scenes.FindObjectOfType<HintGuide>()!;
        rig.Click(guide.Button!);
        rig.Step();
        Assert.True(rig.Overlay.IsShowingFullScreen);
        // Long enough to outlast the ad's countdown, after which the reward has been paid and the
        // close button can be clicked.
        rig.StepSeconds(10.2f);
        // Paid at the end of the countdown, under the ad: the glow waits with the game's clock.
        Assert.NotNull(guide.Shown);
        Assert.Equal(HintGuide.ShowSeconds, guide.Remaining, 3);
        rig.Click(rig.Overlay.CloseButton!);
        Assert.NotNull(guide.Shown);
        Assert.True(guide.SegmentGlow!.GameObject.ActiveSelf);
        Assert.Contains("Hint", rig.DesignIds);
        Assert.Equal("", rig.Store.GetString("RewardForTheVideo"));
        // The other words' flags stay down.
        Assert.False(AdsManager.GetReward || AdsManager.GetRewardPen || AdsManager.GetRewardGems || BulletsCustomizeSceneManager.BoardsRVwatched);
        Assert.Equal("", UiManager.RVBonus);
        // A hint must not skip the level: the stored progress stays at 7.
        Assert.Equal(7, rig.Store.GetInt("CurLevel"));
    }
}
