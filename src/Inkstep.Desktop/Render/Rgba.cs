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

    public static Rgba Opaque(byte r, byte g, byte b) => new(r, g, b, 255);

    public Raylib_cs.Color ToRaylib() => new(R, G, B, A);

    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
}
