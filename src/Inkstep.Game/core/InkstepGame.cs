using Inkstep.Engine;
using Inkstep.Engine.Assets;
using Inkstep.Engine.Logging;
using Inkstep.Engine.Platform;
using Inkstep.Game.Ads;
using Inkstep.Game.Analytics;
using Inkstep.Game.Scenes;
using Inkstep.Services.Ads;
using Inkstep.Services.AppAnalytics;
using Inkstep.Services.Attribution;
using Inkstep.Services.EventLog;
using Inkstep.Services.GameAnalytics;
using Inkstep.Services.Haptics;
using Inkstep.Services.Hosting;
using Inkstep.Services.Social;

namespace Inkstep.Game.Core;

/// Builds the game: the engine, the build list of scenes and the services.
public static class InkstepGame
{
    /// The scene the program opens when none is named on the command line.
    public static string FirstScene => SceneNames.Boot;

    /// Opens the game: the boot scene, or a named scene after the same process set-up the boot scene does
    /// (the store's preparation, the process-wide controllers, the consent answer), so that a scene opened
    /// directly behaves as it does in play.
    public static void Launch(GameEngine engine, string? scene)
    {
        if (scene is null || scene == SceneNames.Boot)
        {
            engine.LoadFirstScene(0);
            return;
        }
        engine.MakeCurrent();
        GameStart.AtAppStart(engine);
        GameStart.CreateControllerObject(engine.Scenes.Persistent);
        engine.LoadFirstScene(scene);
        // The window shows over the scene when the player has not answered yet.
        Consent.UserConsentManager.Instance.HandleGdpr(static () => { });
    }

    public static GameEngine Create(GameStartOptions options)
    {
        // A new game starts with the process-wide state of a fresh process.
        GameStatics.ResetAll();
        // A config file that cannot be read is left out with an error naming it; its readers use their defaults.
        var config = GameConfig.Load(options.Assets, options.ConfigOverrides, skipBadFiles: true);
        foreach (var bad in config.BadFiles) Log.Error($"{bad.Message} The file is skipped.");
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
        engine.Ui.ClickSound = Flow.GameSounds.Button;
        RegisterServices(engine, options.DataFolder);
        Flow.MusicLoop.Create(engine);
        Flow.DebugTools.Install(engine);
        return engine;
    }

    /// Creates the service stand-ins from their configuration (assets/config/NAME.json, with --set overrides)
    /// and registers them, each under its interface. A missing or unreadable section switches its service off
    /// with an error naming the file; the game plays on without it. With a data folder the stand-ins append
    /// every call to events.jsonl there and keep the remote configuration's cache; without one (tests) they
    /// write no file.
    public static void RegisterServices(GameEngine engine, string? dataFolder = null)
    {
        var clock = new ServiceClock(() => engine.Time.UnscaledTime);
        var recorder = new EventRecorder(() => engine.Time.UnscaledTime);
        engine.Services.Register(recorder);
        engine.Services.Register(clock);
        var ticker = engine.Scenes.Persistent.Create("Services").AddComponent<ServiceTicker>();
        ticker.Clock = clock;
        if (dataFolder is not null)
        {
            var log = new EventLogWriter(Path.Combine(dataFolder, EventLogWriter.FileName));
            // Each line is written from the event as the recorder keeps it, through the writer's own buffer.
            recorder.RecordedInPlace += log.Append;
            // The file has every event; memory keeps the recent ones, so a long run does not grow without end.
            recorder.MaxKept = 50_000;
            ticker.Own(log);
            recorder.Record("event-log", "start", ("appVersion", engine.Platform.AppVersion), ("seed", engine.Random.Seed));
        }
        var config = engine.Config;
        var seed = engine.Random.Seed;

        engine.Services.Register<IHaptics>(new RecordingHaptics(recorder));

        if (Section(config, SocialSettings.Section, "the social service is off") is { } social && SocialSettings.From(social) is { Enabled: true } socialSettings)
            engine.Services.Register<ISocialSdk>(new SocialStandIn(recorder, clock, socialSettings));

        if (Section(config, GameAnalyticsSettings.Section, "game analytics is off") is { } ga && GameAnalyticsSettings.From(ga) is { Enabled: true } gaSettings)
            engine.Services.Register<IGameAnalytics>(new GameAnalyticsStandIn(recorder, clock, gaSettings));

        if (Section(config, AttributionSettings.Section, "attribution is off") is { } attribution && AttributionSettings.From(attribution) is { Enabled: true } attributionSettings)
            engine.Services.Register<IAttribution>(new AttributionStandIn(recorder, clock, attributionSettings));

        if (Section(config, AppAnalyticsSettings.Section, "app analytics and remote configuration are off") is { } app && AppAnalyticsSettings.From(app) is { Enabled: true } appSettings)
        {
            var assets = engine.Assets;
            var store = engine.Store;
            var remote = new RemoteConfigStandIn(appSettings, clock, engine.Dispatcher.Post, recorder,
                path => Path.IsPathFullyQualified(path) ? path : assets.FullPath(path), dataFolder);
            engine.Services.Register<IAppAnalytics>(new AppAnalyticsStandIn(appSettings, clock, recorder, remote, key => store.Get(SavedKeys.ByName(key))));
        }

        if (Section(config, AdNetworkSettings.Section, "ads are disabled") is { } ads && AdNetworkSettings.From(ads, engine.Platform.DeviceLocale) is { Enabled: true } adSettings)
        {
            var random = new GameRandom(adSettings.Seed ?? ServiceSeeds.For(seed, AdNetworkSettings.Section));
            var network = new AdNetworkSimulator(adSettings, random, clock, engine.Time, recorder);
            engine.Services.Register<IAdNetwork>(network);
            engine.Services.Register<IAdDisplay>(network);
            AdOverlay.Create(engine, network);
        }

        engine.RunAfterFirstSceneLoad(AdRevenueTracker.Initialize);
    }

    private static ConfigSection? Section(GameConfig config, string name, string consequence)
    {
        var section = new ConfigSection(config, name);
        if (section.Exists) return section;
        Log.Error($"{section.File} is missing or unreadable: {consequence}.");
        return null;
    }
}
