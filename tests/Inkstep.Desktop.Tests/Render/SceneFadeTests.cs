using Inkstep.Desktop.Render;
using Inkstep.Engine.Hosting;

namespace Inkstep.Desktop.Tests.Render;

/// The veil over a new scene: it starts almost opaque on the scene's first frame, clears within a quarter of a
/// second of the engine's clock, and a scene load (even of the same scene again) starts it anew. The load
/// itself is never held back for it.
public class SceneFadeTests
{
    [Fact]
    public void A_new_scene_eases_in_under_the_veil_and_each_load_starts_it_again()
    {
        var engine = TestEngines.Create();
        engine.Scenes.AddToBuild("A", _ => { });
        engine.Scenes.AddToBuild("B", _ => { });
        var host = new HeadlessHost(engine);
        engine.LoadFirstScene(0);
        var fade = new SceneFade();

        var covers = new List<float>();
        for (var f = 0; f < 20; f++)
        {
            covers.Add(fade.Cover(engine.Scenes.ActiveScene, engine.Time.UnscaledTime));
            host.Step();
        }
        Assert.Equal(SceneFade.StartCover, covers[0]);
        for (var i = 1; i < covers.Count; i++) Assert.True(covers[i] <= covers[i - 1], $"frame {i} darker than the one before");
        // 0.25 s at 60 frames a second: gone by the sixteenth frame, and from then on nothing is drawn.
        Assert.True(covers[14] > 0f);
        Assert.All(covers.Skip(15), c => Assert.Equal(0f, c));

        foreach (var next in new[] { "B", "B" })
        {
            engine.Scenes.LoadScene(next);
            host.Step();
            Assert.Equal(next, engine.Scenes.ActiveScene.Name);      // the load happened at the end of that frame
            Assert.Equal(SceneFade.StartCover, fade.Cover(engine.Scenes.ActiveScene, engine.Time.UnscaledTime));
            host.StepSeconds(SceneFade.Seconds);
            Assert.Equal(0f, fade.Cover(engine.Scenes.ActiveScene, engine.Time.UnscaledTime));
        }
    }
}
