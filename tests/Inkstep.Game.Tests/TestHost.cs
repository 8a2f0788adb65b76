using System.Numerics;
using Inkstep.Engine;
using Inkstep.Engine.Assets;
using Inkstep.Engine.Hosting;
using Inkstep.Engine.Platform;
using Inkstep.Engine.Storage;
using Inkstep.Game.Core;
using Inkstep.Game.Flow;
using Inkstep.Game.Puzzle;
using Inkstep.Services.EventLog;

namespace Inkstep.Game.Tests;

/// The game headless: in-memory store, the shipped assets, recording services, 1/60 s frames, and a
/// player's hand (drags through the real pointer path).
public sealed class TestHost : HeadlessHost
{
    private TestHost(GameEngine engine, TestWallClock wallClock) : base(engine) => WallClock = wallClock;

    /// The game's wall clock; see <see cref="TestWallClock"/>.
    public TestWallClock WallClock { get; }

    public static string RepoRoot { get; } = FindRoot();

    public static AssetStore SharedAssets { get; } = new(Path.Combine(RepoRoot, "assets"));

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Inkstep.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("Inkstep.slnx not found above the test folder.");
    }

    public static TestHost Start(string scene, Action<ProgressStore>? seed = null, int seedValue = 1, string? dataFolder = null, AssetStore? assets = null, string locale = "en-US", ProgressStore? store = null)
    {
        store ??= ProgressStore.InMemory();
        seed?.Invoke(store);
        var clock = new TestWallClock();
        var engine = InkstepGame.Create(new GameStartOptions
        {
            Store = store,
            Assets = assets ?? SharedAssets,
            Platform = new PlatformInfo { WallClock = clock, DeviceLocale = locale },
            Seed = seedValue,
            DataFolder = dataFolder,
        });
        clock.FollowFrames(() => engine.Time.UnscaledTime);
        var host = new TestHost(engine, clock);
        engine.LoadFirstScene(scene);
        return host;
    }

    public ProgressStore Store => Engine.Store;

    public EventRecorder Events => Engine.Services.Get<EventRecorder>();

    public Player Player => Engine.Scenes.FindObjectOfType<Player>() ?? throw new InvalidOperationException("No pen in the scene.");

    public LevelsManager Levels => Engine.Scenes.FindObjectOfType<LevelsManager>()!;

    public UiManager Flow => Engine.Scenes.FindObjectOfType<UiManager>()!;

    public LevelSetup CurrentLevel => Levels.CurLevelData!.Setup;

    /// A drag in the swipe's direction, held long enough for the arrow to show, then released.
    public void Swipe(SWIPE_DIRECTION direction, float length = 140f)
    {
        Steps.TryGetStep(direction, out var step);
        var dir = Vector2.Normalize(step);
        var from = new Vector2(540f, 800f);
        Drag(from, from + dir * length, moveFrames: 3);
    }

    /// Swipes each direction in turn, waiting for every move to end.
    public void Swipe(IEnumerable<SWIPE_DIRECTION> directions)
    {
        foreach (var d in directions)
        {
            Swipe(d);
            RunUntilIdle();
        }
    }

    /// Steps until the pen stands still.
    public void RunUntilIdle(int maxFrames = 120) => RunUntilOrThrow(() => Player.CanDraw, maxFrames, "The pen's move");
}
