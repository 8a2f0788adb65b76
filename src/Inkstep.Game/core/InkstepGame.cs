using Inkstep.Engine;
using Inkstep.Engine.Assets;
using Inkstep.Game.Scenes;

namespace Inkstep.Game.Core;

/// Builds the game: the engine, the build list of scenes and the services.
public static class InkstepGame
{
    /// The scene the program opens when none is named on the command line.
    public static string FirstScene => SceneNames.GamePlay;

    public static GameEngine Create(GameStartOptions options)
    {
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
        return engine;
    }
}
