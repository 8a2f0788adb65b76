namespace Inkstep.Game.Consent;

/// The device locale on the desktop: the locale the desktop's messages use, as a language tag such as
/// "de-DE", which is what the consent window picks its language by.
public static class ConsentLocale
{
    /// The first of LC_ALL, LC_MESSAGES and LANG that is set, as a tag; null when none is.
    public static string? FromEnvironment(Func<string, string?> environment)
    {
        foreach (var name in (ReadOnlySpan<string>)["LC_ALL", "LC_MESSAGES", "LANG"])
        {
            var value = environment(name);
            if (!string.IsNullOrWhiteSpace(value)) return ToTag(value);
        }
        return null;
    }

    /// A POSIX locale name ("de_DE.UTF-8", "sr_RS@latin", "zh_Hans_CN") as a tag ("de-DE", "sr-RS",
    /// "zh-Hans-CN"). C and POSIX, and names that are not locales, are "en-US". Hebrew is "iw", as the
    /// consent texts are tagged.
    public static string ToTag(string posixLocale)
    {
        var s = posixLocale.Trim();
        var cut = s.IndexOfAny(['.', '@']);
        if (cut >= 0) s = s[..cut];
        if (s is "" or "C" or "POSIX") return "en-US";
        var parts = s.Split('_', '-');
        var language = parts[0].ToLowerInvariant();
        if (language.Length is < 2 or > 3 || !language.All(char.IsAsciiLetterLower)) return "en-US";
        if (language == "he") language = "iw";
        var tag = language;
        foreach (var part in parts.AsSpan(1))
        {
            if (part.Length == 0 || !part.All(char.IsAsciiLetterOrDigit)) break;
            // A four-letter part is a script (Hans, Latn); the others are regions (DE, 419).
            tag += "-" + (part.Length == 4 ? char.ToUpperInvariant(part[0]) + part[1..].ToLowerInvariant() : part.ToUpperInvariant());
        }
        return tag;
    }
}
