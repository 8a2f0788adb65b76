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
    /// A flat rectangle in the x–y plane facing −z, from x = −pivot·width to (1 − pivot)·width (pivot 0: the
    /// left edge is at the origin; 0.5: centred) and y = −height/2 to height/2, textured with the material's
    /// texture. Dimensions: width, height, pivot.
    Quad,
    Model,
}

/// A mesh: a primitive shape with its dimensions (the front end builds and caches the geometry), or a model
/// file from assets/. Dimensions: cube x, y, z; sphere radius; cylinder and cone radius, height; capsule
/// radius, height; torus radius, tube; plane x, z; quad width, height.
/// Conventions: every primitive is centred on the origin; cylinders, cones (base down, tip up along +y) and
/// capsules run along y; the torus ring lies in the x–z plane around the y axis; the plane lies in the x–z
/// plane facing +y; the quad is the exception described at <see cref="MeshShape.Quad"/>.
public sealed record Mesh(MeshShape Shape, Vector3 Dimensions, string? ModelPath = null)
{
    public static Mesh Cube(float x, float y, float z) => new(MeshShape.Cube, new Vector3(x, y, z));

    public static Mesh Sphere(float radius) => new(MeshShape.Sphere, new Vector3(radius, 0f, 0f));

    public static Mesh Cylinder(float radius, float height) => new(MeshShape.Cylinder, new Vector3(radius, height, 0f));

    public static Mesh Cone(float radius, float height) => new(MeshShape.Cone, new Vector3(radius, height, 0f));

    public static Mesh Torus(float radius, float tube) => new(MeshShape.Torus, new Vector3(radius, tube, 0f));

    public static Mesh Plane(float x, float z) => new(MeshShape.Plane, new Vector3(x, 0f, z));

    public static Mesh Quad(float width, float height, float pivot = 0f) => new(MeshShape.Quad, new Vector3(width, height, pivot));

    public static Mesh Capsule(float radius, float height) => new(MeshShape.Capsule, new Vector3(radius, height, 0f));

    public static Mesh Model(string path) => new(MeshShape.Model, Vector3.One, path);
}
