using Inkstep.Engine.Objects;
using Inkstep.Engine.Rendering;
using Inkstep.Engine.UI;
using Inkstep.Game.Core;

namespace Inkstep.Game.Flow;

/// The music switch of a settings screen. The sound switch silences the music too, so while sound is off the
/// music switch is greyed out and takes no presses; it keeps its own setting for when sound comes back.
public sealed class MusicSwitch : Behaviour
{
    public Button? Button;
    public Image? Icon;
    public Sprite? On;
    public Sprite? Off;

    protected override void OnEnable() => Show();

    // The sound switch sits on the same card, so the look follows it the frame it changes.
    protected override void Update() => Show();

    public void Toggle()
    {
        PlayerSwitches.Toggle(Engine, SavedKeys.Music);
        Show();
    }

    public void Show()
    {
        var store = Engine.Store;
        if (Icon is not null) Icon.Sprite = store.Get(SavedKeys.Music) == 0 ? On : Off;
        if (Button is not null) Button.Interactable = store.Get(SavedKeys.Sound) == 0;
    }
}
