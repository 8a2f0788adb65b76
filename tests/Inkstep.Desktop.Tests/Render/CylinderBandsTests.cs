using System.Numerics;
using Inkstep.Desktop.Render;

namespace Inkstep.Desktop.Tests.Render;

public class CylinderBandsTests
{
    /// A cylinder laid out as Raylib builds one: the side in eight bands, ring by ring, two triangles per side
    /// and band (three vertices each), the texture's first coordinate along the height; then a cap fan.
    private static (Vector3[] P, Vector3[] N, Vector2[] T) RaylibLike(int sides)
    {
        var p = new List<Vector3>();
        var n = new List<Vector3>();
        var t = new List<Vector2>();
        void Add(int ring, int side, bool cap = false)
        {
            var a = side % sides * MathF.Tau / sides;
            var radial = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
            p.Add(cap && ring < 0 ? new Vector3(0f, 1f, 0f) : radial + new Vector3(0f, cap ? 1f : ring / 8f, 0f));
            // The normals lean at the two end rings, as Raylib's do.
            var lean = ring is 0 or 8 && !cap ? new Vector3(0.1f, 0f, 0f) : Vector3.Zero;
            n.Add(cap ? Vector3.UnitY : Vector3.Normalize(radial + lean));
            t.Add(cap ? new Vector2(0.95f, 0.95f) : new Vector2(ring / 8f, side / (float)sides));
        }
        for (var ring = 0; ring < CylinderBands.Bands; ring++)
            for (var side = 0; side < sides; side++)
            {
                Add(ring + 1, side); Add(ring, side + 1); Add(ring, side);
                Add(ring + 1, side); Add(ring + 1, side + 1); Add(ring, side + 1);
            }
        for (var side = 0; side < sides; side++)
        {
            Add(-1, side, cap: true); Add(8, side, cap: true); Add(8, side + 1, cap: true);
        }
        return (p.ToArray(), n.ToArray(), t.ToArray());
    }

    [Theory]
    [InlineData(10)]
    [InlineData(20)]
    public void The_middle_bands_become_one_from_the_second_ring_to_the_seventh(int sides)
    {
        var (p, n, t) = RaylibLike(sides);
        var corners = CylinderBands.Corners(p, n, t, sides);
        Assert.NotNull(corners);
        // Three bands of two triangles per side, then the cap as it was.
        Assert.Equal((3 * sides * 2 + sides) * 3, corners!.Length);
        var side = corners.AsSpan(0, 3 * sides * 2 * 3);
        var rings = new List<(float Low, float High)>();
        for (var i = 0; i < side.Length; i += 3)
        {
            var ys = new[] { p[side[i]].Y, p[side[i + 1]].Y, p[side[i + 2]].Y };
            rings.Add((ys.Min() * 8f, ys.Max() * 8f));
        }
        Assert.Equal(sides * 2, rings.Count(r => r is (0f, 1f)));
        Assert.Equal(sides * 2, rings.Count(r => r is (1f, 7f)));
        Assert.Equal(sides * 2, rings.Count(r => r is (7f, 8f)));
        // The end bands keep their leaning normals; the middle band is radial throughout.
        for (var i = 0; i < side.Length; i++)
            if (p[side[i]].Y is > 0f and < 1f) Assert.Equal(0f, Vector3.Cross(n[side[i]], p[side[i]] with { Y = 0f }).Length(), 5);
        Assert.Equal(Enumerable.Range(p.Length - sides * 3, sides * 3), corners[^(sides * 3)..]);
    }

    [Fact]
    public void A_mesh_of_another_layout_is_left_as_it_is()
    {
        var (p, n, t) = RaylibLike(10);
        Assert.Null(CylinderBands.Corners(p, n, t, 12));
        Assert.Null(CylinderBands.Corners(p.AsSpan(0, 100), n.AsSpan(0, 100), t.AsSpan(0, 100), 10));
        var tilted = (Vector3[])n.Clone();
        tilted[5] = Vector3.UnitY;
        Assert.Null(CylinderBands.Corners(p, tilted, t, 10));
    }
}
