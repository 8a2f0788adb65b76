using Inkstep.Engine.Objects;
using Inkstep.Engine.UI;
using Inkstep.Game.Core;

namespace Inkstep.Game.Flow;

/// The settings' language button's caption: it names the choice in force (the system's language, or a shipped
/// language in its own name), again whenever the choice changes. A press opens the <see cref="LanguageList"/>.
public sealed class LanguageSwitch : Behaviour
{
    public Text? Label;
    private int shownVersion = -1;

    protected override void OnEnable() => Show();

    protected override void Update() => Show();

    private void Show()
    {
        var captions = Captions.Of(Engine);
        if (Label is null || shownVersion == captions.Version) return;
        Label.Value = captions.ChoiceName();
        shownVersion = captions.Version;
    }
}
