/*
 * Holds the state Scheduler keeps for one routine: a stack of enumerators with the innermost on
 * top, and the wait it is in.
 */
using System.Collections;
using Inkstep.Engine.Objects;

namespace Inkstep.Engine.Timing;

/// A running routine: a step-wise method that waits between its steps.
public sealed class Routine
{
    internal enum WaitKind { None, NextFrame, ScaledUntil, RealUntil, FixedStep, Condition, OtherRoutine }

    internal readonly Stack<IEnumerator> Stack = new(2);
    /// <summary>
    /// Kind says which of the fields below count; the rest keep values from earlier waits.
    /// </summary>
    internal WaitKind Kind;
    internal double Until;
    internal long YieldedAt;
    internal Func<bool>? Condition;
    internal Routine? Other;

    internal Routine(Behaviour owner, IEnumerator body, string? name)
    {
        Owner = owner;
        Name = name;
        Stack.Push(body);
    }

    public Behaviour Owner { get; }

    public string? Name { get; }

    public bool IsDone { get; internal set; }
}
