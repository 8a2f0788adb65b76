/*
 * Checks the card that presents a new pen, reached by a claim after a level, by a prize from a box
 * or by calling Show directly. AssertShows compares the card with the shared art and catalog. The
 * first two tests then follow the card to its end, by time or by a press, because the board's pen
 * is expected to be the new one from then on. The last two cover the pen names in other languages.
 */
using Inkstep.Game.Art;
using Inkstep.Game.Core;
using Inkstep.Game.Flow;
using Inkstep.Game.Puzzle;
using Inkstep.Game.Tests.Economy;

namespace Inkstep.Game.Tests.Flow;

/// A new pen's moment: shown large with its name and the unlock chime, then the pen on the board is the new one.
[Collection("Game")]
public class PenRevealTests
{
    /// <summary>
    /// Pictures are compared by reference, so this must be the same art that the running game draws
    /// from.
    /// </summary>
    private static readonly GameArt Art = GameArt.For(TestHost.SharedAssets);

    private static void AssertShows(PenReveal reveal, int pen)
    {
        Assert.True(reveal.GameObject.ActiveSelf);
        Assert.Equal(pen, reveal.ShownPen);
        Assert.Same(Art.PenPictures[pen], reveal.Picture!.Sprite);
        Assert.Equal(Art.Catalog[pen].Name, reveal.PenName!.Value);
    }

    [Fact]
    public void A_claimed_pen_is_shown_with_its_name_and_is_the_pen_on_the_board_when_the_moment_ends()
    {
        using var game = TestHost.Start(SceneNames.GamePlay, s => { s.SetInt("CurLevel", 2); s.SetFloat("PenSliderVal", 2f / 3f); });
        game.Step();
        game.Swipe(Solver.Solve(game.CurrentLevel));
        game.RunUntilOrThrow(() => game.Flow.NextButGO!.ActiveSelf, 900, "the next button");
        // The chime may not have played yet, in which case the count is missing and reads as 0;
        // the check below asks for one more than this.
        var chimes = game.Engine.Audio.PlayCounts.GetValueOrDefault(GameSounds.Unlock.Path);

        // Setting the static bonus name and running one frame is enough to hand out the pen; no
        // video is played here.
        UiManager.RVBonus = "ClaimPen";
        game.Step();
        var reveal = game.Flow.PenReveal!;
        AssertShows(reveal, 9);
        Assert.Equal(chimes + 1, game.Engine.Audio.PlayCounts[GameSounds.Unlock.Path]);
        // While the card is up, the board still has the old pen; the change comes when the moment
        // ends.
        Assert.NotEqual(9, game.Player.CurPen);

        game.StepSeconds(PenReveal.ShowSeconds + 0.1f);
        Assert.False(reveal.GameObject.ActiveSelf);
        Assert.Equal(9, game.Player.CurPen);
    }

    [Fact]
    public void A_pen_won_from_a_box_gets_its_moment_and_a_press_ends_it_early()
    {
        using var play = KeyBoxPlay.Open(s => s.SetInt("CurrentPen", 4));
        var reveal = play.Host.Flow.PenReveal!;
        // The first run opens all the boxes to learn which press brings the pen and which pen it
        // is. The second run starts from the same stored pen and relies on the boxes giving the
        // same results.
        var results = play.OpenAll();
        var won = play.Store.GetInt("CurrentPen");
        Assert.Contains(results, r => r.Pen);
        Assert.NotEqual(4, won);

        // Open the boxes again up to the prize, and look at the moment there.
        using var again = KeyBoxPlay.Open(s => s.SetInt("CurrentPen", 4));
        var prize = results.FindIndex(r => r.Pen);
        for (var i = 0; i <= prize; i++)
        {
            again.Press(i);
            // More keys are fetched after the third and sixth press, but not once the prize is
            // out: with the prize at index 5, the loop stops for a video after index 2 only.
            if (i is 2 or 5 && i < prize)
            {
                again.Host.StepSeconds(0.3f);
                again.WatchVideoForKeys();
            }
        }
        var shown = again.Host.Flow.PenReveal!;
        AssertShows(shown, won);
        again.Host.Click(shown.Transform.Find("Shade")!.GameObject);
        Assert.False(shown.GameObject.ActiveSelf);
        Assert.Equal(won, again.Host.Player.CurPen);
        Assert.False(reveal.GameObject.ActiveSelf);
    }
    [Theory]
    // The language chosen, the pen, its name on the moment's card.
    [InlineData("de-DE", 9, "Glitzerstift")]
    [InlineData("ja-JP", 0, "クラシック鉛筆")]
    [InlineData("ru-RU", 35, "Ручка «рыцарская кольчуга»")]
    [InlineData("en-US", 9, "Glitter Pen")]
    // Right to left, in drawing order.
    [InlineData("iw-IL", 6, "שוט")]
    public void The_pens_name_is_shown_in_the_players_language(string language, int pen, string shown)
    {
        using var game = TestHost.Start(SceneNames.GamePlay, s => { s.SetInt("CurLevel", 2); s.SetString("Language", language); });
        game.Step();
        var reveal = game.Flow.PenReveal!;
        reveal.Show(pen);
        Assert.Equal(shown, reveal.PenName!.Value);
    }

    [Fact]
    public void Every_language_names_every_pen()
    {
        // English is left out because the catalog's own names serve as the keys. A missing entry
        // reads as null and is reported with its language and pen.
        foreach (var language in Captions.Load(TestHost.SharedAssets).Where(l => l.languageIso != Captions.EnglishIso))
            foreach (var pen in Art.Catalog.Pens)
                Assert.False(string.IsNullOrWhiteSpace(language.pens.GetValueOrDefault(pen.Name)), $"{language.languageIso} has no name for {pen.Name}");
    }
}
