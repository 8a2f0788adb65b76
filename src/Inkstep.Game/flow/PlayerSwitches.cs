using Inkstep.Engine;
using Inkstep.Engine.Rendering;
using Inkstep.Engine.Storage;
using Inkstep.Engine.UI;
using Inkstep.Game.Core;

namespace Inkstep.Game.Flow;

/// The player's two switches, stored negated: "Sound" and "Vibr" are 0 when on. Sound acts on the whole
/// game through the listener volume; vibration is checked by each pulse when it would play.
public static class PlayerSwitches
{
    public static void Show(GameEngine engine, Image? soundBut, Sprite? sound0, Sprite? sound1, Image? vibrBut, Sprite? vibr0, Sprite? vibr1)
    {
        var store = engine.Store;
        var muted = store.Get(SavedKeys.Sound) != 0;
        engine.Audio.ListenerVolume = muted ? 0f : 1f;
        if (soundBut is not null) soundBut.Sprite = muted ? sound1 : sound0;
        if (vibrBut is not null) vibrBut.Sprite = store.Get(SavedKeys.Vibr) != 0 ? vibr1 : vibr0;
    }

    /// Writes the logical not of the stored switch.
    public static void Toggle(GameEngine engine, IntKey key) => engine.Store.Set(key, engine.Store.Get(key) == 0 ? 1 : 0);
}
