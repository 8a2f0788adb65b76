using System.Numerics;
using Inkstep.Engine.Animation;
using Inkstep.Engine.Assets;
using Inkstep.Engine.Mathematics;
using Inkstep.Engine.Objects;
using Inkstep.Engine.Rendering;
using Inkstep.Engine.UI;
using Inkstep.Game.Art;

namespace Inkstep.Game.Consent;

/// Builds the consent window template: a card over a dimmed screen with the header ribbon, the company
/// logo, the main text in a scrollable well, two link buttons and the two answers side by side: decline on
/// the left, the larger accept on the right. Layout numbers are
/// canvas units of the 1080 × 1920 reference canvas.
public static class GDPRWindowTemplate
{
    private static readonly Vector2 Middle = new(0.5f, 0.5f);
    private static readonly Vector2 Top = new(0.5f, 1f);

    public static GameObject Build(GDPRWindowLook look, AssetStore assets)
    {
        var root = Node(null, "GDPRWindow");
        root.RectTransform!.Stretch();
        root.AddComponent<CanvasGroup>();
        var controller = root.AddComponent<GDPRWindowController>();
        controller.defaultFont = look.defaultFont;
        controller.thaiFont = look.thaiFont;
        controller.hindiFontChankaya = look.hindiFont;

        // The screen behind the window is dimmed and takes no clicks while the window is up.
        var dim = Node(root, "Dim");
        dim.RectTransform!.Stretch();
        dim.AddComponent<Image>().Color = Palette.Ink.WithAlpha(0.62f);

        var card = Place(Node(root, "Card"), Middle, new Vector2(0f, -10f), new Vector2(940f, 1500f));
        var cardImage = card.AddComponent<Image>();
        cardImage.Sprite = Sliced(assets, look.panel, 64f, 64f);
        cardImage.Type = ImageType.Sliced;

        // Header: the pink ribbon across the card's top edge, with the privacy shield and the title.
        var ribbon = Picture(card, "Ribbon", assets.LoadSprite(look.header), Top, new Vector2(0f, -10f), new Vector2(860f, 203f));
        Picture(ribbon.GameObject, "Shield", assets.LoadSprite(look.headerIcon), Middle, new Vector2(-262f, 12f), new Vector2(82f, 82f));
        controller.headerLabel = Label(ribbon.GameObject, "Header", Middle, new Vector2(36f, 12f), new Vector2(500f, 96f), 56, Color.White, bold: true);
        controller.headerLabel.BestFit = true;
        controller.headerLabel.BestFitMinSize = 26;
        controller.headerLabel.BestFitMaxSize = 56;
        controller.headerLabel.Outline = true;

        var logo = Picture(card, "Logo", null, Top, new Vector2(0f, -250f), new Vector2(170f, 170f));
        logo.PreserveAspect = true;
        controller.logoImage = logo;

        // The main text scrolls inside a sand-coloured well.
        var well = Place(Node(card, "TextWell"), Top, new Vector2(0f, -740f), new Vector2(840f, 720f));
        var wellImage = well.AddComponent<Image>();
        wellImage.Sprite = Sliced(assets, look.textWell, 40f, 40f);
        wellImage.Type = ImageType.Sliced;
        wellImage.Color = new Color(1f, 1f, 1f, 0.55f);
        well.AddComponent<Mask>();
        var scroll = well.AddComponent<ScrollRect>();
        var content = Node(well, "Content");
        var contentRect = content.RectTransform!;
        contentRect.AnchorMin = new Vector2(0f, 1f);
        contentRect.AnchorMax = new Vector2(1f, 1f);
        contentRect.Pivot = new Vector2(0.5f, 1f);
        contentRect.SizeDelta = new Vector2(0f, 720f);
        scroll.Content = contentRect;
        controller.mainTextScroll = scroll;
        var main = Node(content, "MainText");
        main.RectTransform!.Stretch();
        main.RectTransform.SizeDelta = new Vector2(-72f, -56f);
        var mainText = main.AddComponent<Text>();
        mainText.FontSize = 38;
        mainText.Color = Palette.Ink;
        mainText.Alignment = TextAnchor.UpperLeft;
        mainText.LineSpacing = 1.12f;
        controller.mainTextLabel = mainText;
        controller.hindiBlockController = BuildHindiBlock(well, look);

        var (terms, termsLabel) = PillButton(card, "TermsButton", Sliced(assets, look.linkButton, 70f, 0f), new Vector2(-208f, -1200f), new Vector2(396f, 124f), 40);
        var (privacy, privacyLabel) = PillButton(card, "PrivacyButton", Sliced(assets, look.linkButton, 70f, 0f), new Vector2(208f, -1200f), new Vector2(396f, 124f), 40);
        var (decline, declineLabel) = PillButton(card, "DeclineButton", Sliced(assets, look.declineButton, 70f, 0f), new Vector2(-215f, -1365f), new Vector2(380f, 156f), 50);
        var (accept, acceptLabel) = PillButton(card, "AcceptButton", Sliced(assets, look.acceptButton, 70f, 0f), new Vector2(205f, -1365f), new Vector2(440f, 156f), 58);
        controller.declineBtn = decline;
        controller.declineLabel = declineLabel;
        controller.declineMark = AnswerMark(decline, assets.LoadSprite(look.answerMark));
        controller.acceptMark = AnswerMark(accept, assets.LoadSprite(look.answerMark));
        controller.termsBtn = terms;
        controller.termsLabel = termsLabel;
        controller.privacyBtn = privacy;
        controller.privacyLabel = privacyLabel;
        controller.acceptBtn = accept;
        controller.acceptLabel = acceptLabel;

        controller.isoIosText = Label(card, "IsoText", new Vector2(1f, 0f), new Vector2(-110f, 34f), new Vector2(180f, 40f), 24, Palette.InkSoft, bold: false);
        controller.isoIosText.Alignment = TextAnchor.MiddleRight;

        // Opens with a short fade and a small zoom of the card, on the real clock: time may be paused.
        var appear = root.AddComponent<Animator>();
        appear.UseUnscaledTime = true;
        appear.AddState(new AnimationClip("Appear", 0.22f)
            .Track("", AnimatedProperty.Alpha, new Keyframe(0f, Vector3.Zero), new Keyframe(0.22f, Vector3.One))
            .Track("Card", AnimatedProperty.LocalScale, new Keyframe(0f, new Vector3(0.94f)), new Keyframe(0.22f, Vector3.One)));
        appear.DefaultState = "Appear";
        return root;
    }

    /// The Hindi main text around the company name, hidden until a Hindi window needs it.
    private static HindiBlockController BuildHindiBlock(GameObject well, GDPRWindowLook look)
    {
        var holder = Node(well, "HindiBlock");
        holder.RectTransform!.Stretch();
        holder.RectTransform.SizeDelta = new Vector2(-72f, -56f);
        var block = holder.AddComponent<HindiBlockController>();

        // A short name leads the first line of the text.
        var shortBlock = Node(holder, "ShortCompanyNameBlock");
        shortBlock.RectTransform!.Stretch();
        block.shortCompanyNameTextView = Label(shortBlock, "CompanyName", new Vector2(0f, 1f), new Vector2(150f, -35f), new Vector2(300f, 70f), 40, Palette.Ink, bold: true);
        HindiLabel(shortBlock, "FirstLine", look.hindiFirstLine, new Vector2(1f, 1f), new Vector2(-240f, -35f), new Vector2(480f, 70f));
        HindiLabel(shortBlock, "Text", look.hindiText, new Vector2(0.5f, 1f), new Vector2(0f, -350f), new Vector2(768f, 560f));
        shortBlock.SetActive(false);
        block.shortCompanyNameBlock = shortBlock;

        // A long name has the first line to itself; the text follows below it.
        var longBlock = Node(holder, "LongCompanyNameBlock");
        longBlock.RectTransform!.Stretch();
        var longName = Label(longBlock, "CompanyName", new Vector2(0.5f, 1f), new Vector2(0f, -35f), new Vector2(768f, 70f), 40, Palette.Ink, bold: true);
        longName.BestFit = true;
        longName.BestFitMinSize = 20;
        longName.BestFitMaxSize = 40;
        block.longCompanyNameTextView = longName;
        HindiLabel(longBlock, "Text", (look.hindiFirstLine + " " + look.hindiText).Trim(), new Vector2(0.5f, 1f), new Vector2(0f, -385f), new Vector2(768f, 630f));
        longBlock.SetActive(false);
        block.longCompanyNameBlock = longBlock;

        holder.SetActive(false);
        return block;
    }

    private static void HindiLabel(GameObject parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var label = Label(parent, name, anchor, position, size, 38, Palette.Ink, bold: false);
        label.Value = text;
        label.Alignment = TextAnchor.UpperLeft;
        label.AddComponent<hindiGlyph>().hindiText = label;
    }

    /// The tick on an answer's top right corner, hidden until the window marks that answer.
    private static GameObject AnswerMark(Button button, Sprite sprite)
    {
        var mark = Picture(button.GameObject, "Chosen", sprite, new Vector2(1f, 1f), new Vector2(-24f, -14f), new Vector2(68f, 68f));
        mark.GameObject.SetActive(false);
        return mark.GameObject;
    }

    private static (Button, Text) PillButton(GameObject parent, string name, Sprite sprite, Vector2 position, Vector2 size, int maxFont)
    {
        var go = Place(Node(parent, name), Top, position, size);
        var image = go.AddComponent<Image>();
        image.Sprite = sprite;
        image.Type = ImageType.Sliced;
        var button = go.AddComponent<Button>();
        button.TargetGraphic = image;
        // The caption sits on the face, above the pill's darker bottom edge.
        var caption = Label(go, "Caption", Middle, new Vector2(0f, size.Y * 0.05f), size * new Vector2(0.84f, 0.7f), maxFont, Color.White, bold: true);
        caption.BestFit = true;
        caption.BestFitMinSize = 18;
        caption.BestFitMaxSize = maxFont;
        caption.LineSpacing = 0.95f;
        caption.Outline = true;
        // A caption breaks only where its text says so (long link captions); otherwise it shrinks to one line.
        caption.HorizontalOverflow = HorizontalWrapMode.Overflow;
        return (button, caption);
    }

    private static Text Label(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, int fontSize, Color color, bool bold)
    {
        var text = Place(Node(parent, name), anchor, position, size).AddComponent<Text>();
        text.FontSize = fontSize;
        text.Color = color;
        text.Bold = bold;
        return text;
    }

    private static Image Picture(GameObject parent, string name, Sprite? sprite, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var image = Place(Node(parent, name), anchor, position, size).AddComponent<Image>();
        image.Sprite = sprite;
        image.RaycastTarget = false;
        return image;
    }

    private static GameObject Node(GameObject? parent, string name)
    {
        var go = new GameObject(name, ui: true);
        if (parent is not null) go.Transform.SetParent(parent.Transform, false);
        return go;
    }

    private static GameObject Place(GameObject go, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rt = go.RectTransform!;
        rt.Anchor = anchor;
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return go;
    }

    /// A picture drawn nine-sliced: its ends (x) and its top and bottom rims (y) keep their size.
    private static Sprite Sliced(AssetStore assets, string path, float x, float y)
    {
        var s = assets.LoadSprite(path);
        return new Sprite(s.Path, s.Width, s.Height, s.Pivot, s.PixelsPerUnit) { Border = new Vector4(x, y, x, y) };
    }
}
