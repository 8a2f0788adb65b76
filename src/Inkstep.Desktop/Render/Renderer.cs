using Inkstep.Desktop.Render.Text;
using Inkstep.Desktop.Window;
using Inkstep.Engine;
using Inkstep.Engine.Assets;
using Inkstep.Engine.UI;
using Raylib_cs;

namespace Inkstep.Desktop.Render;

/// Draws the engine's scenes each frame. The game never draws: it sets state on its objects and this walks
/// the scene graph and draws what it finds: the world through the main camera, then the canvases, then the
/// immediate-mode labels, then the service overlays. Everything it loads (textures, meshes, glyphs) is cached;
/// in a steady frame it loads nothing and allocates nothing.
/// Call <see cref="Draw"/> between Raylib's BeginDrawing and EndDrawing.
public sealed class Renderer : IDisposable
{
    /// The letterbox bars: a soft warm grey, calmer than any scene.
    public static readonly Rgba LetterboxColor = Rgba.Opaque(0xDD, 0xD7, 0xCE);

    /// The view's colour when no camera is looking.
    public static readonly Rgba NoCameraColor = Rgba.Opaque(0x2A, 0x2E, 0x38);

    private readonly GameEngine engine;
    private readonly SpriteAtlas sprites;
    private readonly TextureCache textures;
    private readonly MeshLibrary meshes;
    private readonly MeshShader shader;
    private readonly GlyphAtlas atlas;
    private readonly DrawContext ctx;
    private readonly WorldPass world;
    private readonly UiPass ui;
    private readonly GuiPass gui;
    private readonly FrameBatch batch = new();
    private float lastCanvasScale;
    private long frame;

    public Renderer(GameEngine engine, AssetStore assets, FontLibrary fonts)
    {
        this.engine = engine;
        sprites = new SpriteAtlas();
        textures = new TextureCache(assets, sprites);
        meshes = new MeshLibrary(assets);
        shader = new MeshShader();
        atlas = new GlyphAtlas(fonts, sprites);
        Measurer = new FontTextMeasurer(fonts);
        var painter = new TextPainter(fonts, atlas);
        ctx = new DrawContext(engine, textures, meshes, shader, fonts, Measurer, painter, new TextCache());
        world = new WorldPass(ctx);
        ui = new UiPass(ctx);
        ui.Layers.Enabled = engine.Config.GetBool("render.panelPictures", true);
        ui.Fills.Enabled = engine.Config.GetBool("render.solidFills", true);
        gui = new GuiPass(ctx);
        // The glyph atlas has heard first (it subscribed first): the white block's new texture and place.
        sprites.PageMoved += (old, _, _) =>
        {
            if (ctx.SolidTexture != old) return;
            ctx.SolidTexture = atlas.SolidTexture;
            ctx.SolidUv = atlas.SolidUv;
        };
    }

    /// The real-font measurer, for best fit (and for anyone else who needs to know how big a text is).
    public FontTextMeasurer Measurer { get; }

    /// Textures, glyphs and meshes loaded so far (by every renderer): a frame that changes it loaded something.
    public static long Loads => RenderLoads.Count;

    /// Draw calls made so far by every renderer (a texture change in the quad batch, a mesh).
    public static long DrawCallCount => DrawCalls.Count;

    /// Drawn last, in order, over everything (ad banner, full-screen ads).
    public List<IOverlayRenderer> Overlays { get; } = new();

    private readonly SceneFade fade = new();

    public void Draw(ViewRect view)
    {
        frame++;
        ctx.View = view;
        ctx.RenderWidth = Raylib.GetRenderWidth();
        ctx.RenderHeight = Raylib.GetRenderHeight();
        ctx.Frame = frame;
        ctx.MeshesDrawn = 0;
        ctx.SolidTexture = atlas.SolidTexture;
        ctx.SolidUv = atlas.SolidUv;
        var canvasScale = engine.Screen.CanvasScale;
        if (canvasScale != lastCanvasScale)
        {
            // Glyphs are rasterised for the window's scale; a new scale wants new ones.
            atlas.Clear();
            lastCanvasScale = canvasScale;
        }
        if (frame % 300 == 0) ctx.Texts.Sweep(frame, 300);

        // The whole window is cleared to the camera's colour (cheaper than painting the view), and the bars
        // are painted over what lies outside the view once the game is drawn.
        var camera = engine.Scenes.FindMainCamera();
        var background = camera is null ? NoCameraColor : Rgba.From(camera.BackgroundColor.WithAlpha(1f));
        ctx.Clear(background);
        QuadWriter.DrawBatch();
        ctx.QuadsBefore = QuadWriter.Written;
        batch.Activate();
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);

        // A canvas that hides the whole view (a full-screen ad) leaves nothing of the world to see.
        var covered = ui.Begin();
        if (camera is not null && !covered) world.Draw(camera);
        ui.Draw();
        gui.Draw();
        DrawFade(view);
        DrawBars(view);
        QuadWriter.Flush();

        if (Overlays.Count > 0)
        {
            var overlay = new OverlayFrame(view, canvasScale, ui.CanvasToWindow);
            for (var i = 0; i < Overlays.Count; i++)
            {
                Overlays[i].Draw(overlay);
                QuadWriter.Flush();
            }
        }

        Raylib.EndBlendMode();
        Rlgl.EnableBackfaceCulling();
        // Back to Raylib's own batch (this draws what is left in ours), so code after the frame finds Raylib as
        // it left it.
        FrameBatch.Deactivate();
    }

    private void DrawFade(ViewRect view)
    {
        var cover = fade.Cover(engine.Scenes.ActiveScene, engine.Time.UnscaledTime);
        if (cover <= 0f) return;
        var uv = ctx.SolidUv;
        QuadWriter.Rect(ctx.SolidTexture, Rgba.From(SceneFade.Veil, cover), view.X, view.Y, view.Right, view.Bottom, uv.X, uv.Y, uv.X, uv.Y);
    }

    private void DrawBars(ViewRect view)
    {
        var solid = ctx.SolidTexture;
        var uv = ctx.SolidUv;
        int w = ctx.RenderWidth, h = ctx.RenderHeight;
        if (view.X > 0) QuadWriter.Rect(solid, LetterboxColor, 0, 0, view.X, h, uv.X, uv.Y, uv.X, uv.Y);
        if (view.Right < w) QuadWriter.Rect(solid, LetterboxColor, view.Right, 0, w, h, uv.X, uv.Y, uv.X, uv.Y);
        if (view.Y > 0) QuadWriter.Rect(solid, LetterboxColor, view.X, 0, view.Right, view.Y, uv.X, uv.Y, uv.X, uv.Y);
        if (view.Bottom < h) QuadWriter.Rect(solid, LetterboxColor, view.X, view.Bottom, view.Right, h, uv.X, uv.Y, uv.X, uv.Y);
    }

    public void Dispose()
    {
        batch.Dispose();
        ui.Dispose();
        world.Dispose();
        atlas.Dispose();
        textures.Dispose();
        sprites.Dispose();
        meshes.Dispose();
        shader.Dispose();
    }
}
