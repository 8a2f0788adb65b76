/*
 * Feeds damaged or odd JSON straight to the readers of consent texts, consent settings, remote
 * config, ad settings, levels and the SDK inventory. Readers of asset files must either return a
 * usable value or throw an AssetException whose message holds the path passed in; remote config
 * and ad settings must instead report an error or fall back to their defaults. Most tests hand
 * over a string and touch no disk; the cached remote value alone goes through a real file in a
 * temporary folder.
 */
using Inkstep.Engine.Assets;
using Inkstep.Engine.Platform;
using Inkstep.Game.Analytics;
using Inkstep.Game.Consent;
using Inkstep.Game.Puzzle;
using Inkstep.Reliability.Tests.Support;
using Inkstep.Services.Ads;
using Inkstep.Services.AppAnalytics;
using Inkstep.Services.EventLog;
using Inkstep.Services.Hosting;

namespace Inkstep.Reliability.Tests.Assets;

/// The inputs the fuzzing found, kept as fixtures: each once threw something other than an error naming
/// the file, or let a value through that the game could not use.
[Collection("Game")]
public sealed class ReaderFaultTests
{
    private const string ConsentFile = "consent/UserConsentLocalization.json";
    /// <summary>
    /// A complete entry, kept const so that it can be joined into the attribute strings below.
    /// </summary>
    private const string English = "{\"languageIso\":\"en-US\",\"GDPRHeader\":\"Your privacy\",\"GDPRDescription\":\"<companyname> asks.\",\"GDPRTermsButton\":\"Terms\",\"GDPRPrivacyButton\":\"Privacy\",\"GDPRAcceptButton\":\"Accept\"}";

    /// <summary>
    /// A null entry is tolerated only beside a usable one: [null] is refused, [null, English]
    /// reads. An entry may also lack its language or some of its texts.
    /// </summary>
    [Theory]
    [InlineData("{\"localizations\": null}", false)]
    [InlineData("{\"localizations\": [null]}", false)]
    [InlineData("{\"localizations\": [null, " + English + "]}", true)]
    [InlineData("{\"localizations\": [{\"languageIso\": null, \"GDPRHeader\": \"Hallo\"}, " + English + "]}", true)]
    [InlineData("{\"localizations\": [{\"languageIso\": \"en-US\", \"GDPRHeader\": null, \"GDPRAcceptButton\": null}]}", true)]
    public void Consent_texts_with_nulls_read_or_are_refused_by_name(string json, bool reads)
    {
        // No row has an entry marked de-DE, and null is a device that reports no locale, so both
        // must get by without a match.
        foreach (var locale in new[] { "en-US", "de-DE", null })
        {
            if (!reads)
            {
                var refused = Assert.Throws<AssetException>(() => UserConsentLocalization.FromJson(json, ConsentFile, new PlatformInfo { DeviceLocale = locale }));
                Assert.Contains(ConsentFile, refused.Message);
                continue;
            }
            var texts = UserConsentLocalization.FromJson(json, ConsentFile, new PlatformInfo { DeviceLocale = locale });
            // Calls each getter, so one that throws on a null text fails the test.
            Assert.NotNull(texts.GetGDPRHeaderLocalized() + texts.GetAcceptText() + texts.GetGDPRDescriptionLocalized("Korvane Games")
                + texts.GetGDPRTermsButtonTextLocalized() + texts.GetGDPRPrivacyButtonTextLocalized());
        }
    }

    /// <summary>
    /// Each row fills in what the row before lacked, so the check gets as far as the next field.
    /// Nested fields are named with their dotted path, and an empty string counts as missing, as
    /// thaiFont shows.
    /// </summary>
    [Theory]
    [InlineData("{\"companyLogo\": null}", "companyLogo")]
    [InlineData("{\"companyLogo\": \"art/logo/publisher.svg\", \"window\": null}", "window")]
    [InlineData("{\"companyLogo\": \"art/logo/publisher.svg\", \"window\": {\"acceptButton\": null}}", "window.acceptButton")]
    [InlineData("{\"companyLogo\": \"art/logo/publisher.svg\", \"window\": {\"thaiFont\": \"\"}}", "window.thaiFont")]
    public void Consent_settings_without_a_picture_or_font_are_refused_by_name(string json, string field)
    {
        var refused = Assert.Throws<AssetException>(() => UserConsentSettings.ReadAsset(json, "consent/UserConsentSettings.json"));
        Assert.Contains("consent/UserConsentSettings.json", refused.Message);
        Assert.Contains(field, refused.Message);
    }

    [Fact]
    public void Consent_settings_may_leave_out_the_hindi_texts()
    {
        // The window here also has no acceptButton at all, which is accepted, while an explicit
        // null for it is refused above.
        var asset = UserConsentSettings.ReadAsset("{\"companyLogo\": \"art/logo/publisher.svg\", \"window\": {\"hindiText\": null}}", "consent/UserConsentSettings.json");
        Assert.Equal("", asset.window.hindiText);
    }

    /// <summary>
    /// One row has a high surrogate without its low half as a value, the other a lone low surrogate
    /// as a key. The doubled backslash leaves the escape in the JSON, so it is decoding the string
    /// that fails, not the text handed in.
    /// </summary>
    [Theory]
    [InlineData("{\"int_ad_delay\": \"\\ud800\"}")]
    [InlineData("{\"\\udc00\": 40}")]
    public void A_remote_answer_escaping_half_a_UTF16_pair_is_a_failed_fetch_with_a_reason(string body)
    {
        Assert.Null(RemoteConfigStandIn.Parse(body, out var error));
        Assert.False(string.IsNullOrWhiteSpace(error));
    }

    [Fact]
    public void A_cached_remote_value_of_null_reads_as_unset()
    {
        using var folder = new TempFolder();
        // The null value sits beside a good one: int_ad_delay must read as unset while
        // app_open_ad_delay still gives 60, so one null does not cost the whole cache.
        File.WriteAllText(folder.File(RemoteConfigStandIn.CacheFileName),
            "{\"Source\":null,\"FetchedAt\":\"2025-01-02T03:04:05+00:00\",\"Activated\":true,\"Values\":{\"int_ad_delay\":null,\"app_open_ad_delay\":\"60\"}}");
        var remote = new RemoteConfigStandIn(new AppAnalyticsSettings(), new ServiceClock(() => 0), a => a(), new EventRecorder(), p => p, folder.Path);
        Assert.Equal(ValueSource.StaticValue, remote.GetValue("int_ad_delay").Source);
        Assert.Equal(60, remote.GetValue("app_open_ad_delay").LongValue);
    }

    /// <summary>
    /// A double ends near 1.8e308, and .NET parses anything beyond it to infinity instead of
    /// failing, so the reader has to reject the result itself.
    /// </summary>
    [Theory]
    [InlineData("1.7976931348623157e309")]
    [InlineData("-1e400")]
    public void A_number_too_large_for_a_double_is_no_setting(string weight)
    {
        var config = GameConfig.FromValues(new Dictionary<string, string> { ["ads.failureCodes.204"] = weight, ["ads.fillRate"] = weight });
        var settings = AdNetworkSettings.From(new ConfigSection(config, AdNetworkSettings.Section), "en-US");
        // Compared with a fresh settings object, so a changed default needs no change here.
        Assert.Equal(new AdNetworkSettings().FailureCodes, settings.FailureCodes);
        Assert.Equal(new AdNetworkSettings().FillRate, settings.FillRate);
    }

    /// <summary>
    /// In order: text for a number, 1e39 which fits a double but not a float (about 3.4e38), an
    /// array for a point, a null end of a segment, an object for the list, and two wrong roots. The
    /// root null matters because it is valid JSON that deserializes to no object without an error.
    /// </summary>
    [Theory]
    [InlineData("{\"LevelSize\": {\"x\": \"3\", \"y\": 3}, \"pointsConnections\": []}")]
    [InlineData("{\"LevelSize\": {\"x\": 1e39, \"y\": 3}, \"pointsConnections\": []}")]
    [InlineData("{\"LevelSize\": [3, 3], \"pointsConnections\": []}")]
    [InlineData("{\"LevelSize\": {\"x\": 3, \"y\": 3}, \"pointsConnections\": [{\"a\": null, \"b\": {\"x\": 0, \"y\": 0}}]}")]
    [InlineData("{\"LevelSize\": {\"x\": 3, \"y\": 3}, \"pointsConnections\": {\"a\": 1}}")]
    [InlineData("[]")]
    [InlineData("null")]
    public void A_level_of_the_wrong_shape_is_refused_by_name(string json)
    {
        var refused = Assert.Throws<AssetException>(() => LevelAssets.Parse(json, "levels/Easy/Level_7.json"));
        Assert.Contains("levels/Easy/Level_7.json", refused.Message);
    }

    [Theory]
    [InlineData("{\"sdkDetails\": 5}", false)]
    [InlineData("[1]", false)]
    [InlineData("{\"sdkDetails\": null}", true)]
    [InlineData("{\"sdkDetails\": \";;SDK:Ads:A 1.0;\"}", true)]
    public void The_sdk_inventory_reads_or_is_refused_by_name(string json, bool reads)
    {
        if (reads)
        {
            var entries = SdkReporter.ReadInventory(json, SdkReporter.AssetPath);
            // Null is allowed for an inventory without details; the stray semicolons of the last
            // row must not yield empty entries.
            Assert.True(entries is null || entries.All(e => e.Length > 0));
            return;
        }
        var refused = Assert.Throws<AssetException>(() => SdkReporter.ReadInventory(json, SdkReporter.AssetPath));
        Assert.Contains(SdkReporter.AssetPath, refused.Message);
    }
}
