/*
 * Checks that the sdkDetails text is split at semicolons and sent as design events, once per app
 * version. Game builds an engine over a small asset folder with the inventory under test,
 * ReportSdksToGA sends it, and Sent reads the ids back from that engine's recorder. The version
 * last reported lives in the store under GASDKDetailsEntry, so the repeat test reopens one store
 * folder with several engines in turn. The last test checks the shared assets' own inventory
 * against the id rules.
 */
using Inkstep.Engine.Assets;
using Inkstep.Engine.Storage;
using Inkstep.Game.Analytics;
using Inkstep.Game.Core;
using Inkstep.Services.GameAnalytics;

namespace Inkstep.Game.Tests.Analytics;

/// The list of SDKs built into the app, sent to game analytics once per app version.
[Collection("Game")]
public sealed class SdkReporterTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "inkstep-sdk-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(root, true); }
        catch (IOException) { }
    }

    /// A game on assets holding only the configuration and the given inventory (none when null).
    private (Engine.GameEngine Engine, IGameAnalytics Ga) Game(string? inventory, ProgressStore store, string version)
    {
        var assets = Path.Combine(root, "assets");
        Directory.CreateDirectory(Path.Combine(assets, "config"));
        // Only the configuration is copied from the shared assets, so the shipped inventory cannot
        // stand in when a case asks for none.
        foreach (var file in Directory.GetFiles(Path.Combine(TestHost.SharedAssets.Root, "config"), "*.json"))
            File.Copy(file, Path.Combine(assets, "config", Path.GetFileName(file)), overwrite: true);
        Directory.CreateDirectory(Path.Combine(assets, "sdk"));
        var path = Path.Combine(assets, SdkReporter.AssetPath);
        // File.Delete does nothing when the file is absent, so null works on a fresh folder as
        // well.
        if (inventory is null) File.Delete(path);
        else File.WriteAllText(path, inventory);
        var engine = InkstepGame.Create(new GameStartOptions
        {
            Store = store,
            Assets = new AssetStore(assets),
            Platform = new Engine.Platform.PlatformInfo { AppVersion = version },
        });
        var ga = engine.Services.Get<IGameAnalytics>();
        // No scene is loaded here and so no controller starts the service; without this call it
        // would not be ready for the report.
        ga.Initialize();
        // The caller must dispose the engine.
        return (engine, ga);
    }

    /// <summary>
    /// Keeps the order of recording, which the order test relies on.
    /// </summary>
    private static List<string> Sent(Engine.GameEngine engine) =>
        engine.Services.Get<Services.EventLog.EventRecorder>().Of(GameAnalyticsStandIn.Service, "design").Select(e => (string)e["id"]!).ToList();

    [Fact]
    public void Empty_pieces_are_dropped_and_the_entries_go_in_their_order()
    {
        // The double semicolon and the one at the end each leave an empty piece, so four pieces
        // give two events.
        var (engine, _) = Game("""{ "sdkDetails": "SDK:Ads:One 1.0;;SDK:Analytics:Two 2.0;" }""", ProgressStore.InMemory(), "1.2");
        using (engine)
        {
            SdkReporter.ReportSdksToGA();
            Assert.Equal(["SDK:Ads:One 1.0", "SDK:Analytics:Two 2.0"], Sent(engine));
            Assert.Equal("1.2", engine.Store.GetString("GASDKDetailsEntry"));
        }
    }

    [Fact]
    public void The_inventory_goes_once_per_version_and_again_after_an_update()
    {
        var data = Path.Combine(root, "data");
        const string inventory = """{ "sdkDetails": "SDK:Ads:One 1.0;SDK:Analytics:Two 2.0" }""";
        // The second run finds 1.2 already stored and sends nothing; the third finds 1.2 where it
        // runs as 1.3 and sends both entries again. Counts start from zero each time because the
        // recorder belongs to the engine.
        foreach (var (version, expected) in new[] { ("1.2", 2), ("1.2", 0), ("1.3", 2) })
        {
            var (engine, _) = Game(inventory, ProgressStore.Open(data), version);
            using (engine)
            {
                SdkReporter.ReportSdksToGA();
                Assert.Equal(expected, Sent(engine).Count);
            }
        }
    }

    /// <summary>
    /// The three cases are a missing file, a file without the key and malformed JSON.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("""{ "other": "x" }""")]
    [InlineData("""{ "sdkDetails": """)]
    public void Without_a_readable_inventory_nothing_is_sent_or_stored(string? inventory)
    {
        var (engine, _) = Game(inventory, ProgressStore.InMemory(), "1.2");
        using (engine)
        {
            SdkReporter.ReportSdksToGA();
            Assert.Empty(Sent(engine));
            // Storing the version here would mark it as reported and keep a later run of the same
            // version from sending a readable inventory.
            Assert.False(engine.Store.HasKey("GASDKDetailsEntry"));
        }
    }

    [Fact]
    public void The_shipped_inventory_holds_valid_design_event_ids()
    {
        var text = File.ReadAllText(Path.Combine(TestHost.SharedAssets.Root, SdkReporter.AssetPath));
        var details = System.Text.Json.JsonDocument.Parse(text).RootElement.GetProperty("sdkDetails").GetString()!;
        var entries = details.Split(';', StringSplitOptions.RemoveEmptyEntries);
        Assert.NotEmpty(entries);
        // The game-analytics service takes ids of up to five parts of 1 to 64 letters, digits, spaces and -_.()!?
        var part = new System.Text.RegularExpressions.Regex(@"^[A-Za-z0-9 \-_.()!?]{1,64}$");
        // An empty part fails as well, since the pattern needs at least one character, so an id
        // such as "SDK::One" would not pass.
        Assert.All(entries, e => Assert.All(e.Split(':'), p => Assert.Matches(part, p)));
        Assert.All(entries, e => Assert.InRange(e.Split(':').Length, 1, 5));
    }
}
