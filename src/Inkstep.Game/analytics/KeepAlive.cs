using Inkstep.Engine.Objects;

namespace Inkstep.Game.Analytics;

/// Keeps the object it sits on alive across scene loads.
public sealed class KeepAlive : Behaviour
{
    protected override void Awake() => Engine.Scenes.KeepAlive(GameObject);
}
