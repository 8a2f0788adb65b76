using Inkstep.Engine.Objects;
using Inkstep.Engine.Physics;
using Inkstep.Engine.Rendering;
using Inkstep.Game.Core;
using Inkstep.Game.Flow;
using Inkstep.Services.Haptics;

namespace Inkstep.Game.Puzzle;

/// A key lying on the board; it counts towards the key boxes once the level is finished.
public sealed class Key : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        Engine.Audio.PlayOneShot(GameSounds.Key);
        if (Engine.Store.Get(SavedKeys.Vibr) == 0) Engine.Services.TryGet<IHaptics>()?.LightImpact();
        if (Camera.Main?.GetComponent<UiManager>() is { } ui) ui.AddKey = true;
        Destroy(GameObject);
    }
}
