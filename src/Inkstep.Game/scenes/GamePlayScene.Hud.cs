/*
 * Builds the puzzle scene's heads-up display: level label, pen progress, gem and key counters, the
 * buttons around the edges, the rate banner and two sound sources. BuildHud creates the objects
 * once, stores those that change during play in refs.Flow, and binds presses to the flow
 * controller or to refs.Levels. It also leaves the settings button in refs, where BuildSettings
 * picks it up to attach the opening action. BuildHud therefore has to run before BuildSettings,
 * which skips that wiring when the button is null. The anchors declared here serve the class's
 * other builders too.
 */
using System.Numerics;
using Inkstep.Engine.Animation;
using Inkstep.Engine.Audio;
using Inkstep.Game.Flow;
using Inkstep.Engine.Mathematics;
using Inkstep.Engine.Objects;
using Inkstep.Engine.UI;
using Inkstep.Game.Art;

namespace Inkstep.Game.Scenes;

public static partial class GamePlayScene
{
    /// <summary>
    /// Anchors are fractions of the parent, from (0, 0) at the bottom left to (1, 1) at the top
    /// right. Positions are offsets from them, so things hung from the top have a negative y and
    /// things at the right edge a negative x.
    /// </summary>
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 TopLeft = new(0f, 1f);
    private static readonly Vector2 TopRight = new(1f, 1f);
    private static readonly Vector2 BottomLeft = new(0f, 0f);
    private static readonly Vector2 BottomRight = new(1f, 0f);
    private static readonly Vector2 Middle = new(0.5f, 0.5f);

    /// <summary>
    /// refs.Flow and refs.Levels must already be set, since the listeners bind to the objects those
    /// hold now.
    /// </summary>
    private static void BuildHud(Ui ui, Refs refs)
    {
        var flow = refs.Flow;
        var canvas = ui.Canvas("HUD");
        refs.HudCanvas = canvas;
        var c = canvas.Transform;

        // Level label and the new-pen bar at the top.
        var labelPill = ui.Image(c, "LevelPill", "ui/panels/counter_pill.svg", Top, new Vector2(0f, -110f), new Vector2(330f, 104f));
        labelPill.RaycastTarget = false;
        flow.LevelText = ui.Text(labelPill.Transform, "LevelText", "", Middle, new Vector2(0f, 4f), new Vector2(300f, 90f), 54, Color.White);
        // Sets longer text smaller so it stays on one line within its 300 units, inside the
        // 330-unit pill.
        Ui.Fit(flow.LevelText);

        var bar = ui.Image(c, "PenBar", "ui/progress_bar_frame.svg", Top, new Vector2(-20f, -222f), new Vector2(470f, 58f));
        bar.RaycastTarget = false;
        var fill = ui.Image(bar.Transform, "Fill", "ui/progress_bar_fill.svg", Middle, Vector2.Zero, new Vector2(452f, 40f));
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        // Starts empty to agree with the "0%" text below. The bar and the text are separate
        // objects, so code that changes one must change the other.
        fill.FillAmount = 0f;
        flow.PenSlider = fill;
        // Anchored to the bar's right end with its centre 40 units beyond it. At 92 wide, it
        // overlaps the bar's last 6 units.
        var penIcon = ui.Image(bar.Transform, "NextPen", "ui/icons/shop_pen.svg", new Vector2(1f, 0.5f), new Vector2(40f, 0f), new Vector2(92f, 92f));
        penIcon.RaycastTarget = false;
        // Light with a dark outline: it reads on the dark frame and on the fill alike.
        flow.PenSliderPercent = ui.Text(bar.Transform, "Percent", "0%", Middle, new Vector2(0f, 2f), new Vector2(200f, 50f), 34, Color.White);
        flow.PenSliderPercent.Outline = true;

        // Gems at the top right.
        var gemPill = ui.Image(c, "GemsPill", "ui/panels/counter_pill.svg", TopRight, new Vector2(-170f, -110f), new Vector2(280f, 96f));
        gemPill.RaycastTarget = false;
        ui.Image(gemPill.Transform, "GemIcon", "pickups/gem.svg", new Vector2(0f, 0.5f), new Vector2(46f, 2f), new Vector2(84f, 84f)).RaycastTarget = false;
        flow.GemsCounter = ui.Text(gemPill.Transform, "GemsCounter", "0", Middle, new Vector2(30f, 4f), new Vector2(180f, 80f), 50, Color.White);

        // The three keys at the top left.
        for (var i = 0; i < 3; i++)
        {
            // With a step of 84 the centres fall at x = 70, 154 and 238, leaving 6 units between
            // slots 78 wide.
            var key = ui.Image(c, $"Key_{i}", "pickups/key_slot_empty.svg", TopLeft, new Vector2(70f + i * 84f, -110f), new Vector2(78f, 78f));
            key.RaycastTarget = false;
            // Assigning by index does not enlarge the collection, so flow.Keys must already have
            // room for three entries.
            flow.Keys[i] = key;
        }
        // The picture of a filled slot, not a fourth slot: it lets the controller swap the sprite
        // on the images stored above.
        flow.Key = ui.Art.Sprite("pickups/key_slot_full.svg");

        // The buttons that slide away when play begins.
        var settings = ui.Button(c, "SettingsButton", "ui/buttons/round_blue.svg", TopLeft, new Vector2(77.2f, -270.5f), new Vector2(124f, 124f), "ui/icons/settings_gear.svg");
        flow.SettingsMenuBut = settings.GameObject.RectTransform;
        refs.SettingsButton = settings;
        var restart = ui.Button(c, "RestartButton", "ui/buttons/round_orange.svg", TopLeft, new Vector2(110f, -553f), new Vector2(150f, 150f), "ui/icons/restart.svg");
        // Restarting is a scene change to this class's own Name, so it takes the same route as the
        // shop and boards buttons.
        restart.OnClick.AddPersistentListener(flow, f => f.ChangeScene(Name));
        flow.RestartBut = restart.GameObject.RectTransform;
        var shop = ui.Button(c, "ShopButton", "ui/buttons/round_pink.svg", BottomRight, new Vector2(-124f, 288f), new Vector2(170f, 170f), "ui/icons/shop_pen.svg");
        shop.OnClick.AddPersistentListener(flow, f => f.ChangeScene(Core.SceneNames.PenShop));
        flow.ShopButton = shop.GameObject.RectTransform;
        // A child of the shop button, so it moves along when that button slides away.
        var badge = ui.Image(shop.Transform, "Badge", "ui/badge.svg", TopRight, new Vector2(-22f, -22f), new Vector2(56f, 56f));
        badge.RaycastTarget = false;
        badge.GameObject.SetActive(false);
        flow.ShopBadge = badge.GameObject;

        // The restart button of play: it stays while the level is played (the one above slides away), at the
        // bottom between the boards and the shop buttons, under the board and above the banner strip.
        var inGameRestart = ui.Button(c, "InGameRestartBut", "ui/buttons/round_orange.svg", new Vector2(0.5f, 0f), new Vector2(0f, 288f), new Vector2(150f, 150f), "ui/icons/restart.svg");
        inGameRestart.OnClick.AddPersistentListener(flow, f => f.ChangeScene(Name));
        flow.InGameRestartBut = inGameRestart.GameObject;

        var boards = ui.Button(c, "BoardsButton", "ui/buttons/round_purple.svg", BottomLeft, new Vector2(124f, 288f), new Vector2(150f, 150f), "ui/icons/boards_palette.svg");
        boards.OnClick.AddPersistentListener(flow, f => f.ChangeScene(Core.SceneNames.BoardPicker));
        flow.BoardsShopGO = boards.GameObject;

        var (skip, _) = ui.LabelButton(c, "SkipButton", "ui/buttons/pill_orange.svg", "", Top, new Vector2(330f, -440f), new Vector2(220f, 96f), 34);
        ui.Image(skip.Transform, "Video", "ui/icons/video.svg", Middle, new Vector2(-44f, 4f), new Vector2(60f, 60f)).RaycastTarget = false;
        ui.Image(skip.Transform, "Skip", "ui/icons/skip.svg", Middle, new Vector2(36f, 4f), new Vector2(60f, 60f)).RaycastTarget = false;
        // The caption is left empty and the two icons label the button; a press goes to the flow
        // controller.
        skip.OnClick.AddPersistentListener(flow, f => f.SkipBut());
        var skipAnim = skip.GameObject.AddComponent<Animator>();
        skipAnim.AddState(new AnimationClip("Pulse", 1.2f) { Loop = true }
            .Track("", AnimatedProperty.LocalScale, new Keyframe(0f, new Vector3(1f)), new Keyframe(0.6f, new Vector3(1.08f)), new Keyframe(1.2f, new Vector3(1f))));
        skipAnim.DefaultState = "Pulse";
        // The pulse is prepared but switched off, so the button stands still until the animator is
        // enabled. The button itself stays active.
        skipAnim.Enabled = false;
        flow.SkipButGO = skip.GameObject;

        // The sound and vibration switches are on the settings screen (GamePlayScene.Settings.cs).

        // The caption in the target card's top band, above the figure; hidden when the level ends.
        var copy = ui.Node(c, "CopyHint", Top, new Vector2(0f, -325f), new Vector2(400f, 60f));
        var hint = copy.AddComponent<Text>();
        hint.FontSize = 40;
        hint.Color = Palette.InkSoft;
        hint.Font = "Sans";
        Ui.Caption(hint, Core.CaptionNames.CopyFigure);
        // The whole node is handed over, so deactivating it hides the caption.
        flow.MakeAcopyGO = copy;

        // The in-level rate banner (inactive until its level): one row of stars and the rate button on a card of
        // the art's own shape, above the row of buttons at the bottom, so it covers none of them.
        var bottomRowTop = new[] { shop, inGameRestart, boards }.Max(b => b.GameObject.RectTransform!.AnchoredPosition.Y + b.GameObject.RectTransform!.SizeDelta.Y / 2f);
        var bannerSize = new Vector2(880f, 130f);
        // With the row's top at 373, the centre lies at 373 + 20 + 65 = 458 and the banner spans
        // 393 to 523. The gap of 20 holds if the buttons or the banner change size.
        var banner = ui.Image(c, "RateBanner", "puzzle/rate_banner.svg", new Vector2(0.5f, 0f), new Vector2(0f, bottomRowTop + 20f + bannerSize.Y / 2f), bannerSize);
        // Star centres run from -310 to 10 in steps of 80. The last star ends at 42, well before
        // the rate button begins at 105. The stars are decoration and take no presses.
        for (var i = 0; i < 5; i++)
            ui.Image(banner.Transform, $"Star_{i}", "ui/icons/star.svg", Middle, new Vector2(-310f + i * 80f, 3f), new Vector2(64f, 64f)).RaycastTarget = false;
        var rate = ui.Button(banner.Transform, "RateButton", "ui/buttons/pill_green.svg", Middle, new Vector2(215f, 3f), new Vector2(220f, 77f), "ui/icons/star.svg", 0.7f);
        // Goes to refs.Levels rather than flow, and is the same action the rating screen's confirm
        // button calls.
        rate.OnClick.AddPersistentListener(refs.Levels, l => l.AndroidRate());
        var close = ui.Button(banner.Transform, "CloseButton", "ui/buttons/round_white.svg", new Vector2(1f, 0.5f), new Vector2(-62f, 3f), new Vector2(68f, 68f), "ui/icons/close.svg");
        close.OnClick.AddPersistentListener(refs.Levels, l => l.CloseAndroidRate());
        banner.GameObject.SetActive(false);
        refs.RateBanner = banner.GameObject;

        // Sounds the flow controller plays.
        var coin = ui.Scene.Create("CoinSound").AddComponent<AudioSource>();
        coin.Clip = GameSounds.Coin;
        flow.CoinAS = coin;
        var finish = ui.Scene.Create("FinishSound").AddComponent<AudioSource>();
        finish.Clip = GameSounds.LevelFinish;
        flow.FinishAS = finish;
    }

    /// <summary>
    /// A partial method with no access modifier and a void return may go without a body, in which
    /// case the compiler drops the calls to it. Its parameter types must match the implementing
    /// declaration.
    /// </summary>
    static partial void BuildEndScreenParts(Ui ui, GameArt art, Refs refs);

    /// <summary>
    /// Gives the scene's builders an ordinary method to call, matching the other Build methods.
    /// </summary>
    private static void BuildEndScreen(Ui ui, GameArt art, Refs refs) => BuildEndScreenParts(ui, art, refs);
}
