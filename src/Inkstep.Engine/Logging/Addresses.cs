using System.Text;

namespace Inkstep.Engine.Logging;

/// Addresses as they may be written to a log or an event: without the part before the host (a user name and a
/// password) and without the query and fragment (where tokens travel); "?…" marks a query left out. Control
/// characters are written as \uXXXX, so an address never breaks a log line.
public static class Addresses
{
    public static string ForLog(string? address)
    {
        if (string.IsNullOrEmpty(address)) return "";
        var text = address;
        var scheme = text.IndexOf("://", StringComparison.Ordinal);
        if (scheme > 0)
        {
            var hostStart = scheme + 3;
            var pathStart = text.IndexOfAny(['/', '?', '#'], hostStart);
            var authority = pathStart < 0 ? text[hostStart..] : text[hostStart..pathStart];
            var at = authority.LastIndexOf('@');
            if (at >= 0) authority = authority[(at + 1)..];
            var rest = pathStart < 0 ? "" : text[pathStart..];
            var cut = rest.IndexOfAny(['?', '#']);
            var hadQuery = cut >= 0 && rest[cut] == '?' && cut + 1 < rest.Length;
            if (cut >= 0) rest = rest[..cut];
            text = text[..hostStart] + authority + rest + (hadQuery ? "?…" : "");
        }
        return Printable(text);
    }

    /// A text with every control character written as \uXXXX.
    public static string Printable(string text)
    {
        var clean = true;
        foreach (var c in text)
            if (char.IsControl(c)) { clean = false; break; }
        if (clean) return text;
        var sb = new StringBuilder(text.Length + 8);
        foreach (var c in text)
        {
            if (char.IsControl(c)) sb.Append("\\u").Append(((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture));
            else sb.Append(c);
        }
        return sb.ToString();
    }
}
