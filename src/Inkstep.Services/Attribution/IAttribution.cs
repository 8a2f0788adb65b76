namespace Inkstep.Services.Attribution;

/// The install-attribution SDK with its ad-revenue module.
public interface IAttribution
{
    /// Raised for each answer of the attribution server, with its HTTP status code.
    event Action<int>? RequestResponse;

    bool IsStarted { get; }

    /// The developer key is a secret of the app: it is kept, never logged.
    void Initialize(string devKey, string appId, object? callbackTarget);
    void SetIsDebug(bool debug);
    void StartAdRevenue();
    void SetAdRevenueDebug(bool debug);
    void StartSdk();

    /// Stops (true) or resumes (false) everything the SDK sends: while stopped, ad revenue and events are
    /// dropped. The game stops it when the player withdraws consent and resumes it on a new yes.
    void StopSdk(bool isStopped);

    bool IsStopped { get; }

    /// One impression's revenue, with the network that filled it and the mediation network that chose it.
    void LogAdRevenue(string monetizationNetwork, string mediationNetwork, double revenue, string currency, IReadOnlyDictionary<string, string> additionalParameters);

    void SendEvent(string name, IReadOnlyDictionary<string, string> parameters);

    /// Writes a line to the SDK's own log.
    void Log(string tag, string message);
}
