/*
 * Checks timers made by Repeatable, which wait idle until ServiceClock.Start gives them a delay
 * and can be started again whether they are waiting, cancelled or done. ManualClock polls after
 * each frame of at most 1/60 s, and the callbacks add to a list from which the tests read run
 * times and order.
 */
using Inkstep.Services.Hosting;

namespace Inkstep.Services.Tests.Hosting;

public class ServiceClockTests
{
    [Fact]
    public void A_repeatable_timer_runs_once_per_start_and_a_new_start_moves_it()
    {
        var clock = new ManualClock();
        var runs = new List<double>();
        // A timer runs at the first poll that finds it due, up to a frame late, so times are
        // rounded to a tenth.
        var timer = clock.Clock.Repeatable(() => runs.Add(Math.Round(clock.Now, 1)));
        Assert.Equal(0, clock.Clock.PendingCount);
        clock.Advance(0.5);
        Assert.Empty(runs);

        clock.Clock.Start(timer, 0.2);
        Assert.Equal(1, clock.Clock.PendingCount);
        clock.Advance(1.0);
        Assert.Equal([0.7], runs);
        Assert.Equal(0, clock.Clock.PendingCount);

        // Started again while waiting: it runs at the new time only.
        clock.Clock.Start(timer, 0.1);
        clock.Clock.Start(timer, 0.5);
        clock.Advance(1.0);
        // Both starts happen at 1.5 s. The second replaces the first, giving a run at 2.0 and none
        // at 1.6.
        Assert.Equal([0.7, 2.0], runs);

        // Cancelled, then started again.
        clock.Clock.Start(timer, 0.1);
        timer.Cancel();
        clock.Advance(0.5);
        clock.Clock.Start(timer, 0.1);
        clock.Advance(0.5);
        // The cancelled start would have run at 2.6; the new one is made at 3.0 and runs at 3.1.
        Assert.Equal([0.7, 2.0, 3.1], runs);
    }

    [Fact]
    public void A_timer_that_starts_itself_or_another_runs_at_the_next_poll_at_the_earliest()
    {
        var clock = new ManualClock();
        var order = new List<string>();
        // Declared ahead of their creation because the callbacks refer to each other's timers.
        ServiceTimer? ping = null, pong = null, late = null;
        ping = clock.Clock.Repeatable(() =>
        {
            order.Add("ping");
            if (order.Count < 5) clock.Clock.Start(pong!, 0);
        });
        pong = clock.Clock.Repeatable(() =>
        {
            order.Add("pong");
            clock.Clock.Start(ping!, 0);
            // Due in the same poll, but moved later by the callback before it.
            clock.Clock.Start(late!, 10);
        });
        late = clock.Clock.Repeatable(() => order.Add("late"));
        // Due together: run in the order started.
        clock.Clock.Start(pong, 0.05);
        clock.Clock.Start(late, 0.05);
        clock.Clock.Start(ping, 0.05);
        clock.Advance(0.05);
        Assert.Equal(["pong", "ping"], order);
        for (var i = 0; i < 3; i++) clock.Advance(1.0 / 60);
        // Each of the three frames adds one run: pong, ping, pong. The last pong has started ping
        // again and put off late once more, and these are the two timers still pending.
        Assert.Equal(["pong", "ping", "pong", "ping", "pong"], order);
        Assert.Equal(2, clock.Clock.PendingCount);
    }
}
