using Inkstep.Engine.Platform;
using Inkstep.Engine.Storage;
using Inkstep.Game.Economy;
using Inkstep.Game.Consent;
using Inkstep.Game.Core;
using Inkstep.Reliability.Tests.Support;

namespace Inkstep.Reliability.Tests.Security;

/// Every link the game opens passes the one link rule: web pages, or the game's own .html pages under assets/.
/// What reaches the platform is recorded in PlatformInfo.OpenedLinks; the program's opener then hands it to
/// xdg-open as one argument, without a shell.
[Collection("Game")]
public sealed class LinkTests
{
    public static TheoryData<string, bool> Links => new()
    {
        { "https://inkstep.example/terms", true },
        { "http://inkstep.example/privacy?lang=de", true },
        { "HTTPS://INKSTEP.EXAMPLE/", true },
        { "https://inkstep.example/a b; rm -rf ~", true },  // a web address, passed on as one argument
        { new Uri(Path.Combine(Repo.Assets.Root, "consent", "terms.html")).AbsoluteUri, true },
        { new Uri(Path.Combine(Repo.Assets.Root, "config", "game.json")).AbsoluteUri, false },  // the game's, but no page
        { "file:///tmp/privacy.html", false },  // a page outside the game's own assets
        { "inkstep.example/store", false },
        { "; rm -rf ~", false },
        { new Uri(Path.Combine(Repo.Assets.Root, "consent", "..", "..", "README.md")).AbsoluteUri, false },
        { "file://" + Repo.Assets.Root + "/../README.md", false },
        { "file:///etc/passwd", false },
        { "file://server/share/terms.html", false },
        { new Uri(Repo.Assets.Root + "-evil/terms.html").AbsoluteUri, false },  // a sibling folder whose name starts alike
        { "javascript:alert(1)", false },
        { "data:text/html,<script>alert(1)</script>", false },
        { "mailto:someone@example.org", false },
        { "ftp://inkstep.example/terms", false },
        { "smb://server/share", false },
        { "consent/terms.html", false },  // not resolved: a bare path is no address
        { "/etc/passwd", false },
        { "", false },
        { " https://inkstep.example/ ", true },  // the address parser trims: still a web page
        { "https://inkstep.example/terms\0--help", false },  // a NUL cuts the argument short for the opener
        { "https://inkstep.example/\nfile:///etc/passwd", false },
        { new Uri(Path.Combine(Repo.Assets.Root, "consent", "terms.html")).AbsoluteUri + "\0", false },
    };

    [Theory]
    [MemberData(nameof(Links))]
    public void Only_web_pages_and_the_games_own_pages_are_opened(string url, bool opens) =>
        Assert.Equal(opens, LinkRule.IsOpenable(url, Repo.Assets.Root));

    [Theory]
    [MemberData(nameof(Links))]
    public void A_refused_link_reaches_no_opener_and_its_warning_stays_on_one_line(string url, bool opens)
    {
        if (opens) return;
        using var log = new LogCapture();
        var platform = Desktop.Hosting.PlatformFacts.Create();
        platform.PagesFolder = Repo.Assets.Root;
        platform.OpenUrl(url);
        Assert.Empty(platform.OpenedLinks);
        Assert.Empty(log.Exceptions);
        Assert.DoesNotContain(log.Messages, m => m.Text.Contains('\0') || m.Text.Contains('\n'));
    }

    public static TheoryData<string, string?> ConfiguredLinks => new()
    {
        { "consent/terms.html", new Uri(Path.Combine(Repo.Assets.Root, "consent", "terms.html")).AbsoluteUri },
        { "https://inkstep.example/terms", "https://inkstep.example/terms" },
        { "../README.md", null },
        { "../../../../../../etc/passwd", null },
        { "file:///etc/passwd", null },
        { "javascript:alert(document.cookie)", null },
        { "https://inkstep.example/terms\0", "https://inkstep.example/terms%00" },  // read as an address, escaped
        { "", null },
    };

    [Theory]
    [MemberData(nameof(ConfiguredLinks))]
    public void The_consent_windows_links_open_only_what_is_allowed_whatever_is_configured(string configured, string? opened)
    {
        using var log = new LogCapture();
        var store = ProgressStore.InMemory();
        using var game = BotGame.Start(store, null, seed: 2, new Dictionary<string, string>
        {
            [UserConsentSettings.TermsUrlKey] = configured,
            [UserConsentSettings.PrivacyUrlKey] = configured,
        }, Repo.Assets);
        // The boot scene opens the window for a first start; press both link buttons as a player would.
        for (var i = 0; i < 600 && game.Engine.Scenes.Find("TermsButton") is null; i++) game.Engine.Tick(1f / 60f);
        var host = new Engine.Hosting.HeadlessHost(game.Engine);
        host.Click(game.Engine.Scenes.Find("TermsButton")!);
        host.Click(game.Engine.Scenes.Find("PrivacyButton")!);

        var links = game.Engine.Platform.OpenedLinks;
        if (opened is null) Assert.Empty(links);
        else Assert.Equal([opened, opened], links);
        Assert.Empty(log.Exceptions);
    }

    [Theory]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("https://inkstep.example/page", true)]
    public void The_store_and_social_page_links_are_held_to_the_same_rule(string configured, bool opens)
    {
        var store = ProgressStore.InMemory();
        store.SetInt("ClearData4", 1);
        store.SetInt("cons", 1);
        store.SetInt("CurLevel", 11);
        using var game = BotGame.Start(store, null, seed: 2, new Dictionary<string, string>
        {
            ["game.storePageUrl"] = configured,
            [Shop.SocialPageKey] = configured,
        }, Repo.Assets);
        InkstepGame.Launch(game.Engine, SceneNames.GamePlay);
        for (var i = 0; i < 5; i++) game.Engine.Tick(1f / 60f);
        game.Engine.Scenes.FindObjectOfType<Game.Puzzle.LevelsManager>()!.AndroidRate();

        InkstepGame.Launch(game.Engine, SceneNames.PenShop);
        for (var i = 0; i < 5; i++) game.Engine.Tick(1f / 60f);
        var shop = game.Engine.Scenes.FindObjectOfType<Shop>()!;
        shop.ChangePen(Shop.OpenOrder[1]);  // the social page's pen, not earned yet

        Assert.Equal(opens ? [configured, configured] : [], game.Engine.Platform.OpenedLinks);
    }
}
