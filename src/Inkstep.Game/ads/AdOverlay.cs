using System.Globalization;
using System.Numerics;
using Inkstep.Engine;
using Inkstep.Engine.Mathematics;
using Inkstep.Engine.Objects;
using Inkstep.Engine.UI;
using Inkstep.Game.Art;
using Inkstep.Game.Core;
using Inkstep.Game.Flow;
using Inkstep.Game.Scenes;
using Inkstep.Services.Ads;

namespace Inkstep.Game.Ads;

/// Draws what the ad network has on screen as the game's own UI, on canvases above everything else: the
/// banner strip at the bottom, and full-screen house ads with their countdown and a close button that
/// appears when the ad may be closed. The full-screen ad covers the game with a backdrop that takes every
/// click, so nothing below it can be pressed. Lives on an object kept across scene loads; builds its canvases
/// the first time the network shows something.
public sealed class AdOverlay : Behaviour
{
    public const int BannerSortingOrder = 1000;
    public const int FullScreenSortingOrder = 1001;
    public const float BannerHeight = 150f;

    // The card's text area, in card units from its middle: below the picture (whose bottom is at −130) and
    // above the progress bar (whose top is at −466). The title and the subtitle stand in it as one block.
    private const float TextTop = -148f;
    private const float TextBottom = -448f;
    private const float TextGap = 18f;
    private const float TitleWidth = 820f;
    private const float SubtitleWidth = 800f;
    private const int TitleSize = 66;
    private const int TitleOneLineSize = 52;
    private const int TitleMinSize = 40;
    private const int SubtitleSize = 42;
    private const int SubtitleOneLineSize = 34;
    private const int SubtitleMinSize = 28;

    private IAdDisplay? display;
    private GameObject? bannerCanvas;
    private Image? bannerBackground;
    private Text? bannerText;
    private GameObject? fullCanvas;
    private Image? picture;
    private Text? title;
    private Text? subtitle;
    private Text? countdownText;
    private Image? progressFill;
    private FullScreenAd? shown;
    private int countdownState = int.MinValue;
    private int countdownVersion = -1;
    private string? laidTitle;
    private string? laidSubtitle;

    /// The close button of the full-screen ad; shown only while the ad may be closed.
    public GameObject? CloseButton { get; private set; }

    /// The banner strip (its whole area is the banner's click target).
    public GameObject? BannerStrip { get; private set; }

    /// The full-screen ad's picture card (a click on it is an ad click).
    public GameObject? AdCard { get; private set; }

    /// A full-screen ad is on screen.
    public bool IsShowingFullScreen => fullCanvas is { ActiveSelf: true };

    public bool IsShowingBanner => bannerCanvas is { ActiveSelf: true };

    /// The countdown as the player reads it.
    public string CountdownText => countdownText?.Value ?? "";

    /// Creates the overlay for the network, on an object of its own in the kept-alive scene.
    public static AdOverlay Create(GameEngine engine, IAdDisplay display)
    {
        var overlay = engine.Scenes.Persistent.Create("AdOverlay").AddComponent<AdOverlay>();
        overlay.display = display;
        return overlay;
    }

    protected override void LateUpdate() => Sync();

    protected override void Start() => Sync();

    /// Brings the canvases in line with what the network shows now.
    public void Sync()
    {
        if (display is null) return;
        var ad = display.FullScreen;
        if (ad is not null)
        {
            if (fullCanvas is null) BuildFullScreen();
            if (!ReferenceEquals(ad, shown)) Fill(ad);
            LayOutTexts();
            UpdateCountdown(ad);
            fullCanvas!.SetActive(true);
        }
        else if (fullCanvas is not null)
        {
            fullCanvas.SetActive(false);
            shown = null;
        }

        if (display.VisibleBanner is { } banner)
        {
            if (bannerCanvas is null) BuildBanner();
            bannerBackground!.Color = banner.Background;
            var line = HouseAds.BannerLines[(banner.Creative + HouseAds.BannerLines.Length - 1) % HouseAds.BannerLines.Length];
            if (bannerText!.GameObject.GetComponent<CaptionText>()?.Caption != line) Ui.Caption(bannerText, line);
            var rt = BannerStrip!.RectTransform!;
            var top = banner.Position == BannerPosition.TopCenter;
            rt.AnchorMin = new Vector2(0f, top ? 1f : 0f);
            rt.AnchorMax = new Vector2(1f, top ? 1f : 0f);
            rt.Pivot = new Vector2(0.5f, top ? 1f : 0f);
            bannerCanvas!.SetActive(true);
        }
        else
        {
            bannerCanvas?.SetActive(false);
        }
    }

    private Ui NewUi() => new(Engine.Scenes.Persistent, GameArt.For(Engine.Assets));

    private void BuildBanner()
    {
        var ui = NewUi();
        bannerCanvas = ui.Canvas("AdBanner", BannerSortingOrder);
        bannerCanvas.SetActive(false);
        var strip = ui.Node(bannerCanvas.Transform, "Banner", new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(0f, BannerHeight), new Vector2(0.5f, 0f));
        var rt = strip.RectTransform!;
        rt.AnchorMin = new Vector2(0f, 0f);
        rt.AnchorMax = new Vector2(1f, 0f);
        rt.SizeDelta = new Vector2(0f, BannerHeight);
        bannerBackground = strip.AddComponent<Image>();
        bannerBackground.Color = Color.White;
        var button = strip.AddComponent<Button>();
        button.TargetGraphic = bannerBackground;
        button.OnClick.AddListener(() => display?.ClickBanner());
        BannerStrip = strip;

        var edge = ui.Image(strip.Transform, "Edge", null, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(1080f, 4f), Palette.Ink.WithAlpha(0.18f));
        edge.RaycastTarget = false;
        var icon = ui.Image(strip.Transform, "Icon", "logo/app_icon.svg", new Vector2(0f, 0.5f), new Vector2(95f, 0f), new Vector2(112f, 112f));
        icon.RaycastTarget = false;
        bannerText = ui.Text(strip.Transform, "Line", "", new Vector2(0f, 0.5f), new Vector2(535f, 0f), new Vector2(760f, 110f), 42, Palette.Ink, bold: true, TextAnchor.MiddleLeft);
        var badge = ui.Image(strip.Transform, "AdBadge", "ui/badge.svg", new Vector2(1f, 0.5f), new Vector2(-70f, 0f), new Vector2(84f, 84f), Palette.Gold);
        badge.RaycastTarget = false;
        Ui.Caption(ui.Text(badge.Transform, "Caption", "", new Vector2(0.5f, 0.5f), new Vector2(0f, 2f), new Vector2(80f, 60f), 32, Palette.Ink), CaptionNames.Ad);
    }

    private void BuildFullScreen()
    {
        var ui = NewUi();
        fullCanvas = ui.Canvas("AdFullScreen", FullScreenSortingOrder);
        fullCanvas.SetActive(false);
        var c = fullCanvas.Transform;

        // Takes every click, so nothing of the game below can be pressed while the ad is up. Opaque, as a
        // full-screen ad covers the game: nothing of the game shows through it (the renderer then does not draw
        // the game's world beneath it).
        var backdrop = ui.Stretch(c, "Backdrop").AddComponent<Image>();
        backdrop.Color = Palette.Ink;

        var card = ui.Image(c, "Card", null, new Vector2(0.5f, 0.5f), new Vector2(0f, -20f), new Vector2(900f, 1240f));
        var cardSprite = ui.Art.Sprite("ui/panels/card.svg");
        card.Sprite = new Engine.Rendering.Sprite(cardSprite.Path, cardSprite.Width, cardSprite.Height, cardSprite.Pivot, cardSprite.PixelsPerUnit) { Border = new Vector4(64f) };
        card.Type = ImageType.Sliced;
        var cardButton = card.GameObject.AddComponent<Button>();
        cardButton.TargetGraphic = card;
        cardButton.OnClick.AddListener(() => display?.ClickFullScreen());
        AdCard = card.GameObject;

        var ribbon = ui.Image(card.Transform, "Ribbon", "ui/panels/header_ribbon.svg", new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(760f, 180f));
        ribbon.RaycastTarget = false;
        ui.Text(ribbon.Transform, "Caption", "Inkstep", new Vector2(0.5f, 0.5f), new Vector2(0f, 14f), new Vector2(520f, 100f), 64, Color.White).Outline = true;

        picture = ui.Image(card.Transform, "Picture", null, new Vector2(0.5f, 0.5f), new Vector2(0f, 150f), new Vector2(560f, 560f));
        picture.PreserveAspect = true;
        picture.RaycastTarget = false;
        // Placed and sized by LayOutTexts once their words are known.
        title = ui.Text(card.Transform, "Title", "", new Vector2(0.5f, 0.5f), new Vector2(0f, -230f), new Vector2(TitleWidth, 120f), TitleSize, Palette.Ink);
        subtitle = ui.Text(card.Transform, "Subtitle", "", new Vector2(0.5f, 0.5f), new Vector2(0f, -340f), new Vector2(SubtitleWidth, 120f), SubtitleSize, Palette.InkSoft, bold: false);

        var frame = ui.Image(card.Transform, "Progress", "ui/progress_bar_frame.svg", new Vector2(0.5f, 0f), new Vector2(0f, 110f), new Vector2(700f, 88f));
        frame.RaycastTarget = false;
        progressFill = ui.Image(frame.Transform, "Fill", "ui/progress_bar_fill.svg", new Vector2(0.5f, 0.5f), new Vector2(0f, 0f), new Vector2(674f, 57f));
        progressFill.Type = ImageType.Filled;
        progressFill.FillMethod = FillMethod.Horizontal;
        progressFill.RaycastTarget = false;

        var pill = ui.Image(c, "CountdownPill", "ui/panels/counter_pill.svg", new Vector2(0f, 1f), new Vector2(250f, -110f), new Vector2(420f, 110f));
        pill.RaycastTarget = false;
        countdownText = ui.Text(pill.Transform, "Countdown", "", new Vector2(0.5f, 0.5f), new Vector2(0f, 4f), new Vector2(356f, 90f), 44, Color.White);
        // One line in the pill in every language: longer words shrink the text instead of wrapping it.
        Ui.Fit(countdownText);

        var close = ui.Button(c, "Close", "ui/buttons/round_white.svg", new Vector2(1f, 1f), new Vector2(-110f, -110f), new Vector2(140f, 140f), "ui/icons/close.svg");
        close.OnClick.AddListener(() => display?.CloseFullScreen());
        CloseButton = close.GameObject;
        CloseButton.SetActive(false);
    }

    private void Fill(FullScreenAd ad)
    {
        shown = ad;
        var creative = HouseAds.Creatives[ad.Creative % HouseAds.Creatives.Length];
        var art = GameArt.For(Engine.Assets);
        picture!.Sprite = creative.Picture(art, ad.Creative);
        // Their words follow the player's language; LayOutTexts sizes and places them for whatever they say.
        CaptionText.Show(title!, creative.TitleCaption);
        CaptionText.Show(subtitle!, creative.SubtitleCaption);
    }

    /// Fits the title and the subtitle into the text area, one below the other, whatever their language: the
    /// title on one line, shrunk as far as 52, or else wrapped at the largest size (66 down to 40) that keeps it
    /// within two lines' room; the subtitle below the title's real laid-out height, the same way (one line down
    /// to 34, or wrapped from 42 down to 28 in what is left). Each text's rectangle is the height its lines take,
    /// so neither runs into the other. Again whenever their words change.
    private void LayOutTexts()
    {
        if (title is null || subtitle is null) return;
        if (string.Equals(laidTitle, title.Value, StringComparison.Ordinal) && string.Equals(laidSubtitle, subtitle.Value, StringComparison.Ordinal)) return;
        laidTitle = title.Value;
        laidSubtitle = subtitle.Value;
        var measurer = Engine.Services.TryGet<ITextMeasurer>() ?? EstimatedTextMeasurer.Instance;
        var room = TextTop - TextBottom;
        var titleHeight = Fit(measurer, title, TitleWidth, TitleSize, TitleOneLineSize, TitleMinSize, room * 0.56f);
        var subtitleHeight = Fit(measurer, subtitle, SubtitleWidth, SubtitleSize, SubtitleOneLineSize, SubtitleMinSize, room - titleHeight - TextGap);
        var top = (TextTop + TextBottom) / 2f + (titleHeight + TextGap + subtitleHeight) / 2f;
        Place(title, TitleWidth, top, titleHeight);
        Place(subtitle, SubtitleWidth, top - titleHeight - TextGap, subtitleHeight);
    }

    /// Sets the largest size from max down to oneLine at which the text fits width on one line; else the largest
    /// from max down to min at which, wrapped at width, it is at most maxHeight tall (min when none is). Returns
    /// the height its lines take at that size.
    private static float Fit(ITextMeasurer measurer, Text text, float width, int max, int oneLine, int min, float maxHeight)
    {
        text.BestFit = false;
        text.HorizontalOverflow = HorizontalWrapMode.Wrap;
        for (var size = max; size >= oneLine; size--)
        {
            var line = measurer.Measure(text.Value, text.Font, size, text.Bold, float.PositiveInfinity, text.LineSpacing);
            if (line.X <= width + 0.5f && line.Y <= maxHeight + 0.5f && !text.Value.Contains('\n'))
            {
                text.FontSize = size;
                return line.Y;
            }
        }
        for (var size = max; ; size--)
        {
            var laid = measurer.Measure(text.Value, text.Font, size, text.Bold, width, text.LineSpacing);
            if ((laid.X <= width + 0.5f && laid.Y <= maxHeight + 0.5f) || size <= min)
            {
                text.FontSize = size;
                return laid.Y;
            }
        }
    }

    private static void Place(Text text, float width, float top, float height)
    {
        var rt = text.RectTransform;
        rt.SizeDelta = new Vector2(width, height);
        rt.AnchoredPosition = new Vector2(0f, top - height / 2f);
    }

    private void UpdateCountdown(FullScreenAd ad)
    {
        var now = display!.Now;
        var left = ad.SecondsLeft(now);
        var whole = (int)Math.Ceiling(left - 1e-6);
        var rewarded = ad.Format == AdFormat.Rewarded;
        var captions = Captions.Of(Engine);
        // The number or the end changes the words, at most once a second.
        var state = rewarded ? ad.RewardEarned ? -1 : whole : ad.CountdownEnded ? -2 : 1_000_000 + whole;
        if (state != countdownState || countdownVersion != captions.Version)
        {
            var seconds = whole.ToString(CultureInfo.InvariantCulture);
            countdownText!.Value = rewarded
                ? ad.RewardEarned ? captions.Text(CaptionNames.RewardEarned) : captions.Text(CaptionNames.RewardIn, seconds)
                : ad.CountdownEnded ? captions.Text(CaptionNames.Ad) : captions.Text(CaptionNames.AdCountdown, seconds);
            countdownState = state;
            countdownVersion = captions.Version;
        }
        progressFill!.FillAmount = ad.Seconds <= 0 ? 1f : (float)Math.Clamp(1.0 - left / ad.Seconds, 0.0, 1.0);
        CloseButton!.SetActive(ad.IsClosable(now));
    }
}
