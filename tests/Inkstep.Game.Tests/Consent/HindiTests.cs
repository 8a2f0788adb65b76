using Inkstep.Game.Consent;

namespace Inkstep.Game.Tests.Consent;

/// The game ships no Hindi texts yet (the legacy font they are drawn with is not bundled); the whole Hindi
/// window is checked with the test texts, which have a "hi" record.
[Collection("Game")]
public class HindiTests
{
    private static readonly string Fixture = File.ReadAllText(ConsentGame.FixturePath("UserConsentLocalization.test.json"));

    [Theory]
    [InlineData("क्षमा", "{kek")]           // a conjunct with a glyph of its own
    [InlineData("प्रधान", "iz/kku")]        // a ra below a consonant
    [InlineData("विज्ञापन", "foKkiu")]
    [InlineData("स्थिति", "fLFkfr")]        // short i before a half consonant, twice
    [InlineData("प्रिय", "fiz;")]
    [InlineData("धर्म", "/keZ")]            // reph after the letter it crowns
    [InlineData("कर्मों", "deksaZ")]        // … and after that letter's signs
    [InlineData("मूर्ति", "ewfrZ")]         // reph and short i in one syllable
    [InlineData("पूर्व", "iwoZ")]
    [InlineData("कर्", "dj~")]              // a ra with virama that ends the word crowns nothing
    [InlineData("कर् धर्म", "dj~ /keZ")]
    [InlineData("ज़रूर", "t+:j")]            // a nukta letter written as base and dot
    [InlineData("हिंदी", "fganh")]
    [InlineData("१२३।", "ƒ„…A")]
    [InlineData("'शब्द' \"कहा\"", "^'kCn* ßdgkÞ")]
    [InlineData("ओर आओ", "vksj vkvks")]
    public void Unicode_hindi_becomes_the_legacy_font_codes(string unicode, string kruti)
    {
        Assert.Equal(kruti, UnicodeToKruti.Convert(unicode));
    }

    [Theory]
    [InlineData("Korvane Gam", false)] // 11 characters
    [InlineData("Korvane Game", true)] // 12
    public void The_hindi_window_puts_a_long_company_name_on_a_line_of_its_own(string company, bool longBlock)
    {
        using var game = ConsentGame.Start("hi-IN", config: new Dictionary<string, string> { ["consent.companyName"] = company });
        var manager = ConsentGame.WithTexts(game, Fixture);
        Assert.True(manager.Localization.GetIsHindi());

        manager.ShowGdprWithoutConsent();
        var window = ConsentGame.OnlyWindow(manager);
        var block = window.hindiBlockController!;

        Assert.True(block.GameObject.ActiveSelf);
        Assert.False(window.mainTextLabel!.GameObject.ActiveSelf);
        Assert.Equal(longBlock, block.longCompanyNameBlock!.ActiveSelf);
        Assert.Equal(!longBlock, block.shortCompanyNameBlock!.ActiveSelf);
        Assert.Equal(company, (longBlock ? block.longCompanyNameTextView : block.shortCompanyNameTextView)!.Value);
    }

    [Fact]
    public void The_hindi_window_shows_its_captions_in_the_legacy_font()
    {
        using var game = ConsentGame.Start("hi-IN");
        var manager = ConsentGame.WithTexts(game, Fixture);
        manager.ShowGdprWithoutConsent();
        var window = ConsentGame.OnlyWindow(manager);

        Assert.Equal(UnicodeToKruti.Convert("आपकी गोपनीयता"), window.headerLabel!.Value);
        Assert.Equal(UnicodeToKruti.Convert("उपयोग की शर्तें"), window.termsLabel!.Value);
        Assert.Equal(UnicodeToKruti.Convert("गोपनीयता नीति"), window.privacyLabel!.Value);
        Assert.Equal("Lohdkj djsa", window.acceptLabel!.Value);
        Assert.Equal(UnicodeToKruti.Convert("नहीं, धन्यवाद"), window.declineLabel!.Value);
        // Every converted text of the window is drawn with the Hindi font, the block's main text too; only the
        // company name, written in Latin letters as it is, keeps the default font.
        var block = window.hindiBlockController!;
        var blockTexts = block.GameObject.GetComponentsInChildren<Engine.UI.Text>(includeInactive: true)
            .Where(t => t != block.shortCompanyNameTextView && t != block.longCompanyNameTextView).ToList();
        Assert.Equal(3, blockTexts.Count);
        Assert.All([window.headerLabel, window.termsLabel, window.privacyLabel, window.acceptLabel, window.declineLabel, .. blockTexts],
            l => Assert.Equal(window.hindiFontChankaya, l.Font));
        Assert.All([block.shortCompanyNameTextView!, block.longCompanyNameTextView!], l => Assert.Equal(window.defaultFont, l.Font));
        Assert.NotEqual(window.defaultFont, window.hindiFontChankaya);

        // The block's own Hindi text turns into the font's codes once the window has started.
        game.Step();
        var blockText = window.hindiBlockController!.longCompanyNameBlock!.GetComponentsInChildren<Engine.UI.Text>()
            .Single(t => t.GameObject.Name == "Text");
        Assert.DoesNotContain(blockText.Value, c => c is >= '\u0900' and <= '\u097F');
        Assert.StartsWith("vkSj mlds lk>snkj", blockText.Value);
    }

    [Fact]
    public void Accepting_the_hindi_window_closes_it()
    {
        using var game = ConsentGame.Start("hi-IN");
        var manager = ConsentGame.WithTexts(game, Fixture);
        var calls = 0;
        manager.HandleGdpr(() => calls++);
        game.Click(ConsentGame.OnlyWindow(manager).acceptBtn!.GameObject);
        Assert.Equal(1, calls);
        Assert.Equal(1, game.Engine.Store.GetInt("cons"));
    }
}
