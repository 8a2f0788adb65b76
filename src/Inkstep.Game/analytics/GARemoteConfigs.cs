using Inkstep.Engine.Objects;
using Inkstep.Game.Core;
using Inkstep.Services.GameAnalytics;

namespace Inkstep.Game.Analytics;

/// Tells game analytics which start-scene variant this install runs (whether it opens on the level map), as
/// the third custom dimension, as soon as game analytics' remote configuration is ready while the player's
/// consent stands; once per run.
public sealed class GARemoteConfigs : Behaviour
{
    static GARemoteConfigs() => GameStatics.OnReset(() => GADataFetched = false);

    /// The dimension has been reported in this run.
    public static bool GADataFetched;

    protected override void Start() => Check();

    protected override void Update() => Check();

    private void Check()
    {
        if (GADataFetched || !SDKManager.HasGaInitialized) return;
        if (Engine.Services.TryGet<IGameAnalytics>() is not { IsRemoteConfigsReady: true } ga) return;
        ga.SetCustomDimension03(Engine.Store.Get(SavedKeys.ShowMinimap) == "True" ? "SoftlaunchA" : "SoftlaunchB");
        GADataFetched = true;
    }
}
