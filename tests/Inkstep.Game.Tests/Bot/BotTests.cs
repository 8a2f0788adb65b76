/*
 * Lets PlayerBot play the real game headless and judges it by the progress left in the store, the
 * events recorded and the bot's own counters. In each loop the bot acts in BeforeFrame and the
 * game then steps one frame. A run ends when the wanted levels are completed, the bot reports a
 * failure or the frames run out. The cases cover a fresh store, the boot scene with consent and
 * ads, a bot that gets stuck, one that makes wrong moves, and videos that cannot be shown.
 */
using Inkstep.Game.Bot;
using Inkstep.Game.Core;
using Inkstep.Services.GameAnalytics;

namespace Inkstep.Game.Tests.Bot;

[Collection("Game")]
public class BotTests
{
    /// <summary>
    /// Stands in for game analytics and keeps only progression events. It reports itself
    /// initialized from the start, so the game need not wait for consent or an ad network before
    /// sending.
    /// </summary>
    private sealed class ProgressionRecorder : IGameAnalytics
    {
        public readonly List<(ProgressionStatus Status, string Name)> Progressions = new();
        public bool IsInitialized => true;
        public void Initialize() { }
        public void AddProgressionEvent(ProgressionStatus status, string progression) => Progressions.Add((status, progression));
        public void AddDesignEvent(string eventId, float? value = null) { }
        public void AddAdEvent(string action, string adType, string network, string placement, string? errorCategory = null) { }
    }

    /// <summary>
    /// Running out of frames does not fail here, only a bot failure does; callers must check the
    /// progress themselves, as they do through CurLevel.
    /// </summary>
    private static int Play(TestHost game, PlayerBot bot, int levels, int maxFrames = 200_000)
    {
        for (var frame = 0; frame < maxFrames && bot.LevelsCompleted < levels && bot.Failure is null; frame++)
        {
            // The bot goes first so that its pointer input is there for the frame about to run.
            bot.BeforeFrame();
            game.Step();
        }
        Assert.Null(bot.Failure);
        return bot.LevelsFinished;
    }

    [Fact]
    public void The_bot_plays_thirty_levels_from_a_fresh_store_through_the_pointer_alone()
    {
        using var game = TestHost.Start(SceneNames.GamePlay);
        var analytics = new ProgressionRecorder();
        // Registered before the first level is played, so that the completion of level 1 is
        // recorded too.
        game.Engine.Services.Register<IGameAnalytics>(analytics);
        var bot = new PlayerBot(game.Engine, humanPace: false, watchRewarded: false);
        Play(game, bot, 30);
        game.Step(2);

        // CurLevel is the level to play next: it starts at 1 and thirty completions bring it to
        // 31.
        Assert.Equal(31, game.Store.GetInt("CurLevel", 1));
        // Pens 1 to 5 take 3, 4, 5, 6 and 7 levels (25 in all); five more fill 5/8 of the bar for pen 6.
        Assert.Equal(5, game.Store.GetInt("AvailablePens"));
        var bar = 0f;
        // Five steps of 0.125 give 0.625, added one at a time.
        for (var i = 0; i < 5; i++) bar += 1f / 8f;
        Assert.Equal(bar, game.Store.GetFloat("PenSliderVal"));
        // Nine key levels in thirty: three rounds of key boxes, which spend the keys.
        Assert.Equal(0, game.Store.GetInt("Keys"));
        // A lower bound of 1,500 gems, 50 for each level; other gains may come on top.
        Assert.True(game.Store.GetInt("Gems") >= 30 * 50);
        var completes = analytics.Progressions.Where(p => p.Status == ProgressionStatus.Complete).Select(p => p.Name).ToList();
        // Comparing the whole list also catches a level reported twice, skipped or out of order.
        Assert.Equal(Enumerable.Range(1, 30).Select(l => "Level_" + l), completes);
    }

    [Fact]
    public void A_stuck_bot_names_the_level_and_the_screen()
    {
        using var game = TestHost.Start(SceneNames.GamePlay, s => s.SetInt("CurLevel", 4));
        // Five frames are too few to finish a level, so the ten frames below are sure to overrun
        // the budget.
        var bot = new PlayerBot(game.Engine, humanPace: false, watchRewarded: false, frameBudgetPerLevel: 5);
        // Stepped by hand because Play asserts that the bot has not failed, and here the failure
        // is the expected result.
        for (var i = 0; i < 10; i++) { bot.BeforeFrame(); game.Step(); }
        Assert.NotNull(bot.Failure);
        Assert.Contains("level 4", bot.Failure);
        Assert.Contains("puzzle", bot.Failure);
    }

    [Fact]
    public void From_a_fresh_install_the_bot_accepts_consent_taps_the_map_label_and_plays()
    {
        using var game = TestHost.Start(SceneNames.Boot);
        var bot = new PlayerBot(game.Engine, humanPace: false, watchRewarded: false);
        Play(game, bot, 5);
        game.Step(2);
        Assert.Equal(1, game.Store.GetInt("cons"));
        // Five levels played from level 1 leave level 6 as the next.
        Assert.Equal(6, game.Store.GetInt("CurLevel", 1));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void With_ads_running_the_bot_plays_thirty_levels_from_the_boot_scene(bool watchRewarded)
    {
        using var game = TestHost.Start(SceneNames.Boot);
        var bot = new PlayerBot(game.Engine, humanPace: false, watchRewarded: watchRewarded);
        // Twice the usual frame limit, because ads take up game time between the levels.
        Play(game, bot, 30, maxFrames: 400_000);
        game.Step(2);
        Assert.True(game.Store.GetInt("CurLevel", 1) >= 31);
        Assert.Contains(game.Events.Events, e => e.Name.Contains("interstitial", StringComparison.OrdinalIgnoreCase) || (e["adType"] as string) == "Interstitial");
    }

    /// The bot's wrong moves and all its moves over a run of levels from level 100.
    private static (int Slips, int Moves) PlayHurried(int seed, int levels)
    {
        using var game = TestHost.Start(SceneNames.GamePlay, s => s.SetInt("CurLevel", 100), seedValue: seed);
        // Slips sets how readily the bot makes a wrong move; at 0.3 eight levels are enough to see
        // some.
        var bot = new PlayerBot(game.Engine, humanPace: false, watchRewarded: false) { Slips = 0.3f };
        for (var frame = 0; frame < 200_000 && bot.LevelsCompleted < levels && bot.Failure is null; frame++)
        {
            bot.BeforeFrame();
            game.Step();
        }
        Assert.Null(bot.Failure);
        // Needed besides the failure check, since the loop can also end by reaching its frame
        // limit.
        Assert.Equal(levels, bot.LevelsCompleted);
        return (bot.SlipsMade, bot.MovesMade);
    }

    [Fact]
    public void A_hurried_bot_slips_puts_each_slip_right_at_once_finishes_every_level_and_repeats_with_its_seed()
    {
        var first = PlayHurried(seed: 5, levels: 8);
        // With no slips at all, the checks on corrections and on repeating would prove little.
        Assert.True(first.Slips > 0, "no wrong move was made");
        // Each slip is a wrong move and the move that puts it right.
        Assert.True(first.Moves >= 2 * first.Slips);
        // Tuples compare by value, so both the slips and the moves must match in a second game
        // with the same seed.
        Assert.Equal(first, PlayHurried(seed: 5, levels: 8));
    }

    [Fact]
    public void A_bot_that_cannot_get_a_video_goes_on_without_it()
    {
        // A display failure rate of 1 makes every attempt to show an ad fail, though ads still
        // load. The rig is used instead of TestHost because it takes config overrides and sets up
        // the service controllers.
        using var rig = Analytics.SdkRig.Start(seed: s => s.SetInt("CurLevel", 2),
            config: new Dictionary<string, string> { ["ads.displayFailRate"] = "1" }, thenLoad: SceneNames.GamePlay);
        // The bot does want the videos here, so it has to meet the failure. 60 * 60 frames give it
        // one minute of game time per level to get past it.
        var bot = new PlayerBot(rig.Engine, humanPace: false, watchRewarded: true, frameBudgetPerLevel: 60 * 60);
        for (var frame = 0; frame < 60_000 && bot.LevelsCompleted < 4 && bot.Failure is null; frame++)
        {
            bot.BeforeFrame();
            rig.Step();
        }
        Assert.Null(bot.Failure);
        Assert.Equal(4, bot.LevelsCompleted);
    }
}
