using Inkstep.Engine.Scenes;

namespace Inkstep.Engine.Objects;

/// An object of a scene (or of a template): a name, a tag, an active flag, a transform, components, and
/// children through its transform.
public sealed class GameObject
{
    private readonly List<Component> components = new(4);
    private bool activeSelf = true;
    private Scene? scene;
    private GameEngine? engine;

    /// A detached object: it belongs to no scene (a template or part of one) until it is parented under a
    /// live object or placed into a scene.
    public GameObject(string name, bool ui = false)
    {
        Name = name;
        Transform = ui ? new RectTransform() : new Transform();
        Transform.Attach(this);
        components.Add(Transform);
        if (GameEngine.HasCurrent) GameEngine.Current.ObjectsCreated++;
    }

    public string Name { get; set; }

    public string Tag { get; set; } = "Untagged";

    public int Layer { get; set; }

    public Transform Transform { get; private set; }

    public RectTransform? RectTransform => Transform as RectTransform;

    public IReadOnlyList<Component> Components => components;

    /// The scene this object lives in; null for templates.
    public Scene? Scene => scene;

    /// In a loaded scene and not destroyed: its behaviours run.
    public bool IsLive => scene is not null && !scene.IsBuilding && !Destroyed;

    /// False once the object has been destroyed (at the end of the frame in which Destroy was called).
    public bool IsAlive => !Destroyed;

    /// True when Destroy has been called on it this frame or earlier.
    public bool DestroyRequested { get; internal set; }

    internal bool Destroyed { get; set; }

    public GameEngine Engine => scene?.Engine ?? engine ?? GameEngine.Current;

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy => activeSelf && (Transform.Parent is null || Transform.Parent.GameObject.ActiveInHierarchy);

    public bool CompareTag(string tag) => Tag == tag;

    /// Creates an object in the active scene of the current engine.
    public static GameObject Create(string name, bool ui = false) => GameEngine.Current.Scenes.ActiveScene.Create(name, ui: ui);

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        activeSelf = value;
        if (IsLive) NotifyActivation(this);
    }

    internal static void NotifyActivation(GameObject root)
    {
        var list = root.components;
        for (var i = 0; i < list.Count; i++) list[i].ActivationChanged();
        var t = root.Transform;
        for (var i = 0; i < t.ChildCount; i++) NotifyActivation(t.GetChild(i).GameObject);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    internal Component AddComponent(Component component)
    {
        component.Attach(this);
        if (component is Transform t)
        {
            // Swapping the transform (plain to UI) keeps the hierarchy.
            components[0] = t;
            Transform.MoveHierarchyTo(t);
            Transform = t;
            return t;
        }
        if (component is Behaviour b)
        {
            b.Hooks = BehaviourHooks.For(b.GetType());
            b.Sequence = GameEngine.NextSequence();
        }
        components.Add(component);
        if (IsLive) component.ActivationChanged();
        return component;
    }

    internal void RemoveComponent(Component component) => components.Remove(component);

    public T? GetComponent<T>() where T : class
    {
        var list = components;
        for (var i = 0; i < list.Count; i++)
            if (list[i] is T found && !list[i].Destroyed) return found;
        return null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in components)
            if (c is T found && !c.Destroyed) results.Add(found);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var found = Transform.GetChild(i).GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(results);
        for (var i = 0; i < Transform.ChildCount; i++)
            Transform.GetChild(i).GameObject.GetComponentsInChildren(results, includeInactive);
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        GetComponentsInChildren(results, includeInactive);
        return results;
    }

    /// Puts a root object into a scene (and its whole tree with it). Used by scenes and by parenting.
    internal void SetScene(Scene? newScene, GameEngine? owner)
    {
        scene = newScene;
        engine = owner ?? engine;
        for (var i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).GameObject.SetScene(newScene, owner);
    }

    internal void BindEngine(GameEngine owner) => engine = owner;

    public override string ToString() => Name;
}
