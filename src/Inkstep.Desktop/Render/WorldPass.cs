using System.Numerics;
using Inkstep.Desktop.Render.Text;
using Inkstep.Engine.Objects;
using Inkstep.Engine.Rendering;
using Inkstep.Engine.Scenes;
using Inkstep.Engine.UI;
using Raylib_cs;
using Transform = Inkstep.Engine.Objects.Transform;
using EngineCamera = Inkstep.Engine.Rendering.Camera;

namespace Inkstep.Desktop.Render;

/// The 3D part of a frame, seen through the main camera: opaque meshes first (depth written), then everything
/// see-through back to front (sprites, lines, particles, 3D text, faded meshes) with the depth test on and
/// depth writes off. Sprites sort by their sorting order first, then by distance, then by scene order.
internal sealed class WorldPass : IDisposable
{
    private enum Kind : byte { Mesh, Sprite, Line, Particles, Text }

    private struct Item
    {
        public Kind Kind;
        public Component Component;
        public int Order;
        public float Depth;
        public int Sequence;
    }

    // NOTE: a Comparison kept in a field; sorting with an IComparer makes a delegate on every call.
    private static readonly Comparison<Item> BackToFront = (a, b) =>
    {
        if (a.Order != b.Order) return a.Order.CompareTo(b.Order);
        if (a.Depth != b.Depth) return b.Depth.CompareTo(a.Depth);
        return a.Sequence.CompareTo(b.Sequence);
    };

    /// Where the key light comes from: above, a little from the left and from the viewer's side.
    private static readonly Vector3 LightDirection = Vector3.Normalize(new Vector3(0.35f, -1f, 0.5f));

    private readonly DrawContext ctx;
    private readonly WorldOcclusion occlusion;
    private readonly WorldSprites sprites;
    private readonly MeshBatch batch;
    private readonly List<MeshRenderer> opaque = new(64);
    private Item[] items = new Item[256];
    private int itemCount;
    private int sequence;
    private Vector3[] sides = new Vector3[64];
    private Raylib_cs.Material material;
    private bool materialReady;

    private CameraMatrices matrices;
    private Frustum frustum;
    private Vector3 cameraPosition, cameraForward, cameraRight, cameraUp;
    private float screenHeight;

    public WorldPass(DrawContext ctx)
    {
        this.ctx = ctx;
        occlusion = new WorldOcclusion(ctx);
        sprites = new WorldSprites(ctx, occlusion);
        batch = new MeshBatch(ctx.Shader);
    }

    public void Draw(EngineCamera camera)
    {
        var engine = ctx.Engine;
        var view = ctx.View;
        screenHeight = engine.Screen.Height;
        matrices = CameraMatrices.For(camera, engine.Screen.Aspect);
        frustum = new Frustum(matrices.ViewProjection);
        var t = camera.Transform;
        cameraPosition = t.Position;
        var rotation = t.WorldRotation;
        cameraForward = Vector3.Transform(Vector3.UnitZ, rotation);
        cameraRight = Vector3.Transform(Vector3.UnitX, rotation);
        cameraUp = Vector3.Transform(Vector3.UnitY, rotation);

        itemCount = 0;
        sequence = 0;
        opaque.Clear();
        sprites.Ground = null;
        Collect(engine.Scenes.ActiveScene);
        Collect(engine.Scenes.Persistent);

        QuadWriter.Flush();
        QuadWriter.DrawBatch();
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelView = Rlgl.GetMatrixModelview();
        Rlgl.Viewport(view.X, ctx.RenderHeight - view.Bottom, view.Width, view.Height);
        Rlgl.SetMatrixProjection(Handedness.ToRaylib(matrices.Projection));
        Rlgl.SetMatrixModelView(Handedness.ToRaylib(matrices.View));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();

        DrawOpaque();

        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        if (itemCount > 1) items.AsSpan(0, itemCount).Sort(BackToFront);
        FindOccluders();
        for (var i = 0; i < itemCount; i++) DrawItem(items[i], i);
        QuadWriter.Flush();
        QuadWriter.DrawBatch();

        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.Viewport(0, 0, ctx.RenderWidth, ctx.RenderHeight);
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelView);

        // Let go of the frame's references.
        Array.Clear(items, 0, itemCount);
        opaque.Clear();
    }

    /// What hides what, in the order the see-through things are drawn.
    private void FindOccluders()
    {
        occlusion.Begin(matrices.Eye);
        for (var i = 0; i < opaque.Count; i++) occlusion.AddOpaque(opaque[i]);
        for (var j = 0; j < itemCount; j++)
            if (items[j].Kind == Kind.Sprite) occlusion.AddSprite((SpriteRenderer)items[j].Component, j);
    }

    private void Collect(Scene scene)
    {
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++) Visit(roots[i]);
    }

    private void Visit(GameObject go)
    {
        if (!go.ActiveSelf || go.RectTransform is not null) return;
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case MeshRenderer { Enabled: true, Mesh: not null } mr:
                    if (!MayBeSeen(mr.Transform, MeshRadius(mr.Mesh))) break;
                    if (mr.Material.Color.A >= 0.999f) opaque.Add(mr);
                    else Add(Kind.Mesh, mr, 0);
                    break;
                case SpriteRenderer { Enabled: true, Sprite: not null } sr:
                    // The sprite's rectangle, wherever its pivot puts it, lies within its diagonal of the origin.
                    if (!MayBeSeen(sr.Transform, sr.Size.Length())) break;
                    Add(Kind.Sprite, sr, sr.SortingOrder);
                    break;
                case LineRenderer { Enabled: true } lr when lr.Positions.Count >= 2:
                    Add(Kind.Line, lr, 0);
                    break;
                case ParticleBurst { Enabled: true, AliveCount: > 0 } pb:
                    Add(Kind.Particles, pb, 0);
                    break;
                case TextMesh { Enabled: true } tm when tm.Text.Length > 0:
                    Add(Kind.Text, tm, 0);
                    break;
            }
        }
        var t = go.Transform;
        for (var i = 0; i < t.ChildCount; i++) Visit(t.GetChild(i).GameObject);
    }

    /// Whether a sphere of the given radius (in the object's own units) round the object's origin may be in view;
    /// what lies wholly outside the view is not drawn at all.
    private bool MayBeSeen(Transform t, float radius)
    {
        if (float.IsPositiveInfinity(radius)) return true;
        var scale = t.LossyScale;
        var r = radius * MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
        return frustum.MayContain(Handedness.Mirror(t.Position), r);
    }

    /// A sphere round the origin that holds the whole shape (infinite when the shape's extent is unknown).
    private static float MeshRadius(Inkstep.Engine.Rendering.Mesh mesh)
    {
        var d = mesh.Dimensions;
        return mesh.Shape switch
        {
            MeshShape.Cube => 0.5f * d.Length(),
            MeshShape.Sphere => MathF.Abs(d.X),
            MeshShape.Cylinder or MeshShape.Cone => MathF.Sqrt(d.X * d.X + 0.25f * d.Y * d.Y),
            MeshShape.Capsule => MathF.Abs(d.X) + 0.5f * MathF.Abs(d.Y),
            MeshShape.Torus => MathF.Abs(d.X) + MathF.Abs(d.Y),
            MeshShape.Plane => 0.5f * MathF.Sqrt(d.X * d.X + d.Z * d.Z),
            MeshShape.Quad => MathF.Sqrt(d.X * d.X + 0.25f * d.Y * d.Y) * (1f + MathF.Abs(d.Z)),
            _ => float.PositiveInfinity,
        };
    }

    private void Add(Kind kind, Component component, int order)
    {
        if (itemCount == items.Length) Array.Resize(ref items, items.Length * 2);
        items[itemCount++] = new Item
        {
            Kind = kind,
            Component = component,
            Order = order,
            Depth = Vector3.Dot(component.Transform.Position - cameraPosition, cameraForward),
            Sequence = sequence++,
        };
    }

    private float PixelsPerUnit(Vector3 world) =>
        matrices.PixelsPerUnitAt(Vector3.Dot(world - cameraPosition, cameraForward), screenHeight);

    // ---- Meshes ----

    private void EnsureMaterial()
    {
        if (materialReady) return;
        material = Raylib.LoadMaterialDefault();
        materialReady = true;
    }

    private void DrawOpaque()
    {
        if (opaque.Count == 0) return;
        EnsureMaterial();
        ctx.Shader.SetFrame(Handedness.Mirror(LightDirection), matrices.Eye);
        // The mirror turns every outward face clockwise on screen, so the faces to cull are the front ones.
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(0);
        // Opaque surfaces replace what is behind them: no blending (a software rasteriser thanks us for it).
        Rlgl.DisableColorBlend();
        var ground = GroundCoveringView();
        if (ground is not null)
        {
            // Ground that fills the whole view in one flat colour is the frame's clear: the window is cleared to
            // it (no cost per pixel) and the ground only writes its depth, first, so whatever it hides stays hidden.
            // When nothing but flat sprites reaches below it, those are cut along it instead (GroundCut), and the
            // ground draws nothing at all.
            QuadWriter.DrawBatch();
            ctx.Clear(Rgba.From(ground.Material.Color));
            sprites.Ground = CutInsteadOfDepth(ground);
            if (sprites.Ground is null)
            {
                Rlgl.ColorMask(false, false, false, false);
                DrawMesh(ground);
                QuadWriter.DrawBatch();
                Rlgl.ColorMask(true, true, true, true);
            }
            else ctx.MeshesDrawn++;
        }
        // The rest go into the frame's batches: a draw per kind of light and texture, not one per mesh.
        for (var i = 0; i < opaque.Count; i++)
            if (!ReferenceEquals(opaque[i], ground)) DrawMesh(opaque[i], batched: ctx.Shader.IsValid);
        var draws = batch.Draw();
        for (var i = 0; i < draws; i++) DrawCalls.Add();
        Rlgl.EnableColorBlend();
        Rlgl.SetCullFace(1);
    }

    /// The ground's plane, when nothing else drawn this frame reaches below it except sprites that can be cut
    /// along it; null when the ground's depth must be drawn.
    private Vector4? CutInsteadOfDepth(MeshRenderer ground)
    {
        if (GroundCut.PlaneOf(Handedness.ModelMatrix(ground.Transform), matrices.Eye) is not { } plane) return null;
        for (var i = 0; i < opaque.Count; i++)
            if (!ReferenceEquals(opaque[i], ground) && !Above(plane, opaque[i])) return null;
        for (var i = 0; i < itemCount; i++)
        {
            switch (items[i].Component)
            {
                case MeshRenderer mr when !Above(plane, mr): return null;
                case SpriteRenderer sr when sr.DrawMode == SpriteDrawMode.Sliced && WorldSprites.Lowest(plane, sr) < -GroundCut.Touch: return null;
                case TextMesh tm:
                    // Its glyphs lie in its own plane, within a square of a character per letter and one more
                    // round its origin, whatever the anchor.
                    var reach = tm.CharacterSize * (tm.Text.Length + 1);
                    if (GroundCut.Lowest(plane, Handedness.ModelMatrix(tm.Transform), Vector3.Zero, new Vector3(reach, reach, 0f)) < -GroundCut.Touch) return null;
                    break;
                case LineRenderer or ParticleBurst: return null;
            }
        }
        return plane;
    }

    /// Whether a mesh lies wholly on the eye's side of the plane (touching it counts).
    private static bool Above(in Vector4 plane, MeshRenderer mr)
    {
        var mesh = mr.Mesh!;
        var d = mesh.Dimensions;
        var model = Handedness.ModelMatrix(mr.Transform);
        switch (mesh.Shape)
        {
            case MeshShape.Cube: return GroundCut.Lowest(plane, model, Vector3.Zero, 0.5f * d) >= -GroundCut.Touch;
            case MeshShape.Plane: return GroundCut.Lowest(plane, model, Vector3.Zero, new Vector3(0.5f * d.X, 0f, 0.5f * d.Z)) >= -GroundCut.Touch;
        }
        var radius = MeshRadius(mesh);
        if (float.IsPositiveInfinity(radius)) return false;
        var scale = mr.Transform.LossyScale;
        radius *= MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
        return GroundCut.Distance(plane, Handedness.Mirror(mr.Transform.Position)) - radius >= -GroundCut.Touch;
    }

    /// The first opaque mesh, when nothing has been drawn yet and it is a flat, unlit, untextured plane that
    /// fills the whole view (every corner of the view looks onto it).
    private MeshRenderer? GroundCoveringView()
    {
        if (!ctx.NothingDrawn || opaque.Count == 0) return null;
        var mr = opaque[0];
        var m = mr.Material;
        if (mr.Mesh is not { Shape: MeshShape.Plane } mesh || !m.Unlit || m.Texture is not null) return null;
        var toWorld = Matrix4x4.CreateScale(mesh.Dimensions.X, 1f, mesh.Dimensions.Z) * Handedness.ModelMatrix(mr.Transform);
        if (!Matrix4x4.Invert(toWorld, out var toLocal) || !Matrix4x4.Invert(matrices.ViewProjection, out var fromClip)) return null;
        for (var corner = 0; corner < 4; corner++)
        {
            float x = (corner & 1) == 0 ? -1f : 1f, y = (corner & 2) == 0 ? -1f : 1f;
            var near = Vector3.Transform(Unproject(fromClip, x, y, -1f), toLocal);
            var far = Vector3.Transform(Unproject(fromClip, x, y, 1f), toLocal);
            if (near.Y * far.Y > 0f || near.Y == far.Y) return null;
            var hit = Vector3.Lerp(near, far, near.Y / (near.Y - far.Y));
            if (MathF.Abs(hit.X) > 0.5f || MathF.Abs(hit.Z) > 0.5f) return null;
        }
        return mr;
    }

    private static Vector3 Unproject(in Matrix4x4 fromClip, float x, float y, float z)
    {
        var p = Vector4.Transform(new Vector4(x, y, z, 1f), fromClip);
        return new Vector3(p.X, p.Y, p.Z) / p.W;
    }

    /// Draws a mesh now, or (batched) adds it to the frame's batches, drawn when they are.
    private unsafe void DrawMesh(MeshRenderer mr, bool batched = false)
    {
        EnsureMaterial();
        var mesh = mr.Mesh!;
        var m = mr.Material;
        var texture = ctx.Textures.White;
        if (m.Texture is { } sprite)
        {
            var textured = mr.Transform.LossyScale * mesh.Dimensions;
            texture = ctx.Textures.Get(sprite, MathF.Max(MathF.Abs(textured.X), MathF.Abs(textured.Z)) * PixelsPerUnit(mr.Transform.Position));
        }
        var color = Rgba.From(m.Color);
        material.Maps[0].Texture = texture;
        material.Maps[0].Color = color.ToRaylib();
        if (ctx.Shader.IsValid) material.Shader = ctx.Shader.For(m.Metallic, m.Unlit);
        var model = Handedness.ModelMatrix(mr.Transform);
        if (mesh.Shape == MeshShape.Model)
        {
            if (mesh.ModelPath is null || ctx.Meshes.GetModel(mesh.ModelPath) is not { } loaded) return;
            var local = Matrix4x4.Transpose(loaded.Transform) * model;
            ctx.MeshesDrawn++;
            DrawCalls.Add();
            for (var i = 0; i < loaded.MeshCount; i++) Raylib.DrawMesh(loaded.Meshes[i], material, Handedness.ToRaylib(local));
            return;
        }
        var size = mesh.Dimensions * mr.Transform.LossyScale;
        var extent = mesh.Shape switch
        {
            MeshShape.Sphere => 2f * MathF.Abs(size.X),
            MeshShape.Cylinder or MeshShape.Cone => MathF.Max(2f * MathF.Abs(size.X), MathF.Abs(size.Y)),
            MeshShape.Torus => 2f * (MathF.Abs(size.X) + MathF.Abs(size.Y)),
            _ => MathF.Max(MathF.Abs(size.X), MathF.Max(MathF.Abs(size.Y), MathF.Abs(size.Z))),
        };
        var level = MeshLibrary.LevelFor(extent * PixelsPerUnit(mr.Transform.Position));
        var gpu = ctx.Meshes.Get(mesh, level, out var scale, out var offset);
        ctx.MeshesDrawn++;
        var transform = Handedness.ToRaylib(Matrix4x4.CreateTranslation(offset) * Matrix4x4.CreateScale(scale) * model);
        // A mesh too large for one batched draw's indices is drawn on its own.
        if (batched && gpu.VertexCount <= MeshBatch.MaxVertices)
        {
            batch.Add(MeshShader.KindOf(m.Metallic, m.Unlit), texture.Id, gpu, transform, color);
            return;
        }
        DrawCalls.Add();
        Raylib.DrawMesh(gpu, material, transform);
    }

    // ---- See-through things ----

    private void DrawItem(in Item item, int index)
    {
        switch (item.Kind)
        {
            case Kind.Sprite:
                var sr = (SpriteRenderer)item.Component;
                sprites.Draw(sr, index, PixelsPerUnit(sr.Transform.Position));
                break;
            case Kind.Line: DrawLine((LineRenderer)item.Component); break;
            case Kind.Particles: DrawParticles((ParticleBurst)item.Component); break;
            case Kind.Text: DrawText((TextMesh)item.Component); break;
            case Kind.Mesh:
                QuadWriter.Flush();
                ctx.Shader.SetFrame(Handedness.Mirror(LightDirection), matrices.Eye);
                DrawMesh((MeshRenderer)item.Component);
                break;
        }
    }

    /// A ribbon that faces the camera, with mitred joints.
    private void DrawLine(LineRenderer lr)
    {
        var points = lr.Positions;
        var n = points.Count;
        if (sides.Length < n) sides = new Vector3[Math.Max(n, sides.Length * 2)];
        var half = lr.Width * 0.5f;
        var local = !lr.UseWorldSpace;
        var t = lr.Transform;
        for (var i = 0; i < n; i++)
        {
            var p = Point(points, i, local, t);
            var prev = i > 0 ? Point(points, i - 1, local, t) : p;
            var next = i < n - 1 ? Point(points, i + 1, local, t) : p;
            var toCamera = cameraPosition - p;
            sides[i] = Ribbon.Mitre(i, n, Ribbon.Side(p - prev, toCamera), Ribbon.Side(next - p, toCamera), half);
        }
        var color = Rgba.From(lr.Color);
        var uv = ctx.SolidUv;
        for (var i = 0; i < n - 1; i++)
            Ribbon.Segment(ctx.SolidTexture, color, Point(points, i, local, t), sides[i], Point(points, i + 1, local, t), sides[i + 1], uv);
    }

    private static Vector3 Point(List<Vector3> points, int i, bool local, Transform t) => local ? t.TransformPoint(points[i]) : points[i];

    private void DrawParticles(ParticleBurst burst)
    {
        var particles = burst.Particles;
        var texture = burst.Sprite is { } sprite
            ? ctx.Textures.GetRegion(sprite, burst.MaxSize * PixelsPerUnit(burst.Transform.Position))
            : ctx.Textures.SoftDot.Id;
        for (var i = 0; i < particles.Length; i++)
        {
            ref readonly var p = ref particles[i];
            var life = ParticleLook.Life(p);
            var half = ParticleLook.Half(p, life, 1f);
            var (sin, cos) = ParticleLook.Turn(p);
            ParticleLook.Quad(texture, Rgba.From(p.Color, ParticleLook.Alpha(life)), p.Position,
                (cameraRight * cos + cameraUp * sin) * half, (cameraUp * cos - cameraRight * sin) * half);
        }
    }

    private void DrawText(TextMesh tm)
    {
        var entry = ctx.Texts.Get(tm, ctx.Frame);
        var em = tm.CharacterSize / TextLayout.LineHeightEm;
        var layout = ctx.Texts.Layout(entry, ctx.Measurer, tm.Text, FontLibrary.DefaultFamily, em, tm.Bold, float.PositiveInfinity, 1f);
        var (hx, vy) = Anchors.Factors(tm.Anchor);
        // Layout units (y down) to the object's plane (y up), anchored at the object's origin.
        var toLocal = Matrix4x4.CreateScale(1f, -1f, 1f) * Matrix4x4.CreateTranslation(-layout.Width * hx, layout.Height * vy, 0f);
        var toWorld = toLocal * Handedness.ModelMatrix(tm.Transform);
        var scale = tm.Transform.LossyScale;
        var ppu = PixelsPerUnit(tm.Transform.Position) * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        ctx.Painter.Draw3D(layout, toWorld, ppu, layout.Width, hx, Rgba.From(tm.Color));
    }

    public void Dispose() => batch.Dispose();
}
