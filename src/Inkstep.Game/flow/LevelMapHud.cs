using System.Globalization;
using Inkstep.Engine.Objects;
using Inkstep.Engine.Rendering;
using Inkstep.Engine.UI;
using Inkstep.Game.Core;

namespace Inkstep.Game.Flow;

/// The map's own buttons: the level and gem counters, the way to the shops and into the level, and the sound and
/// vibration switches of its settings screen. The puzzle scene's flow controller does not live on the map,
/// so the map keeps the switches' rule itself: the stored value is the negated switch, and sound is muted
/// through the global listener volume.
public sealed class LevelMapHud : Behaviour
{
    public Text? LevelText;
    public Text? GemsCounter;
    public Image? VibrBut;
    public Image? SoundBut;
    public Sprite? Vibr_0;
    public Sprite? Vibr_1;
    public Sprite? Sound_0;
    public Sprite? Sound_1;

    protected override void Start()
    {
        if (LevelText is not null) CaptionText.Show(LevelText, CaptionNames.Level, Engine.Store.Get(SavedKeys.CurLevel).ToString(CultureInfo.InvariantCulture));
        if (GemsCounter is not null) GemsCounter.Value = Engine.Store.Get(SavedKeys.Gems).ToString(CultureInfo.InvariantCulture);
        // The map can be the first playing scene, so it applies the stored sound switch itself.
        UpdateVibrAndSound();
    }

    public void UpdateVibrAndSound() => PlayerSwitches.Show(Engine, SoundBut, Sound_0, Sound_1, VibrBut, Vibr_0, Vibr_1);

    public void VibrButFunc()
    {
        PlayerSwitches.Toggle(Engine, SavedKeys.Vibr);
        UpdateVibrAndSound();
    }

    public void SoundButFunc()
    {
        PlayerSwitches.Toggle(Engine, SavedKeys.Sound);
        UpdateVibrAndSound();
    }

    public void ChangeScene(string SceneName) => Engine.Scenes.LoadScene(SceneName);
}
