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
        env["LC_ALL"] = "";
        Assert.Equal("de-DE", PlatformFacts.LocaleFromEnvironment(k => env.GetValueOrDefault(k)));
        env.Remove("LC_MESSAGES");
        Assert.Equal("fr-FR", PlatformFacts.LocaleFromEnvironment(k => env.GetValueOrDefault(k)));
        env.Clear();
        Assert.Equal("en-US", PlatformFacts.LocaleFromEnvironment(k => env.GetValueOrDefault(k)));
    }

    [Theory]
    [InlineData("https://inkstep.example/store", true)]
    [InlineData("http://inkstep.example", true)]
    [InlineData("file:///tmp/privacy.html", false)]         // a page outside the game's own assets
    [InlineData("javascript:alert(1)", false)]
    [InlineData("mailto:someone@example.org", false)]
    [InlineData("inkstep.example/store", false)]
    [InlineData("; rm -rf ~", false)]
    public void Only_web_and_file_links_are_handed_to_the_desktop(string url, bool opens) =>
        Assert.Equal(opens, PlatformFacts.IsOpenableLink(url));

    [Fact]
    public void The_games_own_pages_open_but_nothing_else_from_its_folder()
    {
        var assets = Inkstep.Engine.Assets.AssetStore.Locate();
        Assert.True(PlatformFacts.IsOpenableLink(new Uri(Path.Combine(assets, "consent", "terms.html")).AbsoluteUri));
        Assert.False(PlatformFacts.IsOpenableLink(new Uri(Path.Combine(assets, "config", "game.json")).AbsoluteUri));
        Assert.False(PlatformFacts.IsOpenableLink(new Uri(Path.Combine(assets, "..", "README.md")).AbsoluteUri));
    }
}
