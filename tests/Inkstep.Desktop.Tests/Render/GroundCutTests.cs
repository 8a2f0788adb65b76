using System.Numerics;
using Inkstep.Desktop.Render;

namespace Inkstep.Desktop.Tests.Render;

/// Ground that is the frame's clear can cut the sprites that reach below it instead of drawing its depth: the
/// part of a sprite on the eye's side is kept, with the texture where it was.
public class GroundCutTests
{
    // A sprite standing upright on the ground (y = 0 is the ground, the eye above), 2 wide and 2 high, its
    // foot at the height given.
    [Theory]
    [InlineData(0.5f, 4)]    // wholly above: unchanged
    [InlineData(0f, 4)]      // standing on it
    [InlineData(-0.5f, 4)]   // its foot below: the two sides are cut, four corners
    [InlineData(-2.5f, 0)]   // wholly below: nothing is left
    public void An_upright_sprite_keeps_what_is_above_the_ground(float foot, int expected)
    {
        var plane = GroundCut.PlaneOf(Matrix4x4.Identity, new Vector3(0f, 5f, 5f))!.Value;
        Vector3[] corners = [new(-1f, foot, 0f), new(-1f, foot + 2f, 0f), new(1f, foot + 2f, 0f), new(1f, foot, 0f)];
        var n = Cut(plane, corners, out var points, out var uvs);
        Assert.Equal(expected, n);
        for (var i = 0; i < n; i++)
        {
            Assert.True(points[i].Y >= -1e-5f, $"corner {i} lies below the ground");
            // The texture stays where it was: v runs from 1 at the foot to 0 at the top, u from 0 to 1.
            Assert.Equal((points[i].X + 1f) / 2f, uvs[i].X, 4);
            Assert.Equal(1f - (points[i].Y - foot) / 2f, uvs[i].Y, 4);
        }
        if (n > 0) Assert.Equal(MathF.Max(foot, 0f), points.Take(n).Min(p => p.Y), 4);
    }

    [Fact]
    public void A_sprite_tilted_across_the_ground_keeps_five_corners_or_three()
    {
        var plane = GroundCut.PlaneOf(Matrix4x4.Identity, new Vector3(0f, 5f, 5f))!.Value;
        // A square turned 45° in its plane, its lowest corner below the ground: one corner is cut off.
        Vector3[] oneBelow = [new(0f, -0.5f, 0f), new(-1f, 0.5f, 0f), new(0f, 1.5f, 0f), new(1f, 0.5f, 0f)];
        Assert.Equal(5, Cut(plane, oneBelow, out _, out _));
        // Only its highest corner above: a triangle is left.
        Vector3[] oneAbove = [new(0f, -2.5f, 0f), new(-1f, -1.5f, 0f), new(0f, 0.5f, 0f), new(1f, -1.5f, 0f)];
        Assert.Equal(3, Cut(plane, oneAbove, out _, out _));
    }

    [Fact]
    public void The_plane_faces_the_eye_whichever_way_the_ground_is_turned()
    {
        var eye = new Vector3(0f, 5f, -3f);
        // The ground turned upside down (and mirrored as every model is) still has the eye on its positive side.
        var upsideDown = Matrix4x4.CreateRotationX(MathF.PI) * Handedness.MirrorZ;
        foreach (var model in new[] { Matrix4x4.Identity, upsideDown, Matrix4x4.CreateScale(60f, 1f, 200f) })
        {
            var plane = GroundCut.PlaneOf(model, eye)!.Value;
            Assert.True(GroundCut.Distance(plane, eye) > 0f);
            Assert.Equal(0f, GroundCut.Distance(plane, new Vector3(3f, 0f, 7f)), 4);
            Assert.True(GroundCut.Distance(plane, new Vector3(0f, -1f, 0f)) < 0f);
        }
        // An eye in the ground's plane sees no side of it.
        Assert.Null(GroundCut.PlaneOf(Matrix4x4.Identity, new Vector3(1f, 0f, 1f)));
    }

    [Fact]
    public void A_box_standing_on_the_ground_touches_it()
    {
        var plane = GroundCut.PlaneOf(Matrix4x4.Identity, new Vector3(0f, 5f, 5f))!.Value;
        var standing = Matrix4x4.CreateTranslation(2f, 0.21f, 3f);
        Assert.Equal(0f, GroundCut.Lowest(plane, standing, Vector3.Zero, new Vector3(0.75f, 0.21f, 0.75f)), 4);
        var sunk = Matrix4x4.CreateTranslation(2f, 0.1f, 3f);
        Assert.True(GroundCut.Lowest(plane, sunk, Vector3.Zero, new Vector3(0.75f, 0.21f, 0.75f)) < -GroundCut.Touch);
    }

    private static int Cut(Vector4 plane, Vector3[] corners, out Vector3[] points, out Vector2[] uvs)
    {
        Vector2[] cornerUvs = [new(0f, 1f), new(0f, 0f), new(1f, 0f), new(1f, 1f)];
        points = new Vector3[5];
        uvs = new Vector2[5];
        return GroundCut.Clip(plane, corners, cornerUvs, points, uvs);
    }
}
