using Inkstep.Engine.Text;

namespace Inkstep.Game.Consent;

/// The consent window's texts in one language, as the localization asset holds them, and the rules that
/// turn them into what the window shows: Arabic shaped, Hebrew reversed, the rest trimmed.
public sealed class UserConsentLanguage
{
    public const string PlaceholderCompany = "<companyname>";
    public const string ArabicIso = "ar";
    public const string ThaiIso = "th";
    public const string HebrewIso = "iw-IL";
    public const string HindiIso = "hi";

    /// The Hebrew window always shows this notice, already in drawing order line by line.
    internal const string HebrewCompanyName = "Korvane Games";

    internal static readonly string[] HebrewNotice =
    [
        "ינא ,וז היצקילפאב שומיש ידי לע",
        "שומישה יאנתל יתמכסה תא עיבמ",
        "רשאמו Korvane Games לש",
        ".תויטרפה תוינידמ תא יתארקש",
    ];

    private const char TahIsolated = '\uFEC1';
    private const char TahMedial = '\uFEC4';

    public string languageIso = "";
    public string GDPRDescription = "";
    public string GDPRAcceptButton = "";
    public string GDPRHeader = "";
    public string GDPRTermsButton = "";
    public string GDPRPrivacyButton = "";
    /// The caption of the refusing answer ("No, thanks").
    public string GDPRDeclineButton = "";

    // The language is recognised by its exact tag, as written in the asset.
    public bool IsArabic => languageIso == ArabicIso;
    public bool IsHebrew => languageIso == HebrewIso;
    public bool IsHindi => languageIso == HindiIso;
    public bool IsThai => languageIso == ThaiIso;

    /// Texts the asset gave as null read as empty.
    internal void FillMissingTexts()
    {
        languageIso ??= "";
        GDPRDescription ??= "";
        GDPRAcceptButton ??= "";
        GDPRHeader ??= "";
        GDPRTermsButton ??= "";
        GDPRPrivacyButton ??= "";
        GDPRDeclineButton ??= "";
    }

    public string Header() => Field(GDPRHeader);
    public string Terms() => Field(GDPRTermsButton);
    public string Privacy() => Field(GDPRPrivacyButton);
    public string Accept() => Field(GDPRAcceptButton);
    public string Decline() => Field(GDPRDeclineButton);

    /// The main text with the company's name in it.
    public string Description(string companyName)
    {
        if (IsHebrew) return string.Join('\n', HebrewNotice).Replace(HebrewCompanyName, companyName, StringComparison.Ordinal);
        var text = GDPRDescription.Replace(PlaceholderCompany, companyName, StringComparison.Ordinal);
        return IsArabic ? ArabicDescription(text, companyName) : text.Trim();
    }

    /// True when this record's language part (before the first "-") equals the tag's, compared as written.
    public bool FallbackIso(string iso) => string.Equals(LanguagePart(languageIso), LanguagePart(iso), StringComparison.Ordinal);

    internal static string LanguagePart(string iso)
    {
        var dash = iso.IndexOf('-');
        return dash < 0 ? iso : iso[..dash];
    }

    private string Field(string value)
    {
        if (IsArabic) return ArabicShaper.Shape(value);
        if (IsHebrew) return TextRtlConverter.SwitchRTL(value);
        return value.Trim();
    }

    /// The shaped main text is one line in drawing order, so its end comes first. It is cut before the
    /// company name, after a long name, and after the last word that ends in Tah (the sentence the text is
    /// written to break at), and the pieces are stacked in reading order.
    private static string ArabicDescription(string text, string companyName)
    {
        var shaped = ArabicShaper.Shape(text);
        if (companyName.Length > 0)
        {
            // In drawing order the character left of the name's first letter is the one that follows the name.
            var first = shaped.IndexOf(companyName[0]);
            if (first >= 0) shaped = InsertBreak(shaped, first - 1);
            if (companyName.Length >= 12)
            {
                var last = shaped.LastIndexOf(companyName[^1]);
                if (last >= 0) shaped = InsertBreak(shaped, last + 1);
            }
        }
        var tah = shaped.AsSpan().IndexOfAnyInRange(TahIsolated, TahMedial);
        if (tah >= 0) shaped = InsertBreak(shaped, tah - 1);

        var lines = shaped.Split('\n');
        Array.Reverse(lines);
        return string.Concat(lines.Select(line => line + "\n"));
    }

    /// A break inside the text; none at either end or next to another break, where it would only leave an
    /// empty line (a name at the very start of the text, a missing letter).
    private static string InsertBreak(string text, int at)
    {
        if (at <= 0 || at >= text.Length || text[at - 1] == '\n' || text[at] == '\n') return text;
        return text.Insert(at, "\n");
    }
}
