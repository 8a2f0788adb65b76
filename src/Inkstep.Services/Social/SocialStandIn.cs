using Inkstep.Services.EventLog;
using Inkstep.Services.Hosting;

namespace Inkstep.Services.Social;

/// Local stand-in for the social SDK: it starts uninitialised, becomes initialised when a start succeeds
/// (after a configurable time; a start can be made to fail), and records app activations and every app
/// event it is given while initialised and its events are on.
public sealed class SocialStandIn(EventRecorder recorder, ServiceClock? clock = null, SocialSettings? settings = null) : ISocialSdk
{
    public const string Service = "social";

    private readonly SocialSettings settings = settings ?? new SocialSettings();
    private bool starting;

    public bool IsInitialized { get; private set; }

    public bool EventsEnabled { get; private set; } = true;

    public void SetEventsEnabled(bool enabled)
    {
        EventsEnabled = enabled;
        recorder.Record(Service, "events", ("enabled", enabled));
    }

    /// The hide-game handler given at the start (the stand-in never asks to hide the game).
    public Action<bool>? HideGameHandler { get; private set; }

    public void Init(Action? onInitialized = null, Action<bool>? onHideGame = null)
    {
        recorder.Record(Service, "initialize");
        HideGameHandler = onHideGame;
        if (IsInitialized || starting)
        {
            Finish(onInitialized);
            return;
        }
        if (settings.InitSeconds <= 0 || clock is null)
        {
            Complete();
            onInitialized?.Invoke();
            return;
        }
        starting = true;
        clock.After(settings.InitSeconds, () =>
        {
            starting = false;
            Complete();
            onInitialized?.Invoke();
        });
    }

    private void Finish(Action? callback)
    {
        if (callback is null) return;
        if (clock is null) callback();
        else clock.After(settings.InitSeconds, callback);
    }

    private void Complete()
    {
        if (!settings.Available)
        {
            recorder.Record(Service, "initialize-failed");
            return;
        }
        IsInitialized = true;
        recorder.Record(Service, "initialized");
    }

    public void ActivateApp()
    {
        if (IsInitialized && EventsEnabled) recorder.Record(Service, "activate");
    }

    public void LogAppEvent(string name, float? valueToSum = null, IReadOnlyDictionary<string, object>? parameters = null)
    {
        if (!IsInitialized || !EventsEnabled) return;
        var copy = parameters is null
            ? new Dictionary<string, object>(StringComparer.Ordinal)
            : new Dictionary<string, object>(parameters, StringComparer.Ordinal);
        recorder.Record(Service, "app-event", ("name", name), ("valueToSum", valueToSum), ("params", copy));
    }
}
