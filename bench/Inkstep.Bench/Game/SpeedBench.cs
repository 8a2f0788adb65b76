using System.Diagnostics;
using Inkstep.Engine;
using Inkstep.Engine.Storage;
using Inkstep.Game.Bot;
using Inkstep.Game.Core;

namespace Inkstep.Bench.Game;

/// Headless speed: the bot playing levels as fast as the machine allows, and what one frame of the game costs
/// against one frame of an engine with an empty scene. The two frames are timed in alternating blocks, so
/// both see the same state of the machine; the figures are medians of the blocks.
public static class SpeedBench
{
    public const double BotGoal = 200;


    public static void Run(bool quick, Report report)
    {
        var emptyUs = FrameCost(quick, report);
        Bot(quick, emptyUs, report);
    }

    /// Returns the empty engine's frame in microseconds, the baseline of the other frame figures.
    private static double FrameCost(bool quick, Report report)
    {
        using var empty = FrameTiming.EmptyEngine();
        using var game = GameRig.Launch(SceneNames.GamePlay, s => s.SetInt("CurLevel", 2));
        var (gameUs, emptyUs) = FrameTiming.Alternate(game, empty, quick ? 20 : 100, 4 * GameRig.WarmRounds, 4);
        report.Info("speed.empty_engine_frame", emptyUs, "us/frame");
        report.Info("speed.puzzle_idle_frame", gameUs, "us/frame");
        report.Info("speed.puzzle_idle_vs_empty", gameUs / emptyUs, "x");
        return emptyUs;
    }

    /// The bot plays from level 1 with the player's pace off: every frame is simulated, nothing waits.
    private static void Bot(bool quick, double emptyUs, Report report)
    {
        // Warm: a few levels on throw-away games.
        for (var round = -2; round < 0; round++)
        {
            Play(levels: 12, out _, out _);
            GameRig.AfterRound(round);
        }
        var frames = Play(levels: quick ? 12 : 40, out var wall, out var levelsPlayed);
        var gameSeconds = frames * SteadyFrames.Dt;
        var ratio = gameSeconds / wall.TotalSeconds;
        report.Info("speed.bot_levels", levelsPlayed, "levels");
        var botUs = wall.TotalMicroseconds / frames;
        report.Info("speed.bot_frame", botUs, "us/frame");
        report.Info("speed.bot_frame_vs_empty", botUs / emptyUs, "x");
        report.Line("speed.bot_game_seconds_per_wall_second", ratio, "x", $">= {BotGoal}", ratio >= BotGoal);
    }

    private static long Play(int levels, out TimeSpan wall, out int levelsPlayed)
    {
        using var engine = GameRig.Launch(SceneNames.GamePlay);
        var bot = new PlayerBot(engine, humanPace: false, watchRewarded: false);
        var watch = Stopwatch.StartNew();
        long frames = 0;
        while (bot.LevelsFinished < levels && bot.Failure is null && frames < 2_000_000)
        {
            bot.BeforeFrame();
            engine.Tick(SteadyFrames.Dt);
            engine.Audio.Taken();
            frames++;
        }
        watch.Stop();
        if (bot.Failure is not null) throw new InvalidOperationException($"bench: the bot got stuck: {bot.Failure}");
        wall = watch.Elapsed;
        levelsPlayed = bot.LevelsFinished;
        return frames;
    }
}
