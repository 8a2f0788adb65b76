/*
 * Steps enumerators and timed callbacks from passes made during a frame. Start and Invoke append
 * to two lists; AfterFixedStep, AfterUpdate and RunDueCalls walk them and run whatever is due by
 * the shared TimeState. Running code may start, stop or cancel entries in the middle of a walk, so
 * the walks fix their count beforehand and ended entries are only flagged. Compact later removes
 * the flagged ones, and must not run inside a walk, as removal would shift the indexes.
 */
using System.Collections;
using Inkstep.Engine.Logging;
using Inkstep.Engine.Objects;

namespace Inkstep.Engine.Timing;

/// Runs routines and delayed calls on the engine's clocks. A routine's first step runs inside the start call;
/// later steps run after the wait the previous step named: fixed-step waits after each fixed step, frame and
/// seconds waits after Update. Delayed calls run after LateUpdate.
public sealed class Scheduler
{
    private readonly TimeState time;
    private readonly List<Routine> routines = new(64);
    private readonly List<DelayedCall> delayed = new(32);
    private bool routinesDirty;
    private bool delayedDirty;

    internal Scheduler(TimeState time) => this.time = time;

    public int RunningCount
    {
        get
        {
            // Ended routines stay in the list until Compact, so the list's length would count too
            // many.
            var n = 0;
            foreach (var r in routines) if (!r.IsDone) n++;
            return n;
        }
    }

    public int PendingCallCount
    {
        get
        {
            var n = 0;
            foreach (var d in delayed) if (!d.Cancelled) n++;
            return n;
        }
    }

    /// <summary>
    /// Counts refused starts too, since Start raises it before looking at the owner.
    /// </summary>
    public long StartedCount { get; private set; }

    internal Routine Start(Behaviour owner, IEnumerator body, string? name)
    {
        StartedCount++;
        var routine = new Routine(owner, body, name);
        // A refused routine comes back already done and never enters the list, so another routine
        // that yields it goes straight on.
        if (!owner.GameObject.IsLive || !owner.GameObject.ActiveInHierarchy)
        {
            Log.Error($"Routine {name ?? body.GetType().Name} could not start: {owner.GameObject.Name} is not active.");
            routine.IsDone = true;
            return routine;
        }
        // Listed before its first step, so a StopAll or StopByName made from within that step
        // finds it.
        routines.Add(routine);
        Advance(routine);
        return routine;
    }

    internal void Stop(Routine routine)
    {
        routine.IsDone = true;
        routinesDirty = true;
    }

    internal void StopByName(Behaviour owner, string name)
    {
        foreach (var r in routines)
            if (r.Owner == owner && r.Name == name) Stop(r);
    }

    internal void StopAll(Behaviour owner)
    {
        foreach (var r in routines)
            if (r.Owner == owner) Stop(r);
    }

    /// After each fixed step: routines that yielded a fixed-step wait before this step resume.
    internal void AfterFixedStep()
    {
        var count = routines.Count;
        for (var i = 0; i < count; i++)
        {
            var r = routines[i];
            // A wait yielded at step count 7 is passed over while the count is still 7 and resumes
            // once it reads 8.
            if (!r.IsDone && r.Kind == Routine.WaitKind.FixedStep && r.YieldedAt < time.FixedStepCount) Advance(r);
        }
    }

    /// After Update: frame waits that began in an earlier frame, elapsed seconds, met conditions, ended routines.
    internal void AfterUpdate()
    {
        var count = routines.Count;
        for (var i = 0; i < count; i++)
        {
            var r = routines[i];
            if (r.IsDone) continue;
            // If the awaited routine ends earlier in this walk, the waiter resumes in the same
            // pass, otherwise in a later one. A condition is first tested here, not when yielded,
            // so one that already holds still waits for this pass.
            var due = r.Kind switch
            {
                Routine.WaitKind.NextFrame => r.YieldedAt < time.FrameCount,
                Routine.WaitKind.ScaledUntil => time.Time >= r.Until,
                Routine.WaitKind.RealUntil => time.UnscaledTime >= r.Until,
                Routine.WaitKind.Condition => SafeCondition(r),
                Routine.WaitKind.OtherRoutine => r.Other!.IsDone,
                _ => false,
            };
            if (due) Advance(r);
        }
    }

    private static bool SafeCondition(Routine r)
    {
        try
        {
            return r.Condition!();
        }
        catch (Exception e)
        {
            Log.Exception(e, ObjectPath.Of(r.Owner, $"routine {r.Name ?? "(unnamed)"}, its wait condition"));
            // A throwing condition counts as met, so the routine moves on instead of waiting and
            // logging the same exception each frame.
            return true;
        }
    }

    private void Advance(Routine routine)
    {
        while (true)
        {
            if (routine.IsDone) return;
            // A dead or inactive owner ends the routine for good; switching it on again does not
            // resume it. Tested on each turn, because the step just run may have switched the
            // owner off.
            if (!routine.Owner.IsAlive || !routine.Owner.GameObject.ActiveInHierarchy)
            {
                Stop(routine);
                return;
            }
            var top = routine.Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                // An exception in a nested body ends the whole routine; the enclosing bodies get
                // no chance to catch it.
                Log.Exception(e, ObjectPath.Of(routine.Owner, $"routine {routine.Name ?? top.GetType().Name}"));
                Stop(routine);
                return;
            }
            if (!moved)
            {
                routine.Stack.Pop();
                if (routine.Stack.Count == 0)
                {
                    Stop(routine);
                    return;
                }
                continue; // the enclosing routine resumes at once, as if the nested one returned
            }
            switch (top.Current)
            {
                case null:
                    routine.Kind = Routine.WaitKind.NextFrame;
                    routine.YieldedAt = time.FrameCount;
                    return;
                case WaitForFixedStep:
                    routine.Kind = Routine.WaitKind.FixedStep;
                    routine.YieldedAt = time.FixedStepCount;
                    return;
                case WaitForSeconds s:
                    routine.Kind = Routine.WaitKind.ScaledUntil;
                    // Counted from the current clock, not from when the last wait was due: a 0.5 s
                    // wait ending at 2.5 but noticed at 2.52 makes the next 0.5 s wait end at
                    // 3.02.
                    routine.Until = time.Time + s.Seconds;
                    return;
                case WaitForSecondsRealtime s:
                    routine.Kind = Routine.WaitKind.RealUntil;
                    routine.Until = time.UnscaledTime + s.Seconds;
                    return;
                case WaitUntil w:
                    routine.Kind = Routine.WaitKind.Condition;
                    routine.Condition = w.Condition;
                    return;
                case Routine other:
                    routine.Kind = Routine.WaitKind.OtherRoutine;
                    routine.Other = other;
                    if (other.IsDone) continue;
                    return;
                case IEnumerator nested:
                    routine.Stack.Push(nested);
                    continue;
                default:
                    // Any other value waits one frame.
                    routine.Kind = Routine.WaitKind.NextFrame;
                    routine.YieldedAt = time.FrameCount;
                    return;
            }
        }
    }

    // ---- Delayed calls ----

    internal void Invoke(Behaviour owner, string name, Action<object> action, float seconds)
    {
        var call = freeCalls.Count > 0 ? freeCalls.Pop() : new DelayedCall();
        // A negative delay counts as zero. Even then, a call scheduled by an action inside
        // RunDueCalls waits for the next pass, being beyond that walk's count.
        call.Set(owner, name, action, time.Time + Math.Max(0f, seconds));
        delayed.Add(call);
    }

    internal void CancelInvoke(Behaviour owner, string? name)
    {
        foreach (var d in delayed)
            if (d.Owner == owner && (name is null || d.Name == name)) { d.Cancelled = true; delayedDirty = true; }
    }

    internal bool IsInvoking(Behaviour owner, string name)
    {
        foreach (var d in delayed)
            if (!d.Cancelled && d.Owner == owner && d.Name == name) return true;
        return false;
    }

    internal void RunDueCalls()
    {
        var count = delayed.Count;
        for (var i = 0; i < count; i++)
        {
            var d = delayed[i];
            if (d.Cancelled || time.Time < d.Due) continue;
            // Marked spent before it runs: the action can schedule the same name again without its
            // own entry counting in IsInvoking, and one that throws is not repeated.
            d.Cancelled = true;
            delayedDirty = true;
            // Only a dead owner drops the call; an inactive one still gets it.
            if (!d.Owner.IsAlive) continue;
            try
            {
                d.Action(d.Owner);
            }
            catch (Exception e)
            {
                Log.Exception(e, ObjectPath.Of(d.Owner, $"delayed call {d.Name}"));
            }
        }
    }

    /// End of frame: drops finished routines and spent calls.
    internal void Compact()
    {
        if (routinesDirty) { routines.RemoveAll(static r => r.IsDone); routinesDirty = false; }
        if (delayedDirty)
        {
            // Walked backwards, since RemoveAt then shifts only entries already looked at.
            for (var i = delayed.Count - 1; i >= 0; i--)
            {
                if (!delayed[i].Cancelled) continue;
                // Clears the references, so a pooled call does not keep its old owner or action in
                // memory.
                delayed[i].Set(null!, "", null!, 0);
                freeCalls.Push(delayed[i]);
                delayed.RemoveAt(i);
            }
            delayedDirty = false;
        }
    }

    internal void Clear()
    {
        // Flagged before the list is emptied, so code still holding a routine sees it as ended.
        foreach (var r in routines) r.IsDone = true;
        routines.Clear();
        delayed.Clear();
    }

    private readonly Stack<DelayedCall> freeCalls = new();

    private sealed class DelayedCall
    {
        public Behaviour Owner { get; private set; } = null!;
        public string Name { get; private set; } = "";
        /// The named method, called with the owner.
        public Action<object> Action { get; private set; } = null!;
        public double Due { get; private set; }
        public bool Cancelled { get; set; }

        public void Set(Behaviour owner, string name, Action<object> action, double due)
        {
            Owner = owner;
            Name = name;
            Action = action;
            Due = due;
            Cancelled = false;
        }
    }
}
