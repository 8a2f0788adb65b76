/*
 * Pins the numbers that turn grid points and swipe directions into board positions, target
 * positions and angles. The tests call BoardMapping, LevelTask, PointsConnections and Steps
 * directly, with no engine or scene, so they share no state and can run in any order. Mapped
 * positions are mostly compared to four decimals, while scales and angles must match exactly.
 */
using System.Numerics;
using Inkstep.Game.Puzzle;

namespace Inkstep.Game.Tests.Puzzle;

public class GeometryTests
{
    [Theory]
    [InlineData(3, 3, 0, 0, -2f, -2f)]
    [InlineData(3, 3, 2, 2, 2f, 2f)]
    [InlineData(2, 4, 1, 3, 0.67333f, 1.99999f)]
    [InlineData(5, 4, 4, 3, 2.3f, 1.725f)]
    [InlineData(2, 2, 1, 1, 1f, 1f)]
    [InlineData(6, 6, 3, 3, 0f, 0f)]      // unsupported: the board centre
    public void Board_mapping(int cols, int rows, int x, int y, float bx, float bz)
    {
        var p = BoardMapping.ToBoard(new Vector2(cols, rows), new Vector2(x, y));
        Assert.Equal(bx, p.X, 4);
        Assert.Equal(0f, p.Y);
        Assert.Equal(bz, p.Z, 4);
    }

    [Fact]
    public void The_four_point_spacing_is_the_float_nearest_1_33333()
    {
        // This needs an exact comparison: 1.33333 and 4/3 differ by only about 0.000003, which the
        // four-decimal checks in Board_mapping would let through.
        var p = BoardMapping.ConvertPointToPos(new Vector2(4, 4), new Vector2(1, 0));
        Assert.Equal(1.33333f - 2f, p.X);
        Assert.NotEqual(4f / 3f - 2f, p.X);
    }

    [Theory]
    [InlineData(3, 3, 0, 0, -1f, -1f, 0.6f)]
    [InlineData(2, 2, 1, 0, 0.75f, -0.75f, 0.7f)]
    [InlineData(4, 4, 0, 1, -2f, -0.6667f, 0.37f)]
    [InlineData(5, 5, 4, 4, 2.3f, 2.3f, 0.28f)]
    public void Target_mapping(int cols, int rows, int x, int y, float tx, float ty, float scale)
    {
        var (p, s) = LevelTask.Map(new Vector2(cols, rows), new Vector2(x, y));
        Assert.Equal(tx, p.X, 4);
        Assert.Equal(ty, p.Y, 4);
        Assert.Equal(scale, s);
    }

    [Fact]
    public void Target_mapping_of_an_unsupported_size_keeps_the_point_and_the_scale()
    {
        var (p, s) = LevelTask.Map(new Vector2(7, 2), new Vector2(3, 1));
        Assert.Equal(new Vector2(3, 1), p);
        Assert.Null(s);
    }

    [Fact]
    public void Segments_match_painted_lines_in_either_orientation()
    {
        var seg = new PointsConnections(new(1, 0), new(2, 1));
        Assert.True(seg.EqualToLine(new DrawnLine(new(2, 1), new(1, 0), null)));
        Assert.False(seg.EqualToLine(new DrawnLine(new(1, 0), new(2, 0), null)));
        Assert.False(new PointsConnections(new(1, 0), new(2, 0)).EqualToLine(default));
    }

    /// <summary>
    /// Facing is the stroke angle less 90, wrapped into 0 to 360: down-left gives -135 - 90 = -225,
    /// so 135. The effect angle equals it except for right and up-right, which stay negative (-90
    /// and -45). Angles are compared as plain numbers, so 270 where -90 is expected fails although
    /// both point the same way.
    /// </summary>
    [Theory]
    [InlineData(SWIPE_DIRECTION.SD_RIGHT, 0f, 270f, -90f)]
    [InlineData(SWIPE_DIRECTION.SD_UP_RIGHT, 45f, 315f, -45f)]
    [InlineData(SWIPE_DIRECTION.SD_UP, 90f, 0f, 0f)]
    [InlineData(SWIPE_DIRECTION.SD_UP_LEFT, 135f, 45f, 45f)]
    [InlineData(SWIPE_DIRECTION.SD_LEFT, 180f, 90f, 90f)]
    [InlineData(SWIPE_DIRECTION.SD_DOWN_LEFT, -135f, 135f, 135f)]
    [InlineData(SWIPE_DIRECTION.SD_DOWN, 270f, 180f, 180f)]
    [InlineData(SWIPE_DIRECTION.SD_DOWN_RIGHT, -45f, 225f, 225f)]
    public void Each_direction_has_its_stroke_facing_and_effect_angle(SWIPE_DIRECTION d, float stroke, float facing, float effect)
    {
        Assert.True(Steps.TryGetStep(d, out var step));
        Assert.Equal(stroke, Steps.StrokeAngle(step));
        Assert.Equal(facing, Steps.FacingAngle(step));
        Assert.Equal(effect, Steps.EffectAngle(step));
    }
}
