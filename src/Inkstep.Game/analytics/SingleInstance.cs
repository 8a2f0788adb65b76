using Inkstep.Engine;
using Inkstep.Engine.Objects;

namespace Inkstep.Game.Analytics;

/// Base of the process-wide controllers. <see cref="Instance"/> returns the one component of type T: the
/// first found in the loaded scenes, or a new one on an object named "Controller". A second T destroys its
/// whole object. This base does not keep its object alive across scene loads.
public abstract class SingleInstance<T> : Behaviour where T : SingleInstance<T>, new()
{
    private static T? instance;

    static SingleInstance() => GameStatics.OnReset(() => instance = null);

    public static T Instance
    {
        get
        {
            // NOTE: a destroyed controller counts as no controller, so the lookup finds or makes a live one.
            if (instance is not null && instance.IsAlive) return instance;
            instance = GameEngine.Current.Scenes.FindObjectOfType<T>();
            if (instance is null)
            {
                var go = GameObject.Create("Controller");
                instance = go.AddComponent<T>();
            }
            return instance;
        }
    }

    /// True when a live instance exists, without creating one.
    public static bool HasInstance => instance is not null && instance.IsAlive;

    /// The live instance, or null; never creates one.
    public static T? Existing => HasInstance ? instance : null;

    /// False on a second component, whose object is on its way out: its hooks must do nothing.
    protected bool IsSingle => ReferenceEquals(instance, this);

    protected override void Awake()
    {
        if (instance is null || !instance.IsAlive) instance = (T)this;
        else if (instance != this)
        {
            Destroy(GameObject);
            return;
        }
        OnSingleAwake();
    }

    /// Awake of the instance that stays.
    protected virtual void OnSingleAwake() { }
}
