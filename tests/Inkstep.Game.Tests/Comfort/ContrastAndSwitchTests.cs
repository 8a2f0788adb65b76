/*
 * Checks the comfort switches from both ends: what a stored key does to the target picture, and
 * what a click on the settings card does to the stored key. The picture tests write the key
 * straight into the store and compare snapshots of the sprites under LevelTask. The switch tests
 * open the settings with Escape and read the button's face, its tick and the store after each
 * click. Each test starts its own game and disposes of it.
 */
using System.Numerics;
using Inkstep.Engine.Rendering;
using Inkstep.Engine.UI;
using Inkstep.Game.Art;
using Inkstep.Game.Comfort;
using Inkstep.Game.Core;
using static Inkstep.Game.Tests.Comfort.ComfortPlay;

namespace Inkstep.Game.Tests.Comfort;

/// The high-contrast target picture and the settings row that switches the comfort features.
[Collection("Game")]
public class ContrastAndSwitchTests
{
    /// <summary>
    /// The snapshot holds value tuples, so two of them compare by content. Callers pair entries by
    /// index and therefore rely on the renderers coming back in the same order each time.
    /// </summary>
    private static List<(Engine.Mathematics.Color Color, Vector2 Size, string Sprite)> Picture(TestHost game) =>
        Find(game, "LevelTask").GetComponentsInChildren<SpriteRenderer>().Select(sr => (sr.Color, sr.Size, sr.Sprite!.Path)).ToList();

    [Fact]
    public void The_contrast_switch_draws_the_target_in_thick_ink_on_a_rimmed_card_and_puts_it_back_exactly()
    {
        using var game = StartPuzzle(7);
        var normal = Picture(game);
        var rim = game.Engine.Scenes.FindObjectOfType<HighContrastTarget>()!.Rim!;
        Assert.False(rim.ActiveSelf);

        game.Store.SetInt(ComfortKeys.Contrast, 1);
        // A single frame must be enough for the store change to reach the picture, without
        // reloading the scene.
        game.Step();
        var contrast = Picture(game);
        Assert.True(rim.ActiveSelf);
        Assert.Equal(normal.Count, contrast.Count);
        for (var i = 0; i < normal.Count; i++)
        {
            Assert.Equal(Palette.Ink, contrast[i].Color);
            if (normal[i].Sprite.Contains("target_stroke"))
            {
                // A stroke thickens only across its width; its length along X must stay the same.
                Assert.Equal(normal[i].Size.X, contrast[i].Size.X);
                Assert.Equal(normal[i].Size.Y * HighContrastTarget.StrokeScale, contrast[i].Size.Y, 4);
            }
            else Assert.Equal(normal[i].Size * HighContrastTarget.DotScale, contrast[i].Size);
        }

        game.Store.SetInt(ComfortKeys.Contrast, 0);
        game.Step();
        // No tolerance here: sizes must return bit for bit, so a restore that divided by the scale
        // again could fail through rounding.
        Assert.Equal(normal, Picture(game));
        Assert.False(rim.ActiveSelf);
    }

    [Fact]
    public void A_level_started_with_the_switch_on_shows_the_contrast_picture_from_its_first_frame()
    {
        // The seed is written before the scene runs, and StartPuzzle has stepped two frames by the
        // time the picture is read.
        using var game = StartPuzzle(4, s => s.SetInt(ComfortKeys.Contrast, 1));
        Assert.All(Picture(game), p => Assert.Equal(Palette.Ink, p.Color));
        // Contrast repaints the target only; the level's own colour must not turn to ink.
        Assert.NotEqual(Palette.Ink, game.Levels.CurLevelColor);
    }

    [Theory]
    [InlineData(SceneNames.GamePlay, "PaletteButton", ComfortKeys.Palette)]
    [InlineData(SceneNames.GamePlay, "ContrastButton", ComfortKeys.Contrast)]
    [InlineData(SceneNames.GamePlay, "HintsButton", ComfortKeys.Hints)]
    [InlineData(SceneNames.LevelMap, "HintsButton", ComfortKeys.Hints)]
    public void Each_switch_starts_off_and_turns_its_own_key_on_and_off(string scene, string button, string key)
    {
        using var game = Scene(scene, s => s.SetInt("CurLevel", 2));
        game.PressKey(Engine.Input.Key.Escape);
        var card = SettingsOf(game).Transform.Find("Card")!;
        var face = card.Find(button)!.GameObject.GetComponent<Image>()!;
        var tick = card.Find(button + "/Tick")!.GameObject;
        var switches = SettingsOf(game).GetComponent<ComfortSwitches>()!;
        // A switch that was never touched counts as off through its missing key. Once switched off
        // by hand the key stays, holding 0.
        Assert.False(game.Store.HasKey(key));
        Assert.Same(switches.OffFace, face.Sprite);
        Assert.False(tick.ActiveSelf);

        game.Click(face.GameObject);
        Assert.Equal(1, game.Store.GetInt(key));
        Assert.Same(switches.OnFace, face.Sprite);
        Assert.True(tick.ActiveSelf);
        // The other keys must not even be created, which reading their values could not tell apart
        // from a stored 0.
        foreach (var other in new[] { ComfortKeys.Palette, ComfortKeys.Contrast, ComfortKeys.Hints }.Where(k => k != key))
            Assert.False(game.Store.HasKey(other));

        game.Click(face.GameObject);
        Assert.Equal(0, game.Store.GetInt(key));
        Assert.Same(switches.OffFace, face.Sprite);
    }

    [Fact]
    public void The_card_grew_to_hold_the_row_and_every_button_on_it_can_be_clicked()
    {
        using var game = StartPuzzle();
        game.PressKey(Engine.Input.Key.Escape);
        var card = SettingsOf(game).Transform.Find("Card")!;
        var cardRect = card.GameObject.RectTransform!.CanvasRect;
        var navigation = game.Engine.Ui.Navigation;
        foreach (var button in SettingsOf(game).GetComponentsInChildren<Button>())
        {
            var r = button.GameObject.RectTransform!.CanvasRect;
            // With both corners inside, the whole button is inside. CloseButton is exempt from
            // this check but must still be reachable.
            Assert.True(cardRect.Contains(r.Min) && cardRect.Contains(r.Max) || button.GameObject.Name == "CloseButton", $"{button.GameObject.Name} sticks out of the card");
            Assert.True(navigation.IsReachable(button), $"{button.GameObject.Name} cannot be clicked");
        }
    }
}
