using System.Globalization;
using Inkstep.Engine.Logging;
using Inkstep.Services.Hosting;

namespace Inkstep.Services.Ads;

/// The knobs of the ad network stand-in (assets/config/ads.json, section "ads"). Defaults model a real
/// network: a start of a few seconds, loads of half a second to two, nine fills in ten.
public sealed record AdNetworkSettings
{
    public const string Section = "ads";

    public bool Enabled { get; init; } = true;
    /// Seconds from initialise to the started event; longer than the boot scene's one-second wait.
    public double InitSeconds { get; init; } = 3.0;
    public double LoadSecondsMin { get; init; } = 0.5;
    public double LoadSecondsMax { get; init; } = 2.0;
    /// Share of loads that fill, 0..1.
    public double FillRate { get; init; } = 0.9;
    /// Every load fails with "no network" (−1009).
    public bool Offline { get; init; }
    /// How the failed loads share out among the error codes (code → weight).
    public IReadOnlyList<(int Code, double Weight)> FailureCodes { get; init; } =
        [(AdErrorCodes.NoFill, 6), (AdErrorCodes.Unspecified, 1), (AdErrorCodes.NoNetwork, 2), (AdErrorCodes.AdLoadFailed, 1)];
    /// Share of shows of a ready full-screen ad that fail, 0..1, with this code.
    public double DisplayFailRate { get; init; }
    public int DisplayFailCode { get; init; } = AdErrorCodes.Unspecified;
    public double InterstitialSeconds { get; init; } = 5.0;
    public double RewardedSeconds { get; init; } = 10.0;
    /// A rewarded ad may be closed (without its reward) this many seconds in; negative: only at the end.
    public double RewardedClosableAfterSeconds { get; init; } = -1;
    public double BannerRefreshSeconds { get; init; } = 30.0;
    /// The network that fills the ads, as the ad information names it.
    public string NetworkName { get; init; } = "Inkstep House Ads";
    public string MediationName { get; init; } = "Inkstep Ad Mediation";
    /// The user's country; empty: the device locale's region, else "US".
    public string CountryCode { get; init; } = "";
    public double BannerRevenue { get; init; } = 0.0004;
    public double InterstitialRevenue { get; init; } = 0.012;
    public double RewardedRevenue { get; init; } = 0.02;
    /// A fixed seed for the stand-in's draws; null: derived from the game's seed.
    public int? Seed { get; init; }

    /// Reads the section. Values of the wrong kind are warned about and replaced by their defaults.
    public static AdNetworkSettings From(ConfigSection c, string? deviceLocale)
    {
        var d = new AdNetworkSettings();
        var min = c.GetDouble("loadSeconds.min", d.LoadSecondsMin, 0, 3600);
        var max = c.GetDouble("loadSeconds.max", d.LoadSecondsMax, 0, 3600);
        if (max < min)
        {
            Log.Warning($"{c.File}: loadSeconds.max is below loadSeconds.min; using {min.ToString(CultureInfo.InvariantCulture)} for both.");
            max = min;
        }
        var country = c.GetString("countryCode").Trim().ToUpperInvariant();
        if (country.Length != 2 || !country.All(char.IsAsciiLetterUpper)) country = CountryFromLocale(deviceLocale);
        return new AdNetworkSettings
        {
            Enabled = c.GetBool("enabled", d.Enabled),
            InitSeconds = c.GetDouble("initSeconds", d.InitSeconds, 0, 3600),
            LoadSecondsMin = min,
            LoadSecondsMax = max,
            FillRate = c.GetDouble("fillRate", d.FillRate, 0, 1),
            Offline = c.GetBool("offline", d.Offline),
            FailureCodes = ReadFailureCodes(c, d.FailureCodes),
            DisplayFailRate = c.GetDouble("displayFailRate", d.DisplayFailRate, 0, 1),
            DisplayFailCode = c.GetInt("displayFailCode", d.DisplayFailCode),
            InterstitialSeconds = c.GetDouble("interstitialSeconds", d.InterstitialSeconds, 0, 600),
            RewardedSeconds = c.GetDouble("rewardedSeconds", d.RewardedSeconds, 0, 600),
            RewardedClosableAfterSeconds = c.GetDouble("rewardedClosableAfterSeconds", d.RewardedClosableAfterSeconds, -1, 600),
            BannerRefreshSeconds = c.GetDouble("bannerRefreshSeconds", d.BannerRefreshSeconds, 1, 3600),
            NetworkName = c.GetString("networkName", d.NetworkName),
            MediationName = c.GetString("mediationName", d.MediationName),
            CountryCode = country,
            BannerRevenue = c.GetDouble("revenue.banner", d.BannerRevenue),
            InterstitialRevenue = c.GetDouble("revenue.interstitial", d.InterstitialRevenue),
            RewardedRevenue = c.GetDouble("revenue.rewarded", d.RewardedRevenue),
            Seed = c.GetOptionalInt("seed"),
        };
    }

    private static IReadOnlyList<(int, double)> ReadFailureCodes(ConfigSection c, IReadOnlyList<(int, double)> fallback)
    {
        var names = c.Children("failureCodes");
        if (names.Count == 0) return fallback;
        var list = new List<(int, double)>();
        foreach (var name in names)
        {
            if (!int.TryParse(name, NumberStyles.Integer, CultureInfo.InvariantCulture, out var code))
            {
                Log.Warning($"{c.File}: failureCodes.{name} is not an error code; ignored.");
                continue;
            }
            var weight = c.GetDouble("failureCodes." + name, 0, 0);
            if (weight > 0) list.Add((code, weight));
        }
        if (list.Count > 0) return list;
        Log.Warning($"{c.File}: failureCodes has no code with a positive weight; using the default mix.");
        return fallback;
    }

    /// "de-DE" → "DE"; no region → "US".
    public static string CountryFromLocale(string? locale)
    {
        if (string.IsNullOrEmpty(locale)) return "US";
        var parts = locale.Split('-', '_');
        var region = parts.Length > 1 ? parts[^1].ToUpperInvariant() : "";
        return region.Length == 2 && region.All(char.IsAsciiLetterUpper) ? region : "US";
    }

    /// The SDK key's form: 86 characters of the URL-safe Base64 alphabet.
    public static bool IsValidSdkKey(string? key) =>
        key is { Length: 86 } && key.All(ch => char.IsAsciiLetterOrDigit(ch) || ch is '-' or '_');

    /// An ad-unit identifier's form: 16 lower-case hexadecimal digits.
    public static bool IsValidAdUnitId(string? id) =>
        id is { Length: 16 } && id.All(ch => char.IsAsciiDigit(ch) || ch is >= 'a' and <= 'f');
}
