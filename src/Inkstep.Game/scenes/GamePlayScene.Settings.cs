using System.Numerics;
using Inkstep.Engine.Mathematics;
using Inkstep.Engine.Objects;
using Inkstep.Engine.Rendering;
using Inkstep.Engine.UI;
using Inkstep.Game.Art;
using Inkstep.Game.Core;
using Inkstep.Game.Flow;

namespace Inkstep.Game.Scenes;

public static partial class GamePlayScene
{
    /// The parts of a settings screen that its scene wires: the switches go to whoever keeps them there.
    internal sealed record SettingsScreenParts(
        GameObject Canvas,
        SettingsCanvas Settings,
        Button SoundButton,
        Image SoundIcon,
        Button VibrationButton,
        Image VibrationIcon,
        Button? RateButton);

    /// The settings and rating overlays of the puzzle scene, opened from the HUD's settings button; the rating
    /// screen is opened from the settings screen.
    private static void BuildSettings(Ui ui, GameArt art, Refs refs)
    {
        var flow = refs.Flow;
        var parts = SettingsScreen(ui, withRate: true);
        refs.SettingsCanvas = parts.Canvas;
        refs.SettingsButton?.OnClick.AddPersistentListener(parts.Settings, s => s.GameObject.SetActive(true));

        parts.SoundButton.OnClick.AddPersistentListener(flow, f => f.SoundButFunc());
        parts.VibrationButton.OnClick.AddPersistentListener(flow, f => f.VibrButFunc());
        flow.SoundBut = parts.SoundIcon;
        flow.VibrBut = parts.VibrationIcon;
        flow.Sound_0 = art.Sprite("ui/icons/sound_on.svg");
        flow.Sound_1 = art.Sprite("ui/icons/sound_off.svg");
        flow.Vibr_0 = art.Sprite("ui/icons/vibration_on.svg");
        flow.Vibr_1 = art.Sprite("ui/icons/vibration_off.svg");

        var rating = RatingScreen(ui, art, refs);
        // Settings first let go of the state they hold, then the rating screen pauses again.
        parts.RateButton!.OnClick.AddPersistentListener(parts.Settings, s => s.BackButtonFunc());
        parts.RateButton.OnClick.AddPersistentListener(rating, r => r.GameObject.SetActive(true));
        refs.RateCanvas = rating.GameObject;
    }

    /// A settings overlay: a darkened screen, a card with the gear in its ribbon, the sound, music and
    /// vibration switches, the language choice, the privacy button that reopens the consent window, where the
    /// scene has one the way to the rating screen, and the comfort switches. Every control carries its caption
    /// in the player's language, and the keyboard's choice shows its name in a tag under it. Hidden until its
    /// button opens it.
    internal static SettingsScreenParts SettingsScreen(Ui ui, bool withRate)
    {
        var canvas = ui.Canvas("SettingsCanvas", 30);
        var c = canvas.Transform;
        var settings = canvas.AddComponent<SettingsCanvas>();

        // The shade catches every press that misses the card's buttons.
        ui.Stretch(c, "Shade").AddComponent<Image>().Color = new Color(0.08f, 0.07f, 0.16f, 0.6f);

        // From the top: the ribbon, the round switches with their captions, the pills (one fewer without the
        // rating), the comfort switches with theirs.
        var pills = withRate ? 3 : 2;
        var comfortY = 512f + pills * PillStep;
        var height = comfortY + Comfort.ComfortScenes.SwitchRowHeight;
        var card = ui.Image(c, "Card", null, Middle, new Vector2(0f, 20f), new Vector2(CardWidth, height));
        card.Sprite = SlicedCard(ui);
        card.Type = ImageType.Sliced;
        var k = card.Transform;
        var top = height / 2f;

        var ribbon = ui.Image(k, "Ribbon", "ui/panels/header_ribbon.svg", Middle, new Vector2(0f, top - 4f), new Vector2(560f, 132f));
        ribbon.RaycastTarget = false;
        ui.Image(ribbon.Transform, "Gear", "ui/icons/settings_gear.svg", Middle, new Vector2(0f, 8f), new Vector2(88f, 88f)).RaycastTarget = false;

        var close = ui.Button(k, "CloseButton", "ui/buttons/round_white.svg", Middle, new Vector2(336f, top - 18f), new Vector2(104f, 107f), "ui/icons/close.svg", 0.5f);
        close.OnClick.AddPersistentListener(settings, s => s.BackButtonFunc());

        var (sound, soundIcon) = Switch(ui, k, "SoundButton", "ui/icons/sound_on.svg", new Vector2(-220f, top - 235f), CaptionNames.Sound);
        var (music, musicIcon) = Switch(ui, k, "MusicButton", "ui/icons/music_on.svg", new Vector2(0f, top - 235f), CaptionNames.Music);
        var (vibration, vibrationIcon) = Switch(ui, k, "VibrationButton", "ui/icons/vibration_on.svg", new Vector2(220f, top - 235f), CaptionNames.Vibration);
        // The music switch keeps itself: it is the same on every settings screen.
        var musicSwitch = music.GameObject.AddComponent<MusicSwitch>();
        musicSwitch.Button = music;
        musicSwitch.Icon = musicIcon;
        musicSwitch.On = ui.Art.Sprite("ui/icons/music_on.svg");
        musicSwitch.Off = ui.Art.Sprite("ui/icons/music_off.svg");
        music.OnClick.AddPersistentListener(musicSwitch, m => m.Toggle());

        // The language of the captions: the system's, or one the game ships; the pill names the choice under
        // a smaller "Language".
        var pillY = top - 490f;
        var (language, languageCaption) = ui.LabelButton(k, "LanguageButton", "ui/buttons/pill_blue.svg", "", Middle, new Vector2(0f, pillY), PillSize, 46);
        languageCaption.RectTransform.AnchoredPosition = new Vector2(0f, -16f);
        languageCaption.RectTransform.SizeDelta = new Vector2(PillSize.X - 50f, 64f);
        Ui.Fit(languageCaption);
        var languageTitle = ui.Text(language.Transform, "Title", "", Middle, new Vector2(0f, 38f), new Vector2(PillSize.X - 70f, 40f), 30, Color.White);
        languageTitle.Outline = true;
        Ui.Caption(languageTitle, CaptionNames.Language);
        var languageSwitch = language.GameObject.AddComponent<LanguageSwitch>();
        languageSwitch.Label = languageCaption;

        var consent = IconPill(ui, k, "ManageConsentButton", "ui/buttons/pill_blue.svg", "ui/icons/privacy_shield.svg", new Vector2(0f, pillY - PillStep), CaptionNames.Privacy);
        consent.OnClick.AddPersistentListener(settings, s => s.OnManageConsentButtonPressed());
        consent.GameObject.SetActive(false);
        settings.btnManageGDPRConsent = consent.GameObject;

        Button? rate = null;
        if (withRate)
            rate = IconPill(ui, k, "RateButton", "ui/buttons/pill_orange.svg", "ui/icons/star.svg", new Vector2(0f, pillY - 2f * PillStep), CaptionNames.RateUs);

        // The comfort switches (palette, contrast, hints) along the bottom of the card.
        var comfort = Comfort.ComfortScenes.SettingsRow(ui, canvas, k, top - comfortY);

        // The keyboard's choice names itself in a tag under it.
        var tag = ui.Image(k, "FocusTag", null, Middle, Vector2.Zero, new Vector2(FocusCaption.MinWidth, 72f));
        var tagSprite = ui.Art.Sprite("ui/panels/focus_tag.svg");
        tag.Sprite = new Sprite(tagSprite.Path, tagSprite.Width, tagSprite.Height, tagSprite.Pivot, tagSprite.PixelsPerUnit) { Border = new Vector4(38f) };
        tag.Type = ImageType.Sliced;
        tag.RaycastTarget = false;
        var tagText = ui.Text(tag.Transform, "Caption", "", Middle, new Vector2(0f, 2f), new Vector2(FocusCaption.MinWidth, 56f), 36, Color.White);
        Ui.Fit(tagText);
        tag.GameObject.SetActive(false);
        var focus = canvas.AddComponent<FocusCaption>();
        focus.Badge = tag.GameObject;
        focus.Label = tagText;
        focus.CardWidth = CardWidth;
        // Under the close button the badge would cover the vibration switch; over it, it stands in the shade.
        focus.Add(close, CaptionNames.Close, badgeAbove: true);
        focus.Add(sound, CaptionNames.Sound);
        focus.Add(music, CaptionNames.Music);
        focus.Add(vibration, CaptionNames.Vibration);
        focus.Add(language, CaptionNames.Language);
        focus.Add(consent, CaptionNames.Privacy);
        if (rate is not null) focus.Add(rate, CaptionNames.RateUs);
        foreach (var (button, caption) in comfort.Captions) focus.Add(button, caption);

        // The list of languages the language button opens, over the card.
        var list = LanguageListPanel(ui, c);
        settings.Languages = list;
        language.OnClick.AddPersistentListener(list, l => l.Open());

        canvas.SetActive(false);
        return new SettingsScreenParts(canvas, settings, sound, soundIcon, vibration, vibrationIcon, rate);
    }

    /// Rows of the language list on one page.
    private const int LanguageRows = 7;

    /// The language list: its own shade over the settings card, a card with the title and close button, a page
    /// of language rows and the arrows between the pages. Hidden until the language button opens it.
    private static LanguageList LanguageListPanel(Ui ui, Transform canvas)
    {
        var root = ui.Stretch(canvas, "LanguageList");
        var list = root.AddComponent<LanguageList>();
        ui.Stretch(root.Transform, "Shade").AddComponent<Image>().Color = new Color(0.08f, 0.07f, 0.16f, 0.45f);

        const float rowStep = 126f;
        var height = 200f + LanguageRows * rowStep + 150f;
        var card = ui.Image(root.Transform, "Card", null, Middle, new Vector2(0f, 20f), new Vector2(640f, height));
        card.Sprite = SlicedCard(ui);
        card.Type = ImageType.Sliced;
        var k = card.Transform;
        var top = height / 2f;

        Ui.Caption(ui.Text(k, "Title", "", Middle, new Vector2(-30f, top - 90f), new Vector2(440f, 80f), 56, Palette.Ink), CaptionNames.Language);
        var close = ui.Button(k, "CloseButton", "ui/buttons/round_white.svg", Middle, new Vector2(250f, top - 90f), new Vector2(100f, 103f), "ui/icons/close.svg", 0.5f);
        close.OnClick.AddPersistentListener(list, l => l.Close());
        list.CloseButton = close;

        list.ChosenFace = ui.Art.Sprite("ui/buttons/pill_green.svg");
        list.OtherFace = ui.Art.Sprite("ui/buttons/pill_blue.svg");
        for (var i = 0; i < LanguageRows; i++)
        {
            var (row, name) = ui.LabelButton(k, $"Row_{i}", "ui/buttons/pill_blue.svg", "", Middle, new Vector2(0f, top - 200f - rowStep / 2f - i * rowStep), new Vector2(500f, 112f), 44);
            // Clear of the tick at the right end.
            name.RectTransform.SizeDelta = new Vector2(300f, 80f);
            Ui.Fit(name);
            var tick = ui.Image(row.Transform, "Tick", "ui/icons/check_badge.svg", Middle, new Vector2(200f, 4f), new Vector2(64f, 64f));
            tick.RaycastTarget = false;
            tick.GameObject.SetActive(false);
            var index = i;
            row.OnClick.AddPersistentListener(list, l => l.Pick(index));
            list.Rows.Add(new LanguageList.Row(row, name, (Image)row.TargetGraphic!, tick.GameObject));
        }

        var pagerY = -top + 95f;
        var previous = ui.Button(k, "PreviousPage", "ui/buttons/round_blue.svg", Middle, new Vector2(-200f, pagerY), new Vector2(104f, 107f), "ui/icons/arrow_left.svg", 0.5f);
        previous.OnClick.AddPersistentListener(list, l => l.PreviousPage());
        var next = ui.Button(k, "NextPage", "ui/buttons/round_blue.svg", Middle, new Vector2(200f, pagerY), new Vector2(104f, 107f), "ui/icons/arrow_right.svg", 0.5f);
        next.OnClick.AddPersistentListener(list, l => l.NextPage());
        list.PreviousButton = previous;
        list.NextButton = next;
        list.PageText = ui.Text(k, "Page", "", Middle, new Vector2(0f, pagerY), new Vector2(200f, 70f), 44, Palette.InkSoft);

        root.SetActive(false);
        return list;
    }

    private const float CardWidth = 720f;
    private const float PillStep = 180f;
    private static readonly Vector2 PillSize = new(460f, 150f);

    /// A big round switch with its icon, and its caption under it.
    private static (Button Button, Image Icon) Switch(Ui ui, Transform parent, string name, string icon, Vector2 position, string caption)
    {
        var button = ui.Button(parent, name, "ui/buttons/round_blue.svg", Middle, position, new Vector2(190f, 195f));
        var image = ui.Image(button.Transform, "Icon", icon, Middle, new Vector2(0f, 6f), new Vector2(112f, 112f));
        image.RaycastTarget = false;
        UnderCaption(ui, button, caption, 125f);
        return (button, image);
    }

    /// A caption in ink under a round switch, as wide as the switch's third of the card.
    internal static Text UnderCaption(Ui ui, Button button, string caption, float below)
    {
        var text = ui.Text(button.Transform, "Caption", "", Middle, new Vector2(0f, -below), new Vector2(210f, 46f), 36, Palette.Ink);
        return Ui.Caption(text, caption);
    }

    /// A pill with its icon (square, at the left) and its caption.
    private static Button IconPill(Ui ui, Transform parent, string name, string sprite, string icon, Vector2 position, string caption)
    {
        var button = ui.Button(parent, name, sprite, Middle, position, PillSize);
        ui.Image(button.Transform, "Icon", icon, Middle, new Vector2(-PillSize.X / 2f + 80f, 6f), new Vector2(84f, 84f)).RaycastTarget = false;
        var text = ui.Text(button.Transform, "Caption", "", Middle, new Vector2(44f, 6f), new Vector2(PillSize.X - 190f, 90f), 50, Color.White);
        text.Outline = true;
        Ui.Caption(text, caption);
        return button;
    }

    /// The card panel drawn sliced, so its 64-unit corners keep their round at any size.
    private static Sprite SlicedCard(Ui ui)
    {
        var s = ui.Art.Sprite("ui/panels/card.svg");
        return new Sprite(s.Path, s.Width, s.Height, s.Pivot, s.PixelsPerUnit) { Border = new Vector4(64f) };
    }

    /// The rating screen: the game's emblem, five stars and the confirm button, which opens the game's store
    /// page (and stops the rate banner for good) once a star is chosen.
    private static RateGameScreen RatingScreen(Ui ui, GameArt art, Refs refs)
    {
        var canvas = ui.Canvas("RateCanvas", 31);
        var c = canvas.Transform;
        var rate = canvas.AddComponent<RateGameScreen>();
        rate.filledStarImage = art.Sprite("ui/icons/star.svg");
        rate.regularStarImage = art.Sprite("ui/icons/star_empty.svg");

        ui.Stretch(c, "Shade").AddComponent<Image>().Color = new Color(0.08f, 0.07f, 0.16f, 0.6f);

        var card = ui.Image(c, "Card", null, Middle, new Vector2(0f, 0f), new Vector2(760f, 660f));
        card.Sprite = SlicedCard(ui);
        card.Type = ImageType.Sliced;
        var k = card.Transform;

        var emblemGlow = ui.Image(k, "Glow", "boxes/box_glow.svg", Middle, new Vector2(0f, 330f), new Vector2(380f, 380f), Color.White.WithAlpha(0.8f));
        emblemGlow.RaycastTarget = false;
        ui.Image(k, "Emblem", "logo/emblem.svg", Middle, new Vector2(0f, 330f), new Vector2(250f, 250f)).RaycastTarget = false;

        var close = ui.Button(k, "CloseButton", "ui/buttons/round_white.svg", Middle, new Vector2(338f, 288f), new Vector2(104f, 107f), "ui/icons/close.svg", 0.5f);
        close.OnClick.AddPersistentListener(rate, r => r.GameObject.SetActive(false));

        var well = ui.Image(k, "Stars", "ui/panels/inset.svg", Middle, new Vector2(0f, 40f), new Vector2(680f, 190f));
        well.RaycastTarget = false;
        for (var i = 0; i < 5; i++)
        {
            var star = ui.Image(well.Transform, $"Star_{i}", null, Middle, new Vector2((i - 2) * 128f, 4f), new Vector2(118f, 118f));
            star.Sprite = rate.regularStarImage;
            var button = star.GameObject.AddComponent<Button>();
            button.TargetGraphic = star;
            var index = i;
            button.OnClick.AddPersistentListener(rate, r => r.OnStarButtonClick(index));
            rate.lstStars.Add(star.Transform);
        }

        var (confirm, caption) = ui.LabelButton(k, "RateButton", "ui/buttons/pill_green.svg", "", Middle, new Vector2(0f, -200f), new Vector2(440f, 150f), 64);
        confirm.Interactable = false;
        caption.Color = RateGameScreen.DisabledCaption;
        Ui.Caption(caption, Core.CaptionNames.Rate);
        // The game's one rate action: the store page, and no more rate banners.
        confirm.OnClick.AddPersistentListener(refs.Levels, l => l.AndroidRate());
        confirm.OnClick.AddPersistentListener(rate, r => r.GameObject.SetActive(false));
        rate.rateButton = confirm;
        rate.rateText = caption;

        canvas.SetActive(false);
        return rate;
    }
}
