/*
 * Plays the game through key presses, swipes and clicks, and checks what Escape and R do in the
 * puzzle, the shops and the level map. Each test starts a game of its own with the ComfortPlay
 * helpers and disposes it at the end. Results are read from that game and from static state such
 * as UiManager.gameCondition and Player.CanDraw. The "Game" collection matters for that reason:
 * xUnit does not run tests of one collection in parallel, so they cannot overwrite each other's
 * static state.
 */
using Inkstep.Game.Core;
using Inkstep.Game.Flow;
using Inkstep.Game.Puzzle;
using static Inkstep.Game.Tests.Comfort.ComfortPlay;
using Key = Inkstep.Engine.Input.Key;

namespace Inkstep.Game.Tests.Comfort;

/// Escape goes back, R restarts the puzzle.
[Collection("Game")]
public class ShortcutTests
{
    [Theory]
    [InlineData(GameCondition.NotStarted)]
    [InlineData(GameCondition.InGame)]
    public void Escape_opens_the_puzzle_settings_and_closes_them_again_putting_back_the_state(GameCondition state)
    {
        using var game = StartPuzzle();
        // One swipe of the solution is enough to move from NotStarted to InGame. The assert below
        // confirms the starting state before any key is pressed.
        if (state == GameCondition.InGame) game.Swipe(Solver.Solve(game.CurrentLevel).Take(1));
        Assert.Equal(state, UiManager.gameCondition);
        var settings = SettingsOf(game);

        game.PressKey(Key.Escape);
        Assert.True(settings.ActiveSelf);
        Assert.Equal(GameCondition.GamePauesd, UiManager.gameCondition);

        // Closing must bring back the state held before the pause. A close that simply set InGame
        // would pass one case and fail the NotStarted one.
        game.PressKey(Key.Escape);
        Assert.False(settings.ActiveSelf);
        Assert.Equal(state, UiManager.gameCondition);
    }

    [Fact]
    public void Escape_closes_the_rating_screen_first_and_leaves_the_settings_shut()
    {
        using var game = StartPuzzle();
        game.PressKey(Key.Escape);
        game.Click(Find(game, "SettingsCanvas/Card/RateButton"));
        var rating = RatingOf(game);
        Assert.True(rating.ActiveSelf);
        // A single press has to close the rating without also opening the settings, so both are
        // checked after it.
        game.PressKey(Key.Escape);
        Assert.False(rating.ActiveSelf);
        Assert.False(SettingsOf(game).ActiveSelf);
    }

    [Fact]
    public void Escape_does_not_open_the_settings_while_the_pen_moves_or_once_the_level_is_won()
    {
        using var game = StartPuzzle();
        var solution = Solver.Solve(game.CurrentLevel);
        game.Swipe(solution[0]);                  // the move is still animating
        // Guards the test itself: had the move already ended here, Escape would be pressed in a
        // state where the settings may open.
        Assert.False(Player.CanDraw);
        game.PressKey(Key.Escape);
        Assert.False(SettingsOf(game).ActiveSelf);
        // The first move has to finish before the rest of the solution, from its second step on,
        // is swiped.
        game.RunUntilIdle();
        game.Swipe(solution.Skip(1));
        Assert.Equal(GameCondition.GameFinished, UiManager.gameCondition);
        game.PressKey(Key.Escape);
        Assert.False(SettingsOf(game).ActiveSelf);
        // The ending ran once for the win, and Escape did not run it again.
        Assert.Equal(1, game.Flow.EndGameCalls);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void R_restarts_a_level_not_yet_started_or_being_drawn(bool started)
    {
        using var game = StartPuzzle(level: 4);
        if (started) game.Swipe(Solver.Solve(game.CurrentLevel).Take(1));
        // A restart replaces the pen object, so the old one is kept to check that it is gone while
        // game.Player is a new one with no moves.
        var before = game.Player;
        game.PressKey(Key.R);
        game.Step();
        Assert.False(before.IsAlive);
        Assert.Equal(0, game.Player.MovesMade);
        Assert.Equal(GameCondition.NotStarted, UiManager.gameCondition);
        Assert.Equal(4, game.Store.GetInt("CurLevel"));
    }

    [Fact]
    public void R_does_nothing_under_the_settings_or_after_the_win()
    {
        using var game = StartPuzzle();
        var pen = game.Player;
        game.PressKey(Key.Escape);
        game.PressKey(Key.R);
        Assert.True(pen.IsAlive);
        // The settings are closed again so that the solution can be drawn with the same pen. It is
        // held from the start, so its being alive at the end shows that neither press of R
        // restarted the level.
        game.PressKey(Key.Escape);
        game.Swipe(Solver.Solve(game.CurrentLevel));
        Assert.Equal(GameCondition.GameFinished, UiManager.gameCondition);
        game.PressKey(Key.R);
        game.Step();
        Assert.True(pen.IsAlive);
        Assert.Equal(GameCondition.GameFinished, UiManager.gameCondition);
    }

    [Fact]
    public void Escape_leaves_the_consent_window_and_the_settings_under_it_alone()
    {
        using var game = StartPuzzle();
        game.PressKey(Key.Escape);
        game.Click(Find(game, "SettingsCanvas/Card/ManageConsentButton"));
        game.Step(3);
        Assert.NotEmpty(Inkstep.Game.Consent.UserConsentManager.Instance.OpenWindows);
        game.PressKey(Key.Escape);
        game.PressKey(Key.R);
        // Escape would have closed the settings and R would have set NotStarted, so active
        // settings and an unchanged paused state show that both keys were ignored.
        Assert.True(SettingsOf(game).ActiveSelf);
        Assert.NotEmpty(Inkstep.Game.Consent.UserConsentManager.Instance.OpenWindows);
        Assert.Equal(GameCondition.GamePauesd, UiManager.gameCondition);
    }

    [Theory]
    [InlineData(SceneNames.PenShop)]
    [InlineData(SceneNames.BoardsShop)]
    [InlineData(SceneNames.BoardPicker)]
    public void Escape_in_a_shop_goes_back_to_the_puzzle(string shop)
    {
        using var game = Scene(shop);
        game.PressKey(Key.Escape);
        Assert.Equal(SceneNames.GamePlay, game.Engine.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void Escape_on_the_map_opens_and_closes_its_settings()
    {
        using var game = Scene(SceneNames.LevelMap);
        // The settings start out inactive and a plain search would skip them, hence
        // includeInactive. The reference is kept to follow the same object through both presses.
        var settings = game.Engine.Scenes.FindObjectOfType<SettingsCanvas>(includeInactive: true)!.GameObject;
        game.PressKey(Key.Escape);
        Assert.True(settings.ActiveSelf);
        game.PressKey(Key.Escape);
        Assert.False(settings.ActiveSelf);
        Assert.Equal(SceneNames.LevelMap, game.Engine.Scenes.ActiveScene.Name);
    }
}
