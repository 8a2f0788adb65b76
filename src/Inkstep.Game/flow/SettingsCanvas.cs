using Inkstep.Engine.Objects;
using Inkstep.Game.Consent;

namespace Inkstep.Game.Flow;

/// The settings screen. While it is shown the game is paused; hiding it puts back exactly the state it found
/// (a level not yet started stays not started, a finished one stays finished). It also reopens the privacy
/// consent window on demand.
public sealed class SettingsCanvas : Behaviour
{
    public GameObject? btnManageGDPRConsent;

    /// The list of languages, shown over the card while the player picks one.
    public LanguageList? Languages;
    public GameCondition lastGameCondition;

    protected override void OnEnable()
    {
        lastGameCondition = UiManager.gameCondition;
        UiManager.gameCondition = GameCondition.GamePauesd;
    }

    protected override void OnDisable()
    {
        UiManager.gameCondition = lastGameCondition;
        // Opened again, the screen shows its card, not a list left open.
        Languages?.GameObject.SetActive(false);
    }

    protected override void Start() => btnManageGDPRConsent?.SetActive(true);

    public void BackButtonFunc() => GameObject.SetActive(false);

    /// One step back: the list of languages when it is open, else the screen itself.
    public void Back()
    {
        if (Languages is { GameObject.ActiveSelf: true } list) list.Close();
        else BackButtonFunc();
    }

    /// Shows the consent window again, whatever the stored answer; accepting there only closes it.
    public void OnManageConsentButtonPressed() => UserConsentManager.Instance.ShowGdprWithoutConsent();
}
