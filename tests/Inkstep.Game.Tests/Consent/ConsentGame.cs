using Inkstep.Engine.Hosting;
using Inkstep.Engine.Logging;
using Inkstep.Engine.Platform;
using Inkstep.Engine.Storage;
using Inkstep.Game.Consent;
using Inkstep.Game.Core;

namespace Inkstep.Game.Tests.Consent;

/// The game headless with a chosen device locale and configuration, on an empty scene, for the consent
/// window.
public static class ConsentGame
{
    public static HeadlessHost Start(string? locale = "en-US", Action<ProgressStore>? seed = null,
        IReadOnlyDictionary<string, string>? config = null, bool developmentBuild = false)
    {
        var store = ProgressStore.InMemory();
        seed?.Invoke(store);
        var engine = InkstepGame.Create(new GameStartOptions
        {
            Store = store,
            Assets = TestHost.SharedAssets,
            Seed = 1,
            Platform = new PlatformInfo { DeviceLocale = locale, IsDevelopmentBuild = developmentBuild },
            ConfigOverrides = config ?? new Dictionary<string, string>(),
        });
        var host = new HeadlessHost(engine);
        engine.LoadFirstScene(SceneNames.LevelMap);
        return host;
    }

    /// The game's manager, made with the game's settings and these texts instead of the shipped ones.
    public static UserConsentManager WithTexts(HeadlessHost host, string localizationJson) =>
        UserConsentManager.Install(host.Engine,
            UserConsentSettings.Load(host.Engine, $"consent/{UserConsentManager.GDPRSettingsFileName}.json"),
            UserConsentLocalization.FromJson(localizationJson, "test texts", host.Engine.Platform));

    public static GDPRWindowController OnlyWindow(UserConsentManager manager) => Assert.Single(manager.OpenWindows);

    public static string FixturePath(string name) =>
        Path.Combine(TestHost.RepoRoot, "tests", "Inkstep.Game.Tests", "Consent", "Fixtures", name);
}
