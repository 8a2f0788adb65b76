namespace Inkstep.Services.Social;

/// The social network's SDK: app activation and app events. Events are sent only while it is initialised.
public interface ISocialSdk
{
    bool IsInitialized { get; }
    void Init(Action? onInitialized = null);
    void ActivateApp();
    void LogAppEvent(string name, float? valueToSum = null, IReadOnlyDictionary<string, object>? parameters = null);
}
