using System.Text;

namespace Inkstep.Engine.Text;

/// Turns Arabic text into what a plain glyph-by-glyph renderer can draw: every letter in its contextual form
/// from the presentation-forms blocks (isolated, initial, medial, final), lam followed by alef as one
/// ligature, harakat and other marks dropped, Western digits as Arabic-Indic digits, and each line in visual
/// order (right to left, with runs of Latin letters and digits kept left to right inside it). Lines stay in
/// their order; the renderer draws the result left to right.
public static class ArabicShaper
{
    private const char Lam = '\u0644';
    private const char Tatweel = '\u0640';
    private const char ZeroWidthNonJoiner = '\u200C';
    private const char ZeroWidthJoiner = '\u200D';

    /// How a letter joins its neighbours.
    private enum Joining : byte
    {
        /// Joins neither side (spaces, punctuation, Latin, hamza).
        None,
        /// Joins only the letter before it (alef, dal, reh, waw …): isolated and final forms only.
        Right,
        /// Joins both sides: all four forms.
        Dual,
        /// Joins both sides and has no forms of its own (tatweel, zero-width joiner).
        Causing,
    }

    /// Letter → its forms: isolated, final, initial, medial (the last two 0 for right-joining letters).
    private static readonly Dictionary<char, (char Isolated, char Final, char Initial, char Medial)> Forms = BuildForms();

    private static Dictionary<char, (char, char, char, char)> BuildForms()
    {
        var forms = new Dictionary<char, (char, char, char, char)>();
        // Arabic Presentation Forms-B lists the basic letters in code point order, each with its isolated and
        // final forms and, for letters that join on both sides, its initial and medial forms.
        (char Letter, bool Dual)[] block =
        [
            ('\u0622', false), ('\u0623', false), ('\u0624', false), ('\u0625', false), ('\u0626', true),
            ('\u0627', false), ('\u0628', true), ('\u0629', false), ('\u062A', true), ('\u062B', true),
            ('\u062C', true), ('\u062D', true), ('\u062E', true), ('\u062F', false), ('\u0630', false),
            ('\u0631', false), ('\u0632', false), ('\u0633', true), ('\u0634', true), ('\u0635', true),
            ('\u0636', true), ('\u0637', true), ('\u0638', true), ('\u0639', true), ('\u063A', true),
            ('\u0641', true), ('\u0642', true), ('\u0643', true), ('\u0644', true), ('\u0645', true),
            ('\u0646', true), ('\u0647', true), ('\u0648', false), ('\u0649', false), ('\u064A', true),
        ];
        forms['\u0621'] = ('\uFE80', '\0', '\0', '\0'); // hamza stands alone
        var next = '\uFE81';
        foreach (var (letter, dual) in block)
        {
            forms[letter] = dual
                ? (next, (char)(next + 1), (char)(next + 2), (char)(next + 3))
                : (next, (char)(next + 1), '\0', '\0');
            next = (char)(next + (dual ? 4 : 2));
        }
        // The letters of Persian and Urdu words that turn up in names, from Presentation Forms-A.
        forms['\u0671'] = ('\uFB50', '\uFB51', '\0', '\0'); // alef wasla
        forms['\u067E'] = ('\uFB56', '\uFB57', '\uFB58', '\uFB59'); // peh
        forms['\u0686'] = ('\uFB7A', '\uFB7B', '\uFB7C', '\uFB7D'); // tcheh
        forms['\u0698'] = ('\uFB8A', '\uFB8B', '\0', '\0'); // jeh
        forms['\u06A9'] = ('\uFB8E', '\uFB8F', '\uFB90', '\uFB91'); // keheh
        forms['\u06AF'] = ('\uFB92', '\uFB93', '\uFB94', '\uFB95'); // gaf
        forms['\u06CC'] = ('\uFBFC', '\uFBFD', '\uFBFE', '\uFBFF'); // farsi yeh
        return forms;
    }

    /// Lam-alef ligatures: alef kind → (isolated, final).
    private static (char Isolated, char Final)? LamAlef(char alef) => alef switch
    {
        '\u0622' => ('\uFEF5', '\uFEF6'), // with madda
        '\u0623' => ('\uFEF7', '\uFEF8'), // with hamza above
        '\u0625' => ('\uFEF9', '\uFEFA'), // with hamza below
        '\u0627' => ('\uFEFB', '\uFEFC'),
        _ => null,
    };

    private static Joining JoiningOf(char c)
    {
        if (c is Tatweel or ZeroWidthJoiner) return Joining.Causing;
        if (!Forms.TryGetValue(c, out var f)) return Joining.None;
        if (f.Final == '\0') return Joining.None;
        return f.Initial == '\0' ? Joining.Right : Joining.Dual;
    }

    /// Harakat, Quranic marks and the other combining signs of the Arabic block, which are not drawn.
    public static bool IsMark(char c) =>
        c is >= '\u0610' and <= '\u061A' or >= '\u064B' and <= '\u065F' or '\u0670' or >= '\u06D6' and <= '\u06DC'
            or >= '\u06DF' and <= '\u06E4' or '\u06E7' or '\u06E8' or >= '\u06EA' and <= '\u06ED';

    public static string Shape(string text)
    {
        if (string.IsNullOrEmpty(text)) return text;
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++) lines[i] = ToVisualOrder(Join(lines[i]));
        return string.Join('\n', lines);
    }

    /// Contextual forms, ligatures and digits of one line, still in reading order.
    private static string Join(string line)
    {
        var letters = new List<char>(line.Length);
        foreach (var c in line)
            if (!IsMark(c)) letters.Add(c);

        var sb = new StringBuilder(letters.Count);
        for (var i = 0; i < letters.Count; i++)
        {
            var c = letters[i];
            var before = i > 0 ? JoiningOf(letters[i - 1]) : Joining.None;
            var joinsBefore = before is Joining.Dual or Joining.Causing;
            if (c == Lam && i + 1 < letters.Count && LamAlef(letters[i + 1]) is { } ligature)
            {
                sb.Append(joinsBefore ? ligature.Final : ligature.Isolated);
                i++;
                continue;
            }
            if (c is >= '0' and <= '9')
            {
                sb.Append((char)('\u0660' + (c - '0')));
                continue;
            }
            if (c is ZeroWidthJoiner or ZeroWidthNonJoiner) continue;
            if (!Forms.TryGetValue(c, out var forms))
            {
                sb.Append(c);
                continue;
            }
            var own = JoiningOf(c);
            if (own == Joining.None)
            {
                sb.Append(forms.Isolated);
                continue;
            }
            var after = i + 1 < letters.Count ? JoiningOf(letters[i + 1]) : Joining.None;
            var joinsAfter = own == Joining.Dual && after is Joining.Dual or Joining.Right or Joining.Causing;
            sb.Append((joinsBefore, joinsAfter) switch
            {
                (true, true) => forms.Medial,
                (true, false) => forms.Final,
                (false, true) => forms.Initial,
                _ => forms.Isolated,
            });
        }
        return sb.ToString();
    }

    private enum Direction : byte { Neutral, RightToLeft, LeftToRight }

    private static Direction DirectionOf(char c)
    {
        if (c is >= '\u0660' and <= '\u0669' or >= '\u06F0' and <= '\u06F9' || char.IsAsciiDigit(c)) return Direction.LeftToRight;
        // Hebrew, Arabic and their supplements, and the presentation forms of both.
        if ((int)c is >= 0x0590 and <= 0x08FF or >= 0xFB1D and <= 0xFDFF or >= 0xFE70 and <= 0xFEFF) return Direction.RightToLeft;
        return char.IsLetterOrDigit(c) ? Direction.LeftToRight : Direction.Neutral;
    }

    /// One line in a right-to-left paragraph, reordered for drawing left to right: the line is reversed,
    /// except that runs of Latin letters and numbers keep their own order; spaces and punctuation between
    /// two such runs belong to them, all other neutrals follow the paragraph and are mirrored.
    private static string ToVisualOrder(string line)
    {
        var n = line.Length;
        if (n == 0) return line;
        var ltr = new bool[n];
        var i = 0;
        while (i < n)
        {
            var d = DirectionOf(line[i]);
            if (d != Direction.Neutral)
            {
                ltr[i] = d == Direction.LeftToRight;
                i++;
                continue;
            }
            var start = i;
            while (i < n && DirectionOf(line[i]) == Direction.Neutral) i++;
            var between = start > 0 && i < n && DirectionOf(line[start - 1]) == Direction.LeftToRight && DirectionOf(line[i]) == Direction.LeftToRight;
            for (var k = start; k < i; k++) ltr[k] = between;
        }

        var output = new char[n];
        var o = 0;
        var j = n - 1;
        while (j >= 0)
        {
            if (!ltr[j])
            {
                output[o++] = Mirror(line[j]);
                j--;
                continue;
            }
            var end = j;
            while (j >= 0 && ltr[j]) j--;
            for (var k = j + 1; k <= end; k++) output[o++] = line[k];
        }
        return new string(output);
    }

    private static char Mirror(char c) => c switch
    {
        '(' => ')', ')' => '(',
        '[' => ']', ']' => '[',
        '{' => '}', '}' => '{',
        '<' => '>', '>' => '<',
        '«' => '»', '»' => '«',
        '‹' => '›', '›' => '‹',
        _ => c,
    };
}
