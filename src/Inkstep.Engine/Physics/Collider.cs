using System.Numerics;
using Inkstep.Engine.Objects;

namespace Inkstep.Engine.Physics;

/// A volume for trigger checks and ray casts.
public abstract class Collider : Component
{
    private bool enabled = true;
    private bool registered;

    public bool IsTrigger { get; set; }

    public Vector3 Center { get; set; }

    public bool Enabled
    {
        get => enabled;
        set { enabled = value; if (GameObject.IsLive) ActivationChanged(); }
    }

    public bool IsActive => enabled && !Destroyed && GameObject.IsLive && GameObject.ActiveInHierarchy;

    public Vector3 WorldCenter => Transform.TransformPoint(Center);

    internal override void ActivationChanged()
    {
        if (IsActive && !registered) { registered = true; Engine.Physics.Add(this); }
    }

    internal void Unregistered() => registered = false;

    /// Distance along the ray to the surface, or null when the ray misses.
    internal abstract float? Cast(in Ray ray);
}
