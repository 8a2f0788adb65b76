/*
 * Opens the rating screen from the settings of level 2 and checks the stars, the confirm button
 * and the state of the game after closing. Opened goes through real clicks, so the settings are
 * hidden and the game is paused when a test begins. Pressing a star sets the choice and enables
 * the confirm button, and confirming or closing puts the level in play. Filled reads the choice
 * back from the star pictures.
 */
using Inkstep.Engine.UI;
using Inkstep.Game.Flow;
using Inkstep.Game.Puzzle;
using static Inkstep.Game.Tests.Flow.SettingsTests;

namespace Inkstep.Game.Tests.Flow;

[Collection("Game")]
public class RatingTests
{
    /// Level 2 before its first swipe, with the rating screen opened from the settings screen.
    private static (TestHost Game, RateGameScreen Rate) Opened()
    {
        // The host is handed to the caller, who must dispose it; the tests do so with a using
        // declaration, since the deconstructed tuple cannot carry one itself.
        var game = Level2();
        OpenSettings(game);
        game.Click(Find(game, "SettingsCanvas/Card/RateButton"));
        return (game, game.Engine.Scenes.FindObjectOfType<RateGameScreen>()!);
    }

    /// <summary>
    /// A star counts as filled when its sprite is the very object held in filledStarImage.
    /// </summary>
    private static bool[] Filled(RateGameScreen rate) =>
        rate.lstStars.Select(s => s.GetComponent<Image>()!.Sprite == rate.filledStarImage).ToArray();

    [Fact]
    public void Opening_from_the_settings_hides_them_and_pauses_with_the_confirm_button_grey()
    {
        var (game, rate) = Opened();
        using var _ = game;
        Assert.True(rate.IsActiveAndEnabled);
        // The search must include inactive objects, because the settings screen is expected to be
        // hidden.
        Assert.False(game.Engine.Scenes.FindObjectOfType<SettingsCanvas>(includeInactive: true)!.GameObject.ActiveSelf);
        Assert.Equal(GameCondition.GamePauesd, UiManager.gameCondition);
        Assert.False(rate.rateButton!.Interactable);
        Assert.Equal(RateGameScreen.DisabledCaption, rate.rateText!.Color);
        Assert.Equal(5, rate.lstStars.Count);
        Assert.All(Filled(rate), Assert.False);
    }

    /// <summary>
    /// The last press decides: after stars 4 and 1, the choice drops from five filled stars to two,
    /// those at indices 0 and 1.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0 }, 1)]
    [InlineData(new[] { 2, 4 }, 5)]
    [InlineData(new[] { 4, 1 }, 2)]
    public void A_star_fills_itself_and_those_before_it_and_wakes_the_confirm_button(int[] pressed, int filled)
    {
        var (game, rate) = Opened();
        using var _ = game;
        foreach (var star in pressed) game.Click(rate.lstStars[star].GameObject);
        Assert.Equal(Enumerable.Range(0, 5).Select(i => i < filled).ToArray(), Filled(rate));
        Assert.True(rate.rateButton!.Interactable);
        Assert.Equal(new Engine.Mathematics.Color(1f, 1f, 1f, 1f), rate.rateText!.Color);
    }

    [Fact]
    public void Minus_one_clears_the_choice_and_greys_the_confirm_button_again()
    {
        var (game, rate) = Opened();
        using var _ = game;
        game.Click(rate.lstStars[3].GameObject);
        // No star lies at or before index -1, so the whole row empties. The handler is called
        // directly instead of through a click.
        rate.OnStarButtonClick(-1);
        Assert.All(Filled(rate), Assert.False);
        Assert.False(rate.rateButton!.Interactable);
        Assert.Equal(RateGameScreen.DisabledCaption, rate.rateText!.Color);
        // A grey confirm button does nothing.
        game.Click(rate.rateButton.GameObject);
        Assert.Empty(game.Engine.Platform.OpenedLinks);
        Assert.True(rate.IsActiveAndEnabled);
    }

    [Fact]
    public void Confirming_opens_the_store_page_stops_the_banner_and_leaves_the_level_in_play()
    {
        var (game, rate) = Opened();
        using var _ = game;
        // One star is enough: even the lowest choice opens the store page.
        game.Click(rate.lstStars[0].GameObject);
        game.Click(rate.rateButton!.GameObject);

        Assert.Equal([game.Engine.Config.GetString("game.storePageUrl")], game.Engine.Platform.OpenedLinks);
        // The fallback of 11 differs from the expected value, so -1 can only come from the store.
        Assert.Equal(-1, game.Store.GetInt("ShowRateOnLevel", 11));
        Assert.False(rate.GameObject.ActiveSelf);
        Assert.Equal(GameCondition.InGame, UiManager.gameCondition);
        // The choice is dropped on confirming, so the button and its caption are grey again.
        Assert.False(rate.rateButton.Interactable);
        Assert.Equal(RateGameScreen.DisabledCaption, rate.rateText!.Color);
    }

    [Fact]
    public void Closed_before_the_first_swipe_the_level_is_in_play_without_the_hud_slide()
    {
        var (game, rate) = Opened();
        using var _ = game;
        game.Click(Find(game, "RateCanvas/Card/CloseButton"));
        Assert.False(rate.GameObject.ActiveSelf);
        Assert.Equal(GameCondition.InGame, UiManager.gameCondition);

        // Closing has already put the level in play, so the first swipe does not start the slide
        // that would carry this button away. Its position must be unchanged 40 frames after the
        // swipe.
        var restart = game.Flow.RestartBut!.AnchoredPosition;
        game.Swipe(Solver.Solve(game.CurrentLevel).Take(1));
        Assert.Equal(1, game.Player.MovesMade);
        game.Step(40);
        Assert.Equal(restart, game.Flow.RestartBut.AnchoredPosition);
    }
}
