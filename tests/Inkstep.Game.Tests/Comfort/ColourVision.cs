/*
 * Puts numbers on how different two colours look and how strongly they contrast, using pure
 * functions that share only constant matrices. Difference runs the whole chain: Simulate turns
 * sRGB into linear light and applies a vision matrix, Lab moves the result into CIELAB, and
 * DeltaE2000 measures the distance. Contrast takes a shorter path through Luminance and takes no
 * account of the kind of vision. Everything after LinearRgb expects linear values, so feeding
 * plain sRGB channels to Lab would give a wrong distance without any error.
 */
using Inkstep.Engine.Mathematics;

namespace Inkstep.Game.Tests.Comfort;

/// Colour science for the palette checks: how a colour looks with each of the three common kinds of
/// dichromacy (the simulation matrices of Machado, Oliveira and Fernandes, 2009, at full severity, applied to
/// linear sRGB), CIELAB under D65, the CIEDE2000 colour difference, and the WCAG relative luminance and
/// contrast ratio.
public static class ColourVision
{
    public enum Vision
    {
        Normal,
        Protanopia,
        Deuteranopia,
        Tritanopia,
    }

    /// <summary>
    /// Each row weighs the linear R, G and B inputs for one output channel. In all three matrices
    /// the rows sum to 1 within rounding, which leaves greys unchanged.
    /// </summary>
    private static readonly double[,] Protan =
    {
        { 0.152286, 1.052583, -0.204868 },
        { 0.114503, 0.786281, 0.099216 },
        { -0.003882, -0.048116, 1.051998 },
    };

    private static readonly double[,] Deutan =
    {
        { 0.367322, 0.860646, -0.227968 },
        { 0.280085, 0.672501, 0.047413 },
        { -0.011820, 0.042940, 0.968881 },
    };

    private static readonly double[,] Tritan =
    {
        { 1.255528, -0.076749, -0.178779 },
        { -0.078411, 0.930809, 0.147602 },
        { 0.004733, 0.691367, 0.303900 },
    };

    /// <summary>
    /// Undoes the sRGB transfer curve for a channel in 0..1: a straight line near black, a power
    /// curve above it. For example 0.5 becomes about 0.214.
    /// </summary>
    public static double Linear(double c) => c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);

    public static (double R, double G, double B) LinearRgb(Color c) => (Linear(c.R), Linear(c.G), Linear(c.B));

    public static (double R, double G, double B) Simulate(Color c, Vision vision)
    {
        var (r, g, b) = LinearRgb(c);
        var m = vision switch
        {
            Vision.Protanopia => Protan,
            Vision.Deuteranopia => Deutan,
            Vision.Tritanopia => Tritan,
            _ => null,
        };
        // Normal has no matrix, so its linear values pass through untouched.
        if (m is null) return (r, g, b);
        // The matrices have negative weights and weights above 1, so results can leave the
        // displayable range: with Protan, pure green gives a red of 1.052583, cut to 1, and pure
        // blue gives -0.204868, raised to 0.
        static double Clamp(double v) => Math.Clamp(v, 0.0, 1.0);
        return (Clamp(m[0, 0] * r + m[0, 1] * g + m[0, 2] * b),
                Clamp(m[1, 0] * r + m[1, 1] * g + m[1, 2] * b),
                Clamp(m[2, 0] * r + m[2, 1] * g + m[2, 2] * b));
    }

    public static (double L, double A, double B) Lab((double R, double G, double B) linear)
    {
        var (r, g, b) = linear;
        // Dividing by the D65 white point makes white come out as x = y = z = 1, and so as L = 100
        // with A and B at 0.
        var x = (0.4124564 * r + 0.3575761 * g + 0.1804375 * b) / 0.95047;
        var y = 0.2126729 * r + 0.7151522 * g + 0.0721750 * b;
        var z = (0.0193339 * r + 0.1191920 * g + 0.9503041 * b) / 1.08883;
        // The cube root is too steep near zero, so a line replaces it below about 0.0089. Both
        // give 6/29 at the join, and t = 0 gives 16/116, which makes L exactly 0 for black.
        static double F(double t) => t > 216.0 / 24389.0 ? Math.Cbrt(t) : (24389.0 / 27.0 * t + 16.0) / 116.0;
        double fx = F(x), fy = F(y), fz = F(z);
        return (116.0 * fy - 16.0, 500.0 * (fx - fy), 200.0 * (fy - fz));
    }

    /// The CIEDE2000 difference of two CIELAB colours (kL = kC = kH = 1).
    public static double DeltaE2000((double L, double A, double B) p, (double L, double A, double B) q)
    {
        static double Deg(double rad) => rad * 180.0 / Math.PI;
        static double Rad(double deg) => deg * Math.PI / 180.0;
        var c1 = Math.Sqrt(p.A * p.A + p.B * p.B);
        var c2 = Math.Sqrt(q.A * q.A + q.B * q.B);
        var cBar = (c1 + c2) / 2.0;
        // Stretches the a axis for dull colours: g is 0.5 at zero chroma, about 0.146 at a mean
        // chroma of 25, and nears 0 for vivid ones.
        var g = 0.5 * (1.0 - Math.Sqrt(Math.Pow(cBar, 7) / (Math.Pow(cBar, 7) + Math.Pow(25.0, 7))));
        var a1 = (1.0 + g) * p.A;
        var a2 = (1.0 + g) * q.A;
        var c1p = Math.Sqrt(a1 * a1 + p.B * p.B);
        var c2p = Math.Sqrt(a2 * a2 + q.B * q.B);
        // Atan2 answers in -180..180; the shift and remainder bring the hue into 0..360. A grey
        // has no hue and gets 0.
        var h1 = c1p == 0 ? 0 : (Deg(Math.Atan2(p.B, a1)) + 360.0) % 360.0;
        var h2 = c2p == 0 ? 0 : (Deg(Math.Atan2(q.B, a2)) + 360.0) % 360.0;
        var dL = q.L - p.L;
        var dC = c2p - c1p;
        double dh = 0;
        if (c1p * c2p != 0)
        {
            dh = h2 - h1;
            // Goes the short way round the hue circle: from 350 to 10 the raw -340 becomes 20.
            if (dh > 180) dh -= 360;
            else if (dh < -180) dh += 360;
        }
        var dH = 2.0 * Math.Sqrt(c1p * c2p) * Math.Sin(Rad(dh / 2.0));
        var lBar = (p.L + q.L) / 2.0;
        var cBarP = (c1p + c2p) / 2.0;
        double hBar;
        // With a grey in the pair its hue is 0, so the sum is simply the other colour's hue.
        // Otherwise the mean must lie on the shorter arc: 300 and 20 give 340, not 160.
        if (c1p * c2p == 0) hBar = h1 + h2;
        else if (Math.Abs(h1 - h2) <= 180) hBar = (h1 + h2) / 2.0;
        else hBar = h1 + h2 < 360 ? (h1 + h2 + 360) / 2.0 : (h1 + h2 - 360) / 2.0;
        var t = 1 - 0.17 * Math.Cos(Rad(hBar - 30)) + 0.24 * Math.Cos(Rad(2 * hBar)) + 0.32 * Math.Cos(Rad(3 * hBar + 6)) - 0.20 * Math.Cos(Rad(4 * hBar - 63));
        // Peaks at 30 degrees for a mean hue of 275 and fades quickly either side, so the cross
        // term rt matters chiefly among blues.
        var dTheta = 30 * Math.Exp(-Math.Pow((hBar - 275) / 25, 2));
        var rc = 2 * Math.Sqrt(Math.Pow(cBarP, 7) / (Math.Pow(cBarP, 7) + Math.Pow(25.0, 7)));
        var sl = 1 + 0.015 * Math.Pow(lBar - 50, 2) / Math.Sqrt(20 + Math.Pow(lBar - 50, 2));
        var sc = 1 + 0.045 * cBarP;
        var sh = 1 + 0.015 * cBarP * t;
        var rt = -Math.Sin(Rad(2 * dTheta)) * rc;
        return Math.Sqrt(Math.Pow(dL / sl, 2) + Math.Pow(dC / sc, 2) + Math.Pow(dH / sh, 2) + rt * (dC / sc) * (dH / sh));
    }

    /// How far apart two colours look to an eye with the given vision.
    public static double Difference(Color a, Color b, Vision vision) => DeltaE2000(Lab(Simulate(a, vision)), Lab(Simulate(b, vision)));

    public static double Luminance(Color c)
    {
        var (r, g, b) = LinearRgb(c);
        return 0.2126 * r + 0.7152 * g + 0.0722 * b;
    }

    public static double Contrast(Color a, Color b)
    {
        double la = Luminance(a), lb = Luminance(b);
        // Putting the lighter colour on top makes the argument order irrelevant. The result runs
        // from 1 for equal luminance to 21 for white on black, and the 0.05 keeps black from
        // dividing by zero.
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }
}
