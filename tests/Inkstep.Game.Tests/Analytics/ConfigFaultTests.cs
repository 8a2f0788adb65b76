/*
 * Damages service configuration and checks that the game still starts, logs which file is at fault
 * and leaves out the affected service. One test edits a temporary copy of the assets; the other
 * overrides single values through the rig. Both open the log capture before the rig, because the
 * errors are written during the start.
 */
using Inkstep.Engine.Assets;
using Inkstep.Game.Analytics;
using Inkstep.Services.Ads;
using Inkstep.Services.GameAnalytics;
using Inkstep.Services.Social;

namespace Inkstep.Game.Tests.Analytics;

/// A service configuration that is missing or cannot be read switches its service off, with an error that
/// names the file; the game runs on.
[Collection("Game")]
public sealed class ConfigFaultTests : IDisposable
{
    /// <summary>
    /// A new name for each test instance, so no copy meets files from another run; File.Copy throws
    /// if its target exists.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "inkstep-config-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A test that never made the folder ends here too: DirectoryNotFoundException is an
        // IOException.
        try { Directory.Delete(root, true); }
        catch (IOException) { }
    }

    /// <summary>
    /// Copies only the three folders needed and applies the change to the copy before the store is
    /// opened on it, so the shared assets stay untouched.
    /// </summary>
    private AssetStore Assets(Action<string> change)
    {
        foreach (var folder in new[] { "config", "consent", "art" })
            foreach (var file in Directory.GetFiles(Path.Combine(TestHost.SharedAssets.Root, folder), "*", SearchOption.AllDirectories))
            {
                var target = Path.Combine(root, Path.GetRelativePath(TestHost.SharedAssets.Root, file));
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.Copy(file, target);
            }
        change(Path.Combine(root, "config"));
        return new AssetStore(root);
    }

    [Fact]
    public void A_malformed_ads_file_and_a_missing_analytics_file_leave_ads_disabled_and_analytics_off()
    {
        var assets = Assets(config =>
        {
            // The text breaks off after a key, so it cannot be parsed as JSON.
            File.WriteAllText(Path.Combine(config, "ads.json"), "{ \"enabled\": true, \"sdkKey\": ");
            File.Delete(Path.Combine(config, "analytics.json"));
        });
        using var log = new LogCapture();

        using var rig = SdkRig.Start(assets: assets);
        rig.StepSeconds(8f);

        Assert.Contains(log.ErrorsAndExceptions, e => e.Contains("config/ads.json", StringComparison.Ordinal));
        Assert.Contains(log.ErrorsAndExceptions, e => e.Contains("config/analytics.json", StringComparison.Ordinal) && e.Contains("off", StringComparison.Ordinal));
        // TryGet gives null for a service that was never registered, which is how the game sees it
        // as switched off.
        Assert.Null(rig.Engine.Services.TryGet<IAdNetwork>());
        Assert.Null(rig.Engine.Services.TryGet<IGameAnalytics>());
        Assert.False(SDKManager.HasGaInitialized);
        Assert.NotNull(rig.Engine.Services.TryGet<ISocialSdk>());
        // The ad controller's calls simply do nothing.
        Game.Ads.AdsManager.GamesThisSession = 3;
        // Three continues meet the pacing rule, so only the missing network keeps the ad from
        // showing.
        rig.Ads.ShowInterstitial();
        rig.Ads.ShowRewardedAd();
        Assert.DoesNotContain(log.Messages, m => m.Type == Engine.Logging.LogType.Exception);
    }

    [Fact]
    public void A_switched_off_service_and_a_bad_value_are_named_and_the_rest_runs()
    {
        using var log = new LogCapture();
        // "most" is not a number. The ads still become ready below, so a bad value is reported
        // without switching its service off, unlike an unreadable file.
        using var rig = SdkRig.Start(config: new Dictionary<string, string> { ["social.enabled"] = "false", ["ads.fillRate"] = "most" });
        rig.RunUntilAdsReady();
        Assert.Null(rig.Engine.Services.TryGet<ISocialSdk>());
        Assert.Contains(log.Messages, m => m.Text.Contains("assets/config/ads.json", StringComparison.Ordinal) && m.Text.Contains("fillRate", StringComparison.Ordinal));
        rig.StepSeconds(3f);
        Assert.True(SDKManager.HasGaInitialized);
    }
}
