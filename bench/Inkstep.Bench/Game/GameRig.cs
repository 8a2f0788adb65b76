using Inkstep.Engine;
using Inkstep.Engine.Assets;
using Inkstep.Engine.Objects;
using Inkstep.Engine.Storage;
using Inkstep.Game.Consent;
using Inkstep.Game.Core;
using Inkstep.Game.Flow;
using Inkstep.Game.Puzzle;

namespace Inkstep.Bench.Game;

/// The game headless as a returning player has it: the boot set-up (store, process-wide controllers, ads and
/// analytics), consent answered earlier so no window covers the scene, an in-memory store, a fixed seed.
public static class GameRig
{
    public static AssetStore Assets { get; } = new(AssetStore.Locate());

    /// Seconds of play before any figure is taken: the services start, the first banner is loaded and shown,
    /// the level-start reports are sent, as for a player who has been in the game for a moment.
    public const float PlayInSeconds = 30f;

    public static GameEngine Launch(string scene, Action<ProgressStore>? seed = null, int randomSeed = 7)
    {
        var store = ProgressStore.InMemory();
        // A store from an earlier start: past the one-time wipe, consent given.
        store.SetInt("ClearData4", 1);
        store.SetInt(UserConsentManager.ConsentKey, 1);
        seed?.Invoke(store);
        var engine = InkstepGame.Create(new GameStartOptions { Store = store, Assets = Assets, Seed = randomSeed });
        InkstepGame.Launch(engine, scene);
        new SteadyFrames(engine) { Counting = false }.RunSeconds(PlayInSeconds);
        return engine;
    }

    /// Reloads a scene the way the game does (at the end of a frame) and ticks past the load.
    public static void Reload(SteadyFrames frames, string scene, int framesAfter = 2)
    {
        frames.Engine.Scenes.LoadScene(scene);
        frames.Run(framesAfter);
    }

    public static UiManager Flow(GameEngine engine) =>
        engine.Scenes.FindObjectOfType<UiManager>() ?? throw new InvalidOperationException("bench: no flow controller in the scene.");

    public static Player Pen(GameEngine engine) =>
        engine.Scenes.FindObjectOfType<Player>() ?? throw new InvalidOperationException("bench: no pen in the scene.");

    /// An object of the active scene by name, shown or not.
    public static GameObject Object(GameEngine engine, string name)
    {
        foreach (var root in engine.Scenes.ActiveScene.Roots)
            if (FindIn(root.Transform, name) is { } hit) return hit.GameObject;
        throw new InvalidOperationException($"bench: no object {name} in {engine.Scenes.ActiveScene.Name}.");
    }

    private static Transform? FindIn(Transform t, string name)
    {
        if (t.GameObject.Name == name) return t;
        for (var i = 0; i < t.ChildCount; i++)
            if (FindIn(t.GetChild(i), name) is { } hit) return hit;
        return null;
    }

    /// Rounds played before the measured ones. The runtime recompiles hot code in the background, in two steps
    /// (first with counters, then for good), each after a quiet moment; a pause after every warm round lets both
    /// happen before anything is measured.
    public const int WarmRounds = 4;

    /// Call at the end of each round numbered from -WarmRounds: pauses after the warm ones.
    public static void AfterRound(int round)
    {
        if (round < 0) Settle();
    }

    public static void Settle()
    {
        Thread.Sleep(150);
        GC.Collect();
        GC.WaitForPendingFinalizers();
    }
}
