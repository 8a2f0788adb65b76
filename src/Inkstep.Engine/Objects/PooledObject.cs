namespace Inkstep.Engine.Objects;

/// Sits on every copy an <see cref="ObjectPool"/> made: which pool it belongs to, whether it is parked there,
/// and its generation, counted up each time the copy is handed out.
public sealed class PooledObject : Component
{
    // Not copied: an Instantiate of a pooled copy is a plain new object, not a second member of the pool.
    [NotCopied] private ObjectPool? pool;
    [NotCopied] private int generation;
    [NotCopied] private bool parked;

    public ObjectPool? Pool => pool;

    public int Generation => generation;

    public bool IsParked => parked;

    internal void Join(ObjectPool owner) => pool = owner;

    internal int HandOut()
    {
        parked = false;
        return ++generation;
    }

    internal void Park() => parked = true;
}
