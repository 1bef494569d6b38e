/*
 * Runs enumerator bodies in stretches between yields, and one-off or repeating delayed calls,
 * against the times of one Clock. Start runs a body up to its first yield, and Advance turns what
 * was yielded into a wait stored on the Routine. Tick checks those waits through IsReady, runs due
 * delays, then has Compact remove what has ended; AfterFixedStep and EndOfFrame resume the two
 * kinds of wait that Tick leaves alone. Stopping and cancelling only set flags, because the lists
 * are walked by index while the code they run may start or cancel more.
 */
using System.Collections;
using Crushfield.Platform.Diagnostics;
using Crushfield.Platform.Objects;

namespace Crushfield.Platform.Timing;

/// <summary>
/// Steps timed routines and delayed calls once a frame, after the updates. Game-time waits use
/// the scaled clock, real-time waits the real clock. Steady state allocates nothing.
/// </summary>
public sealed class RoutineScheduler
{
    private readonly Clock _clock;
    private readonly List<Routine> _routines = new();
    private readonly List<DelayedCall> _delays = new();
    private readonly Stack<DelayedCall> _spentDelays = new();
    /// <summary>
    /// Length of the delay list, cancelled entries included until Compact, so that RunDelays and
    /// Compact can skip an empty list.
    /// </summary>
    private int _delayCount;

    internal RoutineScheduler(Clock clock) { _clock = clock; }

    public int RunningCount { get { int n = 0; foreach (var r in _routines) if (r.IsRunning) n++; return n; } }

    private sealed class DelayedCall
    {
        public Behaviour? Owner;
        public Action Action = null!;
        public double Due;
        public bool Realtime;
        /// <summary>
        /// Seconds between runs; zero or less means the call runs once.
        /// </summary>
        public float Repeat;
        public bool Cancelled;
    }

    /// <summary>Starts a routine not tied to any behaviour (it stops only when stopped or finished).</summary>
    public Routine Start(Behaviour? owner, IEnumerator body)
    {
        var routine = new Routine(owner, body) { StartedFrame = _clock.FrameCount };
        if (owner is not null)
        {
            if (!owner.IsAlive || !owner.SceneObject.ActiveInHierarchy)
            {
                Log.Warning($"routine not started: '{owner.SceneObject?.Name}' is inactive");
                // The caller still gets a handle, already stopped, so a routine that yields it
                // does not wait forever.
                routine.IsRunning = false;
                return routine;
            }
            (owner.Routines ??= new List<Routine>()).Add(routine);
        }
        _routines.Add(routine);
        // The first part runs before Start returns, so a body without a yield is already finished
        // by then.
        Advance(routine);
        return routine;
    }

    internal void Delay(Behaviour owner, Action action, float delay, bool realtime, float repeat)
    {
        // Spent calls are used again: a delayed call in play (a ram's cool-down) makes no garbage.
        var call = _spentDelays.Count > 0 ? _spentDelays.Pop() : new DelayedCall();
        call.Owner = owner;
        call.Action = action;
        call.Realtime = realtime;
        call.Repeat = repeat;
        call.Cancelled = false;
        call.Due = (realtime ? _clock.RealtimeSinceStartup : _clock.Time) + Math.Max(0, delay);
        _delays.Add(call);
        _delayCount++;
    }

    internal void CancelDelays(Behaviour owner)
    {
        // Marks only: this may be called from an action inside RunDelays, where removing entries
        // would shift the indexes.
        foreach (var d in _delays) if (d.Owner == owner) d.Cancelled = true;
    }

    internal bool HasDelays(Behaviour owner)
    {
        foreach (var d in _delays) if (d.Owner == owner && !d.Cancelled) return true;
        return false;
    }

    /// <summary>Frame step 4: resume every routine whose wait is over, then run due delayed calls.</summary>
    internal void Tick()
    {
        long frame = _clock.FrameCount;
        // Routines added during this pass have already run their first part.
        int count = _routines.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _routines[i];
            // A routine started this frame has had its first part, so without the frame test a
            // plain null yield could resume in the same frame.
            if (!r.IsRunning || r.StartedFrame == frame) continue;
            if (r.Wait == Routine.WaitKind.EndOfFrame || r.Wait == Routine.WaitKind.FixedStep) continue;
            if (IsReady(r)) Advance(r);
        }
        // Runs after the routines, so a zero delay they add in this pass is due at once, while one
        // added by a delayed call waits for the next Tick.
        RunDelays();
        Compact();
    }

    internal void EndOfFrame()
    {
        int count = _routines.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _routines[i];
            // There is no start-frame test here, so a routine started earlier in this frame can
            // resume at its end.
            if (r.IsRunning && r.Wait == Routine.WaitKind.EndOfFrame) Advance(r);
        }
    }

    internal void AfterFixedStep()
    {
        int count = _routines.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (r.IsRunning && r.Wait == Routine.WaitKind.FixedStep) Advance(r);
        }
    }

    private bool IsReady(Routine r)
    {
        switch (r.Wait)
        {
            case Routine.WaitKind.NextFrame: return true;
            // The small tolerance keeps rounding in the summed time from costing an extra frame.
            case Routine.WaitKind.GameTime: return _clock.Time >= r.WaitUntilTime - 1e-9;
            case Routine.WaitKind.RealTime: return _clock.RealtimeSinceStartup >= r.WaitUntilTime - 1e-9;
            case Routine.WaitKind.Until: return SafeCondition(r) == true;
            case Routine.WaitKind.While: return SafeCondition(r) == false;
            // An awaited routine that failed or was stopped also ends the wait. A nested one
            // stands later in the list than its parent, so if it finishes during Tick in frame 10,
            // the parent resumes in frame 11.
            case Routine.WaitKind.Routine: return r.Awaited is null || !r.Awaited.IsRunning;
            default: return true;
        }
    }

    private static bool? SafeCondition(Routine r)
    {
        try { return r.Condition!(); }
        catch (Exception ex)
        {
            Log.Error($"routine condition failed: {ex}");
            r.IsRunning = false;
            // Null equals neither true nor false, so both the until and the while test report not
            // ready.
            return null;
        }
    }

    private void Advance(Routine r)
    {
        if (r.Owner is not null && !r.Owner.IsAlive) { r.IsRunning = false; return; }
        object? yielded;
        try
        {
            if (!r.Body.MoveNext()) { r.IsRunning = false; return; }
            yielded = r.Body.Current;
        }
        catch (Exception ex)
        {
            Log.Error($"routine on '{r.Owner?.SceneObject?.Name}' failed: {ex}");
            r.IsRunning = false;
            return;
        }
        r.Condition = null;
        r.Awaited = null;
        switch (yielded)
        {
            case null: r.Wait = Routine.WaitKind.NextFrame; break;
            // Counts from the current frame's time, not from when the last wait was due: a 0.5 s
            // wait yielded at 10.0 and resumed at 10.52 is followed by one ending at 11.02.
            case WaitForSeconds w: r.Wait = Routine.WaitKind.GameTime; r.WaitUntilTime = _clock.Time + w.Seconds; break;
            case WaitForSecondsRealtime w: r.Wait = Routine.WaitKind.RealTime; r.WaitUntilTime = _clock.RealtimeSinceStartup + w.Seconds; break;
            case WaitUntil w: r.Wait = Routine.WaitKind.Until; r.Condition = w.Condition; break;
            case WaitWhile w: r.Wait = Routine.WaitKind.While; r.Condition = w.Condition; break;
            case Routine other: r.Wait = Routine.WaitKind.Routine; r.Awaited = other; break;
            // A bare enumerator becomes a routine of its own with the same owner, and its first
            // part runs right here.
            case IEnumerator nested: r.Wait = Routine.WaitKind.Routine; r.Awaited = Start(r.Owner, nested); break;
            case WaitForFixedUpdate: r.Wait = Routine.WaitKind.FixedStep; break;
            case WaitForEndOfFrame: r.Wait = Routine.WaitKind.EndOfFrame; break;
            default: r.Wait = Routine.WaitKind.NextFrame; break;
        }
    }

    private void RunDelays()
    {
        if (_delayCount == 0) return;
        int count = _delays.Count;
        for (int i = 0; i < count; i++)
        {
            var d = _delays[i];
            if (d.Cancelled) continue;
            if (d.Owner is not null && !d.Owner.IsAlive) { d.Cancelled = true; continue; }
            double now = d.Realtime ? _clock.RealtimeSinceStartup : _clock.Time;
            if (now < d.Due - 1e-9) continue;
            // Settled before the action runs, so a throwing action is not retried and a cancel
            // from inside it holds. Adding to Due keeps the rhythm: due at 2.0 and run at 2.03
            // with a repeat of 0.5, it is next due at 2.5.
            if (d.Repeat > 0) d.Due += d.Repeat; else d.Cancelled = true;
            try { d.Action(); }
            catch (Exception ex) { Log.Error($"delayed call on '{d.Owner?.SceneObject?.Name}' failed: {ex}"); }
        }
    }

    private void Compact()
    {
        bool anyFinished = false;
        for (int i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (r.IsRunning) continue;
            anyFinished = true;
            r.Owner?.Routines?.Remove(r);
        }
        if (anyFinished) _routines.RemoveAll(static r => !r.IsRunning);
        if (_delayCount > 0)
        {
            // Packs the live calls to the front in their order: with A, cancelled B and C, C moves
            // to index 1 and the last slot is cut off.
            int write = 0;
            for (int read = 0; read < _delays.Count; read++)
            {
                var d = _delays[read];
                if (!d.Cancelled) { _delays[write++] = d; continue; }
                // Cleared so that a pooled call does not keep its owner or the action's captured
                // objects alive.
                d.Owner = null;
                d.Action = null!;
                _spentDelays.Push(d);
            }
            _delays.RemoveRange(write, _delays.Count - write);
            _delayCount = _delays.Count;
        }
    }

    /// <summary>Drops everything (scene unload of its owners happens through deactivation).</summary>
    internal void Clear()
    {
        // Handles kept elsewhere must read as stopped once the list is emptied.
        foreach (var r in _routines) r.IsRunning = false;
        _routines.Clear();
        _delays.Clear();
        _delayCount = 0;
    }
}
