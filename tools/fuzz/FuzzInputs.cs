using System.Text;
using CsCheck;

namespace Inkstep.Reliability;

/// Inputs for the readers: shipped files with a few random edits (the likeliest damage: a slip of the hand,
/// a cut-off download, a value of the wrong kind), JSON built at random from the reader's own field names,
/// and plain random text.
public static class FuzzInputs
{
    private static readonly string[] Numbers =
    [
        "0", "-0", "1", "-1", "2", "3", "5", "0.5", "1.33333", "1e3", "1e39", "-1e39", "1e400", "2147483648",
        "-2147483649", "9223372036854775808", "1.7976931348623157e309", "0.000001", "00", "1.", ".5", "NaN", "Infinity",
    ];

    private static readonly string[] Specials =
    [
        "null", "true", "false", "[]", "{}", "\"\"", "\"\\u0000\"", "\"\\ud800\"", "\"../../../etc/passwd\"",
        "\"http://127.0.0.1:1/\"", "\"javascript:alert(1)\"", "\"a\\nb\"", "[[[[[[[[]]]]]]]]", "{\"x\":{\"y\":{}}}",
    ];

    /// One of the options, picked by the input itself: the same input picks the same option in every run, so a
    /// failure replays from its seed (or from its text with --input). NOTE: FNV-1a over the UTF-16 units, not
    /// string.GetHashCode, which is seeded afresh in every process.
    public static T Choose<T>(string input, IReadOnlyList<T> options)
    {
        var h = 2166136261u;
        foreach (var c in input)
        {
            h = (h ^ (byte)c) * 16777619u;
            h = (h ^ (byte)(c >> 8)) * 16777619u;
        }
        return options[(int)(h % (uint)options.Count)];
    }

    /// Shipped samples with edits, random JSON over the vocabulary, or random text.
    public static Gen<string> For(IReadOnlyList<string> samples, IReadOnlyList<string> vocabulary) =>
        Gen.Frequency(
            (4, Mutated(samples, vocabulary)),
            (4, ValuesSwapped(samples)),
            (3, Json(vocabulary)),
            (1, Gen.String),
            (1, Gen.Char["{}[]\":,0123456789.-+eE \nabxyntrulfs\\"].Array[0, 60].Select(c => new string(c))));

    public static Gen<string> Mutated(IReadOnlyList<string> samples, IReadOnlyList<string> vocabulary) =>
        Gen.Select(Gen.Int[0, samples.Count - 1], Gen.Int.Array[1, 6])
            .Select(t => Mutate(samples[t.Item1], t.Item2, vocabulary));

    /// Shipped samples that stay well-formed JSON as a rule, with values swapped for ones of another kind.
    public static Gen<string> ValuesSwapped(IReadOnlyList<string> samples) =>
        Gen.Select(Gen.Int[0, samples.Count - 1], Gen.Int.Array[1, 4])
            .Select(t =>
            {
                var text = new StringBuilder(samples[t.Item1]);
                foreach (var seed in t.Item2) ReplaceValue(text, new Random(seed));
                return text.ToString();
            });

    public static Gen<string> Json(IReadOnlyList<string> vocabulary) =>
        Gen.Int.Array[8, 40].Select(seeds =>
        {
            var random = new Random(seeds.Aggregate(17, (h, s) => h * 31 + s));
            var text = new StringBuilder();
            WriteValue(text, random, vocabulary, depth: 0);
            return text.ToString();
        });

    /// A few edits, each chosen by one seed: cut, insert, replace a token, duplicate, truncate.
    public static string Mutate(string sample, int[] seeds, IReadOnlyList<string> vocabulary)
    {
        var text = new StringBuilder(sample);
        foreach (var seed in seeds)
        {
            var random = new Random(seed);
            var at = text.Length == 0 ? 0 : random.Next(text.Length);
            var length = Math.Min(text.Length - at, random.Next(1, 12));
            switch (random.Next(8))
            {
                case 0: text.Remove(at, length); break;
                case 1: text.Insert(at, Pick(random, Specials)); break;
                case 2: text.Insert(at, Pick(random, Numbers)); break;
                case 3: text.Insert(at, "\"" + Pick(random, vocabulary) + "\""); break;
                case 4: text.Insert(at, (char)random.Next(0, 0x3000)); break;
                case 5: text.Insert(at, text.ToString(at, length)); break;
                case 6: text.Length = at; break;
                default: ReplaceValue(text, random); break;
            }
        }
        return text.ToString();
    }

    // Swaps the value after a random colon for something of another kind.
    private static void ReplaceValue(StringBuilder text, Random random)
    {
        var s = text.ToString();
        var colons = new List<int>();
        for (var i = 0; i < s.Length; i++) if (s[i] == ':') colons.Add(i);
        if (colons.Count == 0) return;
        var start = colons[random.Next(colons.Count)] + 1;
        var end = start;
        var depth = 0;
        var inString = false;
        for (; end < s.Length; end++)
        {
            var c = s[end];
            if (inString) { if (c == '\\') end++; else if (c == '"') inString = false; continue; }
            if (c == '"') inString = true;
            else if (c is '{' or '[') depth++;
            else if (c is '}' or ']') { if (depth == 0) break; depth--; }
            else if (c == ',' && depth == 0) break;
        }
        end = Math.Min(end, s.Length);  // an escape at the very end steps past it
        text.Remove(start, end - start);
        text.Insert(start, random.Next(2) == 0 ? Pick(random, Specials) : Pick(random, Numbers));
    }

    private static void WriteValue(StringBuilder text, Random random, IReadOnlyList<string> vocabulary, int depth)
    {
        var choice = depth > 4 ? random.Next(4) : random.Next(7);
        switch (choice)
        {
            case 0: text.Append(Pick(random, Numbers)); break;
            case 1: text.Append('"').Append(Pick(random, vocabulary)).Append('"'); break;
            case 2: text.Append(Pick(random, Specials)); break;
            case 3: text.Append(random.Next(2) == 0 ? "true" : "null"); break;
            case 4:
                text.Append('[');
                for (var i = random.Next(5); i > 0; i--)
                {
                    WriteValue(text, random, vocabulary, depth + 1);
                    if (i > 1) text.Append(',');
                }
                text.Append(']');
                break;
            default:
                text.Append('{');
                for (var i = random.Next(6); i > 0; i--)
                {
                    text.Append('"').Append(Pick(random, vocabulary)).Append("\":");
                    WriteValue(text, random, vocabulary, depth + 1);
                    if (i > 1) text.Append(',');
                }
                text.Append('}');
                break;
        }
    }

    private static string Pick(Random random, IReadOnlyList<string> from) => from[random.Next(from.Count)];
}
