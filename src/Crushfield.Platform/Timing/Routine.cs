/*
 * Holds the state of one routine: its body, what it waits for and whether it still runs, which
 * RoutineScheduler reads and updates as it steps the body.
 */
using System.Collections;
using Crushfield.Platform.Objects;

namespace Crushfield.Platform.Timing;

/// <summary>Handle of a running timed routine; yield it from another routine to wait for it.</summary>
public sealed class Routine : YieldInstruction
{
    internal enum WaitKind { NextFrame, GameTime, RealTime, Until, While, Routine, FixedStep, EndOfFrame }

    internal Routine(Behaviour? owner, IEnumerator body)
    {
        Owner = owner;
        Body = body;
    }

    internal Behaviour? Owner { get; }
    internal IEnumerator Body { get; }
    internal WaitKind Wait;
    internal double WaitUntilTime;
    internal Func<bool>? Condition;
    internal Routine? Awaited;
    internal long StartedFrame;
    internal bool FixedStepSeen;

    public bool IsRunning { get; internal set; } = true;

    /// <summary>
    /// Only clears the flag; the scheduler then passes the routine over and drops it in Compact.
    /// </summary>
    public void Stop() => IsRunning = false;
}
