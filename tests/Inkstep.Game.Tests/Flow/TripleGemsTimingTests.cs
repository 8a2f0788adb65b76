/*
 * Plays level 2 up to the reward panel and checks that the triple bonus ends at three times the
 * level's gems, whenever it arrives. The theory goes the whole way through an SdkRig: it presses
 * the x3 button on a given frame of the pop-in, watches the video and closes it. The fact skips
 * the video and sets the static UiManager.RVBonus itself, before the level is paid. Both read
 * GemsCount as soon as the panel shows and compare it with the stored total.
 */
using System.Numerics;
using Inkstep.Engine.UI;
using Inkstep.Game.Core;
using Inkstep.Game.Flow;
using Inkstep.Game.Puzzle;
using Inkstep.Game.Tests.Analytics;

namespace Inkstep.Game.Tests.Flow;

/// The triple-gems video pays exactly three times the level's gems, however early in the reward panel's
/// pop-in it is asked for.
[Collection("Game")]
public class TripleGemsTimingTests
{
    /// <summary>
    /// One-second videos keep the theory's seventeen runs short.
    /// </summary>
    private static readonly Dictionary<string, string> ShortVideos = new() { ["ads.rewardedSeconds"] = "1" };

    /// Frames from the panel's first frame to the next button's (0.25 s at 60 frames a second), and one more.
    public static TheoryData<int> PopInFrames()
    {
        var data = new TheoryData<int>();
        // 0.25 s at 60 frames a second is 15 frames, and one more makes 16; counting frame 0, that
        // is 17 cases.
        for (var k = 0; k <= 16; k++) data.Add(k);
        return data;
    }

    [Theory]
    [MemberData(nameof(PopInFrames))]
    public void A_press_on_any_frame_of_the_panel_pop_in_pays_three_times_the_level(int frame)
    {
        using var rig = SdkRig.Start(seed: s => s.SetInt("CurLevel", 2), config: ShortVideos, thenLoad: SceneNames.GamePlay);
        rig.RunUntilAdsReady();
        var flow = rig.Engine.Scenes.FindObjectOfType<UiManager>()!;
        var level = rig.Engine.Scenes.FindObjectOfType<LevelsManager>()!.CurLevelData!.Setup;
        foreach (var move in Solver.Solve(level))
        {
            Steps.TryGetStep(move, out var step);
            var from = new Vector2(540f, 800f);
            // Normalizing makes every drag 140 long: a diagonal step (1, 1) becomes about (99,
            // 99).
            rig.Drag(from, from + Vector2.Normalize(step) * 140f, moveFrames: 3);
            // The next drag has to wait until the pen can draw again.
            rig.RunUntilOrThrow(() => Player.CanDraw, 120, "the pen's move");
        }
        var panel = flow.GemsForLevel!;
        rig.RunUntilOrThrow(() => panel.GameObject.ActiveSelf, 900, "the reward panel");
        var gems = flow.GemsCount;
        var x3 = panel.Find("Get x3 But")!.GameObject;

        rig.Step(frame);
        rig.Click(x3);
        // A press the panel did not take yet is made again once the next button shows, as a player would.
        bool VideoUp() => rig.Overlay.IsShowingFullScreen;
        rig.RunUntilOrThrow(() => flow.NextButGO!.ActiveSelf || VideoUp(), 600, "the next button or the video");
        // If the first press already brought up the video, a second click is left out.
        if (!VideoUp()) rig.Click(x3);
        rig.RunUntilOrThrow(() => VideoUp() && rig.Overlay.CloseButton!.ActiveInHierarchy, 600, "the video's end");
        rig.Click(rig.Overlay.CloseButton!);
        rig.StepSeconds(1f);

        Assert.True(flow.NextButGO!.ActiveSelf);
        Assert.False(x3.ActiveSelf);
        // No gems are seeded, so the stored total is the reward alone: a level worth 5 must leave
        // 15.
        Assert.Equal(3 * gems, rig.Store.GetInt("Gems"));
        Assert.Equal("+" + 3 * gems, panel.Find("Count")!.GameObject.GetComponent<Text>()!.Value);
    }

    [Fact]
    public void A_triple_bonus_that_arrives_before_the_level_is_paid_is_added_after_it()
    {
        using var game = TestHost.Start(SceneNames.GamePlay, s => s.SetInt("CurLevel", 2));
        game.Step();
        game.Swipe(Solver.Solve(game.CurrentLevel));
        game.RunUntilOrThrow(() => game.Flow.GemsForLevel!.GameObject.ActiveSelf, 900, "the reward panel");
        var gems = game.Flow.GemsCount;
        UiManager.RVBonus = "GetX3";
        game.Step();
        // The bonus has been set for a frame, yet nothing is stored until the level itself is
        // paid.
        Assert.Equal(0, game.Store.GetInt("Gems"));
        game.RunUntilOrThrow(() => game.Flow.NextButGO!.ActiveSelf, 60, "the next button");
        game.Step(30);
        Assert.Equal(3 * gems, game.Store.GetInt("Gems"));
        Assert.Equal("+" + 3 * gems, game.Flow.GemsForLevel!.Find("Count")!.GameObject.GetComponent<Text>()!.Value);
    }
}
