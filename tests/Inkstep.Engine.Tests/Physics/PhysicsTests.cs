/*
 * Checks trigger events and the agreement between camera projection and raycasts, in scenes built
 * by EngineFixture. The trigger test moves one collider in and out of another and reads the names
 * each Catcher collected. The ray test projects a world point to the screen, then goes back by
 * raycast and by ScreenToWorldPoint.
 */
using System.Numerics;
using Inkstep.Engine.Objects;
using Inkstep.Engine.Physics;
using Inkstep.Engine.Rendering;

namespace Inkstep.Engine.Tests.Physics;

public class PhysicsTests
{
    private sealed class Catcher : Behaviour
    {
        public readonly List<string> Hits = new();
        protected internal override void OnTriggerEnter(Collider other) => Hits.Add(other.GameObject.Name);
    }

    [Fact]
    public void A_trigger_enter_fires_once_per_overlap_for_both_objects_after_a_fixed_step()
    {
        GameObject pen = null!, gem = null!;
        Catcher penCatch = null!, gemCatch = null!;
        using var host = EngineFixture.Start(s =>
        {
            pen = s.Create("pen", tag: "Player");
            pen.AddComponent<SphereCollider>().Radius = 0.3f;
            penCatch = pen.AddComponent<Catcher>();
            gem = s.Create("gem");
            gem.Transform.LocalPosition = new Vector3(2f, 0f, 0f);
            var box = gem.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(0.5f, 0.5f, 0.5f);
            gemCatch = gem.AddComponent<Catcher>();
        });
        host.Step(5);
        Assert.Empty(penCatch.Hits);
        // The sphere now reaches x = 1.8 + 0.3 = 2.1, past the box's near side at 2 - 0.25 = 1.75.
        // The overlap lasts through the five frames, yet each side logs one entry.
        pen.Transform.LocalPosition = new Vector3(1.8f, 0f, 0f);
        host.Step(5);
        Assert.Equal(new[] { "gem" }, penCatch.Hits);
        Assert.Equal(new[] { "pen" }, gemCatch.Hits);
        // Leaving ends the overlap; only then does coming back count as a second enter.
        pen.Transform.LocalPosition = Vector3.Zero;
        host.Step(5);
        pen.Transform.LocalPosition = new Vector3(2f, 0f, 0f);
        host.Step(5);
        Assert.Equal(2, penCatch.Hits.Count);
    }

    [Fact]
    public void A_ray_through_the_screen_point_of_an_object_hits_it()
    {
        Camera cam = null!;
        using var host = EngineFixture.Start(s =>
        {
            var c = s.Create("Main Camera", tag: Camera.MainCameraTag);
            c.Transform.LocalPosition = new Vector3(0f, 10.88f, -3.44f);
            c.Transform.LocalEulerAngles = new Vector3(72f, 0f, 0f);
            cam = c.AddComponent<Camera>();
            var target = s.Create("target");
            target.Transform.LocalPosition = new Vector3(1.33333f, 0f, 2f);
            target.AddComponent<SphereCollider>().Radius = 0.2f;
        });
        Assert.Same(cam, Camera.Main);
        var screen = cam.WorldToScreenPoint(new Vector3(1.33333f, 0f, 2f));
        // The camera's centre ray meets the board near z = 0.1, so a target at x = 1.33, z = 2
        // lies right of it and farther away, which is up on the screen.
        Assert.True(screen.X > 540f && screen.Y > 960f, $"up-right of centre, got {screen}");
        Assert.True(host.Engine.Physics.Raycast(cam.ScreenPointToRay(new Vector2(screen.X, screen.Y)), out var hit));
        Assert.Equal("target", hit.Collider.GameObject.Name);
        // screen.Z carries the depth from the projection; without it the pixel would give only a
        // ray, not a point.
        var world = cam.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, screen.Z));
        Assert.True(Vector3.Distance(new Vector3(1.33333f, 0f, 2f), world) < 1e-3f);
    }
}
