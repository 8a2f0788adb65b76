using System.Collections;
using Inkstep.Engine;
using Inkstep.Engine.Assets;
using Inkstep.Engine.Hosting;
using Inkstep.Engine.Logging;
using Inkstep.Engine.Objects;
using Inkstep.Engine.Platform;
using Inkstep.Engine.Storage;
using Inkstep.Engine.Timing;
using Inkstep.Game.Ads;
using Inkstep.Game.Analytics;
using Inkstep.Game.Consent;
using Inkstep.Game.Core;
using Inkstep.Services.Ads;
using Inkstep.Services.AppAnalytics;
using Inkstep.Services.EventLog;
using Inkstep.Services.GameAnalytics;

namespace Inkstep.Game.Tests.Analytics;

/// The game headless with the process-wide "Controller" object as the boot scene sets it up (the service
/// controllers on it), and the consent answer read a second after the start, as the boot scene reads it.
/// Service knobs are set through config overrides, as --set does.
public sealed class SdkRig : HeadlessHost
{
    public const string SceneName = "SdkRig";

    /// Fast, sure-to-fill services; a test overrides what it is about.
    public static readonly IReadOnlyDictionary<string, string> FastServices = new Dictionary<string, string>
    {
        ["ads.initSeconds"] = "1.5",
        ["ads.loadSeconds.min"] = "0.2",
        ["ads.loadSeconds.max"] = "0.2",
        ["ads.fillRate"] = "1",
        ["ads.interstitialSeconds"] = "5",
        ["ads.rewardedSeconds"] = "10",
        ["analytics.remoteConfigsSeconds"] = "2",
        ["appanalytics.dependencySeconds"] = "0.1",
        ["appanalytics.fetchSeconds"] = "0.1",
        ["attribution.responseSeconds"] = "0.5",
    };

    private SdkRig(GameEngine engine) : base(engine) { }

    /// Starts the game on the rig's scene (or another scene, with the controller object kept alive).
    /// <param name="consent">The stored answer: true (1), false (−1) or null (never answered).</param>
    public static SdkRig Start(
        bool? consent = true,
        Action<ProgressStore>? seed = null,
        IReadOnlyDictionary<string, string>? config = null,
        ProgressStore? store = null,
        string appVersion = "1.0.0",
        string? dataFolder = null,
        AssetStore? assets = null,
        int seedValue = 1,
        string? thenLoad = null)
    {
        store ??= ProgressStore.InMemory();
        if (consent is { } c) store.SetInt(UserConsentManager.ConsentKey, c ? 1 : -1);
        seed?.Invoke(store);
        var overrides = new Dictionary<string, string>(FastServices);
        if (config is not null) foreach (var (k, v) in config) overrides[k] = v;
        var engine = InkstepGame.Create(new GameStartOptions
        {
            Store = store,
            Assets = assets ?? TestHost.SharedAssets,
            Platform = new PlatformInfo { AppVersion = appVersion },
            Seed = seedValue,
            ConfigOverrides = overrides,
            DataFolder = dataFolder,
        });
        engine.Scenes.AddExtra(SceneName, Build);
        var rig = new SdkRig(engine);
        engine.LoadFirstScene(SceneName);
        if (thenLoad is not null)
        {
            engine.Scenes.LoadScene(thenLoad);
            rig.Step();
        }
        return rig;
    }

    private static void Build(Engine.Scenes.Scene scene)
    {
        var controller = scene.Create("Controller");
        controller.AddComponent<Controller>();
        SdkSetup.AddControllers(controller);
        scene.Create("Consent").AddComponent<ConsentAfterASecond>();
    }

    /// Reads the consent answer a second after the start, as the boot scene does.
    private sealed class ConsentAfterASecond : Behaviour
    {
        protected override void Start()
        {
            Engine.Scenes.KeepAlive(GameObject);
            StartRoutine(Ask());
        }

        private IEnumerator Ask()
        {
            yield return new WaitForSeconds(1f);
            UserConsentManager.Instance.HandleGdpr(() => { });
        }
    }

    public ProgressStore Store => Engine.Store;

    public EventRecorder Recorder => Engine.Services.Get<EventRecorder>();

    public IEnumerable<ServiceEvent> Events(string service, string name) => Recorder.Of(service, name);

    /// Game-analytics ad events, as (action, ad type, error category).
    public IEnumerable<(string Action, string AdType, string? Error)> AdEvents =>
        Events(GameAnalyticsStandIn.Service, "ad").Select(e => ((string)e["action"]!, (string)e["adType"]!, (string?)e["error"]));

    public IEnumerable<string> DesignIds => Events(GameAnalyticsStandIn.Service, "design").Select(e => (string)e["id"]!);

    public AdNetworkSimulator Network => (AdNetworkSimulator)Engine.Services.Get<IAdNetwork>();

    public AdsManager Ads => AdsManager.Instance;

    public AdOverlay Overlay => Engine.Scenes.FindObjectOfType<AdOverlay>()!;

    /// Steps until the ad controller has its interstitial and rewarded video loaded.
    public void RunUntilAdsReady(int maxSeconds = 10)
    {
        var ads = Ads;
        RunUntilOrThrow(() => Network.IsInterstitialReady(ads.InterstitialAdUnitId) && Network.IsRewardedAdReady(ads.RewardedAdUnitId), maxSeconds * 60, "the ads' loads");
    }

    public void StepUntil(Func<bool> condition, float maxSeconds, string what) => RunUntilOrThrow(condition, (int)(maxSeconds * 60), what);

    /// Steps frames until the condition holds. While an http fetch of the remote configuration is out and its
    /// answer not yet posted, no frame runs: the rig waits for the post, so the game's clocks stand still however
    /// long the answer takes on a busy machine. The frame limit counts game time only; the wait for a post is
    /// bounded by a hang guard far beyond any answer.
    public void StepUntilAnswered(Func<bool> condition, int maxFrames, string what)
    {
        var remote = Engine.Services.TryGet<IAppAnalytics>() is AppAnalyticsStandIn app ? app.RemoteConfigStandIn : null;
        var frames = 0;
        while (!condition())
        {
            if (remote is { AnswersAwaited: > 0 } && Engine.Dispatcher.PendingCount == 0 && !Engine.Dispatcher.WaitForPost(HangGuard))
                throw new TimeoutException($"{what}: the http answer was not posted within {HangGuard.TotalMinutes} minutes.");
            if (++frames > maxFrames) throw new TimeoutException($"{what} did not happen within {maxFrames} frames.");
            Step();
        }
    }

    /// Only stops a test that would otherwise hang; no answer on a loopback address comes anywhere near it.
    private static readonly TimeSpan HangGuard = TimeSpan.FromMinutes(2);
}
