/*
 * Starts the game from progress values or a level file that normal play would not leave behind,
 * then plays on to show that a level can still be won. Each test plants its bad data before the
 * scene starts and lets the solver draw the figure. Success is read from the next button, the
 * stored level or the count of level ends.
 */
using Inkstep.Engine.Storage;
using Inkstep.Game.Core;
using Inkstep.Game.Flow;
using Inkstep.Game.Puzzle;
using Inkstep.Game.Scenes;
using Inkstep.Game.Tests.Puzzle;

namespace Inkstep.Game.Tests.Flow;

/// Stored values outside their range, as a damaged or hand-edited save holds them, never stop the game.
[Collection("Game")]
public class OutOfRangeStoreTests
{
    [Theory]
    [InlineData(-1)]
    [InlineData(-3)]
    [InlineData(int.MinValue)]
    [InlineData(19)]
    [InlineData(int.MaxValue)]
    public void A_level_ends_with_its_next_button_whatever_the_stored_pen_count(int availablePens)
    {
        using var game = TestHost.Start(SceneNames.GamePlay, s =>
        {
            s.SetInt("CurLevel", 2);
            s.SetInt("AvailablePens", availablePens);
            s.SetFloat("PenSliderVal", 0.9f);
        });
        game.Step();
        game.Swipe(Solver.Solve(game.CurrentLevel));
        // The wait is bounded, so a level end that stalls fails here by name instead of hanging
        // the run.
        game.RunUntilOrThrow(() => game.Flow.NextButGO!.ActiveSelf, 900, "the next button");
        Assert.Equal(3, game.Store.GetInt("CurLevel"));
    }

    [Theory]
    [InlineData(int.MinValue)]
    [InlineData(-5)]
    [InlineData(0)]
    public void The_map_and_the_puzzle_play_a_stored_level_below_1_as_level_1(int level)
    {
        // The log is opened before the host, so errors during start-up count too. The block
        // disposes the map's host before the second host starts.
        using (var log = new LogCapture())
        using (var map = TestHost.Start(SceneNames.LevelMap, s => s.SetInt("CurLevel", level)))
        {
            map.Engine.Scenes.AddExtra("MapUnderTest", LevelMapScene.Build);
            map.Engine.Scenes.LoadScene("MapUnderTest");
            map.Step(30);
            Assert.Empty(log.ErrorsAndExceptions);
            Assert.Equal("1", map.Engine.Scenes.Find("LevelText")!.GetComponent<Engine.Rendering.TextMesh>()!.Text);
        }
        using var game = TestHost.Start(SceneNames.GamePlay, s => s.SetInt("CurLevel", level));
        game.Step();
        Assert.Equal("Level 1", game.Flow.LevelText!.Value);
        game.Swipe(Solver.Solve(game.CurrentLevel));
        game.RunUntilOrThrow(() => game.Flow.NextButGO!.ActiveSelf, 900, "the next button");
        // Winning stores 2, so the level was really played as 1; adding one to a stored -5 would
        // have given -4.
        Assert.Equal(2, game.Store.GetInt("CurLevel"));
    }

    /// <summary>
    /// The three files break in different ways: JSON cut off in the middle, a well-formed level
    /// without connections, and a 9 by 9 level with a single connection.
    /// </summary>
    [Theory]
    [InlineData("{ \"LevelSize\": { \"x\": 3, \"y\": ")]
    [InlineData("{ \"LevelSize\": { \"x\": 3, \"y\": 3 }, \"pointsConnections\": [] }")]
    [InlineData("{ \"LevelSize\": { \"x\": 9, \"y\": 9 }, \"pointsConnections\": [ { \"a\": { \"x\": 0, \"y\": 0 }, \"b\": { \"x\": 1, \"y\": 0 } } ] }")]
    public void With_a_broken_first_level_file_the_last_resort_level_still_plays_and_wins(string level0)
    {
        // The broken file goes into a scratch folder, not the assets other tests share. Declared
        // before the game, the folder is disposed after it.
        using var assets = ScratchAssets.Create();
        File.WriteAllText(Path.Combine(assets.Root, "levels", "Level_0.json"), level0);
        using var game = TestHost.Start(SceneNames.GamePlay, s => s.SetInt("CurLevel", 1), assets: new Engine.Assets.AssetStore(assets.Root));
        game.Step();
        Assert.NotEmpty(game.CurrentLevel.pointsConnections);
        game.Swipe(Solver.Solve(game.CurrentLevel));
        game.Step();
        // The level must end exactly once.
        Assert.Equal(1, game.Flow.EndGameCalls);
    }
}
