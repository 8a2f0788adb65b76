using Inkstep.Engine.Platform;
using Inkstep.Game.Consent;
using Inkstep.Engine.Text;

namespace Inkstep.Game.Tests.Consent;

[Collection("Game")]
public class ConsentTextTests
{
    private static UserConsentLocalization OneRecord(string iso, string terms = "Terms", string privacy = "Privacy",
        string description = "", string accept = "OK") =>
        UserConsentLocalization.FromJson(
            System.Text.Json.JsonSerializer.Serialize(new
            {
                localizations = new[]
                {
                    new { languageIso = iso, GDPRHeader = "Header", GDPRDescription = description,
                          GDPRTermsButton = terms, GDPRPrivacyButton = privacy, GDPRAcceptButton = accept },
                },
            }),
            "test", new PlatformInfo { DeviceLocale = iso });

    [Theory]
    [InlineData("", "")]
    [InlineData("א", "א")]
    [InlineData("שלום", "םולש")]
    [InlineData("תנאי שימוש", "שומיש יאנת")]
    [InlineData(" רווח בסוף ", " ףוסב חוור ")]
    [InlineData("\u05E9\u05C1\u05B8\u05DC\u05D5\u05B9\u05DD", "\u05DD\u05D5\u05B9\u05DC\u05E9\u05C1\u05B8")] // pointed: the points stay with their letters
    [InlineData("שורה אחת\nשורה שתיים", "תחא הרוש\nםייתש הרוש")]
    public void SwitchRTL_reverses_the_characters_of_each_line(string text, string expected)
    {
        Assert.Equal(expected, TextRtlConverter.SwitchRTL(text));
    }

    [Theory]
    [InlineData("Terms and the use", "Terms and the use")]             // 17: only trimmed
    [InlineData("Nutzungsbestimmung", "Nutzungsbestimmung")]           // 18, no space: left as it is
    [InlineData("Terms of Use today", "Terms of Use\ntoday")]          // 18 with a space: its last space breaks
    [InlineData("Terms and conditions now", "Terms and conditions\nnow")] // 24
    [InlineData("Nutzungsbedingungen des Spiels", "Nutzungsbedingungen des\nSpiels")]
    public void Long_link_captions_break_at_their_last_space(string caption, string shown)
    {
        var texts = OneRecord("en-US", terms: "  " + caption + " ", privacy: caption);
        Assert.Equal(shown, texts.GetGDPRTermsButtonTextLocalized());
        Assert.Equal(shown, texts.GetGDPRPrivacyButtonTextLocalized());
    }

    [Fact]
    public void A_long_right_to_left_caption_keeps_its_first_words_on_the_first_line()
    {
        var texts = OneRecord("iw-IL", terms: "תנאי השימוש במשחק שלנו");
        var lines = texts.GetGDPRTermsButtonTextLocalized().Split('\n');
        Assert.Equal([TextRtlConverter.SwitchRTL("תנאי השימוש במשחק"), TextRtlConverter.SwitchRTL("שלנו")], lines);
    }

    [Fact]
    public void Other_texts_get_the_company_name_and_are_trimmed()
    {
        var texts = OneRecord("en-US", description: "  <companyname> and <companyname> again. ", accept: " Accept  ");
        Assert.Equal("Korvane Games and Korvane Games again.", texts.GetGDPRDescriptionLocalized("Korvane Games"));
        Assert.Equal("Accept", texts.GetAcceptText());
    }

    [Fact]
    public void Only_the_exact_tags_get_the_script_rules()
    {
        // "ar-SA" is Arabic by its language part, but the rules are for the record tagged "ar".
        var texts = OneRecord("ar-SA", terms: "شروط");
        Assert.Equal("شروط", texts.GetGDPRTermsButtonTextLocalized());
        Assert.False(texts.IsOverflowRequired());
        Assert.True(OneRecord("ar").IsOverflowRequired());
        Assert.True(OneRecord("iw-IL").IsOverflowRequired());
        Assert.True(OneRecord("th").GetIsThai());
        Assert.True(OneRecord("hi").GetIsHindi());
        Assert.False(OneRecord("hi-IN").GetIsHindi());
    }

    private const string Before = "نستخدم بياناتك للإعلانات فقط.";
    private const string Middle = "بالموافقة تقبل بنود شركة";
    private const string After = "ويمكنك تغيير إجابتك من الإعدادات.";

    public static TheoryData<string, string, string[]> ArabicMainTexts => new()
    {
        // A long name gets a line of its own; the text is also cut after the sentence that ends in Tah.
        { $"{Before} {Middle} <companyname> {After}", "Korvane Games", [Before, Middle, "Korvane Games", After] },
        // A short name stays at the end of the line that leads to it.
        { $"{Before} {Middle} <companyname> {After}", "Korvane", [Before, Middle + " Korvane", After] },
        // No Tah: no third cut.
        { $"{Middle} <companyname> {After}", "Korvane Games", [Middle, "Korvane Games", After] },
        // The name at the very start or end of the text: nothing to cut off there.
        { $"<companyname> {After}", "Korvane Games", ["Korvane Games", After] },
        { $"{Middle} <companyname>", "Korvane Games", [Middle, "Korvane Games"] },
        // A name whose letters are not in the shaped text (here, it is Arabic itself) is simply not cut out.
        { $"{Middle} <companyname> {After}", "كورفان للألعاب", [Middle + " كورفان للألعاب " + After] },
    };

    [Theory]
    [MemberData(nameof(ArabicMainTexts))]
    public void The_arabic_main_text_is_cut_into_lines_in_reading_order(string description, string company, string[] lines)
    {
        var shown = OneRecord("ar", description: description).GetGDPRDescriptionLocalized(company);

        Assert.EndsWith("\n", shown);
        var shownLines = shown.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.Trim(' ')).ToArray();
        Assert.Equal(lines.Select(l => ArabicShaper.Shape(l).Trim(' ')), shownLines);
    }

    [Fact]
    public void Hebrew_shows_the_fixed_notice_whatever_its_main_text_says()
    {
        var texts = OneRecord("iw-IL", description: "טקסט אחר לגמרי <companyname>");
        Assert.Equal(
            "ינא ,וז היצקילפאב שומיש ידי לע\nשומישה יאנתל יתמכסה תא עיבמ\nרשאמו Inkstep Studio לש\n.תויטרפה תוינידמ תא יתארקש",
            texts.GetGDPRDescriptionLocalized("Inkstep Studio"));
    }
}
