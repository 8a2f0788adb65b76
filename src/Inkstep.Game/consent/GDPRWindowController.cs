using System.Numerics;
using Inkstep.Engine.Objects;
using Inkstep.Engine.Rendering;
using Inkstep.Engine.UI;

namespace Inkstep.Game.Consent;

/// The consent window: header, logo, the scrollable main text, the terms and privacy links and the two
/// answers, decline and accept. It closes only through an answer, whose actions its owner hands in; opened
/// again later it marks the answer that stands.
public sealed class GDPRWindowController : Behaviour
{
    public Text? headerLabel;
    public Text? mainTextLabel;
    public Text? termsLabel;
    public Text? privacyLabel;
    public Text? acceptLabel;
    public Text? declineLabel;

    public Button? acceptBtn;
    public Button? termsBtn;
    public Button? privacyBtn;
    public Button? declineBtn;

    /// The tick on the answer that stands (shown only when the window is opened again).
    public GameObject? acceptMark;
    public GameObject? declineMark;

    public string thaiFont = "Sans";
    public string hindiFontChankaya = "Sans";
    public string defaultFont = "Sans";

    public HindiBlockController? hindiBlockController;
    public Image? logoImage;
    public Text? isoIosText;

    /// The main text's scroll view; its content is sized to the text.
    public ScrollRect? mainTextScroll;

    /// Smallest size the main text shrinks to so that unwrapped lines fit the view.
    public int mainTextMinSize = 22;

    public void Initialize(Action onAccept, string headerText, string mainText, string termsButton, string privacyButton,
        string linkTerms, string linkPrivacy, string accept, bool isHindi, bool goesOverflow, bool isThai,
        string companyName, Sprite companyLogo)
    {
        var header = headerLabel!;
        var main = mainTextLabel!;
        var terms = termsLabel!;
        var privacy = privacyLabel!;
        var acceptText = acceptLabel!;

        logoImage!.Sprite = companyLogo;

        answerFont = isHindi ? hindiFontChankaya : isThai ? thaiFont : defaultFont;
        isHindiWindow = isHindi;
        isThaiWindow = isThai && !isHindi;
        if (isHindi)
        {
            foreach (var label in (ReadOnlySpan<Text>)[header, terms, privacy, acceptText]) label.Font = hindiFontChankaya;
            // The block's texts are converted for the Hindi font too; the company name is written as it is,
            // in Latin letters, which that font does not draw.
            foreach (var glyph in hindiBlockController!.GameObject.GetComponentsInChildren<hindiGlyph>(includeInactive: true))
                if (glyph.hindiText is { } blockText) blockText.Font = hindiFontChankaya;
            foreach (var name in (ReadOnlySpan<Text?>)[hindiBlockController!.shortCompanyNameTextView, hindiBlockController.longCompanyNameTextView])
                if (name is not null) name.Font = defaultFont;
            headerText = UnicodeToKruti.Convert(headerText);
            termsButton = UnicodeToKruti.Convert(termsButton);
            privacyButton = UnicodeToKruti.Convert(privacyButton);
            accept = UnicodeToKruti.Convert(accept);
            hindiBlockController!.GameObject.SetActive(true);
            hindiBlockController.SetCompanyName(companyName);
            main.GameObject.SetActive(false);
        }
        else if (isThai)
        {
            foreach (var label in (ReadOnlySpan<Text>)[header, main, terms, privacy, acceptText]) label.Font = thaiFont;
            header.BestFitMaxSize = 80;
            main.BestFitMaxSize = 120;
            acceptText.BestFitMaxSize = 80;
            terms.FontSize = 80;
            privacy.FontSize = 80;
        }
        else
        {
            foreach (var label in (ReadOnlySpan<Text>)[header, main, terms, privacy, acceptText]) label.Font = defaultFont;
        }

        if (goesOverflow)
        {
            main.HorizontalOverflow = HorizontalWrapMode.Overflow;
            // The lines are right to left: they start at the right edge.
            main.Alignment = TextAnchor.UpperRight;
        }

        header.Value = headerText;
        main.Value = mainText;
        terms.Value = termsButton;
        privacy.Value = privacyButton;
        acceptText.Value = accept;

        acceptBtn!.OnClick.AddListener(onAccept);
        privacyBtn!.OnClick.AddListener(() => ConsentLinks.Open(Engine.Platform, linkPrivacy));
        termsBtn!.OnClick.AddListener(() => ConsentLinks.Open(Engine.Platform, linkTerms));

        if (Engine.Platform.IsDevelopmentBuild) isoIosText?.GameObject.SetActive(false);

        FitMainText();
    }

    /// A further listener of the accept button, called after those added before it.
    public void AddOnClickListener(Action listener) => acceptBtn!.OnClick.AddListener(listener);

    private string answerFont = "Sans";
    private bool isHindiWindow;
    private bool isThaiWindow;

    /// The refusing answer: its action and caption, laid out like the accept button's (the same font and,
    /// in Thai, the same largest size). Called after <see cref="Initialize"/>.
    public void InitializeDecline(Action onDecline, string decline)
    {
        var label = declineLabel!;
        label.Font = answerFont;
        if (isThaiWindow) label.BestFitMaxSize = 80;
        label.Value = isHindiWindow ? UnicodeToKruti.Convert(decline) : decline;
        declineBtn!.OnClick.AddListener(onDecline);
    }

    /// A further listener of the decline button, called after those added before it.
    public void AddOnDeclineListener(Action listener) => declineBtn!.OnClick.AddListener(listener);

    /// Marks the answer that stands: true accepted, false declined, null none (the first window).
    public void ShowAnswer(bool? answer)
    {
        acceptMark?.SetActive(answer == true);
        declineMark?.SetActive(answer == false);
    }

    /// Sizes the scroll content to the main text. Unwrapped lines may shrink the text (best fit, down to
    /// <see cref="mainTextMinSize"/>) so that the widest one fits; the content is sized for the full size.
    private void FitMainText()
    {
        if (mainTextScroll?.Content is not { } content || mainTextLabel is not { } main || !main.GameObject.ActiveSelf) return;
        var wraps = main.HorizontalOverflow == HorizontalWrapMode.Wrap;
        if (!wraps)
        {
            main.BestFit = true;
            main.BestFitMaxSize = main.FontSize;
            main.BestFitMinSize = mainTextMinSize;
        }
        var measurer = Engine.Services.TryGet<ITextMeasurer>() ?? EstimatedTextMeasurer.Instance;
        var view = mainTextScroll.GameObject.RectTransform!.Size;
        var padding = -main.RectTransform.SizeDelta;
        var width = wraps ? view.X - padding.X : float.PositiveInfinity;
        var measured = measurer.Measure(main.Value, main.Font, main.FontSize, main.Bold, width, main.LineSpacing);
        content.SizeDelta = new Vector2(content.SizeDelta.X, MathF.Max(view.Y, measured.Y + padding.Y));
        content.AnchoredPosition = new Vector2(content.AnchoredPosition.X, 0f);
    }
}
