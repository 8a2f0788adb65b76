using System.Globalization;

namespace Inkstep.Desktop.Render.Text;

public enum CharKind : byte
{
    Base,
    /// A combining mark (Unicode Mn, Me): no advance of its own, drawn over the character before it.
    Mark,
    Space,
    /// Invisible and without width (format characters such as ZWSP, direction marks, BOM).
    ZeroWidth,
    Newline,
    Ignored,
}

/// What the line breaker needs to know about a character.
public static class CharClass
{
    public static CharKind Kind(int cp)
    {
        if (cp == '\n') return CharKind.Newline;
        if (cp == '\r') return CharKind.Ignored;
        if (cp == '\t') return CharKind.Space;
        if (cp < 0x20 || cp is >= 0x7F and < 0xA0) return CharKind.Ignored;
        if (cp < 0x80) return cp == ' ' ? CharKind.Space : CharKind.Base;
        return CharUnicodeInfo.GetUnicodeCategory(cp) switch
        {
            UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark => CharKind.Mark,
            UnicodeCategory.SpaceSeparator => CharKind.Space,
            UnicodeCategory.Format => CharKind.ZeroWidth,
            UnicodeCategory.Control or UnicodeCategory.Surrogate => CharKind.Ignored,
            _ => CharKind.Base,
        };
    }

    /// Spaces a line may not be broken at.
    public static bool IsNoBreakSpace(int cp) => cp is 0x00A0 or 0x202F or 0x2007;

    /// Scripts written without spaces, where a line may break between any two characters.
    public static bool IsIdeographic(int cp) =>
        cp is (>= 0x2E80 and <= 0x2FFF) or (>= 0x3000 and <= 0x30FF) or (>= 0x3100 and <= 0x31FF)
            or (>= 0x3400 and <= 0x4DBF) or (>= 0x4E00 and <= 0x9FFF) or (>= 0xAC00 and <= 0xD7A3)
            or (>= 0xF900 and <= 0xFAFF) or (>= 0xFF00 and <= 0xFFEF) or (>= 0x20000 and <= 0x3FFFF);

    /// Closing punctuation that must not start a line (。、！ and friends).
    public static bool NoBreakBefore(int cp) =>
        cp is 0x3001 or 0x3002 or 0xFF0C or 0xFF0E or 0xFF1A or 0xFF1B or 0xFF01 or 0xFF1F or 0xFF09 or 0x300D
            or 0x300F or 0x3011 or 0x3009 or 0x300B or 0x3015 or 0x30FC or 0x3005 or 0x30FB or 0xFF3D or 0xFF5D
            or ')' or ']' or '}' or ',' or '.' or '!' or '?' or ':' or ';' or '%';

    /// Opening punctuation that must not end a line.
    public static bool NoBreakAfter(int cp) =>
        cp is 0xFF08 or 0x300C or 0x300E or 0x3010 or 0x3008 or 0x300A or 0x3014 or 0xFF3B or 0xFF5B
            or '(' or '[' or '{'
            // Thai vowels written before their consonant belong to the next character.
            or (>= 0x0E40 and <= 0x0E44);
}
