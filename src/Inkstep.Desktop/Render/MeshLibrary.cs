using System.Numerics;
using Inkstep.Engine.Assets;
using Inkstep.Engine.Logging;
using Inkstep.Engine.Rendering;
using RlMesh = Raylib_cs.Mesh;
using Raylib_cs;

namespace Inkstep.Desktop.Render;

/// Geometry for the engine's mesh shapes, built once and kept on the GPU. Shapes that scale cleanly (cube,
/// sphere, cylinder, cone, plane) are one unit mesh each, stretched by the model matrix; a torus or a capsule
/// depends on its proportions and is built per size. Models load once per file.
/// Shapes in the engine's own coordinates: centred on the origin (cylinders and cones run along y, a cone's
/// tip up; <see cref="Get"/> gives the offset that centres the meshes Raylib builds standing on the origin);
/// a torus lies in the x–z plane around the y axis; a capsule runs along y; a quad is described at
/// <see cref="MeshShape.Quad"/>.
/// Round shapes come in a few levels of detail, picked by how large they appear on screen: a pen cap twenty
/// pixels wide needs a dozen sides, not fifty (thousands of sub-pixel triangles cost a rasteriser dearly).
internal sealed unsafe class MeshLibrary : IDisposable
{
    public const int Levels = 4;

    /// Sides of round shapes per level, and the on-screen size (pixels) up to which a level is used.
    private static readonly int[] Sides = [10, 20, 32, 48];
    private static readonly float[] UpToPixels = [32f, 110f, 260f, float.PositiveInfinity];

    private readonly AssetStore assets;
    private readonly RlMesh?[] unit = new RlMesh?[((int)MeshShape.Model + 1) * Levels];
    private readonly Dictionary<(Vector3, int), RlMesh> tori = new();
    private readonly Dictionary<(Vector3, int), RlMesh> capsules = new();
    private readonly Dictionary<float, RlMesh> quads = new();
    private readonly Dictionary<string, Model?> models = new(StringComparer.Ordinal);

    public MeshLibrary(AssetStore assets) => this.assets = assets;

    /// The level of detail for a shape that appears about this many pixels across.
    public static int LevelFor(float pixels)
    {
        for (var i = 0; i < Levels; i++) if (pixels <= UpToPixels[i]) return i;
        return Levels - 1;
    }

    /// The GPU mesh of a shape at a level of detail, and the scale that turns it into the shape's dimensions.
    public RlMesh Get(Engine.Rendering.Mesh mesh, int level, out Vector3 scale) => Get(mesh, level, out scale, out _);

    /// As above, with the offset (in unit-mesh coordinates, applied before the scale) that centres the shape.
    public RlMesh Get(Engine.Rendering.Mesh mesh, int level, out Vector3 scale, out Vector3 offset)
    {
        var d = mesh.Dimensions;
        offset = mesh.Shape is MeshShape.Cylinder or MeshShape.Cone ? new Vector3(0f, -0.5f, 0f) : Vector3.Zero;
        level = Math.Clamp(level, 0, Levels - 1);
        var sides = Sides[level];
        switch (mesh.Shape)
        {
            case MeshShape.Cube: scale = d; return Unit(MeshShape.Cube, 0);
            case MeshShape.Sphere: scale = new Vector3(d.X); return Unit(MeshShape.Sphere, level);
            case MeshShape.Cylinder: scale = new Vector3(d.X, d.Y, d.X); return Unit(MeshShape.Cylinder, level);
            case MeshShape.Cone: scale = new Vector3(d.X, d.Y, d.X); return Unit(MeshShape.Cone, level);
            case MeshShape.Plane: scale = new Vector3(d.X, 1f, d.Z); return Unit(MeshShape.Plane, 0);
            case MeshShape.Torus:
                scale = Vector3.One;
                if (!tori.TryGetValue((d, level), out var torus))
                    tori[(d, level)] = torus = Upload(Geometry.Torus(d.X, d.Y, sides, Math.Max(6, sides / 2)));
                return torus;
            case MeshShape.Quad:
                scale = new Vector3(d.X, d.Y, 1f);
                if (!quads.TryGetValue(d.Z, out var quad)) quads[d.Z] = quad = Upload(Geometry.Quad(d.Z));
                return quad;
            case MeshShape.Capsule:
                scale = Vector3.One;
                if (!capsules.TryGetValue((d, level), out var capsule))
                    capsules[(d, level)] = capsule = Upload(Geometry.Capsule(d.X, d.Y, sides, Math.Max(3, sides / 6)));
                return capsule;
            default:
                scale = Vector3.One;
                return Unit(MeshShape.Cube, 0);
        }
    }

    /// A model file from assets/, or null when it cannot be loaded (reported once).
    public Model? GetModel(string path)
    {
        if (models.TryGetValue(path, out var model)) return model;
        model = null;
        try
        {
            var full = assets.FullPath(path);
            if (File.Exists(full))
            {
                var loaded = Raylib.LoadModel(full);
                if (Raylib.IsModelValid(loaded) && loaded.MeshCount > 0) model = loaded;
            }
        }
        catch (AssetException)
        {
        }
        if (model is null) Log.Warning($"Model {path} could not be loaded; it is not drawn.");
        models[path] = model;
        return model;
    }

    private RlMesh Unit(MeshShape shape, int level)
    {
        var slot = (int)shape * Levels + level;
        if (unit[slot] is { } m) return m;
        RenderLoads.Add();
        var sides = Sides[level];
        var mesh = shape switch
        {
            MeshShape.Sphere => Raylib.GenMeshSphere(1f, Math.Max(6, sides / 2), sides),
            MeshShape.Cylinder => FewerBands(Raylib.GenMeshCylinder(1f, 1f, sides), sides),
            MeshShape.Cone => Raylib.GenMeshCone(1f, 1f, sides),
            MeshShape.Plane => Upload(Geometry.Plane()),
            _ => Raylib.GenMeshCube(1f, 1f, 1f),
        };
        unit[slot] = mesh;
        return mesh;
    }

    /// Raylib's cylinder comes in eight bands along its height, and its side's normals lean at its two ends
    /// (the first and last band shade from a leaning normal to a radial one). The six middle bands are the same
    /// straight surface with the same radial normals: this keeps the two end bands as they are and makes the
    /// middle one band from the second ring to the seventh, out of Raylib's own vertices. The outline and the
    /// light are the same; the rasteriser sets up 100 triangles fewer per ten sides.
    private static RlMesh FewerBands(RlMesh mesh, int sides)
    {
        if (mesh.Indices != null || mesh.Normals == null || mesh.TexCoords == null) return mesh;
        var total = mesh.VertexCount;
        var p = new ReadOnlySpan<Vector3>((void*)mesh.Vertices, total);
        var n = new ReadOnlySpan<Vector3>((void*)mesh.Normals, total);
        var t = new ReadOnlySpan<Vector2>((void*)mesh.TexCoords, total);
        if (CylinderBands.Corners(p, n, t, sides) is not { } corners) return mesh;
        var g = new Geometry
        {
            Positions = new Vector3[corners.Length],
            Normals = new Vector3[corners.Length],
            TexCoords = new Vector2[corners.Length],
            Indices = new ushort[corners.Length],
        };
        for (var i = 0; i < corners.Length; i++)
        {
            g.Positions[i] = p[corners[i]];
            g.Normals[i] = n[corners[i]];
            g.TexCoords[i] = t[corners[i]];
            g.Indices[i] = (ushort)i;
        }
        Raylib.UnloadMesh(mesh);
        return Upload(g, counted: false);
    }

    private static RlMesh Upload(Geometry g, bool counted = true)
    {
        if (counted) RenderLoads.Add();
        var mesh = new RlMesh(g.Positions.Length, g.Indices.Length / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        var v = mesh.VerticesAs<Vector3>();
        var n = mesh.NormalsAs<Vector3>();
        var t = mesh.TexCoordsAs<Vector2>();
        var idx = mesh.IndicesAs<ushort>();
        g.Positions.CopyTo(v);
        g.Normals.CopyTo(n);
        g.TexCoords.CopyTo(t);
        g.Indices.CopyTo(idx);
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    public void Dispose()
    {
        foreach (var m in unit) if (m is { } mesh) Raylib.UnloadMesh(mesh);
        foreach (var m in tori.Values) Raylib.UnloadMesh(m);
        foreach (var m in capsules.Values) Raylib.UnloadMesh(m);
        foreach (var m in quads.Values) Raylib.UnloadMesh(m);
        quads.Clear();
        foreach (var m in models.Values) if (m is { } model) Raylib.UnloadModel(model);
        Array.Clear(unit);
        tori.Clear();
        capsules.Clear();
        models.Clear();
    }
}
