using System.Numerics;

namespace Inkstep.Engine.Rendering;

public enum MeshShape
{
    Cube,
    Sphere,
    Cylinder,
    Cone,
    Torus,
    Plane,
    Capsule,
    /// A flat rectangle in the x–y plane facing −z, from x = 0 to x = width (its pivot at the left edge) and
    /// y = −height/2 to height/2, textured with the material's texture.
    Quad,
    Model,
}

/// A mesh: a primitive shape with its dimensions (the front end builds and caches the geometry), or a model
/// file from assets/. Dimensions: cube x, y, z; sphere radius; cylinder and cone radius, height (along +y);
/// torus radius, tube (the ring lies in the x–y plane, around the z axis); plane x, z (in the x–z plane);
/// capsule radius, height (along +y); quad width, height (see <see cref="MeshShape.Quad"/>). Primitives are
/// centred on the origin except cylinders, cones and capsules, which stand on it, and quads.
public sealed record Mesh(MeshShape Shape, Vector3 Dimensions, string? ModelPath = null)
{
    public static Mesh Cube(float x, float y, float z) => new(MeshShape.Cube, new Vector3(x, y, z));

    public static Mesh Sphere(float radius) => new(MeshShape.Sphere, new Vector3(radius, 0f, 0f));

    public static Mesh Cylinder(float radius, float height) => new(MeshShape.Cylinder, new Vector3(radius, height, 0f));

    public static Mesh Cone(float radius, float height) => new(MeshShape.Cone, new Vector3(radius, height, 0f));

    public static Mesh Torus(float radius, float tube) => new(MeshShape.Torus, new Vector3(radius, tube, 0f));

    public static Mesh Plane(float x, float z) => new(MeshShape.Plane, new Vector3(x, 0f, z));

    public static Mesh Quad(float width, float height) => new(MeshShape.Quad, new Vector3(width, height, 0f));

    public static Mesh Capsule(float radius, float height) => new(MeshShape.Capsule, new Vector3(radius, height, 0f));

    public static Mesh Model(string path) => new(MeshShape.Model, Vector3.One, path);
}
