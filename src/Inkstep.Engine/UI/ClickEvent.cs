using Inkstep.Engine.Objects;

namespace Inkstep.Engine.UI;

/// The listeners of a button. Runtime listeners stay with the object they were added to; persistent ones
/// (a target component and a method on it) are copied by Instantiate with the target remapped, like wiring
/// made in a scene builder.
public sealed class ClickEvent : IDeepCopy
{
    private readonly List<Action> listeners = new(2);
    private readonly List<(Component Target, Action<Component> Call)> persistent = new(1);

    public int ListenerCount => listeners.Count + persistent.Count;

    public void AddListener(Action listener) => listeners.Add(listener);

    public void RemoveListener(Action listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    public void AddPersistentListener<T>(T target, Action<T> call) where T : Component =>
        persistent.Add((target, c => call((T)c)));

    public void Invoke()
    {
        foreach (var (target, call) in persistent.ToArray())
            if (target.IsAlive) call(target);
        foreach (var l in listeners.ToArray()) l();
    }

    object IDeepCopy.DeepCopy(Func<object?, object?> remap)
    {
        var copy = new ClickEvent();
        foreach (var (target, call) in persistent) copy.persistent.Add(((Component)remap(target)!, call));
        return copy;
    }
}
