using System.Numerics;
using Inkstep.Engine.Mathematics;
using Inkstep.Engine.Objects;
using Inkstep.Engine.Rendering;
using Inkstep.Engine.UI;
using Inkstep.Game.Art;
using Inkstep.Game.Flow;
using Inkstep.Game.Puzzle;
using Inkstep.Game.Scenes;

namespace Inkstep.Game.Comfort;

/// The comfort parts the scene builders add: layout numbers here, rules in the components.
public static class ComfortScenes
{
    private static readonly Vector2 Middle = new(0.5f, 0.5f);
    private static readonly Vector2 Top = new(0.5f, 1f);

    /// Height a settings card keeps below the comfort switches' centre: half a switch, its caption and the rim.
    public const float SwitchRowHeight = 180f;

    /// The row of comfort switches centred at <paramref name="y"/> on a settings card, each with its caption
    /// under it, like the sound and vibration switches above them. The switches come back with their
    /// captions' names, for the keyboard's focus tag.
    public static (ComfortSwitches Switches, (Button Button, string Caption)[] Captions) SettingsRow(Ui ui, GameObject canvas, Transform card, float y)
    {
        var switches = canvas.AddComponent<ComfortSwitches>();
        switches.OnFace = ui.Art.Sprite("ui/buttons/round_green.svg");
        switches.OffFace = ui.Art.Sprite("ui/buttons/round_blue.svg");

        var palette = SwitchButton(ui, card, "PaletteButton", new Vector2(-220f, y), switches.Palette);
        // The palette icon: three of its colours on a white disc.
        ui.Image(palette.Transform, "Disc", "puzzle/target_dot.svg", Middle, new Vector2(0f, 5f), new Vector2(92f, 92f)).RaycastTarget = false;
        Vector2[] spots = [new(-18f, -6f), new(18f, -6f), new(0f, 25f)];
        for (var i = 0; i < spots.Length; i++)
            ui.Image(palette.Transform, $"Colour_{i}", "ui/page_dot_on.svg", Middle, spots[i] + new Vector2(0f, 3f), new Vector2(34f, 34f), AccessiblePalette.Level[i]).RaycastTarget = false;
        palette.OnClick.AddPersistentListener(switches, s => s.TogglePalette());

        // The contrast icon: a white disc, half of it ink.
        var contrast = SwitchButton(ui, card, "ContrastButton", new Vector2(0f, y), switches.Contrast);
        ui.Image(contrast.Transform, "Disc", "puzzle/target_dot.svg", Middle, new Vector2(0f, 5f), new Vector2(84f, 84f)).RaycastTarget = false;
        var half = ui.Image(contrast.Transform, "Half", "puzzle/target_dot.svg", Middle, new Vector2(0f, 5f), new Vector2(84f, 84f), Palette.Ink);
        half.Type = ImageType.Filled;
        half.FillMethod = FillMethod.Horizontal;
        half.FillOrigin = 1;
        half.FillAmount = 0.5f;
        half.RaycastTarget = false;
        contrast.OnClick.AddPersistentListener(switches, s => s.ToggleContrast());

        var hints = SwitchButton(ui, card, "HintsButton", new Vector2(220f, y), switches.Hints);
        ui.Image(hints.Transform, "Icon", "ui/icons/hint_bulb.svg", Middle, new Vector2(0f, 5f), new Vector2(88f, 88f)).RaycastTarget = false;
        hints.OnClick.AddPersistentListener(switches, s => s.ToggleHints());

        (Button, string)[] captions = [(palette, Core.CaptionNames.Colours), (contrast, Core.CaptionNames.Contrast), (hints, Core.CaptionNames.Hints)];
        foreach (var (button, caption) in captions) GamePlayScene.UnderCaption(ui, button, caption, 108f);
        return (switches, captions);
    }

    private static Button SwitchButton(Ui ui, Transform card, string name, Vector2 position, ComfortSwitches.Switch state)
    {
        var button = ui.Button(card, name, "ui/buttons/round_blue.svg", Middle, position, new Vector2(150f, 154f));
        state.Face = button.TargetGraphic as Image;
        var tick = ui.Image(button.Transform, "Tick", "ui/icons/check_badge.svg", new Vector2(1f, 1f), new Vector2(-14f, -14f), new Vector2(56f, 56f));
        tick.RaycastTarget = false;
        tick.GameObject.SetActive(false);
        state.Tick = tick.GameObject;
        return button;
    }

    /// The puzzle's hint: the HUD button beside the target picture and the glows on the board.
    public static HintGuide PuzzleHint(Ui ui, Transform hud, Player pen, LevelsManager levels)
    {
        var scene = ui.Scene;
        var guide = scene.Create("HintGuide").AddComponent<HintGuide>();
        guide.Pen = pen;
        guide.Levels = levels;

        var (button, _) = ui.LabelButton(hud, "HintButton", "ui/buttons/pill_orange.svg", "", Top, new Vector2(-330f, -425f), new Vector2(220f, 96f), 34);
        ui.Image(button.Transform, "Video", "ui/icons/video.svg", Middle, new Vector2(-44f, 4f), new Vector2(60f, 60f)).RaycastTarget = false;
        ui.Image(button.Transform, "Bulb", "ui/icons/hint_bulb.svg", Middle, new Vector2(38f, 4f), new Vector2(66f, 66f)).RaycastTarget = false;
        button.OnClick.AddPersistentListener(guide, g => g.RequestHint());
        button.GameObject.SetActive(false);
        guide.Button = button.GameObject;

        var segment = scene.Create("HintSegment");
        var sr = segment.AddComponent<SpriteRenderer>();
        // The drag arrow's art (white with an ink rim, pointing along +x from its left end), tinted gold.
        sr.Sprite = ui.Art.Sprite("puzzle/drag_arrow.svg", new Vector2(0f, 0.5f));
        sr.SortingOrder = 6;
        segment.SetActive(false);
        guide.SegmentGlow = sr;

        var end = ui.FlatSprite(null, "HintEnd", "puzzle/pen_glow.svg", Vector3.Zero, new Vector2(1.1f, 1.1f), order: 5);
        end.GameObject.SetActive(false);
        guide.EndGlow = end;
        return guide;
    }

    /// The high-contrast look of the target picture, with the ink rim behind its card.
    public static HighContrastTarget PuzzleContrast(Ui ui, GameObject picture, Transform display, Vector3 cardPlace, Vector2 cardSize)
    {
        var rim = ui.FlatSprite(display, "TargetCardRim", "ui/panels/card.svg", cardPlace + new Vector3(0f, -0.04f, 0f), cardSize + new Vector2(0.16f, 0.16f), Palette.Ink, order: -16);
        rim.GameObject.SetActive(false);
        var contrast = picture.AddComponent<HighContrastTarget>();
        contrast.Picture = picture;
        contrast.Rim = rim.GameObject;
        return contrast;
    }

    /// Escape, R and the gel colours of the colour-blind-safe palette in the puzzle scene.
    public static KeyboardShortcuts PuzzleKeys(GameObject camera, UiManager flow, SettingsCanvas settings, GameObject rating, Player pen)
    {
        var keys = camera.AddComponent<KeyboardShortcuts>();
        keys.Kind = KeyboardShortcuts.ScreenKind.Puzzle;
        keys.Flow = flow;
        keys.Settings = settings;
        keys.Rating = rating;
        pen.GameObject.AddComponent<GelPaletteFollower>().Pen = pen;
        return keys;
    }

    public static KeyboardShortcuts MapKeys(GameObject host, SettingsCanvas settings)
    {
        var keys = host.AddComponent<KeyboardShortcuts>();
        keys.Kind = KeyboardShortcuts.ScreenKind.Map;
        keys.Settings = settings;
        return keys;
    }

    /// Escape in a shop goes where its back button goes.
    public static KeyboardShortcuts ShopKeys(GameObject host, string backScene)
    {
        var keys = host.AddComponent<KeyboardShortcuts>();
        keys.Kind = KeyboardShortcuts.ScreenKind.Shop;
        keys.BackScene = backScene;
        return keys;
    }
}
