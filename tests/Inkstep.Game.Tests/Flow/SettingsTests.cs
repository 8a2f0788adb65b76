/*
 * Drives the settings screen of the gameplay scene from level 2 and checks three things: the pause
 * it puts on the game, its two switches and its consent button. Each test starts its own host with
 * Level2, opens the screen through OpenSettings and reaches buttons by scene path with Find, which
 * throws when a path leads nowhere. The game's state is read from the static
 * UiManager.gameCondition, which is why the class belongs to the "Game" collection.
 */
using System.Numerics;
using Inkstep.Engine.Objects;
using Inkstep.Engine.UI;
using Inkstep.Game.Consent;
using Inkstep.Game.Core;
using Inkstep.Game.Flow;
using Inkstep.Game.Puzzle;

namespace Inkstep.Game.Tests.Flow;

[Collection("Game")]
public class SettingsTests
{
    /// <summary>
    /// The caller owns the returned host and must dispose it, as the tests do with using.
    /// </summary>
    internal static TestHost Level2()
    {
        var game = TestHost.Start(SceneNames.GamePlay, s => s.SetInt("CurLevel", 2));
        game.Step(2);
        return game;
    }

    internal static GameObject Find(TestHost game, string path) =>
        game.Engine.Scenes.Find(path) ?? throw new InvalidOperationException($"{path} is not in the scene.");

    /// The HUD's settings button: clicked while it is on screen, pressed once it has slid away.
    internal static void OpenSettings(TestHost game)
    {
        var button = Find(game, "HUD/SettingsButton");
        if (UiManager.gameCondition == GameCondition.NotStarted) game.Click(button);
        else button.GetComponent<Button>()!.Press();
        game.Step();
    }

    [Theory]
    [InlineData(GameCondition.NotStarted)]
    [InlineData(GameCondition.InGame)]
    [InlineData(GameCondition.GameFinished)]
    public void Settings_pause_the_game_and_put_back_exactly_the_state_they_found(GameCondition state)
    {
        using var game = Level2();
        var solution = Solver.Solve(game.CurrentLevel);
        // One move of the solution leaves the figure unfinished, which gives InGame; the whole
        // solution gives GameFinished. NotStarted needs no swipe at all.
        if (state == GameCondition.InGame) game.Swipe(solution.Take(1));
        if (state == GameCondition.GameFinished) game.Swipe(solution);
        // Confirms the set-up really reached the wanted state, since the last assertion only means
        // something if it did.
        Assert.Equal(state, UiManager.gameCondition);

        OpenSettings(game);
        Assert.Equal(GameCondition.GamePauesd, UiManager.gameCondition);
        // A swipe over the darkened screen (not over the card's buttons) moves nothing.
        var moves = game.Player.MovesMade;
        game.Drag(new Vector2(540f, 250f), new Vector2(540f, 400f), moveFrames: 3);
        game.Drag(new Vector2(540f, 400f), new Vector2(400f, 250f), moveFrames: 3);
        // The extra frames give a wrongly accepted swipe time to show up in MovesMade.
        game.Step(20);
        Assert.Equal(moves, game.Player.MovesMade);
        Assert.Equal(GameCondition.GamePauesd, UiManager.gameCondition);

        game.Click(Find(game, "SettingsCanvas/Card/CloseButton"));
        // A closed canvas is inactive, so the search must include inactive objects to find it.
        Assert.False(game.Engine.Scenes.FindObjectOfType<SettingsCanvas>(includeInactive: true)!.GameObject.ActiveSelf);
        Assert.Equal(state, UiManager.gameCondition);
    }

    [Fact]
    public void The_screen_shows_its_consent_button_and_carries_the_two_switches()
    {
        using var game = Level2();
        var settings = game.Engine.Scenes.FindObjectOfType<SettingsCanvas>(includeInactive: true)!;
        Assert.False(settings.btnManageGDPRConsent!.ActiveSelf);
        OpenSettings(game);
        Assert.True(settings.btnManageGDPRConsent.ActiveInHierarchy);

        var flow = game.Flow;
        game.Click(Find(game, "SettingsCanvas/Card/SoundButton"));
        // The stored value is an off flag: 1 goes with a listener volume of 0, and a missing key
        // reads as 0, which is on.
        Assert.Equal(1, game.Store.GetInt("Sound"));
        Assert.Equal(0f, game.Engine.Audio.ListenerVolume);
        Assert.Same(flow.Sound_1, flow.SoundBut!.Sprite);
        game.Click(Find(game, "SettingsCanvas/Card/VibrationButton"));
        Assert.Equal(1, game.Store.GetInt("Vibr"));
        Assert.Same(flow.Vibr_1, flow.VibrBut!.Sprite);
        // The switches do not close the screen or end the pause.
        Assert.Equal(GameCondition.GamePauesd, UiManager.gameCondition);
    }

    [Fact]
    public void The_privacy_button_reopens_the_consent_window_and_leaves_the_answer_alone()
    {
        using var game = Level2();
        OpenSettings(game);
        var before = UserConsentManager.Instance.OpenWindows.Count;
        game.Click(Find(game, "SettingsCanvas/Card/ManageConsentButton"));
        Assert.Equal(before + 1, UserConsentManager.Instance.OpenWindows.Count);
        // HasKey is asked rather than GetInt, because a missing answer and a stored 0 would both
        // read as 0.
        Assert.False(game.Store.HasKey("cons"));
        // The settings stay open under the window and do not wait for it.
        Assert.Equal(GameCondition.GamePauesd, UiManager.gameCondition);
    }
}
