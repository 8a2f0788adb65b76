using System.Numerics;

namespace Inkstep.Engine.Animation;

/// What a track of a clip drives.
public enum AnimatedProperty
{
    LocalScale,
    LocalPosition,
    AnchoredPosition,
    /// Alpha of the object's graphic, sprite or canvas group.
    Alpha,
    /// Rotation about z in degrees (local).
    RotationZ,
}

public readonly record struct Keyframe(float Time, Vector3 Value);

/// One property of one object (a child path relative to the animator, "" for its own object) over time.
public sealed record AnimationTrack(string Path, AnimatedProperty Property, Keyframe[] Keys);

/// A named event at a time of the clip: the method of that name is called on the animator's object.
public sealed record AnimationEvent(float Time, string MethodName);

/// A small clip: tracks of keyframes (linear in between), optional looping, and events.
public sealed class AnimationClip(string name, float length)
{
    public string Name { get; } = name;

    public float Length { get; } = length;

    public bool Loop { get; init; }

    public List<AnimationTrack> Tracks { get; } = new();

    public List<AnimationEvent> Events { get; } = new();

    public AnimationClip Track(string path, AnimatedProperty property, params Keyframe[] keys)
    {
        Tracks.Add(new AnimationTrack(path, property, keys));
        return this;
    }

    public AnimationClip Event(float time, string methodName)
    {
        Events.Add(new AnimationEvent(time, methodName));
        Events.Sort(static (a, b) => a.Time.CompareTo(b.Time));
        return this;
    }

    public static Vector3 Sample(Keyframe[] keys, float time)
    {
        if (keys.Length == 0) return Vector3.Zero;
        if (time <= keys[0].Time) return keys[0].Value;
        for (var i = 1; i < keys.Length; i++)
        {
            if (time > keys[i].Time) continue;
            var a = keys[i - 1];
            var b = keys[i];
            var span = b.Time - a.Time;
            var t = span <= 0f ? 1f : (time - a.Time) / span;
            return Vector3.Lerp(a.Value, b.Value, t);
        }
        return keys[^1].Value;
    }
}
