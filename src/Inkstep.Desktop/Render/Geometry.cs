using System.Numerics;

namespace Inkstep.Desktop.Render;

/// Vertex data for the shapes Raylib has no generator for (or none with the engine's proportions).
/// Triangles face outwards counter-clockwise in the shape's own coordinates, like Raylib's own meshes.
internal sealed class Geometry
{
    public required Vector3[] Positions { get; init; }
    public required Vector3[] Normals { get; init; }
    public required Vector2[] TexCoords { get; init; }
    public required ushort[] Indices { get; init; }

    /// A 1 × 1 square in the x–z plane facing +y; the picture's top edge is at +z (away from a camera that
    /// looks at the board from its near side), its left edge at -x.
    public static Geometry Plane()
    {
        Vector3[] p = [new(-0.5f, 0f, -0.5f), new(-0.5f, 0f, 0.5f), new(0.5f, 0f, 0.5f), new(0.5f, 0f, -0.5f)];
        Vector3[] n = [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY];
        return new Geometry
        {
            Positions = p,
            Normals = n,
            TexCoords = [new(0f, 1f), new(0f, 0f), new(1f, 0f), new(1f, 1f)],
            Indices = Outward([0, 1, 2, 0, 2, 3], p, n),
        };
    }

    /// A rectangle in the x–y plane facing −z, one unit each way: x from −pivot to 1 − pivot, y from −0.5 to 0.5.
    public static Geometry Quad(float pivot)
    {
        Vector3[] p = [new(-pivot, -0.5f, 0f), new(-pivot, 0.5f, 0f), new(1f - pivot, 0.5f, 0f), new(1f - pivot, -0.5f, 0f)];
        var back = -Vector3.UnitZ;
        Vector3[] n = [back, back, back, back];
        return new Geometry
        {
            Positions = p,
            Normals = n,
            TexCoords = [new(0f, 1f), new(0f, 0f), new(1f, 0f), new(1f, 1f)],
            Indices = Outward([0, 1, 2, 0, 2, 3], p, n),
        };
    }

    /// A ring of the given radius (to the tube's centre) around the y axis, its tube of the given radius.
    public static Geometry Torus(float radius, float tube, int segments, int sides)
    {
        var count = (segments + 1) * (sides + 1);
        var p = new Vector3[count];
        var n = new Vector3[count];
        var t = new Vector2[count];
        var k = 0;
        for (var s = 0; s <= segments; s++)
        {
            var u = s * MathF.Tau / segments;
            for (var j = 0; j <= sides; j++, k++)
            {
                var v = j * MathF.Tau / sides;
                var dir = new Vector3(MathF.Cos(v) * MathF.Cos(u), MathF.Sin(v), MathF.Cos(v) * MathF.Sin(u));
                n[k] = dir;
                p[k] = new Vector3(radius * MathF.Cos(u), 0f, radius * MathF.Sin(u)) + dir * tube;
                t[k] = new Vector2((float)s / segments, (float)j / sides);
            }
        }
        return new Geometry { Positions = p, Normals = n, TexCoords = t, Indices = Outward(Grid(segments, sides), p, n) };
    }

    /// A capsule of the given radius and total height, centred, along the y axis.
    public static Geometry Capsule(float radius, float height, int slices, int capRings)
    {
        var half = MathF.Max(0f, height / 2f - radius);
        var rings = capRings * 2 + 1;
        var count = (rings + 1) * (slices + 1);
        var p = new Vector3[count];
        var n = new Vector3[count];
        var t = new Vector2[count];
        var k = 0;
        for (var r = 0; r <= rings; r++)
        {
            // Bottom cap rings, then the top cap rings; the straight part joins the two equators.
            var capIndex = r <= capRings ? r : r - 1;
            var phi = -MathF.PI / 2f + capIndex * (MathF.PI / 2f) / capRings;
            var y = MathF.Sin(phi);
            var ring = MathF.Cos(phi);
            var offset = r <= capRings ? -half : half;
            for (var s = 0; s <= slices; s++, k++)
            {
                var a = s * MathF.Tau / slices;
                var dir = new Vector3(ring * MathF.Cos(a), y, ring * MathF.Sin(a));
                n[k] = dir;
                p[k] = dir * radius + new Vector3(0f, offset, 0f);
                t[k] = new Vector2((float)s / slices, (float)r / rings);
            }
        }
        return new Geometry { Positions = p, Normals = n, TexCoords = t, Indices = Outward(Grid(rings, slices), p, n) };
    }

    private static ushort[] Grid(int rows, int columns)
    {
        var indices = new ushort[rows * columns * 6];
        var i = 0;
        for (var r = 0; r < rows; r++)
            for (var c = 0; c < columns; c++)
            {
                var a = r * (columns + 1) + c;
                var b = a + columns + 1;
                indices[i++] = (ushort)a; indices[i++] = (ushort)b; indices[i++] = (ushort)(a + 1);
                indices[i++] = (ushort)(a + 1); indices[i++] = (ushort)b; indices[i++] = (ushort)(b + 1);
            }
        return indices;
    }

    /// Orders every triangle counter-clockwise seen from outside (its corners' normals say where outside is).
    private static ushort[] Outward(ushort[] indices, Vector3[] p, Vector3[] n)
    {
        for (var i = 0; i + 2 < indices.Length; i += 3)
        {
            int a = indices[i], b = indices[i + 1], c = indices[i + 2];
            var face = Vector3.Cross(p[b] - p[a], p[c] - p[a]);
            if (Vector3.Dot(face, n[a] + n[b] + n[c]) < 0f) (indices[i + 1], indices[i + 2]) = (indices[i + 2], indices[i + 1]);
        }
        return indices;
    }
}
