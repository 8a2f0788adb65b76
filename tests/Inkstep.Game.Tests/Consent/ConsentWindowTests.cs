/*
 * Runs the consent window in a headless game and checks what it shows and what its buttons do.
 * Each test starts its own game through ConsentGame.Start, takes the static
 * UserConsentManager.Instance that goes with it, opens the window, clicks or presses keys, and
 * then reads the labels, the opened links or the store. ShowGdprWithoutConsent opens the window as
 * the settings do, while HandleGdpr takes a callback that lets the start of the game go on. The
 * answer is kept under ConsentKey as 1 for yes and -1 for no. The classes share the "Game"
 * collection, so xunit does not run them side by side on that one static manager.
 */
using Inkstep.Engine.UI;
using Inkstep.Game.Consent;

namespace Inkstep.Game.Tests.Consent;

[Collection("Game")]
public class ConsentWindowTests
{
    /// <summary>
    /// Call it only once a game has been started, because it works on the static manager and not on
    /// an object of the test. OnlyWindow then hands back the window that was just opened.
    /// </summary>
    private static GDPRWindowController Open(Engine.Hosting.HeadlessHost game)
    {
        UserConsentManager.Instance.ShowGdprWithoutConsent();
        return ConsentGame.OnlyWindow(UserConsentManager.Instance);
    }

    [Fact]
    public void The_window_shows_the_texts_of_the_device_language_with_the_company_name_and_logo()
    {
        using var game = ConsentGame.Start("en-US");
        var window = Open(game);

        Assert.Equal("Your privacy", window.headerLabel!.Value);
        // The configured company name takes the place of the <companyname> mark in the shipped
        // text. The start of the text proves the first replacement, and the next check proves that
        // no mark is left further on.
        Assert.StartsWith("Korvane Games and its partners use personal data", window.mainTextLabel!.Value);
        Assert.DoesNotContain("<companyname>", window.mainTextLabel.Value);
        Assert.Equal("Terms of Use", window.termsLabel!.Value);
        Assert.Equal("Privacy Policy", window.privacyLabel!.Value);
        Assert.Equal("Accept", window.acceptLabel!.Value);
        Assert.Equal("art/logo/publisher.svg", window.logoImage!.Sprite!.Path);
        Assert.All([window.headerLabel, window.mainTextLabel, window.termsLabel, window.privacyLabel, window.acceptLabel],
            l => Assert.Equal("Sans", l.Font));
        // Left-to-right text is wrapped by the label itself. The Arabic and Hebrew tests expect
        // Overflow here instead, because their line breaks are already in the text.
        Assert.Equal(HorizontalWrapMode.Wrap, window.mainTextLabel.HorizontalOverflow);
        Assert.False(window.hindiBlockController!.GameObject.ActiveSelf);
        Assert.True(window.isoIosText!.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_link_buttons_open_the_shipped_pages()
    {
        using var game = ConsentGame.Start();
        var window = Open(game);

        // The order of the clicks matters: links are recorded as they are opened, so index 0 below
        // is the terms page and index 1 the privacy page.
        game.Click(window.termsBtn!.GameObject);
        game.Click(window.privacyBtn!.GameObject);

        var links = game.Engine.Platform.OpenedLinks;
        Assert.Equal(2, links.Count);
        // Both sides go through Uri, which turns the plain path built here into a file address, so
        // the comparison does not hang on how the path was written.
        Assert.Equal(new Uri(Path.Combine(TestHost.RepoRoot, "assets", "consent", "terms.html")), new Uri(links[0]));
        Assert.Equal(new Uri(Path.Combine(TestHost.RepoRoot, "assets", "consent", "privacy.html")), new Uri(links[1]));
        // LocalPath turns the address back into a path on disk, so a link to a page that is not
        // shipped fails here even if its address looks right.
        Assert.All(links, l => Assert.True(File.Exists(new Uri(l).LocalPath)));
        Assert.Single(UserConsentManager.Instance.OpenWindows); // the links leave the window open
    }

    /// <summary>
    /// The first case is a web address and must be opened exactly as configured. The others include
    /// a script, a file address outside the game, and a relative path that starts in the consent
    /// folder but climbs out of it with "..".
    /// </summary>
    [Theory]
    [InlineData("https://korvane.example/terms", true)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("consent/../../secret.html", false)]
    [InlineData("", false)]
    public void Only_web_pages_and_the_games_own_pages_are_opened(string configured, bool opened)
    {
        using var game = ConsentGame.Start(config: new Dictionary<string, string> { ["consent.termsUrl"] = configured });
        var window = Open(game);

        game.Click(window.termsBtn!.GameObject);

        // The whole list is compared, so a refused value must open nothing at all, not even the
        // shipped page in its place.
        Assert.Equal(opened ? new[] { configured } : Array.Empty<string>(), game.Engine.Platform.OpenedLinks);
    }

    [Fact]
    public void Arabic_is_shaped_and_its_main_text_keeps_its_own_lines_from_the_right()
    {
        using var game = ConsentGame.Start("ar-EG");
        var window = Open(game);

        var main = window.mainTextLabel!;
        // The text is already in display order with its own line breaks. Wrapping it again would
        // move words to the wrong line, so the label has to let long lines run over.
        Assert.Equal(HorizontalWrapMode.Overflow, main.HorizontalOverflow);
        Assert.Equal(TextAnchor.UpperRight, main.Alignment);
        // Blank lines between paragraphs are dropped before counting, so the four are lines with
        // text, and index 2 is the third of them.
        var lines = main.Value.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(4, lines.Length);
        // In display order the comma stands to the left of the name, which is after it for someone
        // reading from the right.
        Assert.Equal("،Korvane Games", lines[2].Trim());
        // The expected value comes from the same shaper, so this only proves that the window uses
        // it. The next check stands on its own: none of the plain Arabic letters U+0621 to U+064A
        // may be left, since shaped letters have other codes.
        Assert.Equal(Engine.Text.ArabicShaper.Shape("خصوصيتك"), window.headerLabel!.Value);
        Assert.DoesNotContain(window.headerLabel.Value, c => c is >= '\u0621' and <= '\u064A');
    }

    [Fact]
    public void Hebrew_shows_the_fixed_notice_with_the_company_name_and_reversed_captions()
    {
        // "iw" is the older language code for Hebrew, and the texts must be found under it.
        using var game = ConsentGame.Start("iw-IL");
        var window = Open(game);

        // Each line is written in display order: the Hebrew letters are reversed, the full stop of
        // the last line comes first, and the Latin company name keeps its normal direction. The
        // lines themselves still run from top to bottom.
        Assert.Equal("ינא ,וז היצקילפאב שומיש ידי לע\nשומישה יאנתל יתמכסה תא עיבמ\nרשאמו Korvane Games לש\n.תויטרפה תוינידמ תא יתארקש",
            window.mainTextLabel!.Value);
        Assert.Equal(HorizontalWrapMode.Overflow, window.mainTextLabel.HorizontalOverflow);
        Assert.Equal("ךלש תויטרפה", window.headerLabel!.Value);
        Assert.Equal("רושיא", window.acceptLabel!.Value);
    }

    [Fact]
    public void Thai_takes_the_thai_font_and_its_sizes()
    {
        using var game = ConsentGame.Start("th-TH");
        var window = Open(game);

        Assert.Equal("ยอมรับ", window.acceptLabel!.Value);
        // The header, the main text and the accept caption are checked by their best-fit limit,
        // the two links by their fixed font size, so a change to one kind of size does not show in
        // the other.
        Assert.Equal(80, window.headerLabel!.BestFitMaxSize);
        Assert.Equal(120, window.mainTextLabel!.BestFitMaxSize);
        Assert.Equal(80, window.acceptLabel.BestFitMaxSize);
        Assert.Equal(80, window.termsLabel!.FontSize);
        Assert.Equal(80, window.privacyLabel!.FontSize);
        Assert.All([window.headerLabel, window.mainTextLabel, window.termsLabel, window.privacyLabel, window.acceptLabel],
            l => Assert.Equal(window.thaiFont, l.Font));
    }

    [Fact]
    public void A_development_build_hides_the_language_label()
    {
        using var game = ConsentGame.Start(developmentBuild: true);
        // Counterpart of the first test, where a game started without the development flag shows
        // this same label.
        Assert.False(Open(game).isoIosText!.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_long_main_text_scrolls_inside_its_well()
    {
        using var game = ConsentGame.Start();
        // Sixty sentences of 43 characters with 59 spaces between them make 2639 characters, far
        // more than the well can show at once.
        var longText = string.Join(' ', Enumerable.Repeat("We use personal data for ads and analytics.", 60));
        // With two dollar signs only the doubled braces are filled in, so the single braces stay
        // plain JSON.
        var manager = ConsentGame.WithTexts(game, $$"""
            { "localizations": [ { "languageIso": "en-US", "GDPRHeader": "Privacy", "GDPRDescription": "{{longText}}",
              "GDPRTermsButton": "Terms", "GDPRPrivacyButton": "Privacy", "GDPRAcceptButton": "OK" } ] }
            """);
        manager.ShowGdprWithoutConsent();
        var window = ConsentGame.OnlyWindow(manager);

        var scroll = window.mainTextScroll!;
        var content = scroll.Content!;
        var view = scroll.GameObject.RectTransform!.Size;
        // The way the text can scroll is its height less the height of the view, so this condition
        // makes it longer than one whole view.
        Assert.True(content.Size.Y > view.Y * 2);

        scroll.ScrollBy(200f);
        Assert.Equal(200f, content.AnchoredPosition.Y);
        scroll.ScrollBy(1e6f);
        // The second scroll asks for far more than there is. The offset must stop where the bottom
        // of the text meets the bottom of the view: a text of 900 in a view of 300 would stop at
        // 600.
        Assert.Equal(content.Size.Y - view.Y, content.AnchoredPosition.Y, 0.01f);
    }
}

[Collection("Game")]
public class ConsentAnswerTests
{
    [Theory]
    // stored answer (null: none), answer pressed, answer stored after, reports of a change
    [InlineData(null, true, 1, new[] { true })]
    [InlineData(null, false, -1, new[] { false })]
    [InlineData(1, false, -1, new[] { false })]
    [InlineData(-1, true, 1, new[] { true })]
    public void The_window_from_the_settings_marks_the_answer_that_stands_and_the_other_answer_changes_it(
        int? stored, bool accept, int after, bool[] changes)
    {
        // With null the key is not written at all, so the game starts as one that was never
        // answered, which is not the same as a stored 0.
        using var game = ConsentGame.Start(seed: s => { if (stored is { } v) s.SetInt(UserConsentManager.ConsentKey, v); });
        var manager = UserConsentManager.Instance;
        var reported = new List<bool>();
        if (stored is not null) manager.HandleGdpr(() => { }); // as at the start of the game
        // Subscribed only after HandleGdpr, so the list holds just what the answer in the window
        // reports and nothing from the start.
        manager.ConsentChanged += reported.Add;
        manager.ShowGdprWithoutConsent();
        var window = ConsentGame.OnlyWindow(manager);

        // A null compares as false with both 1 and -1, so an unanswered game must show neither
        // mark.
        Assert.Equal(stored == 1, window.acceptMark!.ActiveSelf);
        Assert.Equal(stored == -1, window.declineMark!.ActiveSelf);
        game.Click((accept ? window.acceptBtn : window.declineBtn)!.GameObject);
        game.Step();

        Assert.Empty(manager.OpenWindows);
        Assert.Equal(after, game.Engine.Store.GetInt(UserConsentManager.ConsentKey));
        Assert.Equal(after > 0, manager.HasUserConsent);
        Assert.Equal(changes, reported);
    }

    [Fact]
    public void A_decline_on_the_first_window_stores_the_refusal_and_lets_the_start_go_on()
    {
        using var game = ConsentGame.Start();
        var manager = UserConsentManager.Instance;
        var calls = 0;
        manager.HandleGdpr(() => calls++);
        var window = ConsentGame.OnlyWindow(manager);
        Assert.False(window.acceptMark!.ActiveSelf);
        Assert.False(window.declineMark!.ActiveSelf);

        // The checks follow the click with no further step in this test: the callback, the stored
        // -1 and the closed window must all be there by the time Click returns.
        game.Click(window.declineBtn!.GameObject);

        Assert.Equal(1, calls);
        Assert.Equal(-1, game.Engine.Store.GetInt(UserConsentManager.ConsentKey));
        Assert.False(manager.HasUserConsent);
        Assert.Empty(manager.OpenWindows);
    }
}

[Collection("Game")]
public class ConsentAnswerLanguageTests
{
    /// <summary>
    /// The captions are given as the label holds them, so the Arabic one goes through the shaper
    /// and the Hebrew one is written in display order.
    /// </summary>
    public static TheoryData<string, string> Shipped => new()
    {
        { "en-US", "No, thanks" }, { "zh-CN", "不，谢谢" }, { "de-DE", "Nein, danke" }, { "fr-FR", "Non merci" },
        { "es-ES", "No, gracias" }, { "pt-BR", "Não, obrigado" }, { "ru-RU", "Нет, спасибо" }, { "ja-JP", "同意しない" },
        { "ko-KR", "동의 안 함" }, { "tr-TR", "Hayır, teşekkürler" },
        { "ar-EG", Engine.Text.ArabicShaper.Shape("لا، شكرًا") }, { "iw-IL", "הדות ,אל" }, { "th-TH", "ไม่ ขอบคุณ" },
    };

    /// <summary>
    /// Tabs until the target is selected, then presses Enter and steps a frame. The limit of eight
    /// presses makes a button that Tab cannot reach fail at the assert instead of looping without
    /// end.
    /// </summary>
    private static void PressOn(Engine.Hosting.HeadlessHost game, Engine.UI.Button target)
    {
        for (var i = 0; i < 8 && game.Engine.Ui.Navigation.Selected != target; i++) game.PressKey(Engine.Input.Key.Tab);
        Assert.Same(target, game.Engine.Ui.Navigation.Selected);
        game.PressKey(Engine.Input.Key.Enter);
        game.Step();
    }

    [Theory]
    [MemberData(nameof(Shipped))]
    public void Both_answers_are_shown_and_taken_with_the_keyboard_in_every_shipped_language(string locale, string decline)
    {
        using var game = ConsentGame.Start(locale);
        var manager = UserConsentManager.Instance;
        manager.HandleGdpr(() => { });
        var window = ConsentGame.OnlyWindow(manager);
        Assert.Equal(decline, window.declineLabel!.Value);
        // A locale with a font of its own, such as Thai, must give it to the decline caption too,
        // not only to the accept caption.
        Assert.Equal(window.acceptLabel!.Font, window.declineLabel.Font);
        Assert.NotEqual(window.acceptLabel.Value, window.declineLabel.Value);

        PressOn(game, window.declineBtn!);
        Assert.Equal(-1, game.Engine.Store.GetInt(UserConsentManager.ConsentKey));
        Assert.Empty(manager.OpenWindows);

        // From the settings: the refusal is marked, and the keyboard takes the yes.
        manager.ShowGdprWithoutConsent();
        // The first window is closed by now, so the variable must be set to the new one before its
        // marks and buttons are used.
        window = ConsentGame.OnlyWindow(manager);
        Assert.True(window.declineMark!.ActiveSelf);
        PressOn(game, window.acceptBtn!);
        Assert.Equal(1, game.Engine.Store.GetInt(UserConsentManager.ConsentKey));
        Assert.True(manager.HasUserConsent);
    }
}
