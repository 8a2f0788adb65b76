/*
 * Holds a colour as four floats and derives new values from it by blending, multiplying and
 * parsing; components are not range-checked, so values outside 0 to 1 pass through the arithmetic.
 */
using System.Globalization;

namespace Inkstep.Engine.Mathematics;

/// An RGBA colour with components from 0 to 1.
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1f, 1f, 1f);
    public static readonly Color Black = new(0f, 0f, 0f);
    public static readonly Color Clear = new(0f, 0f, 0f, 0f);
    public static readonly Color Red = new(1f, 0f, 0f);
    public static readonly Color Green = new(0f, 1f, 0f);
    public static readonly Color Blue = new(0f, 0f, 1f);

    public Color WithAlpha(float alpha) => new(R, G, B, alpha);

    public static Color Lerp(Color a, Color b, float t)
    {
        // Clamping keeps the blend between the endpoints: t = 1.5 gives b, not a colour beyond it.
        t = Math.Clamp(t, 0f, 1f);
        return new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// Sum of the squared differences of the four components, the measure the game's colour matching uses.
    public static float SquaredDistance(Color a, Color b)
    {
        float dr = a.R - b.R, dg = a.G - b.G, db = a.B - b.B, da = a.A - b.A;
        return dr * dr + dg * dg + db * db + da * da;
    }

    /// Parses "#RRGGBB" or "#RRGGBBAA".
    public static Color FromHex(string hex)
    {
        var s = hex.StartsWith('#') ? hex[1..] : hex;
        // Eight hex digits are 32 bits, so a string that passes this check cannot overflow the
        // uint; a non-hex character still throws FormatException in the parse.
        if (s.Length is not (6 or 8)) throw new FormatException($"Colour '{hex}' is not #RRGGBB or #RRGGBBAA.");
        var v = uint.Parse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        // Six digits gain an opaque alpha byte: "#FF8000" becomes 0xFF8000FF, read below as (1,
        // 0.502, 0, 1).
        if (s.Length == 6) v = (v << 8) | 0xFF;
        return new Color(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
    }
}
