namespace Inkstep.Game.Analytics;

/// Glue between the consent answer and the analytics services. <see cref="HasGaInitialized"/> turns true
/// once game analytics has started; until then the game sends it nothing.
public sealed class SDKManager : SingleInstance<SDKManager>
{
    static SDKManager() => GameStatics.OnReset(() => HasGaInitialized = false);

    public static bool HasGaInitialized { get; set; }
}
