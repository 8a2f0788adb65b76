/*
 * Drives SwipeControl with scripted pointer events and checks the directions it passes to its
 * callback and the arrow angle it shows. Start stores the control type before the component
 * exists: with 0 a drag is reported on release, with 1 while the pointer is still down. Distances
 * are chosen just below and just above the squared threshold of each mode.
 */
using System.Numerics;
using Inkstep.Engine.Objects;
using Inkstep.Game.Core;
using Inkstep.Game.Puzzle;
using static Inkstep.Game.Puzzle.SWIPE_DIRECTION;

namespace Inkstep.Game.Tests.Puzzle;

/// <summary>
/// Tests of one xUnit collection do not run in parallel with each other, which matters here because
/// Player.CanDraw is static.
/// </summary>
[Collection("Game")]
public class SwipeControlTests
{
    private static (TestHost Host, SwipeControl Swipe, List<SWIPE_DIRECTION> Seen) Start(int controlType = 0)
    {
        var host = TestHost.Start(SceneNames.LevelMap, s => s.SetInt("ControlType", controlType));
        var go = host.Engine.Scenes.ActiveScene.Create("swipe");
        var swipe = go.AddComponent<SwipeControl>();
        swipe.SwipeDistance = 1f;
        var seen = new List<SWIPE_DIRECTION>();
        swipe.SetMethodToCall(d => seen.Add(d));
        // Gives the new component one frame before a test sends it any input.
        host.Step();
        return (host, swipe, seen);
    }

    [Theory]
    [InlineData(30f, SD_TOUCH)]   // 900 < 1000
    [InlineData(32f, SD_RIGHT)]   // 1024
    public void Release_mode_threshold(float dx, SWIPE_DIRECTION expected)
    {
        var (host, _, seen) = Start();
        // A deconstructed variable cannot itself be declared with using, so this second name is
        // what disposes the host.
        using var _h = host;
        host.Drag(new Vector2(500, 500), new Vector2(500 + dx, 500), moveFrames: 2);
        // Comparing the whole list also proves that the move frames reported nothing before the
        // release.
        Assert.Equal(new[] { expected }, seen);
    }

    [Fact]
    public void Instant_mode_reports_touch_while_short_then_one_direction_per_threshold()
    {
        var (host, _, seen) = Start(controlType: 1);
        using var _h = host;
        host.PointerDown(new Vector2(500, 500));
        host.PointerMove(new Vector2(520, 500));
        host.PointerMove(new Vector2(540, 500));      // 40 px: 1600 < 1700
        Assert.All(seen, d => Assert.Equal(SD_TOUCH, d));
        host.PointerMove(new Vector2(542, 500));      // 42 px: 1764
        Assert.Equal(SD_RIGHT, seen[^1]);
        // The count so far is the baseline, so the next 42 px must add exactly one report,
        // whatever touches came before.
        var rights = seen.Count(d => d == SD_RIGHT);
        host.PointerMove(new Vector2(584, 500));      // 42 px more from the new start
        Assert.Equal(rights + 1, seen.Count(d => d == SD_RIGHT));
        host.PointerUp(new Vector2(584, 500));
    }

    [Fact]
    public void Only_one_callback_is_registered_at_a_time()
    {
        var (host, swipe, seen) = Start();
        using var _h = host;
        var second = new List<SWIPE_DIRECTION>();
        swipe.SetMethodToCall(d => second.Add(d));
        host.Drag(new Vector2(500, 500), new Vector2(600, 500), moveFrames: 2);
        // Setting a callback replaces the earlier one; the first list would hold SD_RIGHT too if
        // callbacks were added up.
        Assert.Empty(seen);
        Assert.Equal(new[] { SD_RIGHT }, second);
    }

    [Fact]
    public void The_drag_angle_is_shown_only_while_held_past_the_threshold_and_the_pen_is_idle()
    {
        var (host, swipe, _) = Start();
        using var _h = host;
        host.PointerDown(new Vector2(500, 500));
        host.PointerMove(new Vector2(510, 500));
        Assert.Equal(-1f, swipe.ArrowZ_Degrees());
        host.PointerMove(new Vector2(600, 500));
        // A drag to the right reads as 270 degrees, while -1 lies outside the range of angles and
        // stands for no arrow.
        Assert.Equal(270f, swipe.ArrowZ_Degrees());
        Player.CanDraw = false;
        Assert.Equal(-1f, swipe.ArrowZ_Degrees());
        // Set back before the release, so the last -1 comes from letting go and not from a busy
        // pen.
        Player.CanDraw = true;
        host.PointerUp(new Vector2(600, 500));
        Assert.Equal(-1f, swipe.ArrowZ_Degrees());
    }
}
