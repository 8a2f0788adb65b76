using System.Collections;
using Inkstep.Engine.Objects;
using Inkstep.Engine.Timing;
using Inkstep.Game.Consent;

namespace Inkstep.Game.Core;

/// The boot scene's start-up: the frame rate, the one-time wipe of old progress, the first playing scene,
/// then, after a second, the consent answer, and on to the level map (or the puzzle).
public sealed class InitScript : Behaviour
{
    protected override void Start()
    {
        GameStart.AtAppStart(Engine);
        StartRoutine(LoadLevel());
    }

    private IEnumerator LoadLevel()
    {
        yield return new WaitForSeconds(1f);
        UserConsentManager.Instance.HandleGdpr(OnConsentHandled);
    }

    private void OnConsentHandled()
    {
        Engine.Scenes.LoadScene(Engine.Store.Get(SavedKeys.ShowMinimap) == "True" ? 1 : 2);
    }
}
