using Inkstep.Engine.Objects;
using Inkstep.Engine.UI;
using Inkstep.Game.Core;

namespace Inkstep.Game.Flow;

/// The settings' language button: each press takes the next choice (the system's language, then every shipped
/// language in turn), stores it and shows it at once; its caption names the choice.
public sealed class LanguageSwitch : Behaviour
{
    public Text? Label;
    private int shownVersion = -1;

    protected override void OnEnable() => Show();

    protected override void Update() => Show();

    public void Next()
    {
        var captions = Captions.Of(Engine);
        captions.Choose(captions.NextChoice());
        Show();
    }

    private void Show()
    {
        var captions = Captions.Of(Engine);
        if (Label is null || shownVersion == captions.Version) return;
        Label.Value = captions.ChoiceName();
        shownVersion = captions.Version;
    }
}
