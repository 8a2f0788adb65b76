using System.Text.Json;
using Inkstep.Engine.Assets;
using Inkstep.Engine.Logging;
using Inkstep.Engine.Platform;

namespace Inkstep.Game.Consent;

/// The consent window's texts in every language the game ships, and the language chosen for this device.
public sealed class UserConsentLocalization
{
    public const string EnglishIso = "en-US";
    private const string LogPrefix = "[Korvane User Consent Manager] ";

    public UserConsentLanguage[] localizations = [];

    /// The chosen language tag, in lower case (except for the English fallback, kept as written).
    public string currentLanguage = "";

    private PlatformInfo _platform = new();

    /// Reads the asset afresh (the window changes the chosen language, so it is not the shared cached copy)
    /// and chooses the device's language.
    public static UserConsentLocalization Load(AssetStore assets, string path, PlatformInfo platform) =>
        FromJson(assets.ReadText(path), path, platform);

    public static UserConsentLocalization FromJson(string json, string path, PlatformInfo platform)
    {
        UserConsentLocalization? loaded;
        try
        {
            loaded = JsonSerializer.Deserialize(json, Core.AssetJson.Default.UserConsentLocalization);
        }
        catch (JsonException e)
        {
            throw new AssetException(path, $"bad JSON: {e.Message}");
        }
        // NOTE: JSON may say null where the game expects a list or a text; a null record is left out and a null
        // text reads as empty, so a slip in one language never breaks the window for all.
        if (loaded is not null) loaded.localizations = (loaded.localizations ?? []).Where(l => l is not null).ToArray();
        if (loaded is null || loaded.localizations.Length == 0) throw new AssetException(path, "it holds no language");
        foreach (var language in loaded.localizations) language.FillMissingTexts();
        loaded._platform = platform;
        loaded.SetLanguage(loaded.GetLanguageIso());
        return loaded;
    }

    /// Chooses a language by its tag. A tag with no text, not even for its language part, falls back to
    /// English.
    public void SetLanguage(string languageIso)
    {
        currentLanguage = languageIso.ToLowerInvariant();
        if (Find(currentLanguage) is not null) return;
        Log.Error(LogPrefix + "Can't find language with iso " + currentLanguage + "!");
        // NOTE: kept as written; the lower-cased comparison then finds English through its language part.
        currentLanguage = EnglishIso;
    }

    /// The device's language as a lower-case tag of at most two parts ("de-de"); empty when it cannot be told.
    public string GetLanguageIso()
    {
        var tag = "";
        try
        {
            Log.Info(LogPrefix + $"System: {_platform.OperatingSystem}");
            // The device reports one locale on every system level.
            var locale = _platform.DeviceLocale;
            if (string.IsNullOrEmpty(locale))
            {
                Log.Info(LogPrefix + "locale null");
            }
            else
            {
                tag = locale;
                Log.Info(LogPrefix + "Android lang: " + tag);
            }
        }
        catch (Exception e)
        {
            Log.Error(LogPrefix + "Error! \n" + $" {e.Message}");
            tag = "";
        }
        var parts = tag.Split('-');
        if (parts.Length >= 3) tag = parts[0] + "-" + parts[1];
        var iso = tag.ToLowerInvariant();
        Log.Info(LogPrefix + "Lang ISO " + iso);
        return iso;
    }

    /// The texts of the chosen language: the record with that tag, else the first with its language part.
    public UserConsentLanguage GetLocalization() => Find(currentLanguage) ?? Find(EnglishIso) ?? localizations[0];

    private UserConsentLanguage? Find(string iso)
    {
        foreach (var l in localizations)
            if (string.Equals(l.languageIso.ToLowerInvariant(), iso, StringComparison.Ordinal)) return l;
        foreach (var l in localizations)
            if (l.FallbackIso(iso)) return l;
        return null;
    }

    /// Arabic and Hebrew main texts come with their own line breaks and must not be wrapped again.
    public bool IsOverflowRequired()
    {
        var l = GetLocalization();
        return l.IsArabic || l.IsHebrew;
    }

    public bool GetIsHindi() => GetLocalization().IsHindi;

    public bool GetIsThai() => GetLocalization().IsThai;

    public string GetGDPRHeaderLocalized() => GetLocalization().Header();

    public string GetGDPRDescriptionLocalized(string companyName) => GetLocalization().Description(companyName);

    public string GetGDPRTermsButtonTextLocalized()
    {
        var l = GetLocalization();
        return LinkCaption(l.Terms(), l.IsArabic || l.IsHebrew);
    }

    public string GetGDPRPrivacyButtonTextLocalized()
    {
        var l = GetLocalization();
        return LinkCaption(l.Privacy(), l.IsArabic || l.IsHebrew);
    }

    public string GetAcceptText() => GetLocalization().Accept().Trim();

    /// The refusing answer's caption; a record without one borrows the English record's.
    public string GetDeclineText()
    {
        var text = GetLocalization().Decline().Trim();
        if (text.Length > 0) return text;
        var english = Find(EnglishIso.ToLowerInvariant());
        return english is { GDPRDeclineButton.Length: > 0 } ? english.Decline().Trim() : DefaultDeclineText;
    }

    /// The refusing answer's caption when the texts have none at all.
    public const string DefaultDeclineText = "No, thanks";

    /// A link caption of 18 or more characters goes on two lines, broken at its last word; a long caption
    /// without a space stays as it is. Right-to-left captions are already in drawing order, so their last
    /// word is the leftmost one: it moves down to the second line.
    internal static string LinkCaption(string text, bool rightToLeft)
    {
        if (text.Length < 18) return text.Trim();
        if (!rightToLeft)
        {
            var last = text.LastIndexOf(' ');
            return last < 0 ? text : (text[..last] + "\n" + text[(last + 1)..]).Trim();
        }
        var first = text.IndexOf(' ');
        return first < 0 ? text : (text[(first + 1)..] + "\n" + text[..first]).Trim();
    }
}
