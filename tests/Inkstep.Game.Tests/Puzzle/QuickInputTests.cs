/*
 * Queues a press and its release with no frame between them, then runs one Step and checks that
 * the game still acts on the pair. The tests cover different receivers of input: a settings
 * button, the pen's swipe, the keys that play a level, and the editor's save key. Where a move
 * follows, RunUntilIdle lets it finish before the result is read.
 */
using System.Numerics;
using Inkstep.Engine.Hosting;
using Inkstep.Game.Flow;
using Inkstep.Game.Puzzle;
using Inkstep.Game.Tests.Flow;
using Key = Inkstep.Engine.Input.Key;

namespace Inkstep.Game.Tests.Puzzle;

/// Presses and releases that land inside one frame (a touchpad's tap, a fast player) count like slow ones.
[Collection("Game")]
public class QuickInputTests
{
    [Fact]
    public void Every_instant_click_inside_a_frame_flips_the_sound_switch()
    {
        using var game = SettingsTests.Level2();
        SettingsTests.OpenSettings(game);
        var button = SettingsTests.Find(game, "SettingsCanvas/Card/SoundButton");
        var centre = game.Engine.Screen.CanvasToScreen(button.RectTransform!.CanvasRect.Center);
        for (var clicks = 1; clicks <= 10; clicks++)
        {
            var before = game.Store.GetInt("Sound");
            for (var i = 0; i < clicks; i++)
            {
                game.Input.SetPointerButton(0, true, centre);
                game.Input.SetPointerButton(0, false, centre);
            }
            game.Step();
            // An odd number of clicks must flip the stored value and an even number must restore
            // it. Starting from 1, three clicks give 0, 1, 0. Merging a frame's clicks into one
            // would already fail at two clicks. The value is read again each round because odd
            // rounds leave it flipped.
            Assert.True(game.Store.GetInt("Sound") == (clicks % 2 == 1 ? 1 - before : before), $"{clicks} clicks in one frame");
        }
    }

    [Fact]
    public void A_swipe_pressed_and_released_inside_one_frame_moves_the_pen()
    {
        using var game = SettingsTests.Level2();
        var solution = Solver.Solve(game.CurrentLevel);
        // The level starts with a swipe whose arrow was seen (as it always does); the next one is a flick.
        game.Swipe(solution.Take(1));
        Steps.TryGetStep(solution[1], out var step);
        var from = new Vector2(540f, 800f);
        // Read after the first swipe, so the final position check measures the flick alone, while
        // MovesMade counts both moves.
        var start = game.Player.CurPoint;

        game.Input.SetPointerButton(0, true, from);
        // Normalizing makes straight and diagonal flicks equally long: a step of (1,1) releases
        // about 99 px along each axis from the press.
        game.Input.SetPointerButton(0, false, from + Vector2.Normalize(step) * 140f);
        game.Step();
        game.RunUntilIdle();

        Assert.Equal(2, game.Player.MovesMade);
        Assert.Equal(start + step, game.Player.CurPoint);
    }

    [Fact]
    public void Keys_tapped_inside_one_frame_play_a_level_to_its_end()
    {
        using var game = SettingsTests.Level2();
        foreach (var swipe in Solver.Solve(game.CurrentLevel))
        {
            // The key is matched by name through its text; Enum.Parse throws if the engine's enum
            // has no member of that name.
            var key = Enum.Parse<Key>(LevelEditorGame.KeyFor(swipe).ToString());
            game.Input.SetKey(key, true);
            game.Input.SetKey(key, false);
            game.Step();
            game.RunUntilIdle();
        }
        Assert.Equal(GameCondition.GameFinished, UiManager.gameCondition);
    }

    [Fact]
    public void S_tapped_inside_one_frame_saves_the_editor_figure()
    {
        using var editor = LevelEditorGame.Start(size: "size_4x4");
        editor.Move("DWQ");
        var input = editor.Host.Input;
        input.SetKey(Key.S, true);
        input.SetKey(Key.S, false);
        editor.Host.Step();
        Assert.True(editor.Screen.LastSave is { Saved: true }, string.Join("; ", editor.Screen.LastSave?.Faults ?? ["nothing was saved"]));
        Assert.Equal(3, editor.Editor.AssembledLevel!.Setup.pointsConnections.Count);
    }
}
