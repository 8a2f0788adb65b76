using System.Collections;
using System.Numerics;
using Inkstep.Engine.Objects;
using Inkstep.Engine.Mathematics;
using Inkstep.Engine.Timing;

namespace Inkstep.Game.Puzzle;

/// A chain stroke: links are added as it grows (one per 0.12 units), neighbours turned against each other.
/// A wipe takes its links off one by one, whichever way the pen goes; the chain itself never moves.
public sealed class Chain : Behaviour, IStroke
{
    public const float LinkSpacing = 0.12f;
    private static readonly Quaternion Upright = new(-0.7f, 0f, 0f, 0.7f);

    public GameObject? ChainTemplate;
    public int PrevChainsCount;
    private float length;

    /// How far the chain reaches. Growing it adds the links it needs there and then (the pen grows it in its
    /// fixed step, before the frame's updates, so they show in the same frame); a shorter chain keeps its
    /// links. A chain does no work in frames in which it does not grow, so a board full of chains costs a
    /// frame no more than an empty one.
    public float Length
    {
        get => length;
        set
        {
            length = value;
            Grow();
        }
    }

    /// Where the links come from and go back to; the pen sets it to its scene's pool of this link. A chain
    /// without one makes its links and destroys them.
    [NotCopied] public ObjectPool? Links;

    /// Makes room for the links of a chain that will grow to this length, so that adding them while it grows
    /// allocates nothing.
    public void ExpectLength(float length) => Transform.EnsureChildCapacity((int)(length / LinkSpacing));

    private void Grow()
    {
        var n = (int)(length / LinkSpacing);
        if (ChainTemplate is null) return;
        if (n > PrevChainsCount)
        {
            var origin = Transform.Position;
            var right = Transform.Right;
            for (var c = PrevChainsCount; c < n; c++)
            {
                var at = origin + c * LinkSpacing * right;
                var link = Links is not null
                    ? Links.Take(at, Quaternion.Identity, Transform).Object!
                    : Instantiate(ChainTemplate, at, Quaternion.Identity, Transform);
                link.Transform.LocalRotation = c % 2 == 0 ? Upright : Quaternion.Identity;
            }
        }
        // Links are only ever added; a shorter chain keeps its links until it is removed.
        if (n > PrevChainsCount) PrevChainsCount = n;
    }

    /// Removes the links one by one over 0.2 s: from the far end (RightSide) or from the anchored end.
    public IEnumerator RemoveChain(bool RightSide)
    {
        var k = Transform.ChildCount;
        // One wait for all the links: a new one per link would allocate on every frame of the removal.
        var step = k > 0 ? new WaitForSeconds(0.2f / k) : null;
        for (var i = 0; i < k; i++)
        {
            var count = Transform.ChildCount;
            Transform? victim = null;
            // Skip links already asked to go this frame.
            if (RightSide)
            {
                for (var j = count - 1; j >= 0; j--)
                    if (!Transform.GetChild(j).GameObject.DestroyRequested) { victim = Transform.GetChild(j); break; }
            }
            else
            {
                for (var j = 0; j < count; j++)
                    if (!Transform.GetChild(j).GameObject.DestroyRequested) { victim = Transform.GetChild(j); break; }
            }
            if (victim is not null) Release(victim.GameObject);
            yield return step;
        }
    }

    /// Sends every link still on the chain back to the pool at once; the pen calls it just before it destroys
    /// the wiped segment, so the links are not destroyed with it.
    public void ReturnLinks()
    {
        if (Links is null) return;
        for (var i = Transform.ChildCount - 1; i >= 0; i--)
        {
            var link = Transform.GetChild(i).GameObject;
            if (!link.DestroyRequested) Release(link);
        }
    }

    /// The links come from the scene's pool of this chain's link; the chain keeps its own gold.
    public void SetUp(Color color, Pen? pen, Vector2 move, LinkPools links)
    {
        if (ChainTemplate is not null) Links = links.For(ChainTemplate);
    }

    public void Expect(float length) => ExpectLength(length);

    public void Grow(float length) => Length = length;

    /// From the anchored end the links go from the anchor on, else from the far end.
    public void StartWipe(bool fromAnchor) => StartRoutine(RemoveChain(!fromAnchor));

    public void Shrink(float length) { }

    public void Shrink(Vector3 start, float length) { }

    public void Remove() => ReturnLinks();

    // A link goes back to the pool it came from; one the pool refuses is destroyed, as a chain without a pool does.
    private void Release(GameObject link)
    {
        if (Links is null || !Links.Return(link)) Destroy(link);
    }
}

/// Spare chain links of a scene, one pool per link look: a wiped chain's links are painted again instead of being
/// made anew on every move.
public sealed class LinkPools
{
    private readonly List<ObjectPool> pools = new(1);

    public ObjectPool For(GameObject link)
    {
        foreach (var pool in pools)
            if (pool.Template == link) return pool;
        var made = new ObjectPool(link, "ChainLinks");
        pools.Add(made);
        return made;
    }
}
