using System.Diagnostics.CodeAnalysis;
using Inkstep.Engine.Scenes;

namespace Inkstep.Engine.Objects;

/// Anything that sits on a <see cref="GameObject"/>: behaviours, renderers, colliders, UI widgets.
/// Every component type keeps what the engine finds by reflection (<see cref="Kept"/>), also in a program
/// compiled ahead of time: copies are made through its parameterless constructor and its fields, routines and
/// delayed calls name its methods.
[DynamicallyAccessedMembers(Kept)]
public abstract class Component
{
    /// What of a component type the engine reads by reflection.
    public const DynamicallyAccessedMemberTypes Kept = DynamicallyAccessedMemberTypes.PublicParameterlessConstructor
        | DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields
        | DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

    private GameObject? gameObject;

    public GameObject GameObject => gameObject ?? throw new InvalidOperationException("Component is not attached.");

    public Transform Transform => GameObject.Transform;

    /// False once the component (or its object) has been destroyed at the end of a frame.
    public bool IsAlive => !Destroyed && gameObject is not null && gameObject.IsAlive;

    public string Name => GameObject.Name;

    public string Tag => GameObject.Tag;

    public bool CompareTag(string tag) => GameObject.Tag == tag;

    internal bool Destroyed { get; set; }

    /// The engine the object lives in, or the current engine for a template.
    public GameEngine Engine => GameObject.Engine;

    internal void Attach(GameObject owner)
    {
        gameObject = owner;
        OnAttached();
    }

    /// Called once when the component is added to its object, before it wakes.
    internal virtual void OnAttached() { }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public T AddComponent<T>() where T : Component, new() => GameObject.AddComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        GameObject.GetComponentInChildren<T>(includeInactive);

    /// Called by <see cref="Instantiate"/> on the copy after its fields were copied and remapped.
    protected internal virtual void OnCopied() { }

    /// Called when the object's active-in-hierarchy state or the component's own enabled state changes.
    internal virtual void ActivationChanged() { }

    internal virtual void DestroyNow() => Destroyed = true;

    public static void Destroy(GameObject gameObject) => gameObject.Engine.Destroy(gameObject);

    public static void Destroy(Component component) => component.Engine.Destroy(component);

    public static GameObject Instantiate(GameObject original) => Instantiation.Instantiate(original, null, null, null);

    public static GameObject Instantiate(GameObject original, Transform parent) =>
        Instantiation.Instantiate(original, null, null, parent);

    public static GameObject Instantiate(GameObject original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null) =>
        Instantiation.Instantiate(original, position, rotation, parent);

    public static T Instantiate<T>(T original, Transform? parent = null) where T : Component
    {
        var copy = Instantiation.Instantiate(original.GameObject, null, null, parent);
        return copy.GetComponent<T>()!;
    }

    public override string ToString() => $"{GetType().Name} on {(gameObject?.Name ?? "nothing")}";
}
