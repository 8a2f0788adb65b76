/*
 * Pins down how much game time one window frame may add, first through FrameClock.Step alone and
 * then by feeding its result to a real engine's Tick.
 */
using Inkstep.Desktop.Window;

namespace Inkstep.Desktop.Tests.Window;

public class FrameClockTests
{
    /// <summary>
    /// Minimised wins over fixed steps, and a negative or NaN frame counts as zero.
    /// </summary>
    [Theory]
    [InlineData(true, false, 0.016f, 0f)]          // minimised: the game's clock stands still
    [InlineData(true, true, 0.016f, 0f)]
    [InlineData(false, true, 0.5f, 1f / 60f)]      // counted runs: fixed frames
    [InlineData(false, false, 0.02f, 0.02f)]
    [InlineData(false, false, 5f, 1f / 3f)]        // a stall does not jump the game
    [InlineData(false, false, -1f, 0f)]
    [InlineData(false, false, float.NaN, 0f)]
    public void The_clock_moves_by_the_frame_capped_and_not_at_all_while_minimised(bool minimised, bool fixedStep, float frame, float expected) =>
        Assert.Equal(expected, FrameClock.Step(minimised, fixedStep, frame), 6);

    [Fact]
    public void A_minimised_window_holds_the_games_timers()
    {
        var engine = TestEngines.Create();
        var before = (engine.Time.Time, engine.Time.UnscaledTime);
        // These frames would add two seconds; both clocks must stay exactly equal.
        for (var i = 0; i < 120; i++) engine.Tick(FrameClock.Step(minimised: true, fixedStep: false, frameSeconds: 1f / 60f));
        Assert.Equal(before, (engine.Time.Time, engine.Time.UnscaledTime));
        // A quarter second is below the cap of a third, so it passes whole, with none of the held
        // time added.
        engine.Tick(FrameClock.Step(minimised: false, fixedStep: false, frameSeconds: 0.25f));
        Assert.Equal(before.Time + 0.25f, engine.Time.Time, 5);
    }
}
