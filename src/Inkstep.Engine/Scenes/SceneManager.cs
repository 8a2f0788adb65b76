/*
 * Switches scenes in two steps: LoadScene only records a request in pendingLoad, and
 * ApplyPendingLoad later destroys the active scene's roots, runs the new scene's build callback,
 * wakes it and tells the listeners. Scenes come from an ordered build list, reached by index or
 * name, or from extras reached by name alone. Lookups by type or name walk the active scene's
 * roots before those of the persistent scene, into which KeepAlive moves whole trees.
 */
using Inkstep.Engine.Logging;
using Inkstep.Engine.Objects;

namespace Inkstep.Engine.Scenes;

/// The build list and the loaded scenes. Loads are deferred to the end of the frame; the active scene's
/// objects are destroyed then, except those kept alive, which live in the persistent scene.
public sealed class SceneManager
{
    private readonly GameEngine engine;
    private readonly List<(string Name, Action<Scene> Build)> buildList = new();
    private readonly Dictionary<string, Action<Scene>> extraScenes = new(StringComparer.Ordinal);
    /// <summary>
    /// Holds one request at most: a second LoadScene before the load is applied replaces the first,
    /// while one that fails its lookup leaves the earlier request standing.
    /// </summary>
    private (string Name, int Index, Action<Scene> Build)? pendingLoad;

    internal SceneManager(GameEngine engine)
    {
        this.engine = engine;
        // Index -1 marks a scene without a place in the build list; extra scenes get it too.
        Persistent = new Scene(engine, "KeepAlive", -1);
        ActiveScene = new Scene(engine, "Empty", -1);
    }

    public Scene ActiveScene { get; private set; }

    /// Objects kept alive across scene loads.
    public Scene Persistent { get; }

    public int BuildCount => buildList.Count;

    public bool LoadPending => pendingLoad is not null;

    /// Raised after a scene has been built and woken; the argument is the new scene.
    public event Action<Scene>? SceneLoaded;

    /// Appends a scene to the build list; its build index is its position.
    public void AddToBuild(string name, Action<Scene> build) => buildList.Add((name, build));

    /// A scene that can be loaded by name but has no build index (development scenes).
    public void AddExtra(string name, Action<Scene> build) => extraScenes[name] = build;

    public bool HasScene(string name) => buildList.Exists(b => b.Name == name) || extraScenes.ContainsKey(name);

    /// <summary>
    /// Unlike LoadScene, this does not log a bad index: one outside 0 to BuildCount - 1 throws.
    /// </summary>
    public string NameOf(int buildIndex) => buildList[buildIndex].Name;

    public IEnumerable<string> SceneNames => buildList.Select(b => b.Name).Concat(extraScenes.Keys);

    public void LoadScene(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= buildList.Count)
        {
            Log.Error($"Scene with build index {buildIndex} is not in the build list.");
            return;
        }
        var (name, build) = buildList[buildIndex];
        pendingLoad = (name, buildIndex, build);
    }

    public void LoadScene(string name)
    {
        // The build list is searched first, so it hides an extra of the same name, and the
        // earliest of two equal names wins.
        var index = buildList.FindIndex(b => b.Name == name);
        if (index >= 0) { LoadScene(index); return; }
        if (extraScenes.TryGetValue(name, out var build)) { pendingLoad = (name, -1, build); return; }
        Log.Error($"Scene '{name}' is not in the build list.");
    }

    /// Moves a root object (and its tree) into the persistent scene.
    public void KeepAlive(GameObject go)
    {
        // A child may be passed: its whole tree moves, siblings included.
        var root = go.Transform.Root.GameObject;
        if (root.Scene == Persistent || root.Scene is null) return;
        root.Scene.RemoveRoot(root);
        Persistent.AddRoot(root);
        root.SetScene(Persistent, engine);
    }

    internal bool ApplyPendingLoad()
    {
        if (pendingLoad is not { } load) return false;
        // Cleared before anything runs, so a LoadScene called from the build callback or a
        // listener stays pending for the next call instead of being wiped here.
        pendingLoad = null;
        // Walks a copy, because destroying a root may change the list being enumerated.
        foreach (var root in ActiveScene.Roots.ToArray()) engine.DestroyNow(root);
        engine.Scheduler.Compact();
        var scene = new Scene(engine, load.Name, load.Index) { IsBuilding = true };
        // Set before the build, so lookups made while building already search the new scene.
        ActiveScene = scene;
        try
        {
            load.Build(scene);
        }
        catch (Exception e)
        {
            // A failed build is only logged: the scene stays active with whatever was built so
            // far, and is still woken and announced.
            Log.Exception(e, $"building the scene {load.Name}");
        }
        scene.IsBuilding = false;
        scene.WakeAll();
        // Handlers are called one by one, so one that throws does not keep the rest from hearing
        // of the scene.
        if (SceneLoaded is { } loaded)
            foreach (var handler in loaded.GetInvocationList())
            {
                try { ((Action<Scene>)handler)(scene); }
                catch (Exception e) { Log.Exception(e, $"a listener of the scene {load.Name} being loaded"); }
            }
        return true;
    }

    // ---- Finding ----

    internal List<Rendering.Camera> Cameras { get; } = new(2);

    /// Cameras in their drawing order (by depth).
    public IReadOnlyList<Rendering.Camera> ActiveCameras => Cameras;

    public Rendering.Camera? FindMainCamera()
    {
        foreach (var c in Cameras)
            if (c.IsActiveAndEnabled && c.CompareTag(Rendering.Camera.MainCameraTag)) return c;
        return null;
    }

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class =>
        Find<T>(ActiveScene, includeInactive) ?? Find<T>(Persistent, includeInactive);

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        foreach (var root in ActiveScene.Roots) root.GetComponentsInChildren(results, includeInactive);
        foreach (var root in Persistent.Roots) root.GetComponentsInChildren(results, includeInactive);
        return results;
    }

    private static T? Find<T>(Scene scene, bool includeInactive) where T : class
    {
        foreach (var root in scene.Roots)
        {
            var found = root.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// Finds an active object by name, or by a path "Parent/Child".
    public GameObject? Find(string nameOrPath)
    {
        // "Menu/Panel/Title" needs an active root named "Menu", whose transform is then asked for
        // "Panel/Title"; a miss moves on to the next root. Without a slash, the name may match at
        // any depth.
        var slash = nameOrPath.IndexOf('/');
        var first = slash < 0 ? nameOrPath : nameOrPath[..slash];
        foreach (var scene in new[] { ActiveScene, Persistent })
            foreach (var root in scene.Roots)
            {
                if (slash < 0)
                {
                    var hit = FindByName(root, first);
                    if (hit is not null) return hit;
                }
                else if (root.Name == first && root.ActiveInHierarchy)
                {
                    var t = root.Transform.Find(nameOrPath[(slash + 1)..]);
                    if (t is not null && t.GameObject.ActiveInHierarchy) return t.GameObject;
                }
            }
        return null;
    }

    /// <summary>
    /// Depth first, parent before children; an inactive object hides its whole subtree from the
    /// search.
    /// </summary>
    private static GameObject? FindByName(GameObject go, string name)
    {
        if (!go.ActiveInHierarchy) return null;
        if (go.Name == name) return go;
        for (var i = 0; i < go.Transform.ChildCount; i++)
        {
            var hit = FindByName(go.Transform.GetChild(i).GameObject, name);
            if (hit is not null) return hit;
        }
        return null;
    }
}
