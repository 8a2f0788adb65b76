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
/// Shapes in the engine's own coordinates: centred on the origin, except cylinders and cones, which stand on
/// it and rise along +y; a torus lies in the x–z plane around the y axis; a capsule rises along y.
internal sealed unsafe class MeshLibrary : IDisposable
{
    private readonly AssetStore assets;
    private readonly RlMesh?[] unit = new RlMesh?[(int)MeshShape.Model + 1];
    private readonly Dictionary<Vector3, RlMesh> tori = new();
    private readonly Dictionary<Vector3, RlMesh> capsules = new();
    private readonly Dictionary<string, Model?> models = new(StringComparer.Ordinal);

    public MeshLibrary(AssetStore assets) => this.assets = assets;

    /// The GPU mesh of a shape and the scale that turns it into the shape's dimensions.
    public RlMesh Get(Engine.Rendering.Mesh mesh, out Vector3 scale)
    {
        var d = mesh.Dimensions;
        switch (mesh.Shape)
        {
            case MeshShape.Cube: scale = d; return Unit(MeshShape.Cube);
            case MeshShape.Sphere: scale = new Vector3(d.X); return Unit(MeshShape.Sphere);
            case MeshShape.Cylinder: scale = new Vector3(d.X, d.Y, d.X); return Unit(MeshShape.Cylinder);
            case MeshShape.Cone: scale = new Vector3(d.X, d.Y, d.X); return Unit(MeshShape.Cone);
            case MeshShape.Plane: scale = new Vector3(d.X, 1f, d.Z); return Unit(MeshShape.Plane);
            case MeshShape.Torus:
                scale = Vector3.One;
                if (!tori.TryGetValue(d, out var torus)) tori[d] = torus = Upload(Geometry.Torus(d.X, d.Y, 48, 20));
                return torus;
            case MeshShape.Capsule:
                scale = Vector3.One;
                if (!capsules.TryGetValue(d, out var capsule)) capsules[d] = capsule = Upload(Geometry.Capsule(d.X, d.Y, 24, 8));
                return capsule;
            default:
                scale = Vector3.One;
                return Unit(MeshShape.Cube);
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

    private RlMesh Unit(MeshShape shape)
    {
        if (unit[(int)shape] is { } m) return m;
        var mesh = shape switch
        {
            MeshShape.Sphere => Raylib.GenMeshSphere(1f, 24, 36),
            MeshShape.Cylinder => Raylib.GenMeshCylinder(1f, 1f, 36),
            MeshShape.Cone => Raylib.GenMeshCone(1f, 1f, 36),
            MeshShape.Plane => Upload(Geometry.Plane()),
            _ => Raylib.GenMeshCube(1f, 1f, 1f),
        };
        unit[(int)shape] = mesh;
        return mesh;
    }

    private static RlMesh Upload(Geometry g)
    {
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
        foreach (var m in models.Values) if (m is { } model) Raylib.UnloadModel(model);
        Array.Clear(unit);
        tori.Clear();
        capsules.Clear();
        models.Clear();
    }
}
