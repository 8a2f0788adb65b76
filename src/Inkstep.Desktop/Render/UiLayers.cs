using System.Numerics;
using Inkstep.Engine.Objects;
using Raylib_cs;
using static Inkstep.Desktop.Render.GlNative;

namespace Inkstep.Desktop.Render;

/// Panels that look the same from frame to frame are drawn once into a picture of their own and then drawn as
/// that one picture. A panel (an image with children: a card with its texts and buttons) is recorded every
/// frame, quad by quad, instead of drawn. The part of the recording that is the same to the bit as in the two
/// frames before, from the first quad on, with nothing new loaded meanwhile, is painted into the panel's picture
/// once; from then on the picture is drawn (its opaque part unblended) and only the rest of the panel quad by
/// quad: a card whose progress bar fills keeps its picture for all that lies under the bar. Any other change (a
/// text, a tint, a move, a pressed button) makes the recording differ, and the panel is drawn as recorded until it
/// is steady again.
/// The picture holds what the window would (see <see cref="LayerSamples"/>): the same pixels, to within a level of
/// rounding where an edge's mix is painted and then drawn again.
/// A software rasteriser pays for every triangle and every covered sample: a consent card with its text well,
/// three hundred glyphs and four buttons costs it about what one card-sized picture does.
internal sealed class UiLayers : IDisposable
{
    /// A panel that draws fewer quads is drawn as it is: its picture would save little.
    public const int MinQuads = 24;

    /// Frames a panel must stay the same before it is painted into its picture.
    public const int SteadyFrames = 2;

    /// A picture not drawn for this many frames is let go.
    public const int KeptFrames = 120;

    private const int MaxLayers = 16;

    private sealed class Layer
    {
        public GameObject? Owner;
        public readonly QuadRecording Last = new();
        public int Steady;
        public int Prefix, PaintedCount;
        public int OwnerSequence;
        public long Seen;
        public long Loads;
        public bool Painted;
        public int X0, Y0, Width, Height;
        public int OpaqueX0, OpaqueY0, OpaqueX1, OpaqueY1;
        public int TextureWidth, TextureHeight;
        public uint Texture, Framebuffer, Sampled;
    }

    private readonly DrawContext ctx;
    private readonly UiOcclusion occlusion;
    private readonly LayerSamples samples = new();
    private readonly Layer[] layers = new Layer[MaxLayers];
    private readonly QuadRecording scratch = new();
    private Layer? open;
    private long frame;
    private bool unavailable;

    public UiLayers(DrawContext ctx, UiOcclusion occlusion)
    {
        this.ctx = ctx;
        this.occlusion = occlusion;
        for (var i = 0; i < layers.Length; i++) layers[i] = new Layer();
    }

    /// Off: every panel is drawn quad by quad (--set render.panelPictures=false, to compare).
    public bool Enabled { get; set; } = true;

    /// Pictures drawn, and painted, since the program started (for the benchmark).
    public static long PicturesDrawn { get; private set; }

    public static long PicturesPainted { get; private set; }

    public void BeginFrame()
    {
        frame++;
        foreach (var layer in layers)
            if (layer.Owner is not null && frame - layer.Seen > KeptFrames) Release(layer);
    }

    /// The walk enters an element that may be a panel: from here its quads are recorded.
    public void Enter(GameObject go)
    {
        if (!Enabled || open is not null || unavailable || QuadWriter.Recording) return;
        var layer = Find(go);
        if (layer is null) return;
        layer.Owner = go;
        layer.OwnerSequence = 0;
        layer.Seen = frame;
        open = layer;
        scratch.Clear();
        QuadWriter.Record(scratch);
    }

    /// The walk is about to draw an image, numbered sequence: the first one of an open panel is the panel's own.
    public void Image(GameObject go, int sequence)
    {
        if (open is { OwnerSequence: 0 } layer && ReferenceEquals(layer.Owner, go)) layer.OwnerSequence = sequence;
    }

    /// The walk has drawn the element and its children.
    public void Leave(GameObject go)
    {
        if (open is null || !ReferenceEquals(open.Owner, go)) return;
        var layer = open;
        open = null;
        QuadWriter.Record(null);
        if (scratch.Broken || scratch.Count < MinQuads)
        {
            QuadWriter.Replay(scratch.Quads, Vector2.Zero);
            Forget(layer);
            if (!scratch.Broken) layer.Owner = null;
            return;
        }
        // How many quads from the first are the same as in the frame before: a panel whose last part moves (a
        // progress bar filling, a counter) keeps its picture for all that comes before that part.
        var loads = RenderLoads.Count;
        var same = layer.Loads == loads ? scratch.SamePrefix(layer.Last) : 0;
        if (layer.Painted && same < layer.PaintedCount)
        {
            // What the picture holds has changed: it is made again once the panel has been steady again.
            layer.Painted = false;
            layer.Steady = 0;
        }
        else if (same >= MinQuads)
        {
            layer.Prefix = layer.Steady == 0 ? same : Math.Min(layer.Prefix, same);
            layer.Steady = Math.Min(layer.Steady + 1, SteadyFrames);
        }
        else layer.Steady = 0;
        if (same < scratch.Count || scratch.Count != layer.Last.Count) layer.Last.CopyFrom(scratch);
        layer.Loads = loads;
        if (!layer.Painted && layer.Steady >= SteadyFrames && Paint(layer, layer.Prefix))
        {
            // Making its picture may have loaded a texture: that alone is no change of the panel.
            layer.Loads = RenderLoads.Count;
        }
        if (layer.Painted)
        {
            Draw(layer);
            QuadWriter.Replay(scratch.Quads[layer.PaintedCount..], Vector2.Zero);
        }
        else QuadWriter.Replay(scratch.Quads, Vector2.Zero);
    }

    private Layer? Find(GameObject go)
    {
        Layer? free = null;
        foreach (var layer in layers)
        {
            if (ReferenceEquals(layer.Owner, go)) return layer;
            if (layer.Owner is null && free is null) free = layer;
        }
        return free;
    }

    private static void Forget(Layer layer)
    {
        layer.Last.Clear();
        layer.Steady = 0;
        layer.Painted = false;
    }

    /// Draws the picture: its opaque part unblended when that is large, the rest blended round it.
    private void Draw(Layer layer)
    {
        PicturesDrawn++;
        int x0 = layer.X0, y0 = layer.Y0, x1 = layer.X0 + layer.Width, y1 = layer.Y0 + layer.Height;
        int ox0 = layer.OpaqueX0, oy0 = layer.OpaqueY0, ox1 = layer.OpaqueX1, oy1 = layer.OpaqueY1;
        if ((float)(ox1 - ox0) * (oy1 - oy0) < QuadWriter.MinUnblendedPixels)
        {
            Piece(layer, x0, y0, x1, y1);
            return;
        }
        QuadWriter.BeginOpaque();
        Piece(layer, ox0, oy0, ox1, oy1);
        QuadWriter.EndOpaque();
        Piece(layer, x0, y0, x1, oy0);
        Piece(layer, x0, oy1, x1, y1);
        Piece(layer, x0, oy0, ox0, oy1);
        Piece(layer, ox1, oy0, x1, oy1);
    }

    private static void Piece(Layer layer, int x0, int y0, int x1, int y1)
    {
        if (x1 <= x0 || y1 <= y0) return;
        float U(int x) => (x - layer.X0) / (float)layer.TextureWidth;
        float V(int y) => (y - layer.Y0) / (float)layer.TextureHeight;
        QuadWriter.Rect(layer.Sampled, Rgba.White, x0, y0, x1, y1, U(x0), V(y0), U(x1), V(y1));
    }

    /// Paints the recorded quads into the layer's picture; false when the driver cannot. The framebuffer's texture
    /// is copied into a texture that is only ever read: a software rasteriser that samples a texture it also
    /// renders into spent about a millisecond of the program's own thread on every draw from it.
    private bool Paint(Layer layer, int count)
    {
        var quads = layer.Last.Quads[..count];
        QuadRecording.Bounds(quads, out var x0, out var y0, out var x1, out var y1);
        x0 = Math.Max(x0, 0); y0 = Math.Max(y0, 0);
        x1 = Math.Min(x1, ctx.RenderWidth); y1 = Math.Min(y1, ctx.RenderHeight);
        int width = x1 - x0, height = y1 - y0;
        if (width <= 0 || height <= 0 || !Prepare(layer, width, height)) return false;

        QuadWriter.Flush();
        QuadWriter.DrawBatch();
        var projection = Rlgl.GetMatrixProjection();
        var modelView = Rlgl.GetMatrixModelview();
        // Rows from the framebuffer's first down, as the window keeps its own, and with the window's samples: the
        // first sample of each pixel, which is what the window shows of it, then lands exactly as it would there.
        Rlgl.EnableFramebuffer(samples.Framebuffer != 0 ? samples.Framebuffer : layer.Framebuffer);
        Rlgl.Viewport(0, 0, width, height);
        Rlgl.SetMatrixProjection(Raymath.MatrixOrtho(0, width, 0, height, 0, 1));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        GlClearColor(0f, 0f, 0f, 0f);
        GlClear(ColorBufferBit);
        QuadWriter.Replay(quads, new Vector2(-x0, -y0), picture: true);
        QuadWriter.Flush();
        QuadWriter.DrawBatch();
        if (samples.Framebuffer != 0) samples.Resolve(layer.Framebuffer, width, height);
        Rlgl.DisableFramebuffer();
        GlCopyImageSubData(layer.Texture, 0x0DE1, 0, 0, 0, 0, layer.Sampled, 0x0DE1, 0, 0, 0, 0, width, height, 1);
        Rlgl.Viewport(0, 0, ctx.RenderWidth, ctx.RenderHeight);
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(modelView);

        layer.X0 = x0; layer.Y0 = y0; layer.Width = width; layer.Height = height;
        QuadRecording.LargestOpaque(quads, out var ox0, out var oy0, out var ox1, out var oy1);
        // Everything in the panel is drawn over its own image, so the picture is opaque wherever that image is
        // (where a later piece outside the panel was cut out of it, that piece covers the hole).
        if (occlusion.OpaqueOf(layer.OwnerSequence, out var own))
        {
            int wx0 = (int)MathF.Ceiling(own.X0), wy0 = (int)MathF.Ceiling(own.Y0), wx1 = (int)MathF.Floor(own.X1), wy1 = (int)MathF.Floor(own.Y1);
            if ((long)(wx1 - wx0) * (wy1 - wy0) > (long)(ox1 - ox0) * (oy1 - oy0)) (ox0, oy0, ox1, oy1) = (wx0, wy0, wx1, wy1);
        }
        layer.OpaqueX0 = Math.Clamp(ox0, x0, x1); layer.OpaqueY0 = Math.Clamp(oy0, y0, y1);
        layer.OpaqueX1 = Math.Clamp(ox1, x0, x1); layer.OpaqueY1 = Math.Clamp(oy1, y0, y1);
        layer.Painted = true;
        layer.PaintedCount = count;
        PicturesPainted++;
        return true;
    }

    /// The layer's picture at least this large, and the multisampled one it is painted in.
    private bool Prepare(Layer layer, int width, int height)
    {
        samples.Prepare(width, height);
        if (layer.TextureWidth >= width && layer.TextureHeight >= height) return true;
        FreePicture(layer);
        RenderLoads.Add();
        layer.TextureWidth = RoundUp(width);
        layer.TextureHeight = RoundUp(height);
        layer.Texture = NewTexture(layer.TextureWidth, layer.TextureHeight, PixelFormat.UncompressedR8G8B8A8, 1);
        if (layer.Texture == 0) return Unavailable();
        Rlgl.TextureParameters(layer.Texture, Rlgl.TEXTURE_MIN_FILTER, Rlgl.TEXTURE_FILTER_NEAREST);
        Rlgl.TextureParameters(layer.Texture, Rlgl.TEXTURE_MAG_FILTER, Rlgl.TEXTURE_FILTER_NEAREST);
        layer.Sampled = NewTexture(layer.TextureWidth, layer.TextureHeight, PixelFormat.UncompressedR8G8B8A8, 1);
        Rlgl.TextureParameters(layer.Sampled, Rlgl.TEXTURE_MIN_FILTER, Rlgl.TEXTURE_FILTER_NEAREST);
        Rlgl.TextureParameters(layer.Sampled, Rlgl.TEXTURE_MAG_FILTER, Rlgl.TEXTURE_FILTER_NEAREST);
        layer.Framebuffer = Rlgl.LoadFramebuffer();
        Rlgl.FramebufferAttach(layer.Framebuffer, layer.Texture, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        return Rlgl.FramebufferComplete(layer.Framebuffer) || Unavailable();
    }

    private static unsafe uint NewTexture(int width, int height, PixelFormat format, int levels) =>
        Rlgl.LoadTexture(null, width, height, format, levels);

    private bool Unavailable()
    {
        unavailable = true;
        return false;
    }

    private static int RoundUp(int size) => (size + 63) / 64 * 64;

    private void Release(Layer layer)
    {
        FreePicture(layer);
        Forget(layer);
        layer.Owner = null;
    }

    private static void FreePicture(Layer layer)
    {
        if (layer.Framebuffer != 0) Rlgl.UnloadFramebuffer(layer.Framebuffer);
        if (layer.Texture != 0) Rlgl.UnloadTexture(layer.Texture);
        if (layer.Sampled != 0) Rlgl.UnloadTexture(layer.Sampled);
        layer.Framebuffer = layer.Texture = layer.Sampled = 0;
        layer.TextureWidth = layer.TextureHeight = 0;
        layer.Painted = false;
    }

    public void Dispose()
    {
        foreach (var layer in layers) Release(layer);
        samples.Dispose();
    }

    private const uint ColorBufferBit = 0x4000;
}
