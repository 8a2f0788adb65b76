/*
 * Pins down when the engine calls Behaviour hooks, when destroys and scene loads take effect, and
 * what Component.Instantiate copies. The hook tests attach Logged components, which append one
 * entry per hook to the static Journal, then step a headless host and compare the entries. They
 * hold a lock on Journal and clear it first, because the list outlives a single test. The
 * scene-load and instantiate tests check objects directly, with Holder carrying references into
 * and out of a copied tree.
 */
using Inkstep.Engine.Objects;
using Inkstep.Engine.Scenes;

namespace Inkstep.Engine.Tests.Objects;

public class LifecycleTests
{
    /// <summary>
    /// One list for all Logged instances, so entries of different objects stand in call order.
    /// Tests declare their host inside the lock, so it is also disposed while the lock is held.
    /// </summary>
    private static readonly List<string> Journal = new();

    private class Logged : Behaviour
    {
        public string Label = "";
        public int Setting;

        /// <summary>
        /// Recording Setting shows when Awake ran: 7 means after the builder's assignments, 0 would
        /// mean before them.
        /// </summary>
        protected override void Awake() => Journal.Add($"{Label}.Awake({Setting})");
        protected override void OnEnable() => Journal.Add($"{Label}.OnEnable");
        protected override void Start() => Journal.Add($"{Label}.Start");
        protected override void Update() => Journal.Add($"{Label}.Update@{Engine.Time.FrameCount}");
        protected override void OnDisable() => Journal.Add($"{Label}.OnDisable");
        protected override void OnDestroy() => Journal.Add($"{Label}.OnDestroy");
    }

    /// <summary>
    /// Lower values update first; a Logged without the attribute falls between -10 and 10.
    /// </summary>
    [UpdateOrder(-10)]
    private sealed class Early : Logged;

    [UpdateOrder(10)]
    private sealed class Late : Logged;

    [Fact]
    public void Scene_objects_wake_after_the_builder_set_their_fields_and_start_before_their_first_update()
    {
        lock (Journal)
        {
            Journal.Clear();
            using var host = EngineFixture.Start(s =>
            {
                var a = s.Create("a").AddComponent<Logged>();
                a.Label = "a";
                a.Setting = 7;
            });
            host.Step();
            Assert.Equal(new[] { "a.Awake(7)", "a.OnEnable", "a.Start", "a.Update@1" }, Journal);
        }
    }

    [Fact]
    public void Update_order_between_types_holds_whatever_the_creation_order()
    {
        lock (Journal)
        {
            Journal.Clear();
            using var host = EngineFixture.Start(s =>
            {
                // Created in the reverse of the expected order, so creation order alone cannot
                // pass the test.
                s.Create("late").AddComponent<Late>().Label = "late";
                s.Create("plain").AddComponent<Logged>().Label = "plain";
                s.Create("early").AddComponent<Early>().Label = "early";
            });
            // Drops what building the scene logged. The filter below then keeps only Update
            // entries, so the order of other hooks between types is not checked here.
            Journal.Clear();
            host.Step();
            var updates = Journal.Where(e => e.Contains(".Update")).ToArray();
            Assert.Equal(new[] { "early.Update@1", "plain.Update@1", "late.Update@1" }, updates);
        }
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame_and_the_object_then_reads_as_gone()
    {
        lock (Journal)
        {
            Journal.Clear();
            GameObject target = null!;
            using var host = EngineFixture.Start(s =>
            {
                target = s.Create("t");
                target.AddComponent<Logged>().Label = "t";
                s.Create("child", target.Transform).AddComponent<Logged>().Label = "c";
            });
            host.Step();
            // The call falls between two steps, so the next Step is its frame: t still updates as
            // frame 2, and is gone with its child when that Step returns.
            Component.Destroy(target);
            Assert.True(target.IsAlive);
            Assert.True(target.Transform.GetChild(0).GameObject.IsAlive);
            host.Step();
            Assert.False(target.IsAlive);
            Assert.Contains("t.OnDestroy", Journal);
            Assert.Contains("c.OnDestroy", Journal);
            // It still updated in the frame of the call, and not after.
            Assert.Contains("t.Update@1", Journal);
            Assert.Contains("t.Update@2", Journal);
            // Emptied so that the third step stands alone: an object still running would log
            // t.Update@3.
            Journal.Clear();
            host.Step();
            Assert.DoesNotContain(Journal, e => e.StartsWith("t.", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void A_scene_load_happens_at_the_end_of_the_frame_and_keep_alive_objects_survive_it()
    {
        GameObject kept = null!, dropped = null!;
        var secondBuilt = 0;
        using var host = EngineFixture.Start(
            s =>
            {
                kept = s.Create("kept");
                dropped = s.Create("dropped");
            },
            ("Second", s => { secondBuilt++; s.Create("fresh"); }));
        host.Engine.Scenes.KeepAlive(kept);
        // Only requests the change. Until the step ends, Test stays active and Second's builder
        // has not run.
        host.Engine.Scenes.LoadScene("Second");
        Assert.Equal("Test", host.Engine.Scenes.ActiveScene.Name);
        Assert.Equal(0, secondBuilt);
        host.Step();
        Assert.Equal("Second", host.Engine.Scenes.ActiveScene.Name);
        Assert.Equal(1, secondBuilt);
        Assert.True(kept.IsAlive);
        Assert.False(dropped.IsAlive);
        // Find reaches the kept object although Second is now active and its builder did not
        // create it.
        Assert.NotNull(host.Engine.Scenes.Find("kept"));
        Assert.NotNull(host.Engine.Scenes.Find("fresh"));
    }

    [Fact]
    public void Objects_created_on_an_inactive_parent_wake_only_when_it_becomes_active()
    {
        lock (Journal)
        {
            Journal.Clear();
            GameObject parent = null!;
            using var host = EngineFixture.Start(s =>
            {
                parent = s.Create("p");
                parent.SetActive(false);
            });
            // Created after the scene has loaded, so only the inactive parent holds back the wake.
            // That also leaves time to set Label before Awake logs it.
            var child = host.Engine.Scenes.ActiveScene.Create("c", parent.Transform);
            child.AddComponent<Logged>().Label = "c";
            host.Step();
            Assert.Empty(Journal);
            parent.SetActive(true);
            // SetActive runs Awake and OnEnable before it returns, with Setting still at its
            // default 0; Start waits for the next step.
            Assert.Equal(new[] { "c.Awake(0)", "c.OnEnable" }, Journal);
            host.Step();
            Assert.Contains("c.Start", Journal);
        }
    }

    /// <summary>
    /// One field for each shape of reference the copy must handle: object, component, object
    /// outside the tree, array and list.
    /// </summary>
    private sealed class Holder : Behaviour
    {
        public GameObject? Inner;
        public Holder? Other;
        public GameObject? Outside;
        public GameObject[] Pieces = [];
        public List<Transform> Points = new();
    }

    [Fact]
    public void Instantiate_copies_the_tree_and_remaps_references_that_point_inside_it()
    {
        GameObject outside = null!;
        // Gives Instantiate an active scene to put the copy in. The template below is made with
        // new, so it belongs to no scene.
        using var host = EngineFixture.Start(s => outside = s.Create("outside"));
        var template = new GameObject("template");
        var child = new GameObject("child");
        child.Transform.SetParent(template.Transform, false);
        var rootHolder = template.AddComponent<Holder>();
        var childHolder = child.AddComponent<Holder>();
        rootHolder.Inner = child;
        rootHolder.Other = childHolder;
        rootHolder.Outside = outside;
        // One element inside the tree and one outside, so each element has to be judged by itself
        // and not the array as a whole.
        rootHolder.Pieces = [child, outside];
        rootHolder.Points = [child.Transform];

        // The template's components are readable without instantiating it, and it never runs.
        Assert.Same(childHolder, template.Transform.GetChild(0).GameObject.GetComponent<Holder>());
        Assert.Null(template.Scene);

        var copy = Component.Instantiate(template);
        var h = copy.GetComponent<Holder>()!;
        var copiedChild = copy.Transform.GetChild(0).GameObject;
        Assert.NotSame(child, copiedChild);
        Assert.Same(copiedChild, h.Inner);
        Assert.Same(copiedChild.GetComponent<Holder>(), h.Other);
        Assert.Same(outside, h.Outside);
        Assert.Same(copiedChild, h.Pieces[0]);
        Assert.Same(outside, h.Pieces[1]);
        // The list itself must be new, not only its contents; a shared list would let changes to
        // the copy reach the template.
        Assert.NotSame(rootHolder.Points, h.Points);
        Assert.Same(copiedChild.Transform, h.Points[0]);
        Assert.Same(host.Engine.Scenes.ActiveScene, copy.Scene);
        // The template itself is untouched.
        Assert.Same(child, rootHolder.Inner);
    }

    [Fact]
    public void Instantiate_under_a_parent_keeps_the_given_world_place()
    {
        GameObject parent = null!;
        using var host = EngineFixture.Start(s => parent = s.Create("parent"));
        parent.Transform.LocalPosition = new(1f, 0f, 2f);
        parent.Transform.LocalScale = new(2f, 2f, 2f);
        var template = new GameObject("piece");
        // The position is in world space: under this parent (3, 0.02, 4) becomes local (1, 0.01,
        // 1), as (3 - 1) / 2 = 1. Taken as local, it would land at (7, 0.04, 10).
        var copy = Component.Instantiate(template, new(3f, 0.02f, 4f), System.Numerics.Quaternion.Identity, parent.Transform);
        Assert.Equal(parent.Transform, copy.Transform.Parent);
        Assert.True(Inkstep.Engine.Mathematics.Approx.Equal(new(3f, 0.02f, 4f), copy.Transform.Position));
    }
}
