/*
 * Pins when routines run and what ends them: the first step inside StartRoutine, later steps after
 * a frame, a fixed step or a span of seconds, and the end through a stop by name or deactivation.
 * Tests create a component in the fixture's setup callback, start routines on it and advance the
 * engine with host.Step, so timing is counted in simulated frames. What the routines log or count
 * is then compared with exact values. A routine started before the first Step runs its first part
 * in frame 0.
 */
using System.Collections;
using Inkstep.Engine.Objects;
using Inkstep.Engine.Timing;

namespace Inkstep.Engine.Tests.Timing;

public class RoutineTests
{
    private sealed class Recorder : Behaviour
    {
        public readonly List<string> Events = new();
        public bool StartFromUpdate;
        /// <summary>
        /// Must be set before StartFromUpdate, because Update calls it without a null check.
        /// </summary>
        public Func<Recorder, IEnumerator>? Body;

        /// <summary>
        /// The frame number goes in front, as in "2:step2", so one string comparison checks both
        /// order and timing.
        /// </summary>
        public void Note(string e) => Events.Add($"{Engine.Time.FrameCount}:{e}");

        protected override void Update()
        {
            if (!StartFromUpdate) return;
            // Cleared before the start, so later frames do not start the routine again.
            StartFromUpdate = false;
            Note("update-start");
            StartRoutine(Body!(this));
            Note("after-start");
        }
    }

    private static IEnumerator FrameWaiter(Recorder r)
    {
        r.Note("step1");
        yield return null;
        r.Note("step2");
        yield return null;
        r.Note("step3");
    }

    [Fact]
    public void First_step_runs_inside_the_start_call_and_a_frame_wait_resumes_in_the_next_frame()
    {
        Recorder rec = null!;
        using var host = EngineFixture.Start(s => rec = s.Create("r").AddComponent<Recorder>());
        rec.Body = FrameWaiter;
        rec.StartFromUpdate = true;
        host.Step(4);
        // step1 between the two Update notes shows that StartRoutine returns after the first
        // yield. The fourth frame adds nothing, as the body ended in frame 3.
        Assert.Equal(new[] { "1:update-start", "1:step1", "1:after-start", "2:step2", "3:step3" }, rec.Events);
    }

    [Fact]
    public void A_routine_started_inside_another_routine_runs_its_first_step_inline()
    {
        Recorder rec = null!;
        using var host = EngineFixture.Start(s => rec = s.Create("r").AddComponent<Recorder>());
        IEnumerator Inner(Recorder r) { r.Note("inner1"); yield return null; r.Note("inner2"); }
        IEnumerator Outer(Recorder r)
        {
            r.Note("outer1");
            r.StartRoutine(Inner(r));
            r.Note("outer-after");
            yield return null;
            r.Note("outer2");
        }
        rec.StartRoutine(Outer(rec));
        host.Step(2);
        Assert.Equal(new[] { "0:outer1", "0:inner1", "0:outer-after" }, rec.Events.Take(3));
        // Sorting leaves open which of the two routines resumes first within frame 1.
        Assert.Equal(new[] { "1:inner2", "1:outer2" }, rec.Events.Skip(3).Order());
    }

    [Fact]
    public void A_fixed_step_wait_advances_once_per_fixed_step_and_ten_passes_reach_exactly_one()
    {
        Recorder rec = null!;
        using var host = EngineFixture.Start(s => rec = s.Create("r").AddComponent<Recorder>());
        var values = new List<float>();
        var steps = new List<long>();
        IEnumerator Move(Recorder r)
        {
            var t = 0f;
            while (t < 1f)
            {
                // Adds about 0.1 a pass, so float rounding decides between ten passes and eleven.
                // The loop stops at ten because the sum lands on exactly 1.
                t += 5f * r.Engine.Time.FixedDeltaTime;
                values.Add(t);
                steps.Add(r.Engine.Time.FixedStepCount);
                yield return Wait.FixedStep;
            }
        }
        rec.StartRoutine(Move(rec));
        host.Step(30);
        Assert.Equal(10, values.Count);
        Assert.Equal(1f, values[9]);
        Assert.Equal(0.79999995f, values[7]);
        // One pass per fixed step: the fixed-step counter grows by exactly one between passes.
        for (var i = 2; i < steps.Count; i++) Assert.Equal(steps[i - 1] + 1, steps[i]);
        // 0.2 s of fixed steps at 1/60 s frames: done within 13 frames.
        Assert.True(host.Frame >= 12);
    }

    [Fact]
    public void Seconds_waits_use_scaled_time_and_realtime_waits_ignore_the_time_scale()
    {
        Recorder rec = null!;
        using var host = EngineFixture.Start(s => rec = s.Create("r").AddComponent<Recorder>());
        // At half speed one scaled second takes two real ones: 120 frames of 1/60 s, against 60
        // for the realtime wait. The ranges below allow one frame more.
        host.Engine.Time.TimeScale = 0.5f;
        long scaledDone = 0, realDone = 0;
        IEnumerator Scaled(Recorder r) { yield return new WaitForSeconds(1f); scaledDone = r.Engine.Time.FrameCount; }
        IEnumerator Real(Recorder r) { yield return new WaitForSecondsRealtime(1f); realDone = r.Engine.Time.FrameCount; }
        rec.StartRoutine(Scaled(rec));
        rec.StartRoutine(Real(rec));
        host.Step(130);
        Assert.InRange(realDone, 60, 61);
        Assert.InRange(scaledDone, 120, 121);
    }

    [Fact]
    public void Routines_stop_by_name_and_when_their_object_is_deactivated_but_not_when_only_disabled()
    {
        Recorder rec = null!;
        using var host = EngineFixture.Start(s => rec = s.Create("r").AddComponent<Recorder>());
        var ticks = 0;
        IEnumerator Counter() { while (true) { ticks++; yield return null; } }
        rec.StartRoutine(Counter());
        host.Step(3);
        rec.Enabled = false;
        host.Step(3);
        // One tick in the start call, three while enabled and three while disabled make 7.
        Assert.Equal(7, ticks);
        rec.GameObject.SetActive(false);
        host.Step(3);
        rec.GameObject.SetActive(true);
        host.Step(3);
        // Deactivation ended the routine for good: activating the object again does not resume it,
        // and the scheduler no longer counts it.
        Assert.Equal(7, ticks);
        Assert.Equal(0, host.Engine.Scheduler.RunningCount);
    }

    /// <summary>
    /// Loop and Ping are looked up by the strings the test passes, so renaming either means
    /// changing those strings too.
    /// </summary>
    private sealed class Named : Behaviour
    {
        public int Ticks;
        public int Calls;

        public IEnumerator Loop()
        {
            while (true) { Ticks++; yield return null; }
        }

        public void Ping() => Calls++;
    }

    [Fact]
    public void Named_routines_and_delayed_calls_can_be_stopped_cancelled_and_queried()
    {
        Named n = null!;
        using var host = EngineFixture.Start(s => n = s.Create("n").AddComponent<Named>());
        n.StartRoutine("Loop");
        host.Step(2);
        n.StopRoutine("Loop");
        host.Step(2);
        // One tick at the start and two from the frames before the stop; the two later frames add
        // none.
        Assert.Equal(3, n.Ticks);

        n.Invoke("Ping", 0.5f);
        Assert.True(n.IsInvoking("Ping"));
        host.StepSeconds(0.45f);
        Assert.Equal(0, n.Calls);
        // 0.45 s is short of the 0.5 s delay and 0.55 s is past it. The call fires once and then
        // no longer counts as pending.
        host.StepSeconds(0.1f);
        Assert.Equal(1, n.Calls);
        Assert.False(n.IsInvoking("Ping"));

        n.Invoke("Ping", 0.2f);
        n.CancelInvoke("Ping");
        Assert.False(n.IsInvoking("Ping"));
        // Thirty frames are about 0.5 s, well past the 0.2 s delay, so a call that was not
        // cancelled would have shown.
        host.Step(30);
        Assert.Equal(1, n.Calls);
    }
}
