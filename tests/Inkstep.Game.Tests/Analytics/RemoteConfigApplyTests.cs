/*
 * Runs the game against a remote configuration read from a local file or a loopback address, then
 * checks the ad spacing in force and the values in the store. RunWith starts a rig, waits for the
 * fetch to be recorded and gives the values time to be applied. Remote values overwrite stored
 * ones only when they can be read; otherwise the seeded values stay. The last test covers the
 * first installed version, which shares the store and is sent as a user property.
 */
using System.Net;
using System.Net.Sockets;
using Inkstep.Engine.Storage;
using Inkstep.Game.Ads;
using Inkstep.Game.Analytics;
using Inkstep.Services.AppAnalytics;

namespace Inkstep.Game.Tests.Analytics;

/// The remote interstitial spacing: applied at once, kept for the next run, and what a bad fetch leaves.
[Collection("Game")]
public sealed class RemoteConfigApplyTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so the random name keeps the files of one
    /// case away from the next.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "inkstep-remote-" + Guid.NewGuid().ToString("N"));

    public RemoteConfigApplyTests() => Directory.CreateDirectory(folder);

    public void Dispose()
    {
        // A file still held open makes the delete throw; a leftover temp folder should not fail
        // the test.
        try { Directory.Delete(folder, true); }
        catch (IOException) { }
    }

    private string RemoteFile(string json)
    {
        var path = Path.Combine(folder, "remote.json");
        File.WriteAllText(path, json);
        return path;
    }

    /// <summary>
    /// Takes a file path or an http address as the source. The caller owns the returned rig and
    /// must dispose it.
    /// </summary>
    private static SdkRig RunWith(string source, ProgressStore? store = null)
    {
        var rig = SdkRig.Start(store: store, config: new Dictionary<string, string> { ["appanalytics.remoteConfig"] = source });
        // 600 frames are ten seconds of game time. Waiting for an http answer does not use them
        // up, because the rig runs no frames meanwhile.
        rig.StepUntilAnswered(() => rig.Recorder.Of(AppAnalyticsStandIn.Service, "remote-fetch").Any(), 600, "the fetch");
        // The fetch event is recorded for failures too, so this half second also gives a wrongly
        // applied value time to show.
        rig.StepSeconds(0.5f);
        return rig;
    }

    [Fact]
    public void The_remote_spacing_applies_at_once_and_the_next_run_starts_with_it()
    {
        // Kept on disk, since the second run has to open the same data after the first rig is
        // disposed.
        var data = Path.Combine(folder, "data");
        using (var rig = RunWith(RemoteFile("""{ "int_ad_delay_and": 40, "app_open_ad_delay": 75 }"""), ProgressStore.Open(data)))
        {
            Assert.Equal(40, AdsManager.MAXAdDelay);
            // The remote key is int_ad_delay_and, but the value is stored as int_ad_delay, the key
            // the next run reads.
            Assert.Equal(40, rig.Store.GetInt("int_ad_delay"));
            Assert.Equal(75, rig.Store.GetInt("app_open_ad_delay"));
            Assert.True(FirebaseController.Instance.isFirebaseInitialized);
        }

        // The next run: the ad controller starts with the stored value, before any fetch.
        using var next = SdkRig.Start(store: ProgressStore.Open(data), config: new Dictionary<string, string> { ["appanalytics.dependencies"] = "unavailable" });
        next.Step();
        Assert.Equal(40, AdsManager.MAXAdDelay);
    }

    /// <summary>
    /// The spacing is read before app_open_ad_delay. In the first row a valid 75 is therefore never
    /// reached, while in the last row 40 is already applied when "x" fails, and only the second
    /// value keeps its old 33.
    /// </summary>
    [Theory]
    [InlineData("""{ "app_open_ad_delay": 75 }""", false)]          // no spacing: the step ends at its first read
    [InlineData("""{ "int_ad_delay_and": "soon" }""", false)]
    [InlineData("""{ "int_ad_delay_and": 40.5 }""", false)]
    [InlineData("""{ "int_ad_delay_and": """, false)]               // malformed: the fetch fails
    [InlineData("""{ "int_ad_delay_and": 40, "app_open_ad_delay": "x" }""", true)]
    public void A_fetch_that_cannot_be_applied_keeps_what_is_in_force(string json, bool spacingApplied)
    {
        using var rig = RunWith(RemoteFile(json), Seeded());
        Assert.Equal(spacingApplied ? 40 : 18, AdsManager.MAXAdDelay);
        Assert.Equal(spacingApplied ? 40 : 18, rig.Store.GetInt("int_ad_delay"));
        Assert.Equal(33, rig.Store.GetInt("app_open_ad_delay"));
    }

    [Fact]
    public void An_unreachable_address_keeps_what_is_in_force()
    {
        // A port the system gave us and we keep, bound but not listening: every connection is refused, and no
        // other program (or a second run of these tests) can take it meanwhile.
        using var held = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        // Port 0 asks the system for a free port, which is then read back from the bound socket.
        held.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        var port = ((IPEndPoint)held.LocalEndPoint!).Port;
        using var rig = RunWith($"http://127.0.0.1:{port}/remote.json", Seeded());
        Assert.Contains(rig.Recorder.Of(AppAnalyticsStandIn.Service, "remote-fetch"), e => (string?)e["status"] == "Failure");
        Assert.Equal(18, AdsManager.MAXAdDelay);
        Assert.Equal(33, rig.Store.GetInt("app_open_ad_delay"));
    }

    /// <summary>
    /// 18 and 33 differ from each other and from the remote 40 and 75, so a check shows which value
    /// won.
    /// </summary>
    private static ProgressStore Seeded()
    {
        var store = ProgressStore.InMemory();
        store.SetInt("int_ad_delay", 18);
        store.SetInt("app_open_ad_delay", 33);
        return store;
    }

    /// <summary>
    /// A version already stored wins over everything. Without one, an int_ad_delay in the store
    /// marks an install that ran before and gives the fixed "2021.3.55"; an empty store gives the
    /// running version, 2.4.0.
    /// </summary>
    [Theory]
    [InlineData(null, false, "2.4.0")]
    [InlineData(null, true, "2021.3.55")]
    [InlineData("1.9.0", true, "1.9.0")]
    [InlineData("1.9.0", false, "1.9.0")]
    public void The_first_installed_version_is_written_once_and_sent_as_a_user_property(string? stored, bool hadRemoteBefore, string expected)
    {
        var store = ProgressStore.InMemory();
        if (stored is not null) store.SetString(FirebaseController.FirstInstalledVersionKey, stored);
        if (hadRemoteBefore) store.SetInt("int_ad_delay", 25);
        using var rig = SdkRig.Start(store: store, appVersion: "2.4.0");
        rig.StepSeconds(1f);
        Assert.Equal(expected, rig.Store.GetString(FirebaseController.FirstInstalledVersionKey));
        // The property goes to app analytics once the player's yes has been relayed.
        Assert.Empty(rig.Recorder.Of(AppAnalyticsStandIn.Service, "user-property"));
        rig.StepUntil(() => rig.Network.IsInitialized, 3f, "the ad network's start");
        // Two more frames let the consent answer reach app analytics, which holds the property
        // back until then.
        rig.Step(2);
        var property = Assert.Single(rig.Recorder.Of(AppAnalyticsStandIn.Service, "user-property"));
        Assert.Equal((FirebaseController.FirstInstalledVersionKey, expected), ((string)property["name"]!, (string)property["value"]!));
    }
}
