namespace Inkstep.Engine.Objects;

/// A copy handed out by an <see cref="ObjectPool"/>, as it was when it was handed out. Once the copy has gone
/// back to the pool (and maybe out again to someone else), the handle no longer resolves: old code that kept
/// it can neither see the copy nor give it back a second time.
public readonly record struct PooledHandle(GameObject? Object, int Generation)
{
    /// The copy while this handle's turn with it lasts; null once it was returned, reused or destroyed.
    public GameObject? Resolve() =>
        Object is { IsAlive: true } go && go.GetComponent<PooledObject>() is { IsParked: false } member && member.Generation == Generation
            ? go
            : null;
}
