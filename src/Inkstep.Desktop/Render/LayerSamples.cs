using Raylib_cs;
using static Inkstep.Desktop.Render.GlNative;

namespace Inkstep.Desktop.Render;

/// The multisampled framebuffer panels are painted in before their pictures are made (see <see cref="UiLayers"/>),
/// with as many samples as the window has, shared by every panel and as large as the largest. A picture then
/// takes each pixel's first sample: what a screenshot of the window holds of a pixel, so a panel drawn from its
/// picture gives the very pixels it gave drawn quad by quad, also where an edge falls inside a pixel.
/// Without multisampling in the window (or a driver without multisampled textures) panels are painted straight
/// into their pictures.
internal sealed unsafe class LayerSamples : IDisposable
{
    private const string FirstSample = """
        #version 330
        uniform sampler2DMS samples;
        out vec4 finalColor;
        void main()
        {
            finalColor = texelFetch(samples, ivec2(gl_FragCoord.xy), 0);
        }
        """;

    private int count = -1;
    private int width, height;
    private uint texture;
    private Shader shader;
    private bool shaderLoaded;
    private int location = -1;

    /// The framebuffer to paint in (0: none, paint straight into the picture).
    public uint Framebuffer { get; private set; }

    /// At least this large (or none, to paint straight into pictures, when the driver cannot make it).
    public void Prepare(int w, int h)
    {
        if (TryPrepare(w, h)) return;
        Free();
        count = 0;
    }

    private bool TryPrepare(int w, int h)
    {
        try
        {
            if (count < 0)
            {
                int value;
                GlGetIntegerv(SamplesQuery, &value);
                count = Math.Max(value, 0);
                if (count > 1)
                {
                    shader = Raylib.LoadShaderFromMemory(null, FirstSample);
                    shaderLoaded = true;
                    location = Raylib.GetShaderLocation(shader, "samples");
                    if (!Raylib.IsShaderValid(shader)) count = 0;
                }
            }
            if (count <= 1 || (w <= width && h <= height)) return true;
            Free();
            RenderLoads.Add();
            width = Math.Max(width, (w + 63) / 64 * 64);
            height = Math.Max(height, (h + 63) / 64 * 64);
            uint t, f;
            GlGenTextures(1, &t);
            texture = t;
            GlBindTexture(Multisample, t);
            GlTexImage2DMultisample(Multisample, count, Rgba8, width, height, 1);
            GlBindTexture(Multisample, 0);
            GlGenFramebuffers(1, &f);
            Framebuffer = f;
            GlBindFramebuffer(FramebufferTarget, f);
            GlFramebufferTexture2D(FramebufferTarget, ColorAttachment0, Multisample, t, 0);
            var complete = GlCheckFramebufferStatus(FramebufferTarget) == Complete;
            GlBindFramebuffer(FramebufferTarget, 0);
            return complete;
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            return false;
        }
    }

    /// Writes the first sample of each pixel of what was painted (width × height from the corner) into the
    /// picture's framebuffer, unblended.
    public void Resolve(uint picture, int w, int h)
    {
        Rlgl.EnableFramebuffer(picture);
        Rlgl.Viewport(0, 0, w, h);
        Raylib.BeginShaderMode(shader);
        var unit = 1;
        Raylib.SetShaderValue(shader, location, unit, ShaderUniformDataType.Int);
        GlActiveTexture(Texture1);
        GlBindTexture(Multisample, texture);
        GlActiveTexture(Texture0);
        QuadWriter.BeginOpaque();
        QuadWriter.Rect(Rlgl.GetTextureIdDefault(), Rgba.White, 0, 0, w, h, 0, 0, 1, 1);
        QuadWriter.EndOpaque();
        QuadWriter.Flush();
        QuadWriter.DrawBatch();
        Raylib.EndShaderMode();
        GlActiveTexture(Texture1);
        GlBindTexture(Multisample, 0);
        GlActiveTexture(Texture0);
    }

    private void Free()
    {
        if (Framebuffer == 0) return;
        uint f = Framebuffer, t = texture;
        GlDeleteFramebuffers(1, &f);
        GlDeleteTextures(1, &t);
        Framebuffer = texture = 0;
    }

    public void Dispose()
    {
        Free();
        if (shaderLoaded) Raylib.UnloadShader(shader);
        shaderLoaded = false;
    }

    private const uint Multisample = 0x9100, Rgba8 = 0x8058, FramebufferTarget = 0x8D40, ColorAttachment0 = 0x8CE0, Complete = 0x8CD5;
    private const uint SamplesQuery = 0x80A9, Texture0 = 0x84C0, Texture1 = 0x84C1;
}
