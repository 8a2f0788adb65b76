using Inkstep.Engine.Objects;
using Inkstep.Engine.UI;

namespace Inkstep.Game.Consent;

/// A Hindi label of the window template: written in Unicode, shown in the legacy font's codes.
public sealed class hindiGlyph : Behaviour
{
    public Text? hindiText;

    protected override void Start()
    {
        if (hindiText is not null) hindiText.Value = UnicodeToKruti.Convert(hindiText.Value);
    }
}
