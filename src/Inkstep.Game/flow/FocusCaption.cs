using System.Numerics;
using Inkstep.Engine.Objects;
using Inkstep.Engine.UI;
using Inkstep.Game.Core;

namespace Inkstep.Game.Flow;

/// The label of the keyboard's choice on a card: while the focus ring is on one of the card's controls, a dark
/// badge just under it (or over it, for a control added so) names the control in the player's language, as wide
/// as its words and kept inside the card's width; with no choice, or another one, the badge is hidden.
public sealed class FocusCaption : Behaviour
{
     /// Canvas units between a control's lower edge and its badge, and between the badge and the card's sides.
    public const float Gap = 6f;

    /// Canvas units of badge on either side of its words, and the narrowest badge.
    public const float Padding = 28f;
    public const float MinWidth = 150f;

    // The words' box reaches a little into the rim, so a measure rounded down never shrinks them.
    private const float LabelSlack = 8f;

    /// The widest the badge's words may be on a card that wide.
    public static float MaxLabelWidth(float cardWidth) => cardWidth - 2f * Gap - 2f * Padding + LabelSlack;

    public GameObject? Badge;
    public Text? Label;
    public float CardWidth = 720f;
    public readonly List<(Button Button, string Caption)> Controls = [];

    /// The control the badge names now, or null.
    public Button? Shown { get; private set; }

    // Controls whose badge goes over them (where one under them would cover another control).
    private readonly HashSet<Button> above = [];

    public void Add(Button button, string caption, bool badgeAbove = false)
    {
        Controls.Add((button, caption));
        if (badgeAbove) above.Add(button);
    }

    protected override void OnEnable() => Show();

    protected override void Update() => Show();

    private void Show()
    {
        if (Badge is null || Label is null) return;
        var selected = Engine.Ui.Navigation.Selected;
        var at = selected is null ? -1 : Controls.FindIndex(c => c.Button == selected);
        if (at < 0 || Controls[at].Button.GameObject.RectTransform is not { } control || Badge.RectTransform is not { } tag)
        {
            Shown = null;
            if (Badge.ActiveSelf) Badge.SetActive(false);
            return;
        }
        var (button, caption) = Controls[at];
        var keeper = Label.GameObject.GetComponent<CaptionText>();
        if (Shown != button || keeper is null || keeper.Caption != caption || shownVersion != Captions.Of(Engine).Version || shownText != Label.Value)
        {
            CaptionText.Show(Label, caption);
            // As wide as its words with a rim of Padding, at most the card's width.
            var measurer = Engine.Services.TryGet<ITextMeasurer>() ?? EstimatedTextMeasurer.Instance;
            var words = measurer.Measure(Label.Value, Label.Font, Label.FontSize, Label.Bold, float.PositiveInfinity, Label.LineSpacing).X;
            var width = Math.Clamp(words + 2f * Padding, MinWidth, CardWidth - 2f * Gap);
            tag.SizeDelta = new Vector2(width, tag.SizeDelta.Y);
            Label.RectTransform.SizeDelta = new Vector2(width - 2f * Padding + LabelSlack, Label.RectTransform.SizeDelta.Y);
            shownVersion = Captions.Of(Engine).Version;
            shownText = Label.Value;
        }
        var reach = CardWidth / 2f - tag.SizeDelta.X / 2f - Gap;
        var x = Math.Clamp(control.AnchoredPosition.X, -reach, reach);
        var offset = control.SizeDelta.Y / 2f + Gap + tag.SizeDelta.Y / 2f;
        tag.AnchoredPosition = new Vector2(x, control.AnchoredPosition.Y + (above.Contains(button) ? offset : -offset));
        Shown = button;
        if (!Badge.ActiveSelf) Badge.SetActive(true);
    }

    private int shownVersion = -1;
    private string shownText = "";
}
