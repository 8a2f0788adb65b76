using System.Text.Json;
using Inkstep.Game.Ads;
using Inkstep.Services.EventLog;

namespace Inkstep.Game.Tests.Analytics;

/// A seeded run with ads that often fail to fill, read back from the event log the way someone checking a
/// soak run would: the category reported for each injected code, the retry timings with one load at a time,
/// and a rewarded video that pays only after its countdown.
[Collection("Game")]
public sealed class EventLogRunTests : IDisposable
{
    private readonly string data = Path.Combine(Path.GetTempPath(), "inkstep-events-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(data, true); }
        catch (IOException) { }
    }

    private sealed record Line(double T, string Service, string Event, JsonElement Fields)
    {
        public string? S(string name) => Fields.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
        public int? I(string name) => Fields.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetInt32() : null;
    }

    private List<Line> ReadLog() =>
        File.ReadAllLines(Path.Combine(data, EventLogWriter.FileName))
            .Select(l => JsonDocument.Parse(l).RootElement.Clone())
            .Select(e => new Line(e.GetProperty("t").GetDouble(), e.GetProperty("service").GetString()!, e.GetProperty("event").GetString()!, e))
            .ToList();

    [Fact]
    public void A_seeded_run_with_a_low_fill_rate_shows_categories_retries_and_a_reward_after_the_countdown()
    {
        using (var rig = SdkRig.Start(dataFolder: data, seedValue: 42, config: new Dictionary<string, string>
        {
            ["ads.fillRate"] = "0.1",
            ["ads.loadSeconds.min"] = "0.3",
            ["ads.loadSeconds.max"] = "1.5",
            ["ads.failureCodes.204"] = "1",
            ["ads.failureCodes.-1"] = "1",
            ["ads.failureCodes.-1009"] = "1",
            ["ads.failureCodes.-5001"] = "1",
        }))
        {
            rig.StepSeconds(60f);
            // A video for the triple gems, watched to the end and closed.
            rig.StepUntil(() => rig.Network.IsRewardedAdReady(rig.Ads.RewardedAdUnitId), 30f, "a rewarded video");
            rig.Store.SetString("RewardForTheVideo", "GetX3");
            rig.Ads.ShowRewardedAd();
            rig.StepSeconds(12f);
            rig.Click(rig.Overlay.CloseButton!);
            rig.StepSeconds(30f);
        }

        var log = ReadLog();
        Assert.Equal("event-log", log[0].Service);
        var net = log.Where(l => l.Service == "ad-network").ToList();
        var ga = log.Where(l => l.Service == "game-analytics" && l.Event == "ad").ToList();

        // Each injected code is reported with its category, at the moment it happened.
        var failed = net.Where(l => l.Event == "load-failed" && l.S("format") != "Banner").ToList();
        Assert.Equal([-5001, -1009, -1, 204], failed.Select(l => l.I("code")!.Value).Distinct().Order());
        foreach (var f in failed)
            Assert.Contains(ga, g => g.S("action") == "FailedShow" && g.S("placement") == f.S("unit") && g.S("error") == AdsManager.GetLatestAdError(f.I("code")!.Value) && Math.Abs(g.T - f.T) < 1e-6);

        // The game stood still while the video was up: retries that would fall in that time wait with it.
        var displayed = net.Single(l => l.Event == "displayed");
        var hidden = net.Single(l => l.Event == "hidden");
        foreach (var (format, gap) in new[] { ("Interstitial", 3.0), ("Rewarded", 1.0) })
        {
            var steps = net.Where(l => l.S("format") == format && l.Event is "load" or "loaded" or "load-failed" or "load-ignored").ToList();
            Assert.DoesNotContain(steps, l => l.Event == "load-ignored");
            for (var i = 0; i < steps.Count; i++) Assert.Equal(i % 2 == 0, steps[i].Event == "load");
            var retries = 0;
            for (var i = 1; i + 1 < steps.Count; i += 2)
            {
                if (steps[i].Event != "load-failed") continue;
                var next = steps[i + 1];
                if (steps[i].T <= hidden.T && next.T >= displayed.T) continue;
                Assert.InRange(next.T - steps[i].T, gap - 0.001, gap + 1.0 / 60 + 0.001);
                retries++;
            }
            Assert.True(retries >= 5, $"{format}: {retries} retries");
        }

        // The reward came when the countdown ended, not before, and the close came after it.
        var reward = net.Single(l => l.Event == "reward");
        Assert.InRange(reward.T - displayed.T, 10.0 - 0.001, 10.0 + 1.0 / 60 + 0.001);
        Assert.True(hidden.T > reward.T);
        var received = ga.Single(g => g.S("action") == "RewardReceived");
        Assert.Equal(reward.T, received.T, 6);
        Assert.Contains(log, l => l.Service == "game-analytics" && l.Event == "design" && l.S("id") == "GetX3Coins" && Math.Abs(l.T - reward.T) < 1e-6);

        // No secret in the log.
        var text = File.ReadAllText(Path.Combine(data, EventLogWriter.FileName));
        var config = Engine.Assets.GameConfig.Load(TestHost.SharedAssets);
        foreach (var key in new[] { "ads.sdkKey", "attribution.devKey" })
        {
            var secret = config.GetString(key);
            Assert.False(string.IsNullOrEmpty(secret));
            Assert.DoesNotContain(secret, text, StringComparison.Ordinal);
        }
    }
}
