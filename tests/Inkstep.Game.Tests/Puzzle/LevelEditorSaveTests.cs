/*
 * Drives the editor by key presses, presses S, and checks both what the screen reports and what is
 * on disk. The first test goes furthest: it reloads the saved file through a new store, then
 * solves and plays it in the real game scene. The others cover refusals, where the folder must be
 * left as it was, and the numbering of repeated saves. Every editor works on its own
 * ScratchAssets, so file counts are read at run time and never carry over between tests.
 */
using System.Numerics;
using Inkstep.Engine.Assets;
using Inkstep.Engine.Hosting;
using Inkstep.Engine.Storage;
using Inkstep.Game.Core;
using Inkstep.Game.Flow;
using Inkstep.Game.Puzzle;
using Key = Inkstep.Engine.Input.Key;

namespace Inkstep.Game.Tests.Puzzle;

/// Saving from the editor: into a scratch copy of the assets, never the real collection.
[Collection("Game")]
public class LevelEditorSaveTests
{
    /// An hourglass standing in an open frame on the 4 × 4 grid, its two long diagonals crossing in the middle.
    private const string FramedHourglass = "EEEXXXQQQXXX";

    [Fact]
    public void A_saved_level_loads_back_identical_and_plays_to_its_finish()
    {
        using var assets = ScratchAssets.Create();
        LevelSetup drawn;
        using (var editor = LevelEditorGame.Start(size: "size_4x4", folder: "Medium", assets: assets))
        {
            var medium = editor.Editor.NumberOfFiles("Medium");
            // From (0,0) the strokes run up to (3,3), down to (3,0), across to (0,3) and back down
            // to (0,0): 12 segments, none repeated, so none is wiped.
            editor.Move(FramedHourglass);
            editor.Press(Key.S);

            var save = editor.Screen.LastSave!;
            Assert.True(save.Saved, string.Join("; ", save.Faults));
            Assert.Equal($"levels/Medium/Level_{medium + 1}.json", save.AssetPath);
            Assert.Equal(Path.Combine(assets.Root, "levels", "Medium", $"Level_{medium + 1}.json"), save.FullPath);
            Assert.Contains($"Level_{medium + 1}", editor.Screen.VerdictTitle!.Value);
            Assert.Equal(save.FullPath, editor.Screen.PathText!.Value);
            // Taken while the editor is still alive, because its scene is gone after this block.
            // The scratch folder outlives it, since the editor was handed the assets and does not
            // own them.
            drawn = editor.Editor.AssembledLevel!.Setup;
        }

        // A new store has nothing loaded yet, so the level compared below has to come from the
        // saved file.
        var fresh = new AssetStore(assets.Root);
        Assert.Empty(LevelValidator.ValidateAll(fresh));
        var mediumCount = LevelAssets.NumberOfFiles(fresh, "Medium");
        var loaded = LevelAssets.Load(fresh, "Medium/Level_" + mediumCount).Setup;
        Assert.Equal(drawn.LevelSize, loaded.LevelSize);
        Assert.Equal(drawn.StarDisapearTime, loaded.StarDisapearTime);
        Assert.Equal(drawn.pointsConnections, loaded.pointsConnections);

        // Find a level number that plays the new file, and play it the way a player would.
        var easyCount = LevelAssets.NumberOfFiles(fresh, "Easy");
        // Play picks files by level number, not by name, so this searches 2 to 2001 for a number
        // that maps to the new file. First throws if none does.
        var number = Enumerable.Range(2, 2000).First(l => LevelPaths.For(l, easyCount, mediumCount) == "Medium/Level_" + mediumCount);
        var store = ProgressStore.InMemory();
        // Must be set before the GamePlay scene loads, because that is when the level to play is
        // chosen.
        store.SetInt("CurLevel", number);
        using var engine = InkstepGame.Create(new GameStartOptions { Store = store, Assets = fresh, Seed = 1 });
        var host = new HeadlessHost(engine);
        engine.LoadFirstScene(SceneNames.GamePlay);
        host.Step();
        var levels = engine.Scenes.FindObjectOfType<LevelsManager>()!;
        Assert.Equal("Medium/Level_" + mediumCount, levels.CurLevelData!.Name);
        var player = engine.Scenes.FindObjectOfType<Player>()!;
        foreach (var swipe in Solver.Solve(levels.CurLevelData.Setup))
        {
            Steps.TryGetStep(swipe, out var step);
            var from = new Vector2(540f, 800f);
            // Normalising makes every drag 140 long; a raw diagonal step would be about 1.41 times
            // longer than a straight one.
            host.Drag(from, from + Vector2.Normalize(step) * 140f, moveFrames: 3);
            // The next swipe waits until the pen can draw again, and a pen that stays stuck for
            // 120 steps fails the test.
            host.RunUntilOrThrow(() => Player.CanDraw, 120, "The pen's move");
        }
        host.Step(5);
        Assert.Equal(1, engine.Scenes.FindObjectOfType<UiManager>()!.EndGameCalls);
        Assert.Equal(loaded.pointsConnections.Count, player.CurDrawnLine);
    }

    /// <summary>
    /// DDWAXAW walks a square and then goes back over (0,0)-(1,0), which wipes it. What is left is
    /// the square from (1,0) and the lone segment (0,0)-(0,1): two pieces, with the first segment
    /// now starting at (1,0). Both faults appear in the same message, so the same keys serve two
    /// cases.
    /// </summary>
    [Theory]
    [InlineData("DD", "it needs at least 3")]
    [InlineData("DDWAXAW", "falls apart into 2 separate pieces")]
    [InlineData("DDWAXAW", "must begin at (0,0) or (0,1), but the pen starts at (1,0)")]
    public void The_save_refuses_an_invalid_figure_and_says_why(string keys, string reason)
    {
        using var game = LevelEditorGame.Start();
        var before = game.FilesIn("Easy");
        game.Move(keys);
        game.Press(Key.S);

        Assert.False(game.Screen.LastSave!.Saved);
        Assert.StartsWith("Not saved", game.Screen.VerdictTitle!.Value);
        Assert.Contains(reason, game.Screen.VerdictBody!.Value, StringComparison.OrdinalIgnoreCase);
        Assert.Equal($"It would have been levels/Easy/Level_{before.Length + 1}.json", game.Screen.PathText!.Value);
        Assert.Equal(before, game.FilesIn("Easy"));
    }

    [Fact]
    public void A_mirrored_copy_of_a_shipped_figure_is_refused_by_name()
    {
        // The first 3 × 3 Easy level, mirrored left to right, drawn from its mirrored start.
        var assets = new AssetStore(TestHost.SharedAssets.Root);
        var (path, original) = LevelEditorFigures.CollectionPaths(assets)
            .Where(p => p.StartsWith("Easy/", StringComparison.Ordinal))
            .Select(p => (p, LevelAssets.Load(assets, p).Setup))
            .First(x => x.Setup.LevelSize == new Vector2(3, 3));
        // Mirroring turns x into 2 - x, which stays on the grid only because the level is three
        // points wide. Segment order is kept, so the first segment still holds the pen's start.
        var mirrored = new LevelSetup { LevelSize = original.LevelSize };
        foreach (var c in original.pointsConnections)
            mirrored.pointsConnections.Add(new PointsConnections(new(2 - c.a.X, c.a.Y), new(2 - c.b.X, c.b.Y)));
        var start = mirrored.pointsConnections[0].a;

        // Swipes are relative moves, so the pen has to start at the mirrored start or they would
        // trace a different path.
        using var game = LevelEditorGame.Start(start: $"{start.X},{start.Y}");
        game.Move(Solver.Solve(mirrored));
        game.Press(Key.S);

        Assert.False(game.Screen.LastSave!.Saved);
        Assert.Contains($"the same as {path}", game.Screen.VerdictBody!.Value);
    }

    [Fact]
    public void Each_save_takes_the_next_number_and_the_same_figure_is_not_saved_twice()
    {
        using var game = LevelEditorGame.Start(size: "size_4x4");
        var easy = game.FilesIn("Easy").Length;
        game.Move(FramedHourglass);
        game.Press(Key.S);
        Assert.True(game.Screen.LastSave!.Saved);
        Assert.EndsWith($"Easy/Level_{easy + 1}.json", game.Screen.LastSave.AssetPath);

        // The drawing is unchanged, but its figure is now in the collection as the file just
        // saved. The first save above likewise relies on no shipped level having this figure.
        game.Press(Key.S);
        Assert.False(game.Screen.LastSave!.Saved);
        Assert.Contains($"the same as Easy/Level_{easy + 1}", game.Screen.VerdictBody!.Value);

        // One more stroke makes it another figure: a bar along the bottom.
        game.Move("D");
        game.Press(Key.S);
        Assert.True(game.Screen.LastSave!.Saved, string.Join("; ", game.Screen.LastSave.Faults));
        // The refused attempt used up no number, so this file directly follows the first.
        Assert.EndsWith($"Easy/Level_{easy + 2}.json", game.Screen.LastSave.AssetPath);
        Assert.Equal(easy + 2, game.FilesIn("Easy").Length);
    }

    [Fact]
    public void A_gap_in_the_numbering_refuses_the_save_instead_of_overwriting_a_level()
    {
        using var assets = ScratchAssets.Create();
        var folder = Path.Combine(assets.Root, "levels", "Easy");
        File.Delete(Path.Combine(folder, "Level_5.json"));
        // Counted after the deletion, so count + 1 is the number of the last existing file: of 150
        // files 149 remain, and the next number by count, 150, is taken.
        var count = Directory.GetFiles(folder).Length;
        var taken = Path.Combine(folder, $"Level_{count + 1}.json");
        var before = File.ReadAllText(taken);

        using var game = LevelEditorGame.Start(size: "size_4x4", assets: assets);
        game.Move(FramedHourglass);
        game.Press(Key.S);

        Assert.False(game.Screen.LastSave!.Saved);
        Assert.Contains("numbering has a gap", game.Screen.VerdictBody!.Value);
        Assert.Equal(before, File.ReadAllText(taken));
        Assert.Equal(count, Directory.GetFiles(folder).Length);
    }
}
