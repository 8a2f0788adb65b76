using System.Numerics;
using Inkstep.Engine.Mathematics;

namespace Inkstep.Engine.Objects;

/// Position, rotation and scale of an object relative to its parent. Left-handed, y up; Euler angles in
/// degrees applied z first, then x, then y about the fixed axes.
public class Transform : Component
{
    private readonly List<Transform> children = new(2);
    private Transform? parent;

    private Vector3 localPosition;

    public virtual Vector3 LocalPosition
    {
        get => localPosition;
        set => localPosition = value;
    }

    public Quaternion LocalRotation { get; set; } = Quaternion.Identity;

    public Vector3 LocalScale { get; set; } = Vector3.One;

    public Transform? Parent => parent;

    public int ChildCount => children.Count;

    public Transform GetChild(int index) => children[index];

    /// Makes room for this many children at once, for an owner that knows how many are coming: adding them
    /// one by one afterwards then allocates nothing.
    public void EnsureChildCapacity(int capacity) => children.EnsureCapacity(capacity);

    public Transform Root => parent is null ? this : parent.Root;

    public Vector3 LocalEulerAngles
    {
        get => Rotation.ToEuler(LocalRotation);
        set => LocalRotation = Rotation.Euler(value);
    }

    public Vector3 EulerAngles
    {
        get => Rotation.ToEuler(WorldRotation);
        set => WorldRotation = Rotation.Euler(value);
    }

    public Quaternion WorldRotation
    {
        get => parent is null ? LocalRotation : Quaternion.Normalize(parent.WorldRotation * LocalRotation);
        set => LocalRotation = parent is null ? value : Quaternion.Normalize(Quaternion.Inverse(parent.WorldRotation) * value);
    }

    public Vector3 Position
    {
        get => parent is null ? LocalPosition : parent.TransformPoint(LocalPosition);
        set => LocalPosition = parent is null ? value : parent.InverseTransformPoint(value);
    }

    public Vector3 LossyScale => parent is null ? LocalScale : parent.LossyScale * LocalScale;

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, WorldRotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, WorldRotation);

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, WorldRotation);

    public Vector3 TransformPoint(Vector3 local) => Position + Vector3.Transform(local * LossyScale, WorldRotation);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var scale = LossyScale;
        var local = Vector3.Transform(world - Position, Quaternion.Inverse(WorldRotation));
        return new Vector3(Div(local.X, scale.X), Div(local.Y, scale.Y), Div(local.Z, scale.Z));
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, WorldRotation);

    private static float Div(float a, float b) => b == 0f ? 0f : a / b;

    public void Translate(Vector3 delta) => Position += delta;

    public void Rotate(Vector3 eulerDegrees) => LocalRotation = Quaternion.Normalize(LocalRotation * Rotation.Euler(eulerDegrees));

    /// Re-parents this transform. With worldPositionStays the world position, rotation and scale are kept.
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent) return;
        for (var p = newParent; p is not null; p = p.parent)
            if (p == this) throw new InvalidOperationException("A transform cannot become its own descendant.");

        Vector3 pos = default, scale = default;
        Quaternion rot = default;
        if (worldPositionStays) { pos = Position; rot = WorldRotation; scale = LossyScale; }

        var go = GameObject;
        var oldScene = go.Scene;
        var wasActive = go.ActiveInHierarchy;
        if (parent is not null) parent.children.Remove(this);
        else oldScene?.RemoveRoot(go);

        parent = newParent;
        var newScene = newParent is null ? oldScene : newParent.GameObject.Scene;
        if (newParent is not null) newParent.children.Add(this);
        else newScene?.AddRoot(go);

        if (worldPositionStays)
        {
            WorldRotation = rot;
            Position = pos;
            var ps = newParent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
        }

        if (newScene != oldScene)
        {
            go.SetScene(newScene, newParent?.GameObject.Engine);
            if (newScene is not null) GameObject.NotifyActivation(go);
        }
        else if (go.IsLive && wasActive != go.ActiveInHierarchy)
        {
            GameObject.NotifyActivation(go);
        }
    }

    public void SetSiblingIndex(int index)
    {
        if (parent is null) return;
        parent.children.Remove(this);
        parent.children.Insert(Math.Clamp(index, 0, parent.children.Count), this);
    }

    /// Finds a descendant by a name path such as "Panel/Title".
    public Transform? Find(string path)
    {
        // Walks the path's parts in place (no Split): the game looks children up by name during play.
        var current = this;
        var rest = path.AsSpan();
        while (true)
        {
            var slash = rest.IndexOf('/');
            var part = slash < 0 ? rest : rest[..slash];
            Transform? next = null;
            foreach (var child in current.children)
                if (part.SequenceEqual(child.GameObject.Name)) { next = child; break; }
            if (next is null) return null;
            current = next;
            if (slash < 0) return current;
            rest = rest[(slash + 1)..];
        }
    }

    internal void MoveHierarchyTo(Transform replacement)
    {
        replacement.LocalPosition = LocalPosition;
        replacement.LocalRotation = LocalRotation;
        replacement.LocalScale = LocalScale;
        replacement.parent = parent;
        if (parent is not null) parent.children[parent.children.IndexOf(this)] = replacement;
        foreach (var c in children) { c.parent = replacement; replacement.children.Add(c); }
        children.Clear();
    }

    /// Used by the copier: attaches a copied child without any scene bookkeeping.
    internal void AdoptCopiedChild(Transform child)
    {
        child.parent = this;
        children.Add(child);
    }

    /// Used by Instantiate: hangs a fresh copy under its parent; the caller brings it to life afterwards.
    internal void SetParentForCopy(Transform newParent)
    {
        parent = newParent;
        newParent.children.Add(this);
    }

    internal void DetachForDestroy()
    {
        if (parent is not null) parent.children.Remove(this);
        else GameObject.Scene?.RemoveRoot(GameObject);
        parent = null;
    }

    internal void ResetHierarchy()
    {
        parent = null;
        children.Clear();
    }
}
