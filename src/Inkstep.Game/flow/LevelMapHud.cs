using Inkstep.Engine.Objects;
using Inkstep.Engine.Rendering;
using Inkstep.Engine.UI;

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
        if (LevelText is not null) LevelText.Value = "关卡 " + Engine.Store.GetInt("CurLevel", 1);
        if (GemsCounter is not null) GemsCounter.Value = Engine.Store.GetInt("Gems").ToString();
        // The map can be the first playing scene, so it applies the stored sound switch itself.
        UpdateVibrAndSound();
    }

    public void UpdateVibrAndSound()
    {
        var store = Engine.Store;
        var muted = store.GetInt("Sound") != 0;
        Engine.Audio.ListenerVolume = muted ? 0f : 1f;
        if (SoundBut is not null) SoundBut.Sprite = muted ? Sound_1 : Sound_0;
        if (VibrBut is not null) VibrBut.Sprite = store.GetInt("Vibr") != 0 ? Vibr_1 : Vibr_0;
    }

    public void VibrButFunc()
    {
        Engine.Store.SetInt("Vibr", Engine.Store.GetInt("Vibr") == 0 ? 1 : 0);
        UpdateVibrAndSound();
    }

    public void SoundButFunc()
    {
        Engine.Store.SetInt("Sound", Engine.Store.GetInt("Sound") == 0 ? 1 : 0);
        UpdateVibrAndSound();
    }

    public void ChangeScene(string SceneName) => Engine.Scenes.LoadScene(SceneName);
}
