using Inkstep.Engine.Assets;
using Inkstep.Engine.Audio;
using Inkstep.Engine.Input;
using Inkstep.Engine.Logging;
using Inkstep.Engine.Objects;
using Inkstep.Engine.Physics;
using Inkstep.Engine.Platform;
using Inkstep.Engine.Rendering;
using Inkstep.Engine.Scenes;
using Inkstep.Engine.Storage;
using Inkstep.Engine.Timing;
using Inkstep.Engine.UI;

namespace Inkstep.Engine;

/// The engine: one clock, one scheduler, one store, the scenes, and the frame loop.
///
/// Frame order of <see cref="Tick"/>: main-thread work posted from other threads; Start of new behaviours;
/// the fixed steps due (FixedUpdate, trigger checks, routines waiting for a fixed step); UI pointer routing;
/// Update; routines waiting for a frame, seconds or a condition; LateUpdate; delayed calls that are due;
/// OnGUI; end of frame: destroys, then a requested scene load.
public sealed class GameEngine : IDisposable
{
    [ThreadStatic] private static GameEngine? current;
    private static long sequence;

    private readonly List<GameObject> toDestroy = new(32);
    private readonly List<Component> componentsToDestroy = new(8);
    private readonly List<Action> afterFirstLoad = new();
    private bool firstSceneLoaded;

    public GameEngine(EngineOptions options)
    {
        Store = options.Store;
        Assets = options.Assets;
        Platform = options.Platform;
        Platform.PagesFolder ??= Assets.Root;
        Config = options.Config ?? GameConfig.FromValues(new Dictionary<string, string>());
        Random = new GameRandom(options.Seed);
        Time = new TimeState();
        Scheduler = new Scheduler(Time);
        Behaviours = new BehaviourRegistry();
        Scenes = new SceneManager(this);
        Input = new InputState();
        Screen = new ScreenInfo(options.ScreenWidth, options.ScreenHeight);
        Physics = new PhysicsWorld(this);
        Ui = new UiEvents(this);
        Gui = new Gui();
        Audio = new AudioSystem();
        Dispatcher = new MainThreadDispatcher();
        Services = new ServiceRegistry();
        current = this;
    }

    /// The engine of this thread: the one most recently created or ticked here.
    public static GameEngine Current => current ?? throw new InvalidOperationException("No engine is running on this thread.");

    public static bool HasCurrent => current is not null;

    public TimeState Time { get; }
    public Scheduler Scheduler { get; }
    internal BehaviourRegistry Behaviours { get; }
    public SceneManager Scenes { get; }
    public InputState Input { get; }
    public ScreenInfo Screen { get; }
    public PhysicsWorld Physics { get; }
    public UiEvents Ui { get; }
    public Gui Gui { get; }
    public AudioSystem Audio { get; }
    public MainThreadDispatcher Dispatcher { get; }
    public ProgressStore Store { get; }
    public AssetStore Assets { get; }
    public PlatformInfo Platform { get; }
    public GameConfig Config { get; }
    public GameRandom Random { get; }

    /// Services registered once at start-up (ads, analytics, haptics …), found by their interface.
    public ServiceRegistry Services { get; }

    /// True while the game is in the background (window minimised or unfocused).
    public bool InBackground { get; private set; }

    public int BehaviourCount => Behaviours.Count;

    /// Objects created and routines started so far (the benchmarks tell steady frames from busy ones).
    public long ObjectsCreated { get; internal set; }

    public long RoutinesStarted => Scheduler.StartedCount;

    internal static long NextSequence() => Interlocked.Increment(ref sequence);

    /// Makes this engine the current one of the calling thread.
    public void MakeCurrent() => current = this;

    /// Runs a shared operation once, right after the first scene has loaded.
    public void RunAfterFirstSceneLoad(Action action)
    {
        if (firstSceneLoaded) action();
        else afterFirstLoad.Add(action);
    }

    /// Loads the first scene now (outside a frame), as the program does at start-up.
    public void LoadFirstScene(string name)
    {
        current = this;
        Scenes.LoadScene(name);
        FinishLoad();
    }

    public void LoadFirstScene(int buildIndex)
    {
        current = this;
        Scenes.LoadScene(buildIndex);
        FinishLoad();
    }

    private void FinishLoad()
    {
        if (!Scenes.ApplyPendingLoad()) return;
        if (firstSceneLoaded) return;
        firstSceneLoaded = true;
        foreach (var action in afterFirstLoad) Guard(null, action);
        afterFirstLoad.Clear();
    }

    /// One frame of the given duration in seconds.
    public void Tick(float frameSeconds)
    {
        current = this;
        Dispatcher.Drain();
        Time.BeginFrame(frameSeconds);
        Behaviours.RunStarts();

        while (Time.NextFixedStep())
        {
            Time.InFixedStep = true;
            Behaviours.RunFixedUpdate(this);
            Physics.CheckTriggers();
            Scheduler.AfterFixedStep();
            Time.InFixedStep = false;
            Behaviours.RunStarts();
        }

        Ui.Route();
        Behaviours.RunStarts();
        Behaviours.RunUpdate();
        Scheduler.AfterUpdate();
        Behaviours.RunLateUpdate();
        Scheduler.RunDueCalls();
        Gui.BeginFrame();
        Behaviours.RunGui(Gui);
        EndOfFrame();
    }

    private void EndOfFrame()
    {
        if (toDestroy.Count > 0 || componentsToDestroy.Count > 0)
        {
            // Destroying may ask for more destroys (OnDestroy handlers); those run in the same pass.
            for (var i = 0; i < componentsToDestroy.Count; i++) DestroyComponentNow(componentsToDestroy[i]);
            componentsToDestroy.Clear();
            for (var i = 0; i < toDestroy.Count; i++) DestroyNow(toDestroy[i]);
            toDestroy.Clear();
        }
        FinishLoad();
        Scheduler.Compact();
        Behaviours.Compact();
        Physics.Compact();
        Input.EndFrame();
    }

    /// Destroys an object and its children at the end of this frame.
    public void Destroy(GameObject go)
    {
        if (go.DestroyRequested || go.Destroyed) return;
        go.DestroyRequested = true;
        if (go.Scene is null) { DestroyNow(go); return; }
        toDestroy.Add(go);
    }

    /// Destroys an object and its children now, in the middle of the frame. Only for an object that must not
    /// live on even for the rest of the frame (a duplicate of a once-per-process object).
    public void DestroyImmediate(GameObject go)
    {
        go.DestroyRequested = true;
        DestroyNow(go);
    }

    public void Destroy(Component component)
    {
        if (component is Transform) { Destroy(component.GameObject); return; }
        componentsToDestroy.Add(component);
    }

    internal void DestroyNow(GameObject go)
    {
        if (go.Destroyed) return;
        go.Transform.DetachForDestroy();
        DestroyTree(go);
    }

    private void DestroyTree(GameObject go)
    {
        if (go.Destroyed) return;
        var components = go.Components;
        for (var i = 0; i < components.Count; i++) components[i].DestroyNow();
        go.Destroyed = true;
        Behaviours.NoteDestroyed();
        var t = go.Transform;
        for (var i = 0; i < t.ChildCount; i++) DestroyTree(t.GetChild(i).GameObject);
    }

    private void DestroyComponentNow(Component component)
    {
        if (component.Destroyed) return;
        component.DestroyNow();
        component.GameObject.RemoveComponent(component);
        Behaviours.NoteDestroyed();
    }

    /// Tells every behaviour that the app went to the background (true) or returned (false).
    public void SetBackground(bool background)
    {
        if (InBackground == background) return;
        InBackground = background;
        current = this;
        Behaviours.Broadcast(background);
    }

    internal void Guard(Behaviour? owner, Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            Log.Exception(e, owner is null ? "an action run after the first scene's load" : Objects.ObjectPath.Of(owner, "action"));
        }
    }

    public void Dispose()
    {
        current = this;
        // Every object dies with its engine, so nothing found later through a shared reference is still alive.
        foreach (var root in Scenes.ActiveScene.Roots.ToArray()) DestroyNow(root);
        foreach (var root in Scenes.Persistent.Roots.ToArray()) DestroyNow(root);
        Scheduler.Clear();
        Store.Dispose();
        if (current == this) current = null;
    }
}
