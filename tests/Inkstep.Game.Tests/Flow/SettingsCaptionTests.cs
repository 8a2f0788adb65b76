/*
 * Opens the settings screen in the play and map scenes and checks the text of its controls, their
 * layout and the badge that follows the keyboard's choice. Open starts a scene with a given
 * desktop language and shows the screen, and Captions gathers the texts by control name for
 * comparison. Layout is judged on canvas rectangles, where Y grows upwards. Two tests also change
 * the language while the screen is open and expect the texts to follow after one step.
 */
using Inkstep.Engine.Input;
using Inkstep.Engine.Objects;
using Inkstep.Engine.UI;
using Inkstep.Game.Core;
using Inkstep.Game.Flow;
using static Inkstep.Game.Tests.Comfort.ComfortPlay;

namespace Inkstep.Game.Tests.Flow;

/// The settings screen names each of its controls in the player's language: a caption on or under every
/// control, and a badge under the keyboard's choice.
[Collection("Game")]
public class SettingsCaptionTests
{
    /// <summary>
    /// The screen is switched on directly, without its button, and one more step lets it run a
    /// frame before anything is read. The caller disposes the host.
    /// </summary>
    private static TestHost Open(string scene, string locale)
    {
        var game = TestHost.Start(scene, s => s.SetInt("CurLevel", 2), locale: locale);
        game.Step(2);
        var settings = SettingsOf(game);
        settings.SetActive(true);
        game.Step();
        return game;
    }

    private static Transform Card(TestHost game) => SettingsOf(game).Transform.Find("Card")!;

    /// The captions each control carries, by the control's name.
    private static Dictionary<string, string[]> Captions(TestHost game) =>
        UiLayout.WithComponent<Button>(Card(game)).ToDictionary(
            b => b.Name,
            b => UiLayout.WithComponent<Text>(b.Transform).Select(t => t.GetComponent<Text>()!.Value).Where(v => v.Length > 0).ToArray());

    /// <summary>
    /// The order of the texts counts. The language button carries two: the current choice first,
    /// then the name of the setting.
    /// </summary>
    public static TheoryData<string, string, string, string[]> Screens => new()
    {
        // Scene, desktop language, control, the texts it shows.
        { SceneNames.GamePlay, "en-US", "SoundButton", ["Sound"] },
        { SceneNames.GamePlay, "en-US", "MusicButton", ["Music"] },
        { SceneNames.GamePlay, "en-US", "VibrationButton", ["Vibration"] },
        { SceneNames.GamePlay, "en-US", "LanguageButton", ["System language", "Language"] },
        { SceneNames.GamePlay, "en-US", "ManageConsentButton", ["Privacy"] },
        { SceneNames.GamePlay, "en-US", "RateButton", ["Rate us"] },
        { SceneNames.GamePlay, "en-US", "PaletteButton", ["Colours"] },
        { SceneNames.GamePlay, "en-US", "ContrastButton", ["Contrast"] },
        { SceneNames.GamePlay, "en-US", "HintsButton", ["Hints"] },
        { SceneNames.GamePlay, "de-DE", "SoundButton", ["Ton"] },
        { SceneNames.GamePlay, "de-DE", "ManageConsentButton", ["Datenschutz"] },
        { SceneNames.GamePlay, "de-DE", "LanguageButton", ["Systemsprache", "Sprache"] },
        { SceneNames.GamePlay, "ru-RU", "HintsButton", ["Подсказки"] },
        { SceneNames.GamePlay, "zh-CN", "VibrationButton", ["振动"] },
        { SceneNames.GamePlay, "th", "MusicButton", ["เพลง"] },
        { SceneNames.LevelMap, "de-DE", "PaletteButton", ["Farben"] },
        { SceneNames.LevelMap, "en-US", "ManageConsentButton", ["Privacy"] },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_control_carries_its_caption_in_the_desktops_language(string scene, string locale, string control, string[] texts)
    {
        using var game = Open(scene, locale);
        Assert.Equal(texts, Captions(game)[control]);
    }

    [Theory]
    [InlineData(SceneNames.GamePlay)]
    [InlineData(SceneNames.LevelMap)]
    public void Each_control_but_the_close_button_has_a_caption_and_the_captions_sit_inside_the_card_clear_of_each_other(string scene)
    {
        using var game = Open(scene, "de-DE");
        var captions = Captions(game);
        Assert.All(captions.Where(c => c.Key != "CloseButton"), c => Assert.NotEmpty(c.Value));
        // The close button is included in these counts, and the play scene has one control more
        // than the map. Adding or removing a control means changing them.
        Assert.Equal(scene == SceneNames.GamePlay ? 10 : 9, captions.Count);

        var card = Card(game).GameObject.RectTransform!.CanvasRect;
        // Hidden or empty texts take no visible room, so they are left out of the layout checks.
        var texts = UiLayout.WithComponent<Text>(Card(game)).Where(t => t.ActiveInHierarchy && t.GetComponent<Text>()!.Value.Length > 0).ToList();
        var buttons = UiLayout.WithComponent<Button>(Card(game)).Where(b => b.ActiveInHierarchy).ToList();
        foreach (var t in texts)
        {
            var r = t.RectTransform!.CanvasRect;
            Assert.True(r.X >= card.X && r.Max.X <= card.Max.X && r.Y >= card.Y && r.Max.Y <= card.Max.Y, $"{t.Name} of {t.Transform.Parent!.GameObject.Name} leaves the card");
            // A gap of zero passes, so captions may touch but not overlap.
            foreach (var o in texts.Where(o => o != t))
                Assert.True(UiLayout.Gap(r, o.RectTransform!.CanvasRect) >= 0f, $"{t.Transform.Parent!.GameObject.Name}/{t.Name} overlaps {o.Transform.Parent!.GameObject.Name}/{o.Name}");
            // A caption under a switch stays off every other control.
            foreach (var b in buttons.Where(b => !Under(t.Transform, b.Transform)))
                Assert.True(UiLayout.Gap(r, b.RectTransform!.CanvasRect) >= 0f, $"{t.Transform.Parent!.GameObject.Name}/{t.Name} overlaps {b.Name}");
        }
    }

    /// <summary>
    /// The walk starts at t itself and goes up through its parents. It lets a caption lie over the
    /// button that owns it while still being checked against the others.
    /// </summary>
    private static bool Under(Transform t, Transform root)
    {
        for (var p = t; p is not null; p = p.Parent)
            if (p == root) return true;
        return false;
    }

    [Fact]
    public void A_new_language_choice_changes_every_caption_in_the_same_frame()
    {
        using var game = Open(SceneNames.GamePlay, "en-US");
        // The full name is needed because this class has a method called Captions, which hides the
        // type of that name.
        Inkstep.Game.Core.Captions.Of(game.Engine).Choose("de-DE");
        game.Step();
        var captions = Captions(game);
        Assert.Equal(["Ton"], captions["SoundButton"]);
        // An explicit choice shows the language's own name where the system language entry stood
        // before.
        Assert.Equal(["Deutsch", "Sprache"], captions["LanguageButton"]);
        Assert.Equal(["Bewerten"], captions["RateButton"]);
        Assert.Equal(["Tipps"], captions["HintsButton"]);
    }

    [Fact]
    public void The_keyboards_choice_is_named_in_a_badge_under_it_which_never_takes_a_press()
    {
        using var game = Open(SceneNames.GamePlay, "de-DE");
        var focus = SettingsOf(game).GetComponent<FocusCaption>()!;
        var badge = focus.Badge!;
        // Reads the label anew at each call, because its text changes with the selection and with
        // the language.
        string BadgeText() => focus.Label!.Value;
        Assert.False(badge.ActiveSelf);

        // Every control on the card is named; the badge stays inside the card, just under its control.
        var card = Card(game).GameObject.RectTransform!.CanvasRect;
        var named = new Dictionary<string, string>();
        // Twelve presses go round the card's ten controls and two steps further. Names already
        // seen are overwritten, so the count of 10 below shows that each control was reached and
        // nothing else was.
        for (var i = 0; i < 12; i++)
        {
            game.PressKey(Key.Tab);
            var chosen = game.Engine.Ui.Navigation.Selected!;
            Assert.True(badge.ActiveSelf, $"no badge under {chosen.GameObject.Name}");
            Assert.Same(chosen, focus.Shown);
            named[chosen.GameObject.Name] = BadgeText();
            var r = badge.RectTransform!.CanvasRect;
            var c = chosen.GameObject.RectTransform!.CanvasRect;
            // Only the sides are checked here; the height is checked below, relative to the
            // control.
            Assert.True(r.X >= card.X && r.Max.X <= card.Max.X, $"the badge under {chosen.GameObject.Name} leaves the card");
            if (chosen.GameObject.Name == "CloseButton")
            {
                // The close button's badge goes over it, in the shade, where it covers no other control.
                Assert.InRange(r.Y - c.Max.Y, 0f, FocusCaption.Gap + 1f);
                // Sitting above its control, this badge could run into a neighbour, so it is
                // checked against the other buttons.
                foreach (var other in UiLayout.WithComponent<Button>(Card(game)).Where(b => b != chosen.GameObject))
                    Assert.True(UiLayout.Gap(r, other.RectTransform!.CanvasRect) >= 0f, $"the close button's badge covers {other.Name}");
            }
            else
            {
                // The distance runs from the control's bottom edge down to the badge's top: a
                // bottom at 500 and a top at 494 give 6. A negative value would mean that the
                // badge covers its control.
                Assert.InRange(c.Y - r.Max.Y, 0f, FocusCaption.Gap + 1f);
            }
        }
        Assert.Equal("Schließen", named["CloseButton"]);
        Assert.Equal("Ton", named["SoundButton"]);
        // The badge names the setting and leaves out the current language, unlike the button's own
        // two texts.
        Assert.Equal("Sprache", named["LanguageButton"]);
        Assert.Equal("Datenschutz", named["ManageConsentButton"]);
        Assert.Equal("Kontrast", named["ContrastButton"]);
        Assert.Equal(10, named.Count);

        // Enter still presses the chosen switch under its badge, and the badge follows a new language.
        TabTo(game, "SoundButton");
        // The value is read first, so the check holds whether the sound was on or off.
        var sound = game.Store.GetInt("Sound");
        game.PressKey(Key.Enter);
        Assert.NotEqual(sound, game.Store.GetInt("Sound"));
        // The selection stays on the sound button, so the badge has to pick up the new language
        // without another key press.
        Inkstep.Game.Core.Captions.Of(game.Engine).Choose("fr-FR");
        game.Step();
        Assert.Equal("Son", BadgeText());

        // A press of the pointer clears the choice, and the badge goes with it.
        game.Click(Find(game, "SettingsCanvas/Card/MusicButton"));
        Assert.Null(game.Engine.Ui.Navigation.Selected);
        Assert.False(badge.ActiveSelf);
    }
}
