using Inkstep.Engine.Objects;
using Inkstep.Engine.Physics;
using Inkstep.Engine.Rendering;
using Inkstep.Game.Flow;

namespace Inkstep.Game.Puzzle;

/// A gem lying on the board; the pen picks it up by touching it.
public sealed class Gem : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        UiManager.PlayCoinSound();
        Camera.Main?.GetComponent<UiManager>()?.UpdateCounterFunc(10, 1);
        Destroy(GameObject);
    }
}
