/*
 * Builds one FuzzTarget for each reader, pairing a generator from FuzzInputs with a Read callback
 * that hands the generated text to the reader. A callback returns true when the text was accepted
 * and false when it was clearly refused, and it throws when a promise was broken; FuzzTarget.Check
 * turns the first two into counts and lets the throw end the run. Readers that refuse with an
 * AssetException share Refusal, which insists that the message names the file. Callbacks run on
 * several threads at once, so the two targets that need real files on disk keep one scratch folder
 * per thread.
 */
using CsCheck;
using Inkstep.Engine.Assets;
using Inkstep.Engine.Platform;
using Inkstep.Game.Analytics;
using Inkstep.Game.Consent;
using Inkstep.Game.Puzzle;
using Inkstep.Services.Ads;
using Inkstep.Services.AppAnalytics;
using Inkstep.Services.Attribution;
using Inkstep.Services.EventLog;
using Inkstep.Services.GameAnalytics;
using Inkstep.Services.Hosting;
using Inkstep.Services.Social;

namespace Inkstep.Reliability;

/// The readers of files the game does not write itself, each fuzzed against its promise: any input gives a
/// valid value or a clear error naming the file, never another exception.
public static class FuzzTargets
{
    /// <summary>
    /// Each call builds new targets with their own counters and reads the shipped samples again.
    /// Scratch folders are made only when a target first reads an input, so a target that is built
    /// but never run leaves nothing on disk.
    /// </summary>
    public static IReadOnlyList<FuzzTarget> All(AssetStore shipped) =>
        [Level(shipped), ConsentTexts(shipped), ConsentSettings(shipped), RemoteValues(shipped), RemoteCache(), Config(shipped), Inventory(shipped)];

    /// A level file, then the level check on what was read (which must name the file in every fault).
    public static FuzzTarget Level(AssetStore shipped)
    {
        // Only a label: the text comes from the generator and nothing is opened under this name.
        // It goes into the reader so that its errors can be searched for it.
        const string file = "levels/Easy/Level_7.json";
        var samples = new[] { "Level_0", "Easy/Level_3", "Easy/Level_16", "Medium/Level_12", "Medium/Level_44" }
            .Select(p => shipped.ReadText($"levels/{p}.json")).ToList();
        return new FuzzTarget
        {
            Name = "level",
            File = file,
            Inputs = FuzzInputs.For(samples, ["LevelSize", "StarDisapearTime", "pointsConnections", "a", "b", "x", "y"]),
            Read = text =>
            {
                // Declared outside the try so that the catch covers parsing alone. An
                // AssetException thrown later by the validator is not a refusal and fails the
                // target.
                LevelSetup setup;
                try
                {
                    setup = LevelAssets.Parse(text, file);
                }
                catch (AssetException e)
                {
                    return Refusal(e, file);
                }
                // Faults themselves are fine, since random edits often give an unplayable level;
                // it still counts as read. Only a fault that names another file is a failure.
                foreach (var fault in LevelValidator.Validate(setup, file, isFirstLevel: false))
                    if (fault.File != file) throw new FuzzFailureException($"a level fault names {fault.File}, not {file}");
                return true;
            },
        };
    }

    /// The consent window's texts, then every text the window asks of them, for a device locale drawn with the
    /// input.
    public static FuzzTarget ConsentTexts(AssetStore shipped)
    {
        const string file = "consent/UserConsentLocalization.json";
        var sample = shipped.ReadText(file);
        // Holds null, blank and malformed locales beside real ones, because the device may report
        // any of them and the choice of language must cope.
        string?[] locales = ["en-US", "de-DE", "ar", "iw-IL", "th", "hi", "zh-Hans-CN", null, "", "x", "-", "a-b-c-d"];
        return new FuzzTarget
        {
            Name = "consent-texts",
            File = file,
            Inputs = FuzzInputs.For([sample], ["localizations", "languageIso", "GDPRHeader", "GDPRDescription", "GDPRTermsButton",
                "GDPRPrivacyButton", "GDPRAcceptButton", "en-US", "ar", "iw-IL", "th", "hi", "<companyname>", "فقط."]),
            Read = text =>
            {
                // The locale hangs on the text alone, so a replayed input meets the same one. For
                // example, the text "a" hashes to 723832900, which modulo the 12 locales is 4, so
                // it is read as "th".
                var locale = FuzzInputs.Choose(text, locales);
                UserConsentLocalization texts;
                try
                {
                    texts = UserConsentLocalization.FromJson(text, file, new PlatformInfo { DeviceLocale = locale });
                }
                catch (AssetException e)
                {
                    return Refusal(e, file);
                }
                // From here on no exception is caught, not even an AssetException: once a text was
                // accepted, its getters must work. The results are thrown away, as only the
                // absence of an exception matters.
                foreach (var company in new[] { "Korvane Games", "", "A Very Long Company Name Ltd" })
                    _ = texts.GetGDPRDescriptionLocalized(company);
                _ = texts.GetGDPRHeaderLocalized() + texts.GetGDPRTermsButtonTextLocalized() + texts.GetGDPRPrivacyButtonTextLocalized()
                    + texts.GetAcceptText() + texts.IsOverflowRequired() + texts.GetIsHindi() + texts.GetIsThai();
                // Changes the language after the first lookups and asks again, since an edited
                // text may have lost the entries for the new language.
                texts.SetLanguage("de-DE");
                _ = texts.GetGDPRHeaderLocalized();
                return true;
            },
        };
    }

    /// The consent window's settings: logo, pictures and fonts.
    public static FuzzTarget ConsentSettings(AssetStore shipped)
    {
        const string file = "consent/UserConsentSettings.json";
        return new FuzzTarget
        {
            Name = "consent-settings",
            File = file,
            Inputs = FuzzInputs.For([shipped.ReadText(file)], ["companyLogo", "window", "panel", "header", "headerIcon", "textWell",
                "acceptButton", "linkButton", "defaultFont", "thaiFont", "hindiFont", "hindiFirstLine", "hindiText", "art/logo/publisher.svg"]),
            Read = text =>
            {
                UserConsentSettings.Asset asset;
                try
                {
                    asset = UserConsentSettings.ReadAsset(text, file);
                }
                catch (AssetException e)
                {
                    return Refusal(e, file);
                }
                var look = asset.window;
                // Taking Length is the check: a null in any of these throws and fails the target.
                // The two Hindi lines are joined first, and joining treats null as empty, so they
                // alone may be null.
                _ = asset.companyLogo.Length + look.panel.Length + look.header.Length + look.headerIcon.Length + look.textWell.Length
                    + look.acceptButton.Length + look.linkButton.Length + look.defaultFont.Length + look.thaiFont.Length
                    + look.hindiFont.Length + (look.hindiFirstLine + " " + look.hindiText).Trim().Length;
                return true;
            },
        };
    }

    /// The remote configuration's answer (a file or an http body).
    public static FuzzTarget RemoteValues(AssetStore shipped)
    {
        const string source = "config/remote/remote-config.json";
        return new FuzzTarget
        {
            Name = "remote-config",
            File = source,
            Inputs = FuzzInputs.For([shipped.ReadText(source)], ["interstitial_delay", "int_ad_delay", "app_open_ad_delay", "AB_test", "40", "true"]),
            Read = text =>
            {
                // This reader refuses by returning null with a reason, not by an AssetException,
                // so Refusal is not used. The reason must not be blank, but it need not name the
                // file.
                var values = RemoteConfigStandIn.Parse(text, out var error);
                if (values is null)
                {
                    if (string.IsNullOrWhiteSpace(error)) throw new FuzzFailureException("a refused answer came without a reason");
                    return false;
                }
                foreach (var (key, value) in values)
                    if (key is null || value is null) throw new FuzzFailureException("a remote value or key is null");
                return true;
            },
        };
    }

    /// The remote configuration's cache in the data folder, read when the stand-in is made.
    public static FuzzTarget RemoteCache()
    {
        // The cache has a fixed file name, so threads sharing a folder would overwrite each
        // other's input. The folder is made when a thread first asks for it, and trackAllValues is
        // what lets ScratchFolders list the folders of all threads for Dispose.
        var folders = new ThreadLocal<string>(() => Directory.CreateTempSubdirectory("inkstep-fuzz-cache-").FullName, trackAllValues: true);
        const string sample = "{\"Source\":\"config/remote/remote-config.json\",\"FetchedAt\":\"2025-01-02T03:04:05+00:00\",\"Activated\":true,"
            + "\"Values\":{\"int_ad_delay\":\"40\",\"app_open_ad_delay\":\"60\"}}";
        return new FuzzTarget
        {
            Name = "remote-config-cache",
            File = RemoteConfigStandIn.CacheFileName,
            ScratchFolders = () => folders.Values,
            Inputs = FuzzInputs.For([sample], ["Source", "FetchedAt", "Activated", "Values", "int_ad_delay", "2025-01-02T03:04:05+00:00"]),
            Read = text =>
            {
                var folder = folders.Value!;
                System.IO.File.WriteAllText(Path.Combine(folder, RemoteConfigStandIn.CacheFileName), text);
                var clock = new ServiceClock(() => 0);
                var settings = new AppAnalyticsSettings();
                var remote = new RemoteConfigStandIn(settings, clock, a => a(), new EventRecorder(), p => p, folder);
                // The key "other" is in neither the sample nor the vocabulary, so it exercises the
                // lookup of a missing key, which must still give a string that is not null.
                foreach (var key in new[] { "int_ad_delay", "app_open_ad_delay", "other" })
                {
                    var value = remote.GetValue(key);
                    if (value.StringValue is null) throw new FuzzFailureException($"the cached value of {key} is null");
                    _ = value.BooleanValue;
                }
                // There is no refusal here: a damaged cache must still leave a usable object, so
                // an input either counts as read or fails by throwing.
                return true;
            },
        };
    }

    /// A configuration file (one section, drawn with the input), then every service's reader of it.
    public static FuzzTarget Config(AssetStore shipped)
    {
        // Every section's file is a sample for every section: the text is generated first and the
        // section is drawn from it afterwards, so an edited ads file may well be read as the
        // social section.
        string[] sections = ["ads", "analytics", "appanalytics", "attribution", "social", "game", "consent"];
        var samples = sections.Select(s => shipped.ReadText($"config/{s}.json")).ToList();
        // The config folder is made along with the root because writing a file does not create its
        // directory.
        var roots = new ThreadLocal<string>(() =>
        {
            var root = Directory.CreateTempSubdirectory("inkstep-fuzz-config-").FullName;
            Directory.CreateDirectory(Path.Combine(root, "config"));
            return root;
        }, trackAllValues: true);
        // The generator puts these words in quotes, as keys or as strings. So "204" arrives as
        // text where a reader may expect a number.
        var vocabulary = new List<string> { "enabled", "sdkKey", "initSeconds", "loadSeconds", "min", "max", "fillRate", "offline",
            "failureCodes", "204", "-1", "-1009", "displayFailRate", "displayFailCode", "interstitialSeconds", "rewardedSeconds",
            "rewardedClosableAfterSeconds", "bannerRefreshSeconds", "revenue", "banner", "seed", "countryCode", "dependencies",
            "remoteConfig", "fetchSeconds", "fetchTimeoutSeconds", "forceFetchStatus", "customDimensions03", "remoteConfigsSeconds",
            "devKey", "appId", "debug", "responseSeconds", "responseStatus", "available", "storePageUrl", "companyName", "termsUrl" };
        return new FuzzTarget
        {
            Name = "config",
            File = "config/<section>.json",
            ScratchFolders = () => roots.Values,
            Inputs = FuzzInputs.For(samples, vocabulary),
            Read = text =>
            {
                var root = roots.Value!;
                var section = FuzzInputs.Choose(text, sections);
                // Clears the file of this thread's previous input, whichever section it was. Left
                // in place, it would make the outcome depend on earlier inputs, and a failure
                // would not replay from its own text. Deleting a file that is not there does
                // nothing.
                foreach (var other in sections) System.IO.File.Delete(Path.Combine(root, "config", other + ".json"));
                // The target's File holds only a pattern for the report, so errors are matched
                // against this input's own name.
                var file = $"config/{section}.json";
                System.IO.File.WriteAllText(Path.Combine(root, file), text);
                var config = GameConfig.Load(new AssetStore(root), skipBadFiles: true);
                foreach (var bad in config.BadFiles)
                    if (!bad.Message.Contains(file, StringComparison.Ordinal)) throw new FuzzFailureException($"the error does not name {file}: {bad.Message}");
                // All the services read their settings even if the file was bad, and with the
                // other sections' files absent, so each must manage without its section. An
                // exception from any of them fails the target.
                var ads = AdNetworkSettings.From(new ConfigSection(config, AdNetworkSettings.Section), "de-DE");
                _ = AdNetworkSettings.IsValidSdkKey(new ConfigSection(config, "ads").GetString("sdkKey"));
                _ = GameAnalyticsSettings.From(new ConfigSection(config, GameAnalyticsSettings.Section));
                _ = AppAnalyticsSettings.From(new ConfigSection(config, AppAnalyticsSettings.Section));
                _ = AttributionSettings.From(new ConfigSection(config, AttributionSettings.Section));
                _ = SocialSettings.From(new ConfigSection(config, SocialSettings.Section));
                // IsFinite is needed beside the comparison, because NaN <= 0 is false and would
                // pass. A weight of zero fails too.
                if (ads.FailureCodes.Any(c => !double.IsFinite(c.Weight) || c.Weight <= 0))
                    throw new FuzzFailureException("an ad failure code has a weight that is not a positive number");
                return config.BadFiles.Count == 0;
            },
        };
    }

    /// The SDK inventory asset.
    public static FuzzTarget Inventory(AssetStore shipped) => new()
    {
        Name = "inventory",
        File = SdkReporter.AssetPath,
        Inputs = FuzzInputs.For([shipped.ReadText(SdkReporter.AssetPath)], ["sdkDetails", "SDK:Ads:Inkstep House Ads 1.0.0;", ";;"]),
        Read = text =>
        {
            try
            {
                var entries = SdkReporter.ReadInventory(text, SdkReporter.AssetPath);
                // A null inventory is accepted, but an empty entry is not. The failure thrown here
                // is no AssetException, so the catch below lets it through.
                if (entries is not null && entries.Any(string.IsNullOrEmpty)) throw new FuzzFailureException("an empty design event");
                return true;
            }
            catch (AssetException e)
            {
                return Refusal(e, SdkReporter.AssetPath);
            }
        },
    };

    /// <summary>
    /// Gives false or throws, never true. The match is ordinal, so a name with other letter case or
    /// backslashes counts as missing; the reader's message is carried into the failure.
    /// </summary>
    private static bool Refusal(AssetException e, string file) =>
        e.Message.Contains(file, StringComparison.Ordinal) ? false : throw new FuzzFailureException($"the error does not name {file}: {e.Message}");
}

/// The reader broke its promise in a way that is not an exception of its own.
public sealed class FuzzFailureException(string message) : Exception(message);
