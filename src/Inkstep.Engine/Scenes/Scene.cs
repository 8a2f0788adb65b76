using Inkstep.Engine.Objects;

namespace Inkstep.Engine.Scenes;

/// One loaded scene: its root objects. The engine has the active scene and a persistent scene that holds
/// objects kept alive across loads.
public sealed class Scene
{
    private readonly List<GameObject> roots = new(32);

    internal Scene(GameEngine engine, string name, int buildIndex)
    {
        Engine = engine;
        Name = name;
        BuildIndex = buildIndex;
    }

    public GameEngine Engine { get; }

    public string Name { get; }

    public int BuildIndex { get; }

    /// While the builder runs, objects are created dormant; they wake together when it is done, so Awake
    /// sees the fields the builder set.
    public bool IsBuilding { get; internal set; }

    public IReadOnlyList<GameObject> Roots => roots;

    /// Creates an object in this scene, optionally under a parent.
    public GameObject Create(string name, Transform? parent = null, string? tag = null, bool ui = false)
    {
        var go = new GameObject(name, ui);
        if (tag is not null) go.Tag = tag;
        go.BindEngine(Engine);
        if (parent is null)
        {
            AddRoot(go);
            go.SetScene(this, Engine);
            if (!IsBuilding) GameObject.NotifyActivation(go);
        }
        else
        {
            go.Transform.SetParent(parent, false);
        }
        return go;
    }

    /// Creates a UI object (with a rect transform) under a parent.
    public GameObject CreateUi(string name, Transform? parent = null) => Create(name, parent, ui: true);

    internal void AddRoot(GameObject go)
    {
        if (!roots.Contains(go)) roots.Add(go);
    }

    internal void RemoveRoot(GameObject go) => roots.Remove(go);

    internal int RootIndex(GameObject go) => roots.IndexOf(go);

    internal void WakeAll()
    {
        // Copy: waking may create or move objects.
        foreach (var root in roots.ToArray()) GameObject.NotifyActivation(root);
    }
}
