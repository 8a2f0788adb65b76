using System.Collections;
using Inkstep.Engine.Physics;
using Inkstep.Engine.Timing;
using Inkstep.Engine.UI;

namespace Inkstep.Engine.Objects;

/// A scripted component. The engine calls its hooks in the frame order described in docs/architecture.md:
/// Awake and OnEnable when it comes alive, Start before its first Update, then FixedUpdate, Update, LateUpdate
/// and OnGUI every frame while it is enabled on an active object.
public abstract class Behaviour : Component
{
    private bool enabled = true;

    internal bool Awoken;
    internal bool Started;
    internal bool EnabledCalled;
    internal long Sequence;
    internal BehaviourHooks Hooks = null!;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (GameObject.IsLive) ActivationChanged();
        }
    }

    /// Enabled on an object that is active in the hierarchy of a loaded scene.
    public bool IsActiveAndEnabled => enabled && !Destroyed && GameObject.ActiveInHierarchy && GameObject.IsLive;

    protected TimeState Time => Engine.Time;

    protected virtual void Awake() { }

    protected virtual void OnEnable() { }

    protected virtual void Start() { }

    protected virtual void Update() { }

    protected virtual void FixedUpdate() { }

    protected virtual void LateUpdate() { }

    protected virtual void OnDisable() { }

    protected virtual void OnDestroy() { }

    protected internal virtual void OnTriggerEnter(Collider other) { }

    protected internal virtual void OnApplicationPause(bool paused) { }

    protected internal virtual void OnApplicationFocus(bool focused) { }

    protected internal virtual void OnGUI(Gui gui) { }

    internal void CallAwake()
    {
        if (Awoken) return;
        Awoken = true;
        Run(Hook.Awake);
    }

    internal void CallStart()
    {
        Started = true;
        Run(Hook.Start);
    }

    internal void CallUpdate() => Update();

    internal void CallFixedUpdate() => FixedUpdate();

    internal void CallLateUpdate() => LateUpdate();

    internal override void ActivationChanged()
    {
        var shouldRun = IsActiveAndEnabled;
        if (shouldRun && !Awoken) CallAwake();
        if (shouldRun && !EnabledCalled && IsActiveAndEnabled)
        {
            EnabledCalled = true;
            Engine.Behaviours.Register(this);
            Run(Hook.OnEnable);
        }
        else if (!shouldRun && EnabledCalled)
        {
            EnabledCalled = false;
            Run(Hook.OnDisable);
            // Routines die with the object's activity, not with the component's own switch.
            if (!GameObject.ActiveInHierarchy || Destroyed) StopAllRoutines();
        }
    }

    private enum Hook { Awake, OnEnable, Start, OnDisable, OnDestroy }

    // NOTE: a switch, not a delegate per call: a method group passed as an Action allocates every time, and
    // these run whenever an object is shown, hidden, started or destroyed. A failing hook is logged, as before.
    private void Run(Hook hook)
    {
        try
        {
            switch (hook)
            {
                case Hook.Awake: Awake(); break;
                case Hook.OnEnable: OnEnable(); break;
                case Hook.Start: Start(); break;
                case Hook.OnDisable: OnDisable(); break;
                case Hook.OnDestroy: OnDestroy(); break;
            }
        }
        catch (Exception e)
        {
            Logging.Log.Exception(e, ObjectPath.Of(this, HookName(hook)));
        }
    }

    private static string HookName(Hook hook) => hook switch
    {
        Hook.Awake => "Awake",
        Hook.OnEnable => "OnEnable",
        Hook.Start => "Start",
        Hook.OnDisable => "OnDisable",
        _ => "OnDestroy",
    };

    internal override void DestroyNow()
    {
        if (Destroyed) return;
        if (EnabledCalled)
        {
            EnabledCalled = false;
            Run(Hook.OnDisable);
        }
        if (Awoken) Run(Hook.OnDestroy);
        base.DestroyNow();
        StopAllRoutines();
        CancelInvoke();
    }

    // ---- Routines ----

    /// Starts a routine. Its first step runs now, inside this call, before the caller continues.
    public Routine StartRoutine(IEnumerator routine) => Engine.Scheduler.Start(this, routine, null);

    /// Starts the routine returned by the parameterless method of this name, remembering the name so that
    /// <see cref="StopRoutine(string)"/> can stop it.
    public Routine StartRoutine(string methodName) =>
        Engine.Scheduler.Start(this, MethodCache.Routine(this, methodName), methodName);

    public void StopRoutine(Routine? routine)
    {
        if (routine is not null) Engine.Scheduler.Stop(routine);
    }

    public void StopRoutine(string methodName) => Engine.Scheduler.StopByName(this, methodName);

    public void StopAllRoutines()
    {
        if (GameObject.IsLive || Destroyed) Engine.Scheduler.StopAll(this);
    }

    // ---- Delayed calls ----

    /// Calls the parameterless method of this name once, after the given seconds of scaled time.
    public void Invoke(string methodName, float seconds)
    {
        // The call is bound once per type and name, not per component, so the first delayed call of each new
        // component (every scene load makes new ones) allocates nothing either.
        Engine.Scheduler.Invoke(this, methodName, MethodCache.Caller(GetType(), methodName), seconds);
    }

    public void CancelInvoke(string methodName) => Engine.Scheduler.CancelInvoke(this, methodName);

    public void CancelInvoke() => Engine.Scheduler.CancelInvoke(this, null);

    public bool IsInvoking(string methodName) => Engine.Scheduler.IsInvoking(this, methodName);

    // ---- Look-ups through the engine ----

    protected T? FindObjectOfType<T>(bool includeInactive = false) where T : class =>
        Engine.Scenes.FindObjectOfType<T>(includeInactive);
}
