/*
 * Checks how ad network failure codes are sorted into GameAnalytics error categories, and how
 * failed loads are retried. The first test calls the mapping directly. The second starts a whole
 * SdkRig on a simulated network that fills no request, runs it for a minute and reads the recorded
 * load events back, one ad unit at a time. Belonging to the "Game" collection keeps the class from
 * running in parallel with the others there, which matters because they share static game state.
 */
using Inkstep.Game.Ads;
using Inkstep.Game.Tests.Analytics;
using Inkstep.Services.Ads;
using Inkstep.Services.GameAnalytics;

namespace Inkstep.Game.Tests.Ads;

[Collection("Game")]
public class AdErrorTests
{
    /// <summary>
    /// The codes -23 and 0 have no category of their own and fall back to Unknown, while -1 maps to
    /// Undefined.
    /// </summary>
    [Theory]
    [InlineData(-1, GAAdError.Undefined)]
    [InlineData(204, GAAdError.NoFill)]
    [InlineData(-1009, GAAdError.Offline)]
    [InlineData(-5001, GAAdError.UnableToPrecache)]
    [InlineData(-23, GAAdError.Unknown)]
    [InlineData(0, GAAdError.Unknown)]
    public void Each_network_code_has_its_category(int code, string category) =>
        Assert.Equal(category, AdsManager.GetLatestAdError(code));

    [Theory]
    [InlineData(AdErrorCodes.NoFill, GAAdError.NoFill)]
    [InlineData(AdErrorCodes.NoNetwork, GAAdError.Offline)]
    public void Failed_loads_are_retried_without_end_three_and_one_seconds_apart_one_at_a_time(int code, string category)
    {
        // A fill rate of 0 makes the loads fail. The indexer entries are written in order, so the
        // later line for the tested code sets the same "1" again and the other codes stay at "0".
        using var rig = SdkRig.Start(config: new Dictionary<string, string>
        {
            ["ads.fillRate"] = "0",
            ["ads.failureCodes." + code] = "1",
            ["ads.failureCodes.204"] = code == 204 ? "1" : "0",
            ["ads.failureCodes.-1"] = "0",
            ["ads.failureCodes.-1009"] = code == -1009 ? "1" : "0",
            ["ads.failureCodes.-5001"] = "0",
        });
        rig.StepSeconds(60f);
        var ads = rig.Ads;

        foreach (var (unit, format, gap) in new[] { (ads.InterstitialAdUnitId, "Interstitial", 3.0), (ads.RewardedAdUnitId, "Rewarded", 1.0) })
        {
            var steps = rig.Recorder.Of(AdNetworkSimulator.Service).Where(e => (string?)e["unit"] == unit && e.Name is "load" or "load-failed" or "load-ignored").ToList();
            Assert.DoesNotContain(steps, e => e.Name == "load-ignored");
            // Strictly alternating: never a second load before the first has failed.
            for (var i = 0; i < steps.Count; i++) Assert.Equal(i % 2 == 0 ? "load" : "load-failed", steps[i].Name);
            // Integer division drops a last load that has not failed yet when the minute ends.
            var attempts = steps.Count / 2;
            Assert.True(attempts >= (format == "Rewarded" ? 25 : 12), $"{format}: {attempts} attempts");
            // Odd indexes hold failures, so steps[i + 1] is the retry. It may come up to one frame
            // late: for interstitials the range is 2.999 to about 3.018 seconds.
            for (var i = 1; i + 1 < steps.Count; i += 2)
                Assert.InRange(steps[i + 1].T - steps[i].T, gap - 0.001, gap + 1.0 / 60 + 0.001);
        }
        Assert.All(rig.AdEvents.Where(e => e.Action == GAAdAction.FailedShow), e => Assert.Equal(category, e.Error));
        // One pending retry per format at any time.
        Assert.True(rig.Engine.Scheduler.PendingCallCount <= 3);
    }
}
