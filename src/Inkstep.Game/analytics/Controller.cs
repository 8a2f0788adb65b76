using Inkstep.Engine.Objects;

namespace Inkstep.Game.Analytics;

/// Keeps the object it sits on alive across scene loads, once per process: a later one removes its own
/// object (with everything on it) at once.
public sealed class Controller : Behaviour
{
    private static Controller? _instance;

    static Controller() => GameStatics.OnReset(() => _instance = null);

    public static Controller? Current => _instance is { IsAlive: true } ? _instance : null;

    protected override void Awake()
    {
        if (_instance is { IsAlive: true } && _instance != this)
        {
            // NOTE: "at once" — the duplicate leaves before any other component on it wakes up.
            Engine.DestroyImmediate(GameObject);
            return;
        }
        _instance = this;
        Engine.Scenes.KeepAlive(GameObject);
    }
}
