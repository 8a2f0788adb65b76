using System.Numerics;

namespace Inkstep.Desktop.Render;

/// Raylib's cylinder, one unit high and standing on the origin, is a list of triangles (three vertices each,
/// no indices): first its side in eight bands, ring by ring, then its two caps. The side's normals lean at the
/// first and last ring and are radial at the seven between, so the six middle bands are one straight surface
/// with one light: they can be one band from the second ring to the seventh.
internal static class CylinderBands
{
    public const int Bands = 8;

    /// The triangles of the same cylinder with its middle bands as one, as vertices of the given one (three
    /// per triangle, in order: the first band, the middle band, the last band, the caps); null when the mesh is
    /// not laid out that way, so it is kept as it is. The ring of a vertex is its height; which side it is on,
    /// its texture's second coordinate (Raylib's cylinder runs the first one along the height).
    public static int[]? Corners(ReadOnlySpan<Vector3> p, ReadOnlySpan<Vector3> n, ReadOnlySpan<Vector2> t, int sides)
    {
        var sideVertices = sides * Bands * 2 * 3;
        if (sides < 3 || p.Length < sideVertices || n.Length != p.Length || t.Length != p.Length) return null;
        var ring = new int[sideVertices];
        var seventh = new Dictionary<float, int>();
        for (var i = 0; i < sideVertices; i++)
        {
            var r = (int)MathF.Round(p[i].Y * Bands);
            if (r < 0 || r > Bands || MathF.Abs(p[i].Y * Bands - r) > 1e-3f || MathF.Abs(n[i].Y) > 0.01f) return null;
            ring[i] = r;
            if (r == Bands - 1) seventh.TryAdd(t[i].Y, i);
        }
        var corners = new List<int>(p.Length);
        for (var a = 0; a < sideVertices; a += 3)
        {
            var low = Math.Min(ring[a], Math.Min(ring[a + 1], ring[a + 2]));
            var high = Math.Max(ring[a], Math.Max(ring[a + 1], ring[a + 2]));
            if (high != low + 1) return null;
            if (low is 0 or Bands - 1)
            {
                corners.Add(a);
                corners.Add(a + 1);
                corners.Add(a + 2);
            }
            else if (low == 1)
            {
                // The second band's triangle, stretched to the seventh ring at the same side.
                for (var i = a; i < a + 3; i++)
                {
                    if (ring[i] == 1) corners.Add(i);
                    else if (seventh.TryGetValue(t[i].Y, out var top)) corners.Add(top);
                    else return null;
                }
            }
        }
        for (var i = sideVertices; i < p.Length; i++) corners.Add(i);
        return corners.ToArray();
    }
}
