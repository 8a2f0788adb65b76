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

    public void AddPersistentListener<T>(T target, Action<T> call) where T : Component =>
        persistent.Add((target, c => call((T)c)));

    // Each click walks copies of the listeners, because a listener may add or remove listeners. The copies go
    // on lists shared by every button of the thread (a click made inside a click stacks its copies above and
    // takes them off again), so a click allocates nothing, not even the first click on a new button.
    [ThreadStatic] private static List<(Component Target, Action<Component> Call)>? persistentCopies;
    [ThreadStatic] private static List<Action>? listenerCopies;

    /// Calls every listener. A listener that throws is logged with the button's path (<paramref name="source"/>)
    /// and the others still run: no click can stop the game.
    public void Invoke(Component? source = null)
    {
        var targets = persistentCopies ??= new(8);
        var start = targets.Count;
        targets.AddRange(persistent);
        var end = targets.Count;
        try
        {
            for (var i = start; i < end; i++)
                if (targets[i].Target.IsAlive)
                {
                    try { targets[i].Call(targets[i].Target); }
                    catch (Exception e) { Logging.Log.Exception(e, ObjectPath.Of(source ?? targets[i].Target, "click")); }
                }
        }
        finally
        {
            targets.RemoveRange(start, end - start);
        }

        var calls = listenerCopies ??= new(8);
        start = calls.Count;
        calls.AddRange(listeners);
        end = calls.Count;
        try
        {
            for (var i = start; i < end; i++)
            {
                try { calls[i](); }
                catch (Exception e) { Logging.Log.Exception(e, source is null ? "a click" : ObjectPath.Of(source, "click")); }
            }
        }
        finally
        {
            calls.RemoveRange(start, end - start);
        }
    }

    object IDeepCopy.DeepCopy(Func<object?, object?> remap)
    {
        var copy = new ClickEvent();
        foreach (var (target, call) in persistent) copy.persistent.Add(((Component)remap(target)!, call));
        return copy;
    }
}
