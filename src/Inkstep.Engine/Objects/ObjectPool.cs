using System.Numerics;
using Inkstep.Engine.Scenes;

namespace Inkstep.Engine.Objects;

/// Copies of one template that are handed out and taken back instead of made and destroyed, for pieces that
/// come and go by the dozen during play. A returned copy is parked, inactive, under a hidden shelf object of
/// its scene; taking one places it like <see cref="Component.Instantiate(GameObject, Vector3, Quaternion, Transform?)"/>
/// would, and makes a new copy only when nothing is parked.
///
/// Every hand-out counts the copy's generation up, and a <see cref="PooledHandle"/> names one generation, so
/// a reference kept from an earlier turn never brings a reused copy back. The shelf lives in the scene like any
/// object: a scene load destroys it with its parked copies, and the pool starts afresh in the next scene.
public sealed class ObjectPool
{
    private readonly Stack<GameObject> parked = new();
    private readonly string shelfName;
    private GameObject? shelf;

    public ObjectPool(GameObject template, string? name = null)
    {
        Template = template;
        shelfName = name ?? template.Name + " pool";
    }

    public GameObject Template { get; }

    /// Copies waiting on the shelf of the current scene.
    public int ParkedCount => ShelfUsable(shelf) ? shelf!.Transform.ChildCount : 0;

    /// A copy at the given world place under the parent (a root of the active scene without one).
    public PooledHandle Take(Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var scene = parent is not null ? parent.GameObject.Scene : GameEngine.Current.Scenes.ActiveScene;
        var go = scene is not null && ShelfUsable(shelf) && shelf!.Scene == scene ? PopParked() : null;
        PooledObject member;
        if (go is null)
        {
            go = Component.Instantiate(Template, position, rotation, parent);
            member = go.AddComponent<PooledObject>();
            member.Join(this);
        }
        else
        {
            member = go.GetComponent<PooledObject>()!;
            var t = go.Transform;
            // The same local place Instantiate gives, set before the move so the copy wakes where it belongs.
            t.LocalScale = Template.Transform.LocalScale;
            t.LocalRotation = parent is null ? rotation : Quaternion.Normalize(Quaternion.Inverse(parent.WorldRotation) * rotation);
            t.LocalPosition = parent is null ? position : parent.InverseTransformPoint(position);
            t.SetParent(parent, false);
        }
        return new PooledHandle(go, member.HandOut());
    }

    /// Takes a copy back. Refused (false) for an object this pool did not make, one already returned, and one
    /// destroyed or about to be; the object is left as it is then.
    public bool Return(GameObject go)
    {
        if (!go.IsAlive || go.DestroyRequested || go.Scene is not { } scene) return false;
        if (go.GetComponent<PooledObject>() is not { IsParked: false } member || member.Pool != this) return false;
        var shelfNow = ShelfFor(scene);
        member.Park();
        go.Transform.SetParent(shelfNow.Transform, false);
        parked.Push(go);
        return true;
    }

    /// Takes a copy back through the handle it was handed out with; refused once that turn is over.
    public bool Return(PooledHandle handle) => handle.Resolve() is { } go && Return(go);

    private static bool ShelfUsable(GameObject? s) => s is { IsAlive: true, DestroyRequested: false };

    private GameObject ShelfFor(Scene scene)
    {
        if (ShelfUsable(shelf) && shelf!.Scene == scene) return shelf;
        // A shelf of another scene takes its parked copies with it; none of them may turn up here.
        if (ShelfUsable(shelf)) shelf!.Engine.Destroy(shelf);
        parked.Clear();
        shelf = scene.Create(shelfName);
        shelf.SetActive(false);
        return shelf;
    }

    private GameObject? PopParked()
    {
        while (parked.Count > 0)
        {
            var go = parked.Pop();
            // Skip a copy someone destroyed or carried off the shelf behind the pool's back.
            if (go.IsAlive && !go.DestroyRequested && go.Transform.Parent == shelf!.Transform) return go;
        }
        return null;
    }
}
