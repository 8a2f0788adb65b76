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
internal sealed class WorldPass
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

    public WorldPass(DrawContext ctx) => this.ctx = ctx;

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
        Collect(engine.Scenes.ActiveScene);
        Collect(engine.Scenes.Persistent);

        QuadWriter.Flush();
        Rlgl.DrawRenderBatchActive();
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
        for (var i = 0; i < itemCount; i++) DrawItem(items[i], i);
        QuadWriter.Flush();
        Rlgl.DrawRenderBatchActive();

        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.Viewport(0, 0, ctx.RenderWidth, ctx.RenderHeight);
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelView);

        // Let go of the frame's references.
        Array.Clear(items, 0, itemCount);
        opaque.Clear();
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
            Rlgl.DrawRenderBatchActive();
            ctx.Clear(Rgba.From(ground.Material.Color));
            Rlgl.ColorMask(false, false, false, false);
            DrawMesh(ground);
            Rlgl.DrawRenderBatchActive();
            Rlgl.ColorMask(true, true, true, true);
        }
        for (var i = 0; i < opaque.Count; i++)
            if (!ReferenceEquals(opaque[i], ground)) DrawMesh(opaque[i]);
        Rlgl.EnableColorBlend();
        Rlgl.SetCullFace(1);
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

    private unsafe void DrawMesh(MeshRenderer mr)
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
        material.Maps[0].Texture = texture;
        material.Maps[0].Color = Rgba.From(m.Color).ToRaylib();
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
        DrawCalls.Add();
        Raylib.DrawMesh(gpu, material, Handedness.ToRaylib(Matrix4x4.CreateTranslation(offset) * Matrix4x4.CreateScale(scale) * model));
    }

    // ---- See-through things ----

    private void DrawItem(in Item item, int index)
    {
        switch (item.Kind)
        {
            case Kind.Sprite: DrawSprite((SpriteRenderer)item.Component, index); break;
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

    private void DrawSprite(SpriteRenderer sr, int index)
    {
        var sprite = sr.Sprite!;
        var size = sr.Size;
        var model = Handedness.ModelMatrix(sr.Transform);
        var scale = sr.Transform.LossyScale;
        var pixels = MathF.Max(MathF.Abs(size.X * scale.X), MathF.Abs(size.Y * scale.Y)) * PixelsPerUnit(sr.Transform.Position);
        var color = Rgba.From(sr.Color);
        var x0 = -sprite.Pivot.X * size.X;
        var y0 = -sprite.Pivot.Y * size.Y;
        if (sr.DrawMode == SpriteDrawMode.Sliced && sprite.Border != Vector4.Zero)
        {
            var texture = ctx.Textures.GetRegion(sprite, MathF.Max(sprite.Width, sprite.Height) * PixelsPerUnit(sr.Transform.Position) / sprite.PixelsPerUnit);
            Span<float> xs = stackalloc float[4], ys = stackalloc float[4], us = stackalloc float[4], vs = stackalloc float[4];
            NineSlice.Compute(sprite, x0, y0, size.X, size.Y, 1f / sprite.PixelsPerUnit, xs, ys, us, vs);
            for (var j = 0; j < 3; j++)
                for (var i = 0; i < 3; i++)
                    QuadWriter.Quad3(texture, color,
                        Vector3.Transform(new Vector3(xs[i], ys[j], 0f), model), Vector3.Transform(new Vector3(xs[i], ys[j + 1], 0f), model),
                        Vector3.Transform(new Vector3(xs[i + 1], ys[j + 1], 0f), model), Vector3.Transform(new Vector3(xs[i + 1], ys[j], 0f), model),
                        new Vector2(us[i], vs[j]), new Vector2(us[i], vs[j + 1]), new Vector2(us[i + 1], vs[j + 1]), new Vector2(us[i + 1], vs[j]));
            return;
        }
        var tex = ctx.Textures.GetRegion(sprite, pixels);
        if (!sr.FlipX && !sr.FlipY && color.A == 255 && ctx.Textures.OpaqueOf(sprite) is { } area)
        {
            var ppu = PixelsPerUnit(sr.Transform.Position);
            var shown = MathF.Abs(size.X * scale.X * ppu * (area.U1 - area.U0) * size.Y * scale.Y * ppu * (area.V1 - area.V0));
            if (shown >= QuadWriter.MinUnblendedPixels)
            {
                DrawAroundOpaque(tex, color, model, x0, y0, x0 + size.X, y0 + size.Y, area);
                return;
            }
        }
        var ppuHere = PixelsPerUnit(sr.Transform.Position);
        if (!sr.FlipX && !sr.FlipY && MathF.Abs(size.X * scale.X * size.Y * scale.Y) * ppuHere * ppuHere >= QuadWriter.MinOpaquePixels
            && HiddenPart(model, x0, y0, x0 + size.X, y0 + size.Y, index, out var hole))
        {
            // Part of it lies behind something opaque: only the rest is drawn.
            Span<Vector4> pieces = stackalloc Vector4[4];
            var count = RectCut.Around(x0, y0, x0 + size.X, y0 + size.Y, hole.X, hole.Y, hole.Z, hole.W, pieces);
            Pieces(tex, color, model, x0, y0, x0 + size.X, y0 + size.Y, pieces[..count]);
            return;
        }
        float u0 = sr.FlipX ? 1f : 0f, u1 = 1f - u0, vBottom = sr.FlipY ? 0f : 1f, vTop = 1f - vBottom;
        QuadWriter.Quad3(tex, color,
            Vector3.Transform(new Vector3(x0, y0, 0f), model), Vector3.Transform(new Vector3(x0, y0 + size.Y, 0f), model),
            Vector3.Transform(new Vector3(x0 + size.X, y0 + size.Y, 0f), model), Vector3.Transform(new Vector3(x0 + size.X, y0, 0f), model),
            new Vector2(u0, vBottom), new Vector2(u0, vTop), new Vector2(u1, vTop), new Vector2(u1, vBottom));
    }

    /// A whole sprite (y up, texture v 1 at the bottom), its opaque middle drawn without blending and the four
    /// strips round it blended; the pieces meet exactly.
    private static void DrawAroundOpaque(in TexRegion texture, Rgba color, in Matrix4x4 model, float x0, float y0, float x1, float y1, OpaqueArea area)
    {
        var middle = area.Middle(x0, y0, x1, y1);
        Span<Vector4> pieces = stackalloc Vector4[4];
        var count = RectCut.Around(x0, y0, x1, y1, middle.X, middle.Y, middle.Z, middle.W, pieces);
        Pieces(texture, color, model, x0, y0, x1, y1, pieces[..count]);
        QuadWriter.BeginOpaque();
        Piece(texture, color, model, middle.X, middle.Y, middle.Z, middle.W, area.U0, area.U1, area.V1, area.V0);
        QuadWriter.EndOpaque();
    }

    /// Pieces of a whole sprite that fills (x0, y0)–(x1, y1), each with its part of the picture.
    private static void Pieces(in TexRegion texture, Rgba color, in Matrix4x4 model, float x0, float y0, float x1, float y1, ReadOnlySpan<Vector4> pieces)
    {
        foreach (var p in pieces)
            Piece(texture, color, model, p.X, p.Y, p.Z, p.W, (p.X - x0) / (x1 - x0), (p.Z - x0) / (x1 - x0),
                1f - (p.Y - y0) / (y1 - y0), 1f - (p.W - y0) / (y1 - y0));
    }

    /// A rectangle of a sprite's plane: vBottom is the texture row at y0, vTop at y1.
    private static void Piece(in TexRegion texture, Rgba color, in Matrix4x4 model, float x0, float y0, float x1, float y1,
        float u0, float u1, float vBottom, float vTop) =>
        QuadWriter.Quad3(texture, color,
            Vector3.Transform(new Vector3(x0, y0, 0f), model), Vector3.Transform(new Vector3(x0, y1, 0f), model),
            Vector3.Transform(new Vector3(x1, y1, 0f), model), Vector3.Transform(new Vector3(x1, y0, 0f), model),
            new Vector2(u0, vBottom), new Vector2(u0, vTop), new Vector2(u1, vTop), new Vector2(u1, vBottom));

    /// The part of a sprite's rectangle (its own units) that something opaque hides from the eye: an opaque plane
    /// drawn in the opaque pass, or the opaque middle of a sprite drawn after this one. Its outline seen from the
    /// eye, on the sprite's plane, counts when it is an upright rectangle there (the two parallel, their sides
    /// lined up) and the occluder lies between the eye and the sprite everywhere. Large see-through things under
    /// the board (its shadow) are then drawn only round it. The outline is taken in by a hair, so no edge opens.
    private bool HiddenPart(in Matrix4x4 model, float x0, float y0, float x1, float y1, int index, out Vector4 hole)
    {
        hole = default;
        if (!Matrix4x4.Invert(model, out var toSprite)) return false;
        var origin = Vector3.Transform(Vector3.Zero, model);
        var normal = Vector3.TransformNormal(Vector3.UnitZ, model);
        var bestArea = 0f;
        Span<Vector3> corners = stackalloc Vector3[4];
        for (var m = 0; m < opaque.Count; m++)
        {
            var mr = opaque[m];
            if (mr.Mesh is not { Shape: MeshShape.Plane } mesh) continue;
            var plane = Matrix4x4.CreateScale(mesh.Dimensions.X, 1f, mesh.Dimensions.Z) * Handedness.ModelMatrix(mr.Transform);
            for (var c = 0; c < 4; c++)
                corners[c] = Vector3.Transform(new Vector3((c & 1) == 0 ? -0.5f : 0.5f, 0f, (c & 2) == 0 ? -0.5f : 0.5f), plane);
            Consider(corners, toSprite, origin, normal, x0, y0, x1, y1, ref bestArea, ref hole);
        }
        for (var j = index + 1; j < itemCount; j++)
        {
            if (items[j].Kind != Kind.Sprite || items[j].Component is not SpriteRenderer { FlipX: false, FlipY: false } other) continue;
            if (other.DrawMode == SpriteDrawMode.Sliced || Rgba.From(other.Color).A != 255) continue;
            if (ctx.Textures.OpaqueOf(other.Sprite!) is not { } area) continue;
            var s = other.Sprite!;
            var size = other.Size;
            float ox = -s.Pivot.X * size.X, oy = -s.Pivot.Y * size.Y;
            var middle = area.Middle(ox, oy, ox + size.X, oy + size.Y);
            var otherModel = Handedness.ModelMatrix(other.Transform);
            for (var c = 0; c < 4; c++)
                corners[c] = Vector3.Transform(new Vector3((c & 1) == 0 ? middle.X : middle.Z, (c & 2) == 0 ? middle.Y : middle.W, 0f), otherModel);
            Consider(corners, toSprite, origin, normal, x0, y0, x1, y1, ref bestArea, ref hole);
        }
        return bestArea >= 0.2f * (x1 - x0) * (y1 - y0);
    }

    /// Seen from the eye, the outline of an opaque quad (its corners, in Raylib's world) on the sprite's plane:
    /// kept as the hole when it is an upright rectangle there, wholly in front of the sprite, and the largest yet.
    private void Consider(ReadOnlySpan<Vector3> corners, in Matrix4x4 toSprite, Vector3 origin, Vector3 normal,
        float x0, float y0, float x1, float y1, ref float bestArea, ref Vector4 hole)
    {
        var eye = matrices.Eye;
        Span<Vector2> seen = stackalloc Vector2[4];
        for (var c = 0; c < 4; c++)
        {
            var ray = corners[c] - eye;
            var along = Vector3.Dot(ray, normal);
            if (MathF.Abs(along) < 1e-9f) return;
            var t = Vector3.Dot(origin - eye, normal) / along;
            // The sprite's plane must lie beyond the corner, seen from the eye.
            if (t <= 1.0001f) return;
            var local = Vector3.Transform(eye + ray * t, toSprite);
            seen[c] = new Vector2(local.X, local.Y);
        }
        var min = Vector2.Min(Vector2.Min(seen[0], seen[1]), Vector2.Min(seen[2], seen[3]));
        var max = Vector2.Max(Vector2.Max(seen[0], seen[1]), Vector2.Max(seen[2], seen[3]));
        var tolerance = 1e-3f * MathF.Max(max.X - min.X, max.Y - min.Y);
        for (var c = 0; c < 4; c++)
        {
            var p = seen[c];
            if (!((MathF.Abs(p.X - min.X) <= tolerance || MathF.Abs(p.X - max.X) <= tolerance)
                && (MathF.Abs(p.Y - min.Y) <= tolerance || MathF.Abs(p.Y - max.Y) <= tolerance))) return;
        }
        var inset = 4f * tolerance;
        var hx0 = Math.Clamp(min.X + inset, x0, x1);
        var hy0 = Math.Clamp(min.Y + inset, y0, y1);
        var hx1 = Math.Clamp(max.X - inset, x0, x1);
        var hy1 = Math.Clamp(max.Y - inset, y0, y1);
        var area = (hx1 - hx0) * (hy1 - hy0);
        if (hx1 > hx0 && hy1 > hy0 && area > bestArea)
        {
            bestArea = area;
            hole = new Vector4(hx0, hy0, hx1, hy1);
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
            var sideIn = Side(p - prev, toCamera);
            var sideOut = Side(next - p, toCamera);
            if (i == 0) sideIn = sideOut;
            if (i == n - 1) sideOut = sideIn;
            var miter = sideIn + sideOut;
            miter = miter.LengthSquared() < 1e-8f ? sideOut : Vector3.Normalize(miter);
            var cos = MathF.Max(0.35f, Vector3.Dot(miter, sideOut));
            sides[i] = miter * (half / cos);
        }
        var color = Rgba.From(lr.Color);
        var uv = ctx.SolidUv;
        for (var i = 0; i < n - 1; i++)
        {
            var a = Point(points, i, local, t);
            var b = Point(points, i + 1, local, t);
            QuadWriter.Quad3(ctx.SolidTexture, color,
                Handedness.Mirror(a - sides[i]), Handedness.Mirror(a + sides[i]),
                Handedness.Mirror(b + sides[i + 1]), Handedness.Mirror(b - sides[i + 1]),
                uv, uv, uv, uv);
        }
    }

    private static Vector3 Point(List<Vector3> points, int i, bool local, Transform t) => local ? t.TransformPoint(points[i]) : points[i];

    private static Vector3 Side(Vector3 along, Vector3 toCamera)
    {
        // Engine coordinates are left-handed; the order of the cross product only decides which side is "+".
        var side = Vector3.Cross(toCamera, along);
        return side.LengthSquared() < 1e-12f ? Vector3.Zero : Vector3.Normalize(side);
    }

    private void DrawParticles(ParticleBurst burst)
    {
        var particles = burst.Particles;
        var texture = burst.Sprite is { } sprite
            ? ctx.Textures.GetRegion(sprite, burst.MaxSize * PixelsPerUnit(burst.Transform.Position))
            : ctx.Textures.SoftDot.Id;
        for (var i = 0; i < particles.Length; i++)
        {
            ref readonly var p = ref particles[i];
            var life = p.Life <= 0f ? 1f : Math.Clamp(p.Age / p.Life, 0f, 1f);
            var fade = ParticleLook.Alpha(life);
            var half = p.Size * ParticleLook.Scale(life) * 0.5f;
            var angle = p.Angle * MathF.PI / 180f;
            var (sin, cos) = MathF.SinCos(angle);
            var right = (cameraRight * cos + cameraUp * sin) * half;
            var up = (cameraUp * cos - cameraRight * sin) * half;
            var color = Rgba.From(p.Color, fade);
            QuadWriter.Quad3(texture, color,
                Handedness.Mirror(p.Position - right - up), Handedness.Mirror(p.Position - right + up),
                Handedness.Mirror(p.Position + right + up), Handedness.Mirror(p.Position + right - up),
                new Vector2(0f, 1f), new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(1f, 1f));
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
}
