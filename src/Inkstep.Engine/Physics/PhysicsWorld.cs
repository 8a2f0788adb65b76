/*
 * Keeps the list of registered colliders and works out which pairs have begun to overlap and what
 * a ray meets first. CheckTriggers compares the active pairs and remembers overlapping ones in
 * touching, so Notify runs only when a pair is new. Raycast asks the active colliders for their
 * distance and keeps the nearest. Compact drops colliders that have gone and forgets pairs with a
 * dead member; it changes the list the other methods walk, so it must not run inside their loops.
 */
using System.Numerics;
using Inkstep.Engine.Objects;

namespace Inkstep.Engine.Physics;

/// Trigger checks after each fixed step, and ray casts. A trigger enter fires once when a trigger volume and
/// another volume start to overlap; both objects' behaviours hear of it.
public sealed class PhysicsWorld
{
    private readonly GameEngine engine;
    private readonly List<Collider> colliders = new(64);
    /// <summary>
    /// The collider earlier in the list comes first in a pair. Removing others keeps the relative
    /// order, so two colliders that stay registered keep the same key.
    /// </summary>
    private readonly HashSet<(Collider, Collider)> touching = new();
    private readonly List<(Collider, Collider)> stale = new(8);
    private readonly List<Behaviour> receivers = new(8);

    internal PhysicsWorld(GameEngine engine) => this.engine = engine;

    internal void Add(Collider c) => colliders.Add(c);

    public int ColliderCount => colliders.Count;

    internal void CheckTriggers()
    {
        // Loops by index because OnTriggerEnter can lead to Add, and a foreach would throw when
        // the list grows.
        for (var i = 0; i < colliders.Count; i++)
        {
            var a = colliders[i];
            if (!a.IsActive) continue;
            for (var j = i + 1; j < colliders.Count; j++)
            {
                var b = colliders[j];
                if (!b.IsActive || (!a.IsTrigger && !b.IsTrigger)) continue;
                if (a.GameObject == b.GameObject) continue;
                var key = (a, b);
                if (Overlap(a, b))
                {
                    // Add returns false for a remembered pair, so the enter fires again only after
                    // the pair has been removed from the set.
                    if (touching.Add(key))
                    {
                        Notify(a, b);
                        Notify(b, a);
                    }
                }
                else if (touching.Count > 0)
                {
                    touching.Remove(key);
                }
            }
        }
    }

    private void Notify(Collider self, Collider other)
    {
        // Checked again here because the first of the two notifications may have switched off or
        // destroyed either collider.
        if (!self.IsActive || !other.IsActive) return;
        receivers.Clear();
        self.GameObject.GetComponents(receivers);
        foreach (var r in receivers)
        {
            if (!r.IsActiveAndEnabled) continue;
            // A throwing behaviour is logged, and the other receivers and pairs still get their
            // turn.
            try { r.OnTriggerEnter(other); }
            catch (Exception e) { Logging.Log.Exception(e, Objects.ObjectPath.Of(r, "OnTriggerEnter")); }
        }
    }

    /// <summary>
    /// The concrete types choose the test, in either order. Shapes that just touch count as
    /// overlapping, and an unlisted type overlaps nothing.
    /// </summary>
    public static bool Overlap(Collider a, Collider b) => (a, b) switch
    {
        (SphereCollider s1, SphereCollider s2) => Vector3.DistanceSquared(s1.WorldCenter, s2.WorldCenter) <= Sq(s1.WorldRadius + s2.WorldRadius),
        (SphereCollider s, BoxCollider box) => SphereBox(s, box),
        (BoxCollider box, SphereCollider s) => SphereBox(s, box),
        (BoxCollider b1, BoxCollider b2) => BoxBox(b1, b2),
        _ => false,
    };

    private static float Sq(float v) => v * v;

    private static bool SphereBox(SphereCollider s, BoxCollider box)
    {
        var p = box.ToBoxSpace(s.WorldCenter);
        var h = box.WorldHalfExtents;
        // Clamping gives the box's nearest point to the sphere's centre: p (3, 0, 0) with half
        // extents of 1 gives (1, 0, 0), so a radius of 2 just touches.
        var closest = Vector3.Clamp(p, -h, h);
        return Vector3.DistanceSquared(p, closest) <= Sq(s.WorldRadius);
    }

    // NOTE: boxes are compared by their world-aligned bounds; the game only meets boxes that lie flat.
    private static bool BoxBox(BoxCollider a, BoxCollider b)
    {
        var (minA, maxA) = Bounds(a);
        var (minB, maxB) = Bounds(b);
        return minA.X <= maxB.X && maxA.X >= minB.X && minA.Y <= maxB.Y && maxA.Y >= minB.Y && minA.Z <= maxB.Z && maxA.Z >= minB.Z;
    }

    private static (Vector3 Min, Vector3 Max) Bounds(BoxCollider box)
    {
        var c = box.WorldCenter;
        var h = box.WorldHalfExtents;
        var q = box.Transform.WorldRotation;
        // Adds up how far each turned half edge reaches along the world axes: half extents of 1
        // turned 45° about y reach about 1.41 in x and z.
        var ex = Vector3.Abs(Vector3.Transform(new Vector3(h.X, 0, 0), q)) + Vector3.Abs(Vector3.Transform(new Vector3(0, h.Y, 0), q)) + Vector3.Abs(Vector3.Transform(new Vector3(0, 0, h.Z), q));
        return (c - ex, c + ex);
    }

    /// The nearest active volume the ray meets within the distance.
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        var best = maxDistance;
        var found = false;
        // A unit direction makes the cast results world distances, comparable with maxDistance,
        // and SphereCollider.Cast relies on it.
        var dir = Vector3.Normalize(ray.Direction);
        var r = new Ray(ray.Origin, dir);
        foreach (var c in colliders)
        {
            if (!c.IsActive) continue;
            var t = c.Cast(r);
            // A hit exactly at maxDistance counts, and of two equal distances the later collider
            // wins.
            if (t is { } d && d <= best)
            {
                best = d;
                hit = new RaycastHit(c, r.GetPoint(d), d);
                found = true;
            }
        }
        return found;
    }

    internal void Compact()
    {
        var removed = false;
        // Runs backwards so that RemoveAt does not shift an unvisited collider past the index.
        for (var i = colliders.Count - 1; i >= 0; i--)
        {
            var c = colliders[i];
            if (c.IsActive) continue;
            if (!c.Destroyed && c.GameObject.IsAlive && c.Enabled && c.GameObject.Scene is not null)
            {
                // Only inactive: keep it registered, it stops taking part until it is active again.
                continue;
            }
            // Clears the collider's registered flag; without this, enabling it later would not add
            // it again.
            c.Unregistered();
            colliders.RemoveAt(i);
            removed = true;
        }
        if (!removed || touching.Count == 0) return;
        stale.Clear();
        foreach (var pair in touching)
            if (pair.Item1.Destroyed || pair.Item2.Destroyed || !pair.Item1.GameObject.IsAlive || !pair.Item2.GameObject.IsAlive) stale.Add(pair);
        foreach (var pair in stale) touching.Remove(pair);
    }

    internal GameEngine Engine => engine;
}
