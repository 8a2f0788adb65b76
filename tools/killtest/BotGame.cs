using Inkstep.Engine;
using Inkstep.Engine.Assets;
using Inkstep.Engine.Storage;
using Inkstep.Game.Bot;
using Inkstep.Game.Core;

namespace Inkstep.Reliability;

/// The game headless in this process, played from the boot scene by the player bot on fixed 1/60 s frames,
/// exactly as the program's headless autoplay runs it.
public sealed class BotGame : IDisposable
{
    private BotGame(GameEngine engine, PlayerBot bot)
    {
        Engine = engine;
        Bot = bot;
    }

    public GameEngine Engine { get; }

    public PlayerBot Bot { get; }

    public long Frames { get; private set; }

    /// Starts the game on the store (the game disposes it with itself).
    public static BotGame Start(ProgressStore store, string? dataFolder, int seed,
        IReadOnlyDictionary<string, string>? overrides = null, AssetStore? assets = null, int frameBudgetPerLevel = 60 * 90)
    {
        var engine = InkstepGame.Create(new GameStartOptions
        {
            Store = store,
            Assets = assets ?? new AssetStore(AssetStore.Locate()),
            Seed = seed,
            DataFolder = dataFolder,
            ConfigOverrides = overrides ?? new Dictionary<string, string>(),
        });
        InkstepGame.Launch(engine, null);
        var fromConfig = PlayerBot.FromConfig(engine, humanPace: false);
        var bot = new PlayerBot(engine, humanPace: false, fromConfig.WatchRewarded, frameBudgetPerLevel);
        return new BotGame(engine, bot);
    }

    /// One frame: the bot's hand, then the tick.
    public void Step()
    {
        Bot.BeforeFrame();
        Engine.Tick(1f / 60f);
        Engine.Audio.Taken();
        Frames++;
    }

    /// Plays until the bot has finished the levels, got stuck, or stop says so; false when the bot got stuck.
    public bool Play(int levels, Func<bool>? stop = null, Action<int>? afterLevel = null)
    {
        var seen = Bot.LevelsFinished;
        while (Bot.LevelsFinished < levels && Bot.Failure is null && !(stop?.Invoke() ?? false))
        {
            Step();
            if (Bot.LevelsFinished == seen) continue;
            seen = Bot.LevelsFinished;
            afterLevel?.Invoke(seen);
        }
        return Bot.Failure is null;
    }

    public void Dispose() => Engine.Dispose();
}
