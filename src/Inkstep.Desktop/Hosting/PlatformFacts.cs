using System.Diagnostics;
using System.Reflection;
using Inkstep.Engine.Logging;
using Inkstep.Engine.Platform;

namespace Inkstep.Desktop.Hosting;

/// What the desktop tells the game about itself: version, locale, build kind, and how links are opened.
public static class PlatformFacts
{
    public static PlatformInfo Create() => new()
    {
        AppVersion = AppVersion,
        // The consent texts pick their language from this ("he" becomes "iw", as its records use).
        DeviceLocale = Inkstep.Game.Consent.ConsentLocale.FromEnvironment(Environment.GetEnvironmentVariable),
        LinkOpener = OpenLink,
#if DEBUG
        IsDevelopmentBuild = true,
#else
        IsDevelopmentBuild = false,
#endif
    };

    /// The program's informational version ("1.0.0").
    public static string AppVersion =>
        typeof(PlatformFacts).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(PlatformFacts).Assembly.GetName().Version?.ToString(3)
        ?? "1.0.0";

    /// The locale the desktop's messages use: LC_ALL, then LC_MESSAGES, then LANG, the first one set.
    /// "de_DE.UTF-8" becomes "de-DE"; the C and POSIX locales (and nothing at all) are "en-US".
    public static string LocaleFromEnvironment(Func<string, string?> environment)
    {
        foreach (var name in (ReadOnlySpan<string>)["LC_ALL", "LC_MESSAGES", "LANG"])
        {
            var value = environment(name);
            if (!string.IsNullOrWhiteSpace(value)) return ToLanguageTag(value);
        }
        return "en-US";
    }

    public static string ToLanguageTag(string posixLocale)
    {
        var s = posixLocale.Trim();
        var cut = s.IndexOfAny(['.', '@']);
        if (cut >= 0) s = s[..cut];
        if (s.Length == 0 || s is "C" or "POSIX") return "en-US";
        var parts = s.Split('_', '-');
        var language = parts[0].ToLowerInvariant();
        if (language.Length is < 2 or > 3 || !language.All(char.IsAsciiLetterLower)) return "en-US";
        return parts.Length > 1 && parts[1].Length > 0 ? $"{language}-{parts[1].ToUpperInvariant()}" : language;
    }

    /// Hands a link that the platform's link rule let through to the desktop's opener.
    private static void OpenLink(string url)
    {
        try
        {
            // The link is one argument of its own, never part of a shell command.
            var start = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
            start.ArgumentList.Add(url);
            using var process = Process.Start(start);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or ArgumentException)
        {
            Log.Warning($"Could not open '{Addresses.ForLog(url)}': {e.Message}");
        }
    }
}
