using Inkstep.Engine.Storage;

namespace Inkstep.Reliability;

/// A named way for the outside world to misbehave during a soak: configuration overrides ("section.key" →
/// value, as --set gives them) and values put into the store before the game starts.
public sealed record SoakProfile(string Name, IReadOnlyDictionary<string, string> Overrides, Action<ProgressStore>? Prepare = null)
{
    /// "service event" pairs that must never appear in the event log under this profile.
    public IReadOnlyList<string> ForbiddenEvents { get; init; } = [];

    /// The ad network fails a third of its loads, spread evenly over each of its error codes, fails a third of
    /// its displays, and the remote configuration is an address nothing answers at. The bot also watches
    /// rewarded videos, so their loads and shows are exercised too.
    public static SoakProfile FailingServices { get; } = new("failing services", new Dictionary<string, string>
    {
        ["ads.fillRate"] = "0.667",
        ["ads.failureCodes.204"] = "1",
        ["ads.failureCodes.-1"] = "1",
        ["ads.failureCodes.-1009"] = "1",
        ["ads.failureCodes.-5001"] = "1",
        ["ads.displayFailRate"] = "0.333",
        ["ads.displayFailCode"] = "-1",
        // Port 9 on this machine: nothing listens, so every fetch is refused at once.
        ["appanalytics.remoteConfig"] = "http://127.0.0.1:9/remote-config.json",
        ["appanalytics.fetchTimeoutSeconds"] = "2",
        ["autoplay.watchRewarded"] = "true",
    });

    /// The player withdrew consent: the ad network is told so, game analytics, social and attribution never
    /// start, app analytics collects nothing (only the remote configuration is fetched), and the game plays on. ("ClearData4" marks the store as prepared, so the one-time wipe of an old
    /// store does not take the answer away.)
    public static SoakProfile ConsentRefused { get; } = new("consent refused", new Dictionary<string, string>(),
        store =>
        {
            store.SetInt("ClearData4", 1);
            store.SetInt("cons", -1);
        })
    {
        ForbiddenEvents = ["game-analytics initialize", "game-analytics progression", "game-analytics design", "game-analytics ad",
            "game-analytics impression", "social initialize", "social app-event", "social activate", "attribution start", "attribution initialize",
            "attribution ad-revenue", "app-analytics user-property", "app-analytics session-timeout", "app-analytics level-start",
            "app-analytics level-end", "app-analytics purchase"],
    };

    public static IReadOnlyList<SoakProfile> All { get; } = [FailingServices, ConsentRefused];
}
