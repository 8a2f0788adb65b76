/*
 * Registers the test's scene first, so that index 0 loads it, then any further scenes by name. The
 * load runs the builder before Start returns, so callers can use captured objects at once; they
 * must dispose the host.
 */
using Inkstep.Engine.Assets;
using Inkstep.Engine.Hosting;
using Inkstep.Engine.Scenes;
using Inkstep.Engine.Storage;

namespace Inkstep.Engine.Tests;

/// A headless engine with an in-memory store and one scene built by the test.
internal static class EngineFixture
{
    public static HeadlessHost Start(Action<Scene> build, params (string Name, Action<Scene> Build)[] more)
    {
        var engine = new GameEngine(new EngineOptions
        {
            Store = ProgressStore.InMemory(),
            Assets = new AssetStore(Path.GetTempPath()),
            Seed = 1,
        });
        engine.Scenes.AddToBuild("Test", build);
        foreach (var (name, b) in more) engine.Scenes.AddToBuild(name, b);
        var host = new HeadlessHost(engine);
        engine.LoadFirstScene(0);
        return host;
    }
}
