/*
 * Checks by measurement what a player can see while the key-box screen is up. KeyBoxPlay brings
 * the puzzle scene to that screen, then the tests read the effective alpha of the HUD's graphics
 * and the canvas rectangles of the screen's parts. The HUD's objects stay active and are hidden
 * through their alpha, so both properties have to be looked at.
 */
using Inkstep.Engine.Objects;
using Inkstep.Engine.UI;
using Inkstep.Game.Economy;

namespace Inkstep.Game.Tests.Economy;

/// What the key-box screen shows: nothing of the HUD through its shade, and its parts apart from each other.
[Collection("Game")]
public class KeyBoxLayoutTests
{
    /// <summary>
    /// Returns a snapshot of the graphics whose objects are active at the time of the call,
    /// transparent ones included, so it has to be taken again after the screen has closed.
    /// </summary>
    private static List<Graphic> HudGraphics(KeyBoxPlay play)
    {
        var hud = play.Host.Engine.Scenes.Find("HUD")!;
        return UiLayout.WithComponent<Graphic>(hud.Transform).Where(g => g.ActiveInHierarchy).Select(g => g.GetComponent<Graphic>()!).ToList();
    }

    [Fact]
    public void The_hud_is_hidden_under_the_screen_and_comes_back_when_it_closes()
    {
        using var play = KeyBoxPlay.Open();
        var hud = HudGraphics(play);
        // The caption over the target picture and the skip button are among what the HUD shows.
        Assert.Contains(hud, g => g.GameObject.Name == "CopyHint" && g.GameObject.ActiveInHierarchy);
        Assert.Contains(hud, g => g.GameObject.Name == "SkipButton" && g.GameObject.ActiveInHierarchy);
        var showing = hud.Where(g => g.GameObject.ActiveInHierarchy && g.EffectiveAlpha > 0f).Select(g => g.GameObject.Name).ToList();
        Assert.True(showing.Count == 0, "the HUD shows through the key-box screen: " + string.Join(", ", showing));
        // Being invisible is not enough: an active button that still took presses could be hit
        // through the shade.
        Assert.DoesNotContain(hud, g => g.GetComponent<Button>() is { IsInteractable: true });

        // Three boxes use up the three keys, which is what brings the continue button after its
        // delay.
        play.Press(0);
        play.Press(1);
        play.Press(2);
        play.Host.RunUntilOrThrow(() => play.Screen.ContinueBut!.ActiveInHierarchy, 600, "the continue button");
        play.Host.Click(play.Screen.ContinueBut!);
        play.Host.RunUntilOrThrow(() => !play.Screen.GameObject.ActiveSelf, 120, "the screen's close");
        // Full alpha is required, so a HUD that came back only partly faded in would fail.
        Assert.Contains(HudGraphics(play), g => g.GameObject.Name == "LevelPill" && g.EffectiveAlpha == 1f);
    }

    [Fact]
    public void The_prize_card_keeps_clear_of_the_boxes_and_the_caption()
    {
        using var play = KeyBoxPlay.Open();
        var prize = play.Screen.MainPrize!.RectTransform!.CanvasRect;
        var caption = play.Screen.SelectaboxTextGO!.RectTransform!.CanvasRect;
        Assert.True(UiLayout.Gap(prize, caption) >= 12f, $"the prize card {prize} touches the caption {caption}");
        // The boxes need twice the distance that the caption does, and the parent's name tells
        // which slot is too close.
        foreach (var box in play.Boxes)
        {
            var rect = box.GameObject.RectTransform!.CanvasRect;
            Assert.True(UiLayout.Gap(prize, rect) >= 24f, $"the prize card {prize} comes within 24 of {box.Transform.Parent!.GameObject.Name} {rect}");
        }
    }
}
