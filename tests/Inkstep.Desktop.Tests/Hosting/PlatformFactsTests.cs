/*
 * Pins how POSIX locale names become language tags and which environment variable supplies the
 * name. The lookup is handed in as a delegate over a dictionary, so the test changes variables
 * without touching the process environment.
 */
using Inkstep.Desktop.Hosting;

namespace Inkstep.Desktop.Tests.Hosting;

public class PlatformFactsTests
{
    [Theory]
    [InlineData("de_DE.UTF-8", "de-DE")]
    [InlineData("en_GB", "en-GB")]
    [InlineData("pt_BR.ISO-8859-1@euro", "pt-BR")]
    [InlineData("fr", "fr")]
    [InlineData("C", "en-US")]
    [InlineData("C.UTF-8", "en-US")]
    [InlineData("POSIX", "en-US")]
    [InlineData("", "en-US")]
    public void A_posix_locale_becomes_a_language_tag(string posix, string tag) =>
        Assert.Equal(tag, PlatformFacts.ToLanguageTag(posix));

    [Fact]
    public void LC_ALL_wins_over_LC_MESSAGES_which_wins_over_LANG()
    {
        Dictionary<string, string?> env = new() { ["LANG"] = "fr_FR.UTF-8", ["LC_MESSAGES"] = "de_DE.UTF-8", ["LC_ALL"] = "ja_JP.UTF-8" };
        Assert.Equal("ja-JP", PlatformFacts.LocaleFromEnvironment(k => env.GetValueOrDefault(k)));
        // Set but empty counts as unset here: the lookup moves on to LC_MESSAGES and gives de-DE,
        // not the en-US that an empty string converts to.
        env["LC_ALL"] = "";
        Assert.Equal("de-DE", PlatformFacts.LocaleFromEnvironment(k => env.GetValueOrDefault(k)));
        env.Remove("LC_MESSAGES");
        Assert.Equal("fr-FR", PlatformFacts.LocaleFromEnvironment(k => env.GetValueOrDefault(k)));
        env.Clear();
        Assert.Equal("en-US", PlatformFacts.LocaleFromEnvironment(k => env.GetValueOrDefault(k)));
    }
}
