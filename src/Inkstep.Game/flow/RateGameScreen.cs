using Inkstep.Engine.Mathematics;
using Inkstep.Engine.Objects;
using Inkstep.Engine.Rendering;
using Inkstep.Engine.UI;

namespace Inkstep.Game.Flow;

/// The rating screen: a row of stars and a confirm button that wakes up once a star is chosen. Any star will
/// do; low and high ratings are treated alike. The game is paused while it is shown and in play once it is
/// hidden, whatever the state was before.
public sealed class RateGameScreen : Behaviour
{
    public static readonly Color DisabledCaption = new(0.784f, 0.784f, 0.784f, 0.5f);
    public static readonly Color EnabledCaption = new(1f, 1f, 1f, 1f);

    public List<Transform> lstStars = new();
    public Sprite? filledStarImage;
    public Sprite? regularStarImage;
    public Button? rateButton;
    public Text? rateText;

    protected override void OnEnable()
    {
        SetConfirm(false);
        UiManager.gameCondition = GameCondition.GamePauesd;
    }

    protected override void OnDisable()
    {
        // NOTE: in play afterwards even before the first swipe; the pen then needs no first swipe to start.
        UiManager.gameCondition = GameCondition.InGame;
        SetConfirm(false);
    }

    /// Fills the stars 0..starId; −1 clears the choice.
    public void OnStarButtonClick(int starId)
    {
        foreach (var star in lstStars)
            if (star.GetComponent<Image>() is { } image) image.Sprite = regularStarImage;
        for (var i = 0; i <= starId && i < lstStars.Count; i++)
            if (lstStars[i].GetComponent<Image>() is { } image) image.Sprite = filledStarImage;
        SetConfirm(starId >= 0);
    }

    private void SetConfirm(bool enabled)
    {
        if (rateButton is not null) rateButton.Interactable = enabled;
        if (rateText is not null) rateText.Color = enabled ? EnabledCaption : DisabledCaption;
    }
}
