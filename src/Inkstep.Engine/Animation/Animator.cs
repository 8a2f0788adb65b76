using System.Numerics;
using Inkstep.Engine.Logging;
using Inkstep.Engine.Mathematics;
using Inkstep.Engine.Objects;
using Inkstep.Engine.Rendering;
using Inkstep.Engine.UI;

namespace Inkstep.Engine.Animation;

/// Plays named states, each a clip; a trigger switches to the state it names. Events of a clip call the
/// method of that name on the behaviours of the animator's object.
public sealed class Animator : Behaviour
{
    public Dictionary<string, AnimationClip> States { get; set; } = new(StringComparer.Ordinal);

    /// Trigger name to the state it starts.
    public Dictionary<string, string> Triggers { get; set; } = new(StringComparer.Ordinal);

    /// The state played when the animator starts; none when null.
    public string? DefaultState { get; set; }

    public bool UseUnscaledTime { get; set; }

    [NotCopied] private AnimationClip? current;
    [NotCopied] private float time;
    [NotCopied] private int nextEvent;
    [NotCopied] private string? pendingTrigger;
    [NotCopied] private Transform?[] targets = Array.Empty<Transform?>();

    public string? CurrentState => current?.Name;

    public float StateTime => time;

    /// The clip of the current state has played to its end (never for looping clips).
    public bool Finished => current is not null && !current.Loop && time >= current.Length;

    public void AddState(AnimationClip clip)
    {
        States[clip.Name] = clip;
        // Room for the clip's track objects now, while the scene is built, rather than at its first play.
        if (targets.Length < clip.Tracks.Count) targets = new Transform?[clip.Tracks.Count];
    }

    public void AddTrigger(string trigger, string state) => Triggers[trigger] = state;

    protected override void OnEnable()
    {
        if (current is null && DefaultState is not null) Play(DefaultState);
    }

    /// The state switches in the animator's next update, as a trigger does.
    public void SetTrigger(string trigger)
    {
        if (!Triggers.ContainsKey(trigger))
        {
            Log.Warning($"Animator on {GameObject.Name} has no trigger '{trigger}'.");
            return;
        }
        pendingTrigger = trigger;
    }

    public void Play(string state)
    {
        if (!States.TryGetValue(state, out var clip))
        {
            Log.Warning($"Animator on {GameObject.Name} has no state '{state}'.");
            return;
        }
        current = clip;
        time = 0f;
        nextEvent = 0;
        // Resolve each track's object once per play, not every frame.
        if (targets.Length < clip.Tracks.Count) targets = new Transform?[clip.Tracks.Count];
        for (var i = 0; i < clip.Tracks.Count; i++)
            targets[i] = clip.Tracks[i].Path.Length == 0 ? Transform : Transform.Find(clip.Tracks[i].Path);
        Apply();
    }

    protected override void Update()
    {
        if (pendingTrigger is not null)
        {
            var state = Triggers[pendingTrigger];
            pendingTrigger = null;
            Play(state);
        }
        if (current is null) return;
        var before = time;
        time += UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
        if (current.Loop && current.Length > 0f && time >= current.Length)
        {
            FireEvents(before, current.Length);
            time %= current.Length;
            nextEvent = 0;
            before = 0f;
        }
        Apply();
        FireEvents(before, time);
    }

    private void FireEvents(float from, float to)
    {
        _ = from;
        var clip = current!;
        while (nextEvent < clip.Events.Count)
        {
            var e = clip.Events[nextEvent];
            if (e.Time > to) break;
            nextEvent++;
            SendEvent(e.MethodName);
            if (!IsAlive || current != clip) return;
        }
    }

    private void SendEvent(string method)
    {
        // By index and through the bound call: an event fires on fresh copies of templates (a drawing effect
        // ends itself this way), and a boxed enumerator or a new delegate each time would allocate per move.
        var components = GameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour b || b is Animator) continue;
            if (!MethodCache.Has(b.GetType(), method)) continue;
            try { MethodCache.Call(b, method); }
            catch (Exception e) { Log.Exception(e, ObjectPath.Of(b, $"{method}, an animation event")); }
        }
    }

    private void Apply()
    {
        var clip = current!;
        var t = MathF.Min(time, clip.Length);
        for (var i = 0; i < clip.Tracks.Count; i++)
        {
            var track = clip.Tracks[i];
            var target = targets[i];
            if (target is null || !target.IsAlive) continue;
            var v = AnimationClip.Sample(track.Keys, t);
            switch (track.Property)
            {
                case AnimatedProperty.LocalScale: target.LocalScale = v; break;
                case AnimatedProperty.LocalPosition: target.LocalPosition = v; break;
                case AnimatedProperty.AnchoredPosition:
                    if (target is RectTransform rt) rt.AnchoredPosition = new Vector2(v.X, v.Y);
                    break;
                case AnimatedProperty.RotationZ: target.LocalRotation = Rotation.Euler(0f, 0f, v.X); break;
                case AnimatedProperty.Alpha: SetAlpha(target.GameObject, v.X); break;
            }
        }
    }

    private static void SetAlpha(GameObject go, float alpha)
    {
        if (go.GetComponent<CanvasGroup>() is { } g) { g.Alpha = alpha; return; }
        if (go.GetComponent<Graphic>() is { } gr) { gr.Color = gr.Color.WithAlpha(alpha); return; }
        if (go.GetComponent<SpriteRenderer>() is { } sr) sr.Color = sr.Color.WithAlpha(alpha);
    }
}
