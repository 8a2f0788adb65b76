using Inkstep.Desktop.Render.Text;
using Inkstep.Desktop.Window;
using Inkstep.Engine;
using static Inkstep.Desktop.Render.GlNative;

namespace Inkstep.Desktop.Render;

/// What the passes of one frame share: the caches and the frame's facts.
internal sealed class DrawContext
{
    public DrawContext(GameEngine engine, TextureCache textures, MeshLibrary meshes, MeshShader shader, FontLibrary fonts,
        FontTextMeasurer measurer, TextPainter painter, TextCache texts)
    {
        Engine = engine;
        Textures = textures;
        Meshes = meshes;
        Shader = shader;
        Fonts = fonts;
        Measurer = measurer;
        Painter = painter;
        Texts = texts;
    }

    public GameEngine Engine { get; }
    public TextureCache Textures { get; }
    public MeshLibrary Meshes { get; }
    public MeshShader Shader { get; }
    public FontLibrary Fonts { get; }
    public FontTextMeasurer Measurer { get; }
    public TextPainter Painter { get; }
    public TextCache Texts { get; }

    /// The part of the window the game is drawn in, this frame.
    public ViewRect View { get; set; }

    /// Size of the window's framebuffer.
    public int RenderWidth { get; set; }

    public int RenderHeight { get; set; }

    public long Frame { get; set; }

    /// Meshes drawn this frame.
    public int MeshesDrawn { get; set; }

    /// <see cref="QuadWriter.Written"/> when the frame began.
    public long QuadsBefore { get; set; }

    /// Nothing has been drawn over the frame's clear yet.
    public bool NothingDrawn => MeshesDrawn == 0 && QuadWriter.Written == QuadsBefore;

    /// The colour the window was last cleared to this frame.
    public Rgba ClearColor { get; private set; }

    /// Clears the window (colour, depth and stencil) to an opaque colour and remembers it.
    /// The stencil is cleared with the depth although nothing draws into it: they share one word per sample, and
    /// a clear of the whole word is a plain fill, where a clear of the depth alone (Raylib's ClearBackground) must
    /// keep every stencil byte, which the software rasteriser does by reading and rewriting each word of a buffer
    /// four samples deep.
    public void Clear(Rgba color)
    {
        Raylib_cs.Rlgl.ClearColor(color.R, color.G, color.B, color.A);
        GlClear(ColorBufferBit | DepthBufferBit | StencilBufferBit);
        ClearColor = color;
    }

    private const uint DepthBufferBit = 0x0100;
    private const uint StencilBufferBit = 0x0400;
    private const uint ColorBufferBit = 0x4000;

    /// Texture and coordinate for solid fills (a white block in the glyph pages, so fills batch with text).
    public uint SolidTexture { get; set; }

    public System.Numerics.Vector2 SolidUv { get; set; }
}
