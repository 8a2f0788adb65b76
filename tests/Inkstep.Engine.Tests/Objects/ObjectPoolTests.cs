/*
 * Follows copies of a template through ObjectPool: Take hands one out, Return parks it, and a
 * later Take may reuse it. Take gives a PooledHandle with the object and a generation, which lets
 * Resolve and Return tell the current holder from an earlier one. Return also accepts the bare
 * object, and its result says whether the copy was taken back. Each test gets a host and two
 * parents from TwoParents and builds its pool from Piece, whose Woken component counts the hooks
 * that ran.
 */
using System.Numerics;
using Inkstep.Engine.Mathematics;
using Inkstep.Engine.Objects;

namespace Inkstep.Engine.Tests.Objects;

public class ObjectPoolTests
{
    private sealed class Woken : Behaviour
    {
        /// <summary>
        /// Tell reuse from a new copy: a reused copy gains an Enable but no second Awake.
        /// </summary>
        public int Awakes, Enables, Disables;

        protected override void Awake() => Awakes++;
        protected override void OnEnable() => Enables++;
        protected override void OnDisable() => Disables++;
    }

    private static GameObject Piece()
    {
        var template = new GameObject("piece");
        // Differs from the default scale, so resetting a reused copy to 1 instead of the
        // template's scale would show.
        template.Transform.LocalScale = new Vector3(1.7f, 1f, 1f);
        template.AddComponent<Woken>();
        return template;
    }

    /// <summary>
    /// The caller owns the returned host and must dispose it. "Second" is registered for the test
    /// that changes scenes.
    /// </summary>
    private static (Engine.Hosting.HeadlessHost Host, GameObject A, GameObject B) TwoParents()
    {
        GameObject a = null!, b = null!;
        var host = EngineFixture.Start(
            s =>
            {
                a = s.Create("a");
                b = s.Create("b");
            },
            ("Second", s => s.Create("fresh")));
        return (host, a, b);
    }

    [Fact]
    public void A_handle_from_an_earlier_turn_never_reaches_the_copy_once_it_is_reused()
    {
        var (host, a, b) = TwoParents();
        using var _ = host;
        var pool = new ObjectPool(Piece());
        var first = pool.Take(Vector3.Zero, Quaternion.Identity, a.Transform);
        Assert.Same(first.Object, first.Resolve());
        Assert.True(pool.Return(first));
        // The handle goes dead as soon as the copy is returned, although the copy itself is still
        // alive and parked.
        Assert.Null(first.Resolve());

        // One copy is parked, so this Take must reuse it, under the other parent.
        var second = pool.Take(new Vector3(1f, 0f, 0f), Quaternion.Identity, b.Transform);
        Assert.Same(first.Object, second.Object);     // the same copy, on its next turn
        Assert.NotEqual(first.Generation, second.Generation);
        Assert.Null(first.Resolve());
        // The old holder can neither give it back nor pull it off its new parent.
        Assert.False(pool.Return(first));
        Assert.Same(b.Transform, second.Object!.Transform.Parent);
        Assert.True(second.Object.ActiveInHierarchy);
        Assert.Same(second.Object, second.Resolve());
        // The refused Return parked nothing: the single copy is still out with its second holder.
        Assert.Equal(0, pool.ParkedCount);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Returning_a_copy_twice_parks_it_once_so_it_is_never_handed_to_two_holders(bool byHandle)
    {
        var (host, a, _) = TwoParents();
        using var _h = host;
        var pool = new ObjectPool(Piece());
        var h = pool.Take(Vector3.Zero, Quaternion.Identity, a.Transform);
        // The bare object carries no generation, so on that path the pool has to know by itself
        // that the copy is already parked.
        Assert.True(byHandle ? pool.Return(h) : pool.Return(h.Object!));
        Assert.False(byHandle ? pool.Return(h) : pool.Return(h.Object!));
        Assert.Equal(1, pool.ParkedCount);

        // With one copy parked, x reuses it and y must be new. Had it been parked twice, both
        // calls would give the same object and the parent would have one child.
        var x = pool.Take(Vector3.Zero, Quaternion.Identity, a.Transform).Object!;
        var y = pool.Take(Vector3.Zero, Quaternion.Identity, a.Transform).Object!;
        Assert.NotSame(x, y);
        Assert.Equal(2, a.Transform.ChildCount);
    }

    [Fact]
    public void A_reused_copy_is_placed_and_woken_as_a_fresh_copy_would_be()
    {
        var (host, a, b) = TwoParents();
        using var _ = host;
        // Moved, turned and scaled, so world and local values differ and a pose applied in the
        // wrong space fails.
        b.Transform.LocalPosition = new Vector3(1f, 0f, 2f);
        b.Transform.LocalRotation = Rotation.Euler(0f, 30f, 0f);
        b.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        var template = Piece();
        var pool = new ObjectPool(template);
        var at = new Vector3(3f, 0.02f, 4f);
        var turn = Rotation.Euler(90f, 0f, 45f);

        var copy = pool.Take(Vector3.Zero, Quaternion.Identity, a.Transform).Object!;
        var woken = copy.GetComponent<Woken>()!;
        copy.Transform.LocalScale = new Vector3(5f, 5f, 5f);   // a holder's change must not stick
        pool.Return(copy);
        Assert.False(copy.ActiveInHierarchy);
        Assert.Equal(0, a.Transform.ChildCount);
        Assert.Equal(1, woken.Disables);

        var again = pool.Take(at, turn, b.Transform).Object!;
        // The yardstick: the reused copy must match what Instantiate makes from the same
        // arguments.
        var fresh = Component.Instantiate(template, at, turn, b.Transform);
        Assert.Same(copy, again);
        Assert.Same(b.Transform, again.Transform.Parent);
        Assert.True(again.ActiveInHierarchy);
        Assert.True(Approx.Equal(fresh.Transform.Position, again.Transform.Position));
        // For unit quaternions a dot above 0.9999 allows about 1.6 degrees of difference. A
        // negated quaternion, though the same rotation, would fail.
        Assert.True(Quaternion.Dot(fresh.Transform.WorldRotation, again.Transform.WorldRotation) > 0.9999f);
        Assert.Equal(fresh.Transform.LocalScale, again.Transform.LocalScale);
        // Awake ran on the first Take only, OnEnable on both. The fresh copy has its own Woken and
        // does not add to these counts.
        Assert.Equal((1, 2), (woken.Awakes, woken.Enables));
    }

    [Fact]
    public void A_scene_load_takes_the_parked_copies_with_it_and_the_next_scene_starts_clean()
    {
        var (host, a, _) = TwoParents();
        using var _h = host;
        var pool = new ObjectPool(Piece());
        var out1 = pool.Take(Vector3.Zero, Quaternion.Identity, a.Transform).Object!;
        // Nothing is parked yet, so this is a second copy. One stays out and one is parked, to
        // show that the load destroys both.
        var parked = pool.Take(Vector3.Zero, Quaternion.Identity, a.Transform).Object!;
        pool.Return(parked);
        Assert.Equal(1, pool.ParkedCount);

        host.Engine.Scenes.LoadScene("Second");
        host.Step();
        Assert.False(out1.IsAlive);
        Assert.False(parked.IsAlive);
        // The count falls without any call to the pool, so it does not count copies destroyed with
        // their scene.
        Assert.Equal(0, pool.ParkedCount);

        var scene = host.Engine.Scenes.ActiveScene;
        var holder = scene.Create("holder");
        var next = pool.Take(Vector3.Zero, Quaternion.Identity, holder.Transform);
        Assert.NotSame(parked, next.Object);
        Assert.Same(scene, next.Object!.Scene);
        Assert.True(pool.Return(next));
        Assert.Equal(1, pool.ParkedCount);
        // The only copy of the pool in this scene is the one just parked.
        var copies = host.Engine.Scenes.FindObjectsOfType<PooledObject>(includeInactive: true);
        Assert.Same(next.Object, Assert.Single(copies).GameObject);
    }

    [Fact]
    public void Objects_the_pool_did_not_make_or_that_were_destroyed_are_neither_taken_back_nor_handed_out()
    {
        var (host, a, _) = TwoParents();
        using var _h = host;
        var pool = new ObjectPool(Piece());
        var other = new ObjectPool(Piece());
        Assert.False(pool.Return(host.Engine.Scenes.ActiveScene.Create("stranger")));
        // A pooled copy, but from another pool; an equal template does not make it this pool's
        // own.
        Assert.False(pool.Return(other.Take(Vector3.Zero, Quaternion.Identity, a.Transform).Object!));
        Assert.False(pool.Return(default(PooledHandle)));

        var destroyedOut = pool.Take(Vector3.Zero, Quaternion.Identity, a.Transform);
        Component.Destroy(destroyedOut.Object!);
        Assert.False(pool.Return(destroyedOut));             // already on its way out
        host.Step();
        Assert.Null(destroyedOut.Resolve());

        var destroyedParked = pool.Take(Vector3.Zero, Quaternion.Identity, a.Transform).Object!;
        pool.Return(destroyedParked);
        Component.Destroy(destroyedParked);
        host.Step();
        // The parked copy died while the pool held it, so Take must pass over it and make a new
        // one.
        var next = pool.Take(Vector3.Zero, Quaternion.Identity, a.Transform).Object!;
        Assert.NotSame(destroyedParked, next);
        Assert.True(next.IsAlive);
    }
}
