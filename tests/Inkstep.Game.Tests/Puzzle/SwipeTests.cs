/*
 * Checks how SwipeControl turns a normalized drag vector into one of eight or four directions,
 * calling its static classifiers directly without a game host.
 */
using System.Numerics;
using Inkstep.Game.Puzzle;
using static Inkstep.Game.Puzzle.SWIPE_DIRECTION;

namespace Inkstep.Game.Tests.Puzzle;

public class SwipeTests
{
    /// <summary>
    /// The 0.35 limit applies to normalized parts: (100,30) has y = 0.287 and stays right, (100,40)
    /// has y = 0.371 and turns diagonal.
    /// </summary>
    [Theory]
    [InlineData(100f, 30f, SD_RIGHT)]
    [InlineData(100f, 40f, SD_UP_RIGHT)]
    [InlineData(0f, -1f, SD_DOWN)]
    [InlineData(0f, 0f, SD_UP)]
    [InlineData(-100f, 40f, SD_UP_LEFT)]
    [InlineData(-100f, -20f, SD_LEFT)]
    [InlineData(-50f, -100f, SD_DOWN_LEFT)]
    [InlineData(60f, -100f, SD_DOWN_RIGHT)]
    [InlineData(20f, 100f, SD_UP)]
    public void Eight_direction_classification(float x, float y, SWIPE_DIRECTION expected) =>
        Assert.Equal(expected, SwipeControl.Classify8(Norm(x, y), 0.35f, 0.35f));

    /// <summary>
    /// An exact diagonal goes to the vertical direction, yet (100,45), with y = 0.410, is still
    /// right.
    /// </summary>
    [Theory]
    [InlineData(100f, 100f, SD_UP)]
    [InlineData(100f, 45f, SD_RIGHT)]
    [InlineData(-100f, -100f, SD_DOWN)]
    [InlineData(0f, -1f, SD_DOWN)]
    [InlineData(-100f, 30f, SD_LEFT)]
    public void Four_direction_classification(float x, float y, SWIPE_DIRECTION expected) =>
        Assert.Equal(expected, SwipeControl.Classify4(Norm(x, y), 0.35f, 0.35f));

    private static Vector3 Norm(float x, float y)
    {
        var v = new Vector3(x, y, 0f);
        // Normalizing a zero vector would give NaN, so a drag without length stays zero; the
        // eight-way case expects up for it.
        return v.Length() <= 1e-5f ? Vector3.Zero : Vector3.Normalize(v);
    }
}
