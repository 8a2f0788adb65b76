using System.Globalization;
using System.Text;

namespace Inkstep.Game.Consent;

/// Puts Hebrew text into the order a left-to-right renderer draws it in.
public static class TextRtlConverter
{
    /// The text with its characters in reverse order, line by line (lines keep their order). A letter keeps
    /// its combining marks after it, so pointed Hebrew stays pointed.
    public static string SwitchRTL(string text)
    {
        if (string.IsNullOrEmpty(text)) return text;
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++) lines[i] = Reverse(lines[i]);
        return string.Join('\n', lines);
    }

    private static string Reverse(string line)
    {
        var elements = new List<string>(line.Length);
        var e = StringInfo.GetTextElementEnumerator(line);
        while (e.MoveNext()) elements.Add(e.GetTextElement());
        var sb = new StringBuilder(line.Length);
        for (var i = elements.Count - 1; i >= 0; i--) sb.Append(elements[i]);
        return sb.ToString();
    }
}
