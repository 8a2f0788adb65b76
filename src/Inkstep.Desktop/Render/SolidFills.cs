using Raylib_cs;

namespace Inkstep.Desktop.Render;

/// Large solid fills (a dim over the whole window behind a window or the level's end) drawn by a shader that reads
/// no texture. Every other fill reads the white block of the glyph pages, one texel of exactly 1, so its colour is
/// its vertex colour: the same numbers without the texture. A software rasteriser pays for that read at every
/// pixel; over a fill this large it costs many times what the two batch ends of a shader of its own do.
internal sealed class SolidFills : IDisposable
{
    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            finalColor = colDiffuse*fragColor;
        }
        """;

    private Shader shader;
    private bool tried;
    private bool valid;
    private bool active;

    /// Off: large fills read the white block like the others (--set render.solidFills=false, to compare).
    public bool Enabled { get; set; } = true;

    /// Window pixels a fill must cover to have a draw of its own.
    public const float MinPixels = QuadWriter.MinUnblendedPixels;

    /// Starts drawing fills with the shader; false (and nothing changed) when it cannot be had, or while a panel's
    /// quads are being kept for a picture (they are drawn again later, with the frame's own shader).
    public bool Begin()
    {
        if (!Enabled || QuadWriter.Recording || active) return false;
        if (!tried)
        {
            tried = true;
            shader = Raylib.LoadShaderFromMemory(null, Fragment);
            valid = Raylib.IsShaderValid(shader) && shader.Id != Rlgl.GetShaderIdDefault();
            RenderLoads.Add();
        }
        if (!valid) return false;
        QuadWriter.Flush();
        QuadWriter.DrawBatch();
        Raylib.BeginShaderMode(shader);
        active = true;
        return true;
    }

    /// Draws the fills written since <see cref="Begin"/> and goes back to the frame's shader.
    public void End()
    {
        if (!active) return;
        QuadWriter.Flush();
        QuadWriter.DrawBatch();
        Raylib.EndShaderMode();
        active = false;
    }

    public void Dispose()
    {
        if (valid) Raylib.UnloadShader(shader);
        valid = false;
    }
}
