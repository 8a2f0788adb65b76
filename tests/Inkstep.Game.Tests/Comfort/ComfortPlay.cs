using Inkstep.Engine.Input;
using Inkstep.Engine.Objects;
using Inkstep.Engine.Storage;
using Inkstep.Engine.UI;
using Inkstep.Game.Core;

namespace Inkstep.Game.Tests.Comfort;

/// Small helpers for the comfort tests: scenes after their first frames, objects by path, keys with Shift.
internal static class ComfortPlay
{
    public static TestHost StartPuzzle(int level = 2, Action<ProgressStore>? seed = null)
    {
        var game = TestHost.Start(SceneNames.GamePlay, s =>
        {
            s.SetInt("CurLevel", level);
            seed?.Invoke(s);
        });
        game.Step(2);
        return game;
    }

    public static TestHost Scene(string scene, Action<ProgressStore>? seed = null)
    {
        var game = TestHost.Start(scene, seed);
        game.Step(2);
        return game;
    }

    public static GameObject Find(TestHost game, string path) =>
        game.Engine.Scenes.Find(path) ?? throw new InvalidOperationException($"{path} is not in the scene.");

    /// The settings and rating overlays, found while hidden too.
    public static GameObject SettingsOf(TestHost game) =>
        game.Engine.Scenes.FindObjectOfType<Inkstep.Game.Flow.SettingsCanvas>(includeInactive: true)!.GameObject;

    public static GameObject RatingOf(TestHost game) =>
        game.Engine.Scenes.FindObjectOfType<Inkstep.Game.Flow.RateGameScreen>(includeInactive: true)!.GameObject;

    public static Button ButtonAt(TestHost game, string path) => Find(game, path).GetComponent<Button>()!;

    /// The name of the button the keyboard has chosen, or null.
    public static string? Selected(TestHost game) => game.Engine.Ui.Navigation.Selected?.GameObject.Name;

    public static void ShiftTab(TestHost game)
    {
        game.Input.SetKey(Key.LeftShift, true);
        game.PressKey(Key.Tab);
        game.Input.SetKey(Key.LeftShift, false);
        game.Step();
    }

    /// Tabs until the named button is chosen (at most once round).
    public static void TabTo(TestHost game, string name, int max = 40)
    {
        for (var i = 0; i < max; i++)
        {
            if (Selected(game) == name) return;
            game.PressKey(Key.Tab);
        }
        throw new InvalidOperationException($"Tab never reached {name}; last chosen: {Selected(game) ?? "none"}.");
    }
}
