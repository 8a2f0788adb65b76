using System.Text;

namespace Inkstep.Game.Consent;

/// Turns Unicode Devanagari into the character codes of the Kruti Dev legacy font, whose glyphs are laid out
/// in visual order: the short i sign stands before its consonant cluster ("f"), the reph after the syllable
/// it sits on ("Z"), and conjuncts and half letters have glyphs of their own.
public static class UnicodeToKruti
{
    private const char Nukta = '\u093C';
    private const char ShortI = '\u093F';
    private const char Virama = '\u094D';
    private const string RaVirama = "र्";

    /// Signs that stay with the letter a reph is moved past.
    private const string SignsAfterReph = "ािीुूृेैोौं:ँॅ";

    /// The letters written with a nukta dot and their precomposed code points (escaped: editors and tools
    /// that normalise text would split them again).
    private static readonly Dictionary<char, char> NuktaLetters = new()
    {
        ['क'] = '\u0958', ['ख'] = '\u0959', ['ग'] = '\u095A', ['ज'] = '\u095B', ['ड'] = '\u095C',
        ['ढ'] = '\u095D', ['फ'] = '\u095E', ['य'] = '\u095F', ['न'] = '\u0929', ['र'] = '\u0931',
    };

    /// Applied in this order, each pair replacing every occurrence before the next one runs: longer
    /// sequences come before the pieces they are made of.
    internal static readonly (string Unicode, string Kruti)[] Table =
    [
        // Punctuation.
        ("‘", "^"), ("’", "*"), ("“", "Þ"), ("”", "ß"), ("(", "¼"), (")", "½"), ("{", "¿"), ("}", "À"),
        ("=", "¾"), ("॥", "AA"), ("।", "A"), ("?", "\\"), ("-", "&"), (",", "]"), (".", "-"), ("॰", "Œ"),
        ("ऽ", "·"),

        // Conjuncts with glyphs of their own.
        ("क्ष्", "{"), ("क्ष", "{k"), ("त्र्", "«"), ("त्र", "="), ("ज्ञ", "K"), ("श्र", "J"),
        ("त्त्", "Ù"), ("त्त", "Ùk"), ("क्त", "Dr"), ("द्ध", ")"), ("द्व", "}"), ("द्य", "|"),
        ("द्द", "í"), ("ट्ट", "ê"), ("ट्ठ", "ë"), ("ड्ड", "ì"), ("ड्ढ", "ï"), ("क्क", "ô"),
        ("ह्न", "à"), ("ह्य", "á"), ("हृ", "â"), ("ह्म", "ã"), ("ह्र", "ºz"), ("ह्", "º"),
        ("दृ", "–"), ("कृ", "—"),
        ("ट्र", "Vª"), ("ड्र", "Mª"), ("ढ्र", "<ª"), ("छ्र", "Nª"),
        ("ट्य", "Vî"), ("ठ्य", "Bî"), ("ड्य", "Mî"), ("ढ्य", "<î"), ("छ्य", "Nî"),
        ("क्र", "Ø"), ("फ्र", "Ý"), ("द्र", "æ"), ("प्र", "iz"), ("ग्र", "xz"),
        ("रु", "#"), ("रू", ":"),
        // Any other consonant with ra below it: the letter, then the ra stroke.
        ("्र", "z"),

        // Letters with the nukta dot, half forms first.
        ("\u0958्", "D+"), ("\u0959्", "[+"), ("\u095A्", "X+"), ("\u095B्", "T+"), ("\u095E्", "¶+"),
        ("\u0958", "d+"), ("\u0959", "[k+"), ("\u095A", "x+"), ("\u095B", "t+"), ("\u095C", "M+"), ("\u095D", "<+"),
        ("\u095E", "Q+"), ("\u095F", ";+"), ("\u0929", "u+"), ("\u0931", "j+"),

        // Half forms.
        ("क्", "D"), ("ख्", "["), ("ग्", "X"), ("घ्", "?"), ("च्", "P"), ("ज्", "T"), ("झ्", "÷"),
        ("ण्", "."), ("त्", "R"), ("थ्", "F"), ("ध्", "/"), ("न्", "U"), ("प्", "I"), ("फ्", "¶"),
        ("ब्", "C"), ("भ्", "H"), ("म्", "E"), ("य्", "¸"), ("ल्", "Y"), ("व्", "O"), ("श्", "'"),
        ("ष्", "\""), ("स्", "L"),

        // Letters.
        ("क", "d"), ("ख", "[k"), ("ग", "x"), ("घ", "?k"), ("ङ", "³"), ("च", "p"), ("छ", "N"), ("ज", "t"),
        ("झ", ">"), ("ञ", "¥"), ("ट", "V"), ("ठ", "B"), ("ड", "M"), ("ढ", "<"), ("ण", ".k"), ("त", "r"),
        ("थ", "Fk"), ("द", "n"), ("ध", "/k"), ("न", "u"), ("प", "i"), ("फ", "Q"), ("ब", "c"), ("भ", "Hk"),
        ("म", "e"), ("य", ";"), ("र", "j"), ("ल", "y"), ("ळ", "G"), ("व", "o"), ("श", "'k"), ("ष", "\"k"),
        ("स", "l"), ("ह", "g"),

        // Vowel signs and other signs.
        ("ॉ", "‚"), ("ो", "ks"), ("ौ", "kS"), ("ा", "k"), ("ी", "h"), ("ु", "q"), ("ू", "w"), ("ृ", "`"),
        ("े", "s"), ("ै", "S"), ("ं", "a"), ("ँ", "¡"), ("ः", "%"), ("ॅ", "W"), ("़", "+"), ("्", "~"),

        // Digits.
        ("०", "å"), ("१", "ƒ"), ("२", "„"), ("३", "…"), ("४", "†"), ("५", "‡"), ("६", "ˆ"), ("७", "‰"),
        ("८", "Š"), ("९", "‹"),

        // Independent vowels.
        ("ऑ", "v‚"), ("ओ", "vks"), ("औ", "vkS"), ("आ", "vk"), ("अ", "v"), ("ई", "bZ"), ("इ", "b"),
        ("उ", "m"), ("ऊ", "Å"), ("ऐ", ",s"), ("ए", ","), ("ऋ", "_"),
    ];

    public static string Convert(string text)
    {
        if (string.IsNullOrEmpty(text)) return text;
        text = PairQuotes(text, '\'', "^", "*");
        text = PairQuotes(text, '"', "ß", "Þ");
        text = ComposeNukta(text);
        text = MoveShortI(text);
        text = MoveReph(text);
        foreach (var (unicode, kruti) in Table) text = text.Replace(unicode, kruti, StringComparison.Ordinal);
        return text;
    }

    /// Straight quotes alternate between the opening and the closing code, first occurrence first.
    private static string PairQuotes(string text, char quote, string opening, string closing)
    {
        var sb = new StringBuilder(text.Length);
        var open = true;
        foreach (var c in text)
        {
            if (c != quote) { sb.Append(c); continue; }
            sb.Append(open ? opening : closing);
            open = !open;
        }
        return sb.ToString();
    }

    private static string ComposeNukta(string text)
    {
        if (!text.Contains(Nukta)) return text;
        var sb = new StringBuilder(text.Length);
        for (var i = 0; i < text.Length; i++)
        {
            if (i + 1 < text.Length && text[i + 1] == Nukta && NuktaLetters.TryGetValue(text[i], out var composed))
            {
                sb.Append(composed);
                i++;
                continue;
            }
            sb.Append(text[i]);
        }
        return sb.ToString();
    }

    /// The short i sign is drawn before its consonant and before the half consonants joined to it.
    private static string MoveShortI(string text)
    {
        var pos = text.IndexOf(ShortI);
        while (pos >= 0)
        {
            int f;
            if (pos == 0)
            {
                // NOTE: a sign with no consonant before it (a broken text) is kept as the bare glyph.
                text = "f" + text[1..];
                f = 0;
            }
            else
            {
                var c = text[pos - 1];
                text = text.Replace($"{c}{ShortI}", $"f{c}", StringComparison.Ordinal);
                f = pos - 1;
                while (f >= 2 && text[f - 1] == Virama)
                {
                    var half = text[f - 2];
                    text = text.Replace($"{half}{Virama}f", $"f{half}{Virama}", StringComparison.Ordinal);
                    f -= 2;
                }
            }
            pos = f + 1 < text.Length ? text.IndexOf(ShortI, f + 1) : -1;
        }
        return text;
    }

    /// A reph (ra with virama before a consonant) is drawn after the syllable it crowns, after its signs. A ra
    /// with virama that no consonant follows (at the end of a word) crowns nothing and stays where it is.
    private static string MoveReph(string text)
    {
        text += "  ";
        var at = text.IndexOf(RaVirama, StringComparison.Ordinal);
        while (at >= 0)
        {
            var start = at + RaVirama.Length;
            if (at == 0 || !IsConsonant(text[start]))
            {
                at = text.IndexOf(RaVirama, start, StringComparison.Ordinal);
                continue;
            }
            var end = start + 1;
            while (end < text.Length && SignsAfterReph.Contains(text[end])) end++;
            var run = text[start..end];
            text = text.Replace(RaVirama + run, run + "Z", StringComparison.Ordinal);
            at = text.IndexOf(RaVirama, StringComparison.Ordinal);
        }
        return text[..^2];
    }

    /// A Devanagari consonant, the precomposed nukta letters included.
    private static bool IsConsonant(char c) => c is >= '\u0915' and <= '\u0939' or >= '\u0958' and <= '\u095F';
}
