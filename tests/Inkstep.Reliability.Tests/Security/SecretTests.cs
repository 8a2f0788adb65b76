using System.Text;
using Inkstep.Engine.Storage;
using Inkstep.Reliability.Tests.Support;
using Inkstep.Services.EventLog;

namespace Inkstep.Reliability.Tests.Security;

/// The ad SDK key and the attribution developer key are handed to the stand-ins and checked, never written:
/// not to the game's log, not to the event log in memory or on disk, not to any other file of the data folder.
[Collection("Game")]
public sealed class SecretTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    private static string Shipped(string section, string key) =>
        System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(Repo.Assets.Root, "config", section + ".json")))
            .RootElement.GetProperty(key).GetString()!;

    public static TheoryData<string, string, string> Keys => new()
    {
        // situation, ads.sdkKey, attribution.devKey
        { "the shipped keys", Shipped("ads", "sdkKey"), Shipped("attribution", "devKey") },
        { "a malformed SDK key", "SECRET-sdk-key-of-the-wrong-length-9f3a", Shipped("attribution", "devKey") },
        { "an SDK key with characters outside its alphabet", new string('k', 40) + "!$SECRET$!" + new string('k', 36), "SECRET-dev-key-7d1c9e" },
    };

    // With a refused SDK key no video ever plays; the bot then only watches with the shipped keys.
    private static bool WatchesVideos(string situation) => situation == "the shipped keys";

    [Theory]
    [MemberData(nameof(Keys))]
    public void No_key_appears_in_any_log_or_file_of_a_played_game(string situation, string sdkKey, string devKey)
    {
        using var log = new LogCapture();
        var data = folder.Path;
        var store = ProgressStore.Open(data);
        var overrides = new Dictionary<string, string>
        {
            ["ads.sdkKey"] = sdkKey,
            ["attribution.devKey"] = devKey,
            // Every talkative switch on: the attribution SDK's own log goes to the game's log in debug.
            ["attribution.debug"] = "true",
            ["autoplay.watchRewarded"] = WatchesVideos(situation) ? "true" : "false",
        };
        string memory;
        using (var game = BotGame.Start(store, data, seed: 6, overrides, Repo.Assets))
        {
            Assert.True(game.Play(8), game.Bot.Failure);
            memory = string.Join("\n", game.Engine.Services.Get<EventRecorder>().Events.Select(e => e.ToString()));
        }

        var everything = new StringBuilder(memory);
        foreach (var (text, trace, _) in log.Messages) everything.Append('\n').Append(text).Append('\n').Append(trace);
        foreach (var file in Directory.GetFiles(data)) everything.Append('\n').Append(Encoding.UTF8.GetString(File.ReadAllBytes(file)));
        Assert.True(log.Messages.Count > 0 && memory.Length > 0, situation);
        foreach (var secret in new[] { sdkKey, devKey })
        {
            // Any twelve characters in a row of the key would give part of it away.
            for (var i = 0; i + 12 <= secret.Length; i++)
                Assert.False(everything.ToString().Contains(secret.Substring(i, 12), StringComparison.Ordinal), $"{situation}: part of a key appears: {secret.Substring(i, 12)}");
        }
    }
}
