/*
 * Builds recordings from a few hand-made quads and checks what QuadRecording derives from them.
 * SameAs and SamePrefix compare two recordings quad by quad in the order added, while Bounds and
 * LargestOpaque reduce one recording to a pixel rectangle. Order matters to the comparisons, so Of
 * adds its quads exactly as given.
 */
using System.Numerics;
using Inkstep.Desktop.Render;

namespace Inkstep.Desktop.Tests.Render;

/// A panel's recording decides whether its picture is still good (any change at all must show) and where the
/// picture lies and where it is opaque.
public class QuadRecordingTests
{
    /// <summary>
    /// Corners run round the rectangle from (x0, y0) by way of (x0, y1), and each T belongs to the
    /// P of the same number. LargestOpaque needs quads that are true rectangles, as these are.
    /// </summary>
    private static RecordedQuad Rect(float x0, float y0, float x1, float y1, bool unblended = false) => new()
    {
        Texture = 3, Color = Rgba.White, Unblended = unblended,
        P0 = new(x0, y0), P1 = new(x0, y1), P2 = new(x1, y1), P3 = new(x1, y0),
        T0 = new(0, 0), T1 = new(0, 1), T2 = new(1, 1), T3 = new(1, 0),
    };

    private static QuadRecording Of(params RecordedQuad[] quads)
    {
        var r = new QuadRecording();
        foreach (var q in quads) r.Add(q);
        return r;
    }

    public static TheoryData<string> Changes => ["colour", "corner", "texture", "uv", "blending", "clip", "one more"];

    [Theory]
    [MemberData(nameof(Changes))]
    public void Any_change_of_a_quad_makes_another_recording(string change)
    {
        var before = Of(Rect(10, 10, 200, 100), Rect(20, 20, 40, 40));
        var q = Rect(20, 20, 40, 40);
        // The steps are as small as one level of alpha or a thousandth of a pixel, so a comparison
        // with a tolerance would fail here. "one more" has no case: q stays as it was and is added
        // twice below.
        switch (change)
        {
            case "colour": q.Color = new Rgba(255, 255, 255, 254); break;
            case "corner": q.P2 = new Vector2(40.001f, 40); break;
            case "texture": q.Texture = 4; break;
            case "uv": q.T2 = new Vector2(1, 0.999f); break;
            case "blending": q.Unblended = true; break;
            case "clip": q.Clipped = true; q.ClipX1 = 100; q.ClipY1 = 100; break;
        }
        var after = change == "one more" ? Of(Rect(10, 10, 200, 100), q, q) : Of(Rect(10, 10, 200, 100), q);
        Assert.True(before.SameAs(Of(Rect(10, 10, 200, 100), Rect(20, 20, 40, 40))));
        Assert.False(before.SameAs(after));

        // A copy must carry every compared field, or it would differ from its source at once.
        var copy = new QuadRecording();
        copy.CopyFrom(after);
        Assert.True(copy.SameAs(after));
    }

    [Fact]
    public void The_quads_two_recordings_share_from_the_first_are_counted_up_to_the_first_change()
    {
        var a = Of(Rect(0, 0, 10, 10), Rect(1, 1, 5, 5), Rect(2, 2, 6, 6), Rect(3, 3, 7, 7));
        var moved = Rect(2, 2, 6.5f, 6);
        Assert.Equal(4, a.SamePrefix(Of(Rect(0, 0, 10, 10), Rect(1, 1, 5, 5), Rect(2, 2, 6, 6), Rect(3, 3, 7, 7))));
        // A bar that fills: the quads before it stay, it and what follows do not count.
        Assert.Equal(2, a.SamePrefix(Of(Rect(0, 0, 10, 10), Rect(1, 1, 5, 5), moved, Rect(3, 3, 7, 7))));
        // The second quads are equal, but the first differ in height, so counting ends at 0.
        Assert.Equal(0, a.SamePrefix(Of(Rect(0, 0, 10, 11), Rect(1, 1, 5, 5))));
        // One more or one fewer at the end: all the others are the same.
        Assert.Equal(3, a.SamePrefix(Of(Rect(0, 0, 10, 10), Rect(1, 1, 5, 5), Rect(2, 2, 6, 6))));
        // The count cannot pass the shorter recording, here the 4 quads of a.
        Assert.Equal(4, a.SamePrefix(Of(Rect(0, 0, 10, 10), Rect(1, 1, 5, 5), Rect(2, 2, 6, 6), Rect(3, 3, 7, 7), moved)));
    }

    [Fact]
    public void The_picture_holds_every_corner_on_whole_pixels_and_is_opaque_where_the_largest_unblended_rectangle_is()
    {
        var r = Of(
            Rect(10.5f, 20.25f, 300.5f, 400.75f),
            Rect(30, 40, 200, 300, unblended: true),
            Rect(31.5f, 40, 290, 390, unblended: true), // larger, but not on whole pixels
            Rect(0, 0, 600, 600),                          // larger still, but blended
            Rect(50, 60, 100, 110, unblended: true));
        // Blended quads count towards the bounds too, so the 600 × 600 one sets them here.
        r.Bounds(out var x0, out var y0, out var x1, out var y1);
        Assert.Equal((0, 0, 600, 600), (x0, y0, x1, y1));
        // Of the two that qualify, 170 × 260 beats 50 × 50.
        r.LargestOpaque(out x0, out y0, out x1, out y1);
        Assert.Equal((30, 40, 200, 300), (x0, y0, x1, y1));

        // The low edges round down and the high edges up, so partly covered pixels are kept: 10.5
        // becomes 10, 300.5 becomes 301 and 400.75 becomes 401.
        Of(Rect(10.5f, 20.25f, 300.5f, 400.75f)).Bounds(out x0, out y0, out x1, out y1);
        Assert.Equal((10, 20, 301, 401), (x0, y0, x1, y1));
    }
}
