namespace Inkstep.Services.Social;

/// The social network's SDK: initialisation, app activation and app events. Events are sent only while it
/// is initialised.
public interface ISocialSdk
{
    bool IsInitialized { get; }

    /// Starts the SDK; the callback comes when the start has ended, successful or not (ask
    /// <see cref="IsInitialized"/>). The hide-game handler is told when the SDK wants the game hidden (false)
    /// or shown again (true).
    void Init(Action? onInitialized = null, Action<bool>? onHideGame = null);

    /// Whether app activations and app events are sent (on unless switched off). The game switches them off
    /// when the player withdraws consent and on again on a new yes.
    void SetEventsEnabled(bool enabled);

    bool EventsEnabled { get; }

    void ActivateApp();

    void LogAppEvent(string name, float? valueToSum = null, IReadOnlyDictionary<string, object>? parameters = null);
}
