/*
 * Plays the game's screens by key presses alone and checks which button holds the focus after each
 * one. Selected reads the choice from the engine's UI navigation, and TabTo brings the focus to a
 * known button before the part under test. The arrows have two meanings: in the puzzle they draw
 * strokes and leave the focus alone, on the level map they move it. Expected names and orders
 * follow the buttons' places on screen, so moving a button in a scene can change what these tests
 * should expect.
 */
using System.Numerics;
using Key = Inkstep.Engine.Input.Key;
using Inkstep.Game.Core;
using Inkstep.Game.Flow;
using Inkstep.Game.Puzzle;
using static Inkstep.Game.Tests.Comfort.ComfortPlay;

namespace Inkstep.Game.Tests.Comfort;

/// Moving between buttons and pressing them with the keyboard alone.
[Collection("Game")]
public class KeyboardNavigationTests
{
    [Fact]
    public void Tab_walks_the_puzzle_hud_in_reading_order_and_wraps_both_ways()
    {
        using var game = StartPuzzle();
        Assert.Null(Selected(game));
        var order = new List<string>();
        // The HUD has six buttons in its round, so the seventh Tab has to come back to the first.
        for (var i = 0; i < 7; i++)
        {
            game.PressKey(Key.Tab);
            order.Add(Selected(game)!);
        }
        Assert.Equal(["SettingsButton", "SkipButton", "RestartButton", "BoardsButton", "InGameRestartBut", "ShopButton", "SettingsButton"], order);
        // From the first button, going backwards must wrap to the last.
        ShiftTab(game);
        Assert.Equal("ShopButton", Selected(game));
        Assert.True(game.Engine.Ui.Navigation.Selected!.IsSelected);
    }

    [Fact]
    public void Enter_presses_the_chosen_button_and_the_settings_shade_keeps_the_focus_on_its_card()
    {
        using var game = StartPuzzle();
        TabTo(game, "SettingsButton");
        game.PressKey(Key.Enter);
        var settings = SettingsOf(game);
        Assert.True(settings.ActiveSelf);
        Assert.Equal(GameCondition.GamePauesd, UiManager.gameCondition);
        // The button under the shade is no longer the choice, and Tab stays on the card.
        Assert.Null(Selected(game));
        // Twelve presses may go round the card more than once; the set keeps each name a single
        // time.
        var seen = new HashSet<string>();
        for (var i = 0; i < 12; i++)
        {
            game.PressKey(Key.Tab);
            // The focus is tested by the button's direct parent, so a button nested deeper in the
            // card would fail here.
            Assert.True(game.Engine.Ui.Navigation.Selected!.Transform.Parent!.GameObject.Name == "Card", $"{Selected(game)} is not on the settings card");
            seen.Add(Selected(game)!);
        }
        Assert.Contains("CloseButton", seen);
        Assert.Contains("PaletteButton", seen);
        TabTo(game, "CloseButton");
        // Space has to press the chosen button just as Enter does.
        game.PressKey(Key.Space);
        Assert.False(settings.ActiveSelf);
        // No stroke was drawn before the settings opened, so closing them returns to NotStarted.
        Assert.Equal(GameCondition.NotStarted, UiManager.gameCondition);
    }

    [Fact]
    public void In_the_puzzle_the_arrows_stay_swipes_and_do_not_move_the_focus()
    {
        using var game = StartPuzzle();
        TabTo(game, "RestartButton");
        var start = game.Player.CurPoint;
        // The first move of a solution is sure to be legal, so exactly one move must be counted.
        var first = Solver.Solve(game.CurrentLevel)[0];
        game.PressKey(KeyFor(first));
        game.RunUntilIdle();
        Assert.Equal(1, game.Player.MovesMade);
        Assert.NotEqual(start, game.Player.CurPoint);
        Assert.Equal("RestartButton", Selected(game));
    }

    [Fact]
    public void On_the_map_the_arrows_move_between_the_buttons_and_enter_plays()
    {
        using var game = Scene(SceneNames.LevelMap, s => s.SetInt("CurLevel", 5));
        game.PressKey(Key.Down);                 // the first button in reading order
        Assert.Equal("SettingsButton", Selected(game));
        game.PressKey(Key.Down);
        Assert.Equal("BoardsButton", Selected(game));
        game.PressKey(Key.Right);
        Assert.Equal("PlayButton", Selected(game));
        game.PressKey(Key.Right);
        Assert.Equal("ShopButton", Selected(game));
        game.PressKey(Key.Right);                // nothing further right
        Assert.Equal("ShopButton", Selected(game));
        // Steps back from ShopButton to PlayButton, which Enter then presses.
        game.PressKey(Key.Left);
        game.PressKey(Key.Enter);
        Assert.Equal(SceneNames.GamePlay, game.Engine.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void A_press_of_the_pointer_drops_the_keyboard_choice()
    {
        using var game = StartPuzzle();
        game.PressKey(Key.Tab);
        Assert.NotNull(Selected(game));
        game.Tap(new Vector2(540f, 900f));
        Assert.Null(Selected(game));
        // The button's own state has to clear along with the navigation's choice, or it could
        // still show as chosen.
        Assert.False(ButtonAt(game, "HUD/SettingsButton").IsSelected);
    }

    [Fact]
    public void A_button_that_slides_off_screen_leaves_the_tab_order()
    {
        using var game = StartPuzzle();
        TabTo(game, "RestartButton");
        // One stroke sets the HUD sliding without finishing the figure.
        game.Swipe(Solver.Solve(game.CurrentLevel).Take(1));
        game.StepSeconds(1f);                     // the HUD slide has ended
        // RestartButton held the focus when it slid away, so the choice must be dropped and not
        // kept on a button out of view.
        Assert.Null(Selected(game));
        var order = new List<string>();
        for (var i = 0; i < 4; i++)
        {
            game.PressKey(Key.Tab);
            order.Add(Selected(game)!);
        }
        Assert.DoesNotContain("RestartButton", order);
        Assert.DoesNotContain("SettingsButton", order);
        Assert.Contains("SkipButton", order);
    }

    /// <summary>
    /// Straight swipes use the arrow keys; the diagonals use E, Q, C and Z, which sit at the
    /// matching corners around S on a QWERTY keyboard. A value without a direction, such as
    /// SD_TOUCH, throws.
    /// </summary>
    internal static Key KeyFor(SWIPE_DIRECTION d) => d switch
    {
        SWIPE_DIRECTION.SD_UP => Key.Up,
        SWIPE_DIRECTION.SD_DOWN => Key.Down,
        SWIPE_DIRECTION.SD_LEFT => Key.Left,
        SWIPE_DIRECTION.SD_RIGHT => Key.Right,
        SWIPE_DIRECTION.SD_UP_RIGHT => Key.E,
        SWIPE_DIRECTION.SD_UP_LEFT => Key.Q,
        SWIPE_DIRECTION.SD_DOWN_RIGHT => Key.C,
        SWIPE_DIRECTION.SD_DOWN_LEFT => Key.Z,
        _ => throw new ArgumentOutOfRangeException(nameof(d)),
    };
}
