using Inkstep.Engine.Mathematics;

namespace Inkstep.Desktop.Render;

/// A colour as the renderer hands it to the GPU: bytes, with the alpha already multiplied into red, green and
/// blue. Every texture is premultiplied too, and the frame blends with (1, 1 - source alpha), which keeps
/// mipmaps and soft edges free of dark fringes.
public readonly record struct Rgba(byte R, byte G, byte B, byte A)
{
    public static readonly Rgba White = new(255, 255, 255, 255);
    public static readonly Rgba Transparent = new(0, 0, 0, 0);

    public bool IsInvisible => A == 0 && R == 0 && G == 0 && B == 0;

    /// A straight-alpha engine colour, with an extra alpha factor (canvas groups, fades), premultiplied.
    public static Rgba From(Color c, float alpha = 1f)
    {
        var a = Math.Clamp(c.A * alpha, 0f, 1f);
        return new Rgba(ToByte(c.R * a), ToByte(c.G * a), ToByte(c.B * a), ToByte(a));
    }

    /// The same colour with its opacity scaled.
    public Rgba Fade(float factor)
    {
        factor = Math.Clamp(factor, 0f, 1f);
        return new Rgba((byte)(R * factor + 0.5f), (byte)(G * factor + 0.5f), (byte)(B * factor + 0.5f), (byte)(A * factor + 0.5f));
    }

    /// A premultiplied colour blended over an opaque one, as the frame's blending does it: source plus
    /// destination times one minus the source's alpha.
    public static Rgba Over(Rgba source, Rgba opaque)
    {
        var keep = (255 - source.A) / 255f;
        return new Rgba(Add(source.R, opaque.R * keep), Add(source.G, opaque.G * keep), Add(source.B, opaque.B * keep), 255);

        static byte Add(byte s, float d) => (byte)Math.Clamp((int)(s + d + 0.5f), 0, 255);
    }

    public static Rgba Opaque(byte r, byte g, byte b) => new(r, g, b, 255);

    public Raylib_cs.Color ToRaylib() => new(R, G, B, A);

    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
}
