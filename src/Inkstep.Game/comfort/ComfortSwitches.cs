using Inkstep.Engine.Objects;
using Inkstep.Engine.Rendering;
using Inkstep.Engine.Storage;
using Inkstep.Engine.UI;
using Inkstep.Game.Core;

namespace Inkstep.Game.Comfort;

/// The row of comfort switches on a settings screen: the colour-blind-safe palette, the high-contrast target
/// picture and the hint button. A switch that is on shows green with a tick, one that is off shows blue.
public sealed class ComfortSwitches : Behaviour
{
    public sealed class Switch
    {
        public IntKey Key;
        public Image? Face;
        public GameObject? Tick;
    }

    public Switch Palette = new() { Key = SavedKeys.A11yPalette };
    public Switch Contrast = new() { Key = SavedKeys.A11yContrast };
    public Switch Hints = new() { Key = SavedKeys.HintButton };

    public Sprite? OnFace;
    public Sprite? OffFace;

    protected override void OnEnable() => Show();

    public void TogglePalette() => Toggle(Palette);

    public void ToggleContrast() => Toggle(Contrast);

    public void ToggleHints() => Toggle(Hints);

    private void Toggle(Switch s)
    {
        ComfortKeys.Toggle(Engine.Store, s.Key);
        Show();
    }

    public void Show()
    {
        foreach (var s in (ReadOnlySpan<Switch>)[Palette, Contrast, Hints])
        {
            var on = ComfortKeys.IsOn(Engine.Store, s.Key);
            if (s.Face is not null) s.Face.Sprite = on ? OnFace : OffFace;
            s.Tick?.SetActive(on);
        }
    }
}
