/*
 * Checks what the puzzle scene sets up for a stored level number: pickups, grid marker, rate
 * banner and colour, plus the fallback when a level file cannot be read. Most tests go through At,
 * which stores the number, starts the scene and steps one frame so that the set-up has run before
 * they look at Levels, Flow and Store. Two tests prepare the scene themselves, one to swap in its
 * own figure before the first step and one to run on a separate asset folder.
 */
using System.Numerics;
using Inkstep.Game.Art;
using Inkstep.Game.Core;
using Inkstep.Game.Puzzle;

namespace Inkstep.Game.Tests.Puzzle;

/// <summary>
/// Test classes in one xUnit collection do not run in parallel, which matters here because the log
/// event below is static.
/// </summary>
[Collection("Game")]
public class LevelSetupTests
{
    /// <summary>
    /// `more` runs after the level number is stored, so it can add further keys or override that
    /// one.
    /// </summary>
    private static TestHost At(int level, Action<Engine.Storage.ProgressStore>? more = null)
    {
        var game = TestHost.Start(SceneNames.GamePlay, s => { s.SetInt("CurLevel", level); more?.Invoke(s); });
        game.Step();
        return game;
    }

    [Fact]
    public void Levels_1_to_30_played_through_drags_each_finish_exactly_once()
    {
        for (var level = 1; level <= 30; level++)
        {
            using var game = At(level);
            game.Swipe(Solver.Solve(game.CurrentLevel));
            game.Step(5);
            Assert.True(game.Flow.EndGameCalls == 1, $"level {level} finished {game.Flow.EndGameCalls} times");
        }
    }

    [Theory]
    [InlineData(1, 0, 0)]
    [InlineData(2, 0, 0)]
    [InlineData(3, 1, 0)]
    [InlineData(9, 1, 0)]
    [InlineData(12, 1, 0)]
    public void Key_levels_get_one_key_on_a_segment_start_from_the_third_on(int level, int keys, int gems)
    {
        using var game = At(level);
        var pickups = game.Levels.Pickups;
        Assert.Equal(keys, pickups.Count(p => p.GetComponent<Key>() is not null));
        Assert.Equal(gems, pickups.Count(p => p.GetComponent<Gem>() is not null));
        if (keys == 0) return;
        var setup = game.CurrentLevel;
        // Single also fails if anything besides the key was placed.
        var key = pickups.Single().Transform.Position;
        // A level's pickups sit at board positions, so the grid points are converted before
        // comparing. The starts of the first two segments are left out, though a later segment may
        // begin at the same point.
        var starts = setup.pointsConnections.Skip(2).Select(c => BoardMapping.ToBoard(setup.LevelSize, c.a));
        Assert.Contains(starts, p => Vector3.Distance(p, key) < 1e-4f);
    }

    [Fact]
    public void Gem_levels_get_one_gem_per_distinct_start_point_and_the_one_under_the_pen_goes_at_once()
    {
        using var game = At(30);
        var setup = game.CurrentLevel;
        // Several segments may start at one grid point, which still gets a single gem. Exact
        // Distinct is enough because equal grid points convert to identical coordinates.
        var distinct = setup.pointsConnections.Select(c => BoardMapping.ToBoard(setup.LevelSize, c.a)).Distinct().Count();
        Assert.Equal(distinct, game.Levels.Pickups.Count);
        Assert.DoesNotContain(game.Levels.Pickups, p => p.GetComponent<Key>() is not null);
        game.Step(3);
        // The gem on the pen's start point overlaps the pen from the start: picked up right after the set-up.
        Assert.Equal(distinct - 1, game.Levels.Pickups.Count(p => p.IsAlive));
        Assert.Equal(1, game.Flow.GemsCount);
    }

    [Fact]
    public void A_key_picked_up_on_a_finished_level_adds_one_key()
    {
        using var game = At(3);
        // The solution paints each segment, so the pen passes the segment start that holds the key
        // without a detour.
        game.Swipe(Solver.Solve(game.CurrentLevel));
        game.Step(5);
        Assert.True(game.Flow.AddKey);
        Assert.Equal(1, game.Store.GetInt("Keys"));
    }

    [Theory]
    [InlineData(new[] { 2, 2 }, 0)]
    [InlineData(new[] { 4, 3 }, 10)]
    public void The_grid_marker_of_the_level_size_is_shown(int[] size, int marker)
    {
        using var game = TestHost.Start(SceneNames.GamePlay, s => s.SetInt("CurLevel", 2));
        var setup = new LevelSetup { LevelSize = new Vector2(size[0], size[1]) };
        setup.pointsConnections.Add(new PointsConnections(new(0, 0), new(1, 0)));
        // Must be set between Start and the first Step, since that step builds the level from it.
        game.Levels.LevelToLoad = new LevelData("fixture", setup);
        game.Step();
        // Going through the whole array also proves that the other markers are hidden.
        for (var i = 0; i < game.Levels.LevelsPoints.Length; i++)
            Assert.Equal(i == marker, game.Levels.LevelsPoints[i].ActiveSelf);
    }

    [Fact]
    public void The_rate_banner_comes_back_ten_levels_later_until_the_player_rates()
    {
        using (var game = At(11))
        {
            Assert.True(game.Levels.AndroidRateBanner!.ActiveSelf);
            // Showing the banner at level 11 already stores 11 + 10 = 21. The second argument is
            // the default for a missing key; as it differs from 21, the assertion proves that a
            // value was written.
            Assert.Equal(21, game.Store.GetInt("ShowRateOnLevel", 11));
            game.Levels.CloseAndroidRate();
            Assert.False(game.Levels.AndroidRateBanner.ActiveSelf);
            Assert.Equal(21, game.Store.GetInt("ShowRateOnLevel", 11));
        }
        // Seeded with the value the first game left behind, so the banner is due again at level
        // 21.
        using (var game = At(21, s => s.SetInt("ShowRateOnLevel", 21)))
        {
            Assert.True(game.Levels.AndroidRateBanner!.ActiveSelf);
            game.Levels.AndroidRate();
            Assert.Equal(-1, game.Store.GetInt("ShowRateOnLevel", 11));
            Assert.Single(game.Engine.Platform.OpenedLinks);
        }
    }

    [Fact]
    public void Colours_cycle_with_the_level_number()
    {
        // Levels 2n and 3n are both multiples of the palette length n, so they must share a
        // colour, the one at index 0. With five colours these are levels 10 and 15.
        var n = Palette.Level.Length;
        using var a = At(2 * n);
        var first = a.Levels.CurLevelColor;
        using var b = At(3 * n);
        Assert.Equal(first, b.Levels.CurLevelColor);
        Assert.Equal(a.Levels.LevelColors[0], first);
    }

    [Fact]
    public void A_broken_level_file_is_logged_by_name_and_the_first_level_is_played_instead()
    {
        var root = Path.Combine(Path.GetTempPath(), "inkstep-assets-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "levels", "Easy"));
        Directory.CreateDirectory(Path.Combine(root, "levels", "Medium"));
        // Everything but the levels is linked to the shared assets, so just the level files differ
        // from a normal run.
        foreach (var dir in new[] { "art", "fonts", "audio", "config" })
            Directory.CreateSymbolicLink(Path.Combine(root, dir), Path.Combine(TestHost.SharedAssets.Root, dir));
        File.Copy(Path.Combine(TestHost.SharedAssets.Root, "levels", "Level_0.json"), Path.Combine(root, "levels", "Level_0.json"));
        // JSON cut off in the middle, so parsing fails. As the one Easy file it is also what level
        // 2 gets: index 2 modulo 1, plus 1, is Level_1.
        File.WriteAllText(Path.Combine(root, "levels", "Easy", "Level_1.json"), "{ \"LevelSize\": ");
        File.WriteAllText(Path.Combine(root, "levels", "Medium", "Level_1.json"), "{}");
        var errors = new List<string>();
        void OnLog(string text, string _, Engine.Logging.LogType type) { if (type == Engine.Logging.LogType.Error) errors.Add(text); }
        Engine.Logging.Log.MessageReceived += OnLog;
        try
        {
            var store = Engine.Storage.ProgressStore.InMemory();
            store.SetInt("CurLevel", 2);
            using var engine = InkstepGame.Create(new GameStartOptions { Store = store, Assets = new Engine.Assets.AssetStore(root), Seed = 1 });
            var host = new Engine.Hosting.HeadlessHost(engine);
            engine.LoadFirstScene(SceneNames.GamePlay);
            host.Step(2);
            var levels = engine.Scenes.FindObjectOfType<LevelsManager>()!;
            Assert.Equal("Level_0", levels.CurLevelData!.Name);
            Assert.Contains(errors, e => e.Contains("Easy/Level_1"));
        }
        finally
        {
            // The event is static, so a handler left on it would go on collecting errors from
            // later tests.
            Engine.Logging.Log.MessageReceived -= OnLog;
            // The recursive delete removes the symbolic links themselves and leaves the shared
            // folders behind them alone. The engine has been disposed by then, on leaving the try
            // block.
            Directory.Delete(root, true);
        }
    }
}
