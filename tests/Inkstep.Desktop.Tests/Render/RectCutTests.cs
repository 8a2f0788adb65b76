using System.Numerics;
using Inkstep.Desktop.Render;

namespace Inkstep.Desktop.Tests.Render;

public class RectCutTests
{
    [Theory]
    [InlineData(20f, 30f, 60f, 70f, 4)]    // a hole in the middle: four pieces round it
    [InlineData(0f, 30f, 60f, 70f, 3)]     // touching the left edge
    [InlineData(0f, 0f, 100f, 70f, 1)]     // the whole bottom: only the strip above is left
    [InlineData(0f, 0f, 100f, 100f, 0)]    // the whole rectangle
    [InlineData(99f, 99f, 100f, 100f, 2)]  // a corner
    public void The_pieces_and_the_hole_cover_the_rectangle_once(float hx0, float hy0, float hx1, float hy1, int expected)
    {
        Span<Vector4> pieces = stackalloc Vector4[4];
        var n = RectCut.Around(0f, 0f, 100f, 100f, hx0, hy0, hx1, hy1, pieces);
        Assert.Equal(expected, n);
        // Every point of a fine grid lies in exactly one of the pieces or in the hole.
        for (var y = 0.5f; y < 100f; y += 1f)
            for (var x = 0.5f; x < 100f; x += 1f)
            {
                var hits = Inside(x, y, new Vector4(hx0, hy0, hx1, hy1)) ? 1 : 0;
                for (var i = 0; i < n; i++) if (Inside(x, y, pieces[i])) hits++;
                Assert.Equal(1, hits);
            }
    }

    public static TheoryData<string, float[], float, int, bool> Holes => new()
    {
        // name, holes as x0, y0, x1, y1 in turn, the smallest hole worth cutting, room for pieces, all cut
        { "a grid of cells on a panel", Grid(3, 3, 10f, 30f, 2f), 1f, 48, true },
        { "holes that overlap", [10f, 10f, 60f, 60f, 40f, 40f, 90f, 90f, 0f, 45f, 100f, 55f], 1f, 48, true },
        { "one hole hides it all, then another", [-5f, -5f, 105f, 105f, 20f, 20f, 30f, 30f], 1f, 48, true },
        { "a hole beside it", [120f, 0f, 150f, 100f, 50f, 50f, 60f, 60f], 1f, 48, true },
        { "holes too small to cut", [10f, 10f, 12f, 12f, 50f, 50f, 52f, 53f], 100f, 48, false },
        { "no room for every cut", Grid(4, 4, 10f, 20f, 4f), 1f, 8, false },
    };

    [Theory]
    [MemberData(nameof(Holes))]
    public void Cutting_round_many_holes_covers_the_rest_once(string name, float[] holes, float minArea, int room, bool allCut)
    {
        var rects = new Vector4[holes.Length / 4];
        for (var i = 0; i < rects.Length; i++) rects[i] = new Vector4(holes[4 * i], holes[4 * i + 1], holes[4 * i + 2], holes[4 * i + 3]);
        var pieces = new Vector4[room];
        pieces[0] = new Vector4(0f, 0f, 100f, 100f);
        var n = RectCut.AroundAll(pieces, 1, rects, minArea);
        Assert.InRange(n, 0, room);
        for (var y = 0.25f; y < 100f; y += 0.5f)
            for (var x = 0.25f; x < 100f; x += 0.5f)
            {
                var inHole = rects.Any(r => Inside(x, y, r));
                var hits = pieces.Take(n).Count(p => Inside(x, y, p));
                // Nothing is drawn twice, nothing outside the holes is lost, and what the holes hide is left out
                // when every hole was worth its cut and there was room.
                Assert.True(hits <= 1, $"{name}: ({x}, {y}) lies in {hits} pieces");
                if (!inHole) Assert.True(hits == 1, $"{name}: ({x}, {y}) was lost");
                else if (allCut) Assert.True(hits == 0, $"{name}: ({x}, {y}) under a hole is still drawn");
            }
    }

    private static float[] Grid(int columns, int rows, float margin, float cell, float gap)
    {
        var list = new List<float>();
        for (var j = 0; j < rows; j++)
            for (var i = 0; i < columns; i++)
            {
                var x = margin + i * (cell + gap);
                var y = margin + j * (cell + gap);
                list.AddRange([x, y, x + cell, y + cell]);
            }
        return list.ToArray();
    }

    private static bool Inside(float x, float y, Vector4 r) => x > r.X && x < r.Z && y > r.Y && y < r.W;
}
