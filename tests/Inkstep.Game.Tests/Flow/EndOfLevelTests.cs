/*
 * Follows a level from the winning swipe to the next scene: the gem counter, the reward, the pen
 * bar and the end buttons. Solved fills the store, plays the solver's answer and returns right
 * after the swipe, so the tests run further frames until a button appears before they read the
 * results. A granted bonus is simulated by setting the static UiManager.RVBonus and stepping once,
 * after which the flow applies it.
 */
using Inkstep.Game.Ads;
using Inkstep.Game.Core;
using Inkstep.Game.Flow;
using Inkstep.Game.Puzzle;
using Inkstep.Engine.UI;

namespace Inkstep.Game.Tests.Flow;

/// <summary>
/// The tests read and write static fields of UiManager and AdsManager, so they must not run beside
/// other classes that do the same.
/// </summary>
[Collection("Game")]
public class EndOfLevelTests
{
    private static TestHost Solved(int level, Action<Engine.Storage.ProgressStore>? more = null, int pendingGems = 0)
    {
        var game = TestHost.Start(SceneNames.GamePlay, s => { s.SetInt("CurLevel", level); more?.Invoke(s); });
        game.Step();
        // Set after the scene's first step and before the swipe, because finishing the level adds
        // these gems to its reward of 50: 3 pending gems give 53.
        game.Flow.GemsCount = pendingGems;
        game.Swipe(Solver.Solve(game.CurrentLevel));
        return game;
    }

    private static string Caption(UiManager flow) => flow.NextButGO!.Transform.GetChild(0).GameObject.GetComponent<Text>()!.Value;

    [Fact]
    public void The_hud_gem_counter_counts_up_to_the_level_reward_instead_of_jumping()
    {
        using var game = Solved(2, s => s.SetInt("Gems", 200));
        var counter = game.Flow.GemsCounter!;
        var shown = new List<int>();
        // Until the next button has paid the level, and a second more.
        var after = 0;
        // Stops 60 frames after the next button appears, or after 900 frames if it never does, so
        // a failure cannot hang the test.
        for (var f = 0; f < 900 && after < 60; f++)
        {
            shown.Add(int.Parse(counter.Value, System.Globalization.CultureInfo.InvariantCulture));
            game.Step();
            if (game.Flow.NextButGO!.ActiveSelf) after++;
        }
        Assert.Equal(200, shown[0]);
        Assert.Equal(250, shown[^1]);
        // Equality with its own sorted copy means that the counter never went down; repeated
        // values are allowed.
        Assert.Equal(shown.Order(), shown);
        // It passes through the numbers on the way, over several frames.
        Assert.True(shown.Distinct().Count() > 10, $"only {string.Join(", ", shown.Distinct())}");
    }

    [Fact]
    public void An_ordinary_level_fills_the_bar_adds_50_gems_and_pays_when_the_next_button_shows()
    {
        using var game = Solved(2, pendingGems: 3);
        Assert.Equal(GameCondition.GameFinished, UiManager.gameCondition);
        game.RunUntilOrThrow(() => game.Flow.NextButGO!.ActiveSelf, 900, "the next button");
        // The caption depends on the outcome: "OK" when there is only the reward, "No thanks" when
        // a pen can be claimed.
        Assert.Equal("OK", Caption(game.Flow));
        // The bar started empty, and the first pen takes three levels, so one level fills a third.
        Assert.Equal(1f / 3f, game.Store.GetFloat("PenSliderVal"));
        Assert.Equal("33%", game.Flow.PenSliderPercent!.Value);
        Assert.Equal("+53", game.Flow.GemsForLevel!.Find("Count")!.GameObject.GetComponent<Text>()!.Value);
        Assert.Equal(53, game.Store.GetInt("Gems"));
        Assert.Equal(3, game.Store.GetInt("CurLevel"));
        Assert.False(game.Flow.LevelTaskGO!.ActiveInHierarchy);
        // The card under the figure goes with it.
        Assert.Null(game.Engine.Scenes.Find("TargetCard"));
    }

    [Fact]
    public void The_level_that_completes_the_bar_offers_the_next_video_pen()
    {
        // Two thirds are stored, so this level's third completes the bar.
        using var game = Solved(2, s => s.SetFloat("PenSliderVal", 2f / 3f));
        game.RunUntilOrThrow(() => game.Flow.ClaimBut!.GameObject.ActiveSelf, 900, "the claim button");
        Assert.Same(game.Flow.SliderPens[0], game.Flow.NewPenWithBG!.Find("Pen")!.GameObject.GetComponent<Image>()!.Sprite);
        game.RunUntilOrThrow(() => game.Flow.NextButGO!.ActiveSelf, 300, "the next button");
        Assert.Equal("No thanks", Caption(game.Flow));
        // By the time the next button shows, the bar has started over at 0 and the count of
        // available pens has gone from 0 to 1, whether or not the pen is claimed.
        Assert.Equal(0f, game.Store.GetFloat("PenSliderVal"));
        Assert.Equal(1, game.Store.GetInt("AvailablePens"));
        Assert.Equal(50, game.Store.GetInt("Gems"));

        // A paid claim unlocks video pen 1 (pen 9) and puts it to use.
        UiManager.RVBonus = "ClaimPen";
        game.Step();
        Assert.Equal(1, game.Store.GetInt("OpenedPensRV1"));
        Assert.Equal(9, game.Store.GetInt("CurrentPen"));
        Assert.False(game.Flow.NextButGO!.ActiveSelf);
        Assert.True(game.Flow.ContinueBut!.ActiveSelf);
        Assert.Equal("", UiManager.RVBonus);
    }

    [Fact]
    public void Triple_gems_pays_twice_the_reward_on_top()
    {
        using var game = Solved(2, pendingGems: 3);
        game.RunUntilOrThrow(() => game.Flow.NextButGO!.ActiveSelf, 900, "the next button");
        UiManager.RVBonus = "GetX3";
        game.Step();
        Assert.Equal("+159", game.Flow.GemsForLevel!.Find("Count")!.GameObject.GetComponent<Text>()!.Value);
        // The 53 gems were already paid when the next button appeared. The bonus adds 2 × 53 =
        // 106, which makes the 159 shown in the label.
        Assert.Equal(53 + 106, game.Store.GetInt("Gems"));
        Assert.False(game.Flow.GemsForLevel.Find("Get x3 But")!.GameObject.ActiveSelf);
    }

    [Fact]
    public void With_all_video_pens_available_the_bar_stays_hidden_and_unchanged()
    {
        // At 18 available pens the bar is retired: the stored 0.9 is left alone, but the level
        // still pays its 50 gems.
        using var game = Solved(2, s => { s.SetInt("AvailablePens", 18); s.SetFloat("PenSliderVal", 0.9f); });
        game.RunUntilOrThrow(() => game.Flow.NextButGO!.ActiveSelf, 900, "the next button");
        Assert.Equal(0.9f, game.Store.GetFloat("PenSliderVal"));
        Assert.Equal(50, game.Store.GetInt("Gems"));
        Assert.True(game.Flow.DisablePenSlider);
    }

    [Fact]
    public void The_end_buttons_take_one_press_per_four_seconds()
    {
        using var game = Solved(2);
        game.RunUntilOrThrow(() => game.Flow.NextButGO!.ActiveSelf, 900, "the next button");
        // The counter is static and may not be zero here, so the test compares the difference.
        var games = AdsManager.GamesThisSession;
        game.Flow.ContinueButFunc();
        // The second press comes within the same frame and is ignored; otherwise the counter would
        // rise by two.
        game.Flow.ContinueButFunc();
        Assert.Equal(games + 1, AdsManager.GamesThisSession);
        Assert.True(game.Engine.Scenes.LoadPending);
        game.Step(2);
        Assert.Equal(0, game.Flow.EndGameCalls);      // the new scene's controller
        Assert.Equal("Level 3", game.Flow.LevelText!.Value);
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(1, 4)]
    [InlineData(8, 11)]
    [InlineData(9, 13)]      // single precision leaves twelve additions of 1/12 just below 1
    [InlineData(15, 18)]
    [InlineData(16, 20)]
    public void Each_video_pen_takes_its_number_of_levels(int availablePens, int levels)
    {
        var val = 0f;
        var count = 0;
        while (true)
        {
            // Counts the completing level too, as the check comes before the step is added. With
            // no pens available the values tested are 0, 1/3 and 2/3, and the third completes the
            // bar.
            count++;
            if (UiManager.CompletesBar(val, availablePens)) break;
            val += UiManager.BarStep(availablePens);
        }
        Assert.Equal(levels, count);
    }
}
