using Inkstep.Engine.Objects;
using Inkstep.Game.Consent;

namespace Inkstep.Game.Flow;

/// The settings screen. While it is shown the game is paused; hiding it puts back exactly the state it found
/// (a level not yet started stays not started, a finished one stays finished). It also reopens the privacy
/// consent window on demand.
public sealed class SettingsCanvas : Behaviour
{
    public GameObject? btnManageGDPRConsent;
    public GameCondition lastGameCondition;

    protected override void OnEnable()
    {
        lastGameCondition = UiManager.gameCondition;
        UiManager.gameCondition = GameCondition.GamePauesd;
    }

    protected override void OnDisable() => UiManager.gameCondition = lastGameCondition;

    protected override void Start() => btnManageGDPRConsent?.SetActive(true);

    public void BackButtonFunc() => GameObject.SetActive(false);

    /// Shows the consent window again, whatever the stored answer; accepting there only closes it.
    public void OnManageConsentButtonPressed() => UserConsentManager.Instance.ShowGdprWithoutConsent();
}
