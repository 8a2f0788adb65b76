using Inkstep.Engine;
using Inkstep.Engine.Assets;
using Inkstep.Game.Scenes;
using Inkstep.Services.EventLog;
using Inkstep.Services.GameAnalytics;
using Inkstep.Services.Haptics;
using Inkstep.Services.Social;

namespace Inkstep.Game.Core;

/// Builds the game: the engine, the build list of scenes and the services.
public static class InkstepGame
{
    /// The scene the program opens when none is named on the command line.
    public static string FirstScene => SceneNames.GamePlay;

    public static GameEngine Create(GameStartOptions options)
    {
        // A new game starts with the process-wide state of a fresh process.
        GameStatics.ResetAll();
        var config = GameConfig.Load(options.Assets, options.ConfigOverrides);
        var engine = new GameEngine(new EngineOptions
        {
            Store = options.Store,
            Assets = options.Assets,
            Platform = options.Platform,
            Config = config,
            Seed = options.Seed,
            ScreenWidth = options.ScreenWidth,
            ScreenHeight = options.ScreenHeight,
        });
        GameScenes.Register(engine.Scenes);
        RegisterServices(engine);
        return engine;
    }

    private static void RegisterServices(GameEngine engine)
    {
        var recorder = new EventRecorder();
        engine.Services.Register(recorder);
        engine.Services.Register<IHaptics>(new RecordingHaptics(recorder));
        engine.Services.Register<ISocialSdk>(new SocialStandIn(recorder));
        engine.Services.Register<IGameAnalytics>(new GameAnalyticsStandIn(recorder));
    }
}
