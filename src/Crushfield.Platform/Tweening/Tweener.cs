using Crushfield.Platform.Diagnostics;
using Crushfield.Platform.Objects;

namespace Crushfield.Platform.Tweening;

/// <summary>
/// A running tween or sequence. Configure it with the chainable Set…/On… calls right after
/// creating it; it starts advancing in the next tween step. Once finished or killed it is no
/// longer <see cref="IsActive"/> and does nothing.
/// </summary>
public abstract class Tweener
{
    private const double BoundaryTolerance = 1e-5;
    private double _lastElapsed = -1;
    private int _lastCycle = -1;
    private bool _started;

    internal Action? OnUpdateCallback;
    internal Action? OnCompleteCallback;
    internal Action? OnStepCompleteCallback;
    internal Action? OnStartCallback;
    internal Action? OnKillCallback;

    public float Duration { get; internal set; }
    public float Delay { get; internal set; }
    /// <summary>Number of cycles; -1 loops forever.</summary>
    public int Loops { get; internal set; } = 1;
    public LoopType LoopType { get; internal set; } = LoopType.Restart;
    public Ease Ease { get; internal set; } = Ease.OutQuad;
    internal float EaseParameter = float.NaN;
    /// <summary>Advances on real (unscaled) time rather than game time.</summary>
    public bool IsUnscaled { get; internal set; }
    /// <summary>The object this tween belongs to: when it is destroyed the tween dies too.</summary>
    public object? Target { get; internal set; }
    public object? Id { get; internal set; }

    /// <summary>True until the tween completes or is killed.</summary>
    public bool IsActive { get; private set; } = true;
    public bool IsPaused { get; private set; }
    public bool IsPlaying => IsActive && !IsPaused;
    /// <summary>True once the last cycle has reached its end.</summary>
    public bool IsComplete { get; private set; }
    /// <summary>Seconds since the tween began, delay included (game or real time as set).</summary>
    public double Elapsed { get; internal set; }
    public int CompletedLoops { get; private set; }

    internal Sequence? Parent;
    internal TweenModule? Module;

    /// <summary>Delay plus every cycle; infinity for an endless loop.</summary>
    public double FullDuration => Loops < 0 ? double.PositiveInfinity : Delay + (double)Duration * Loops;

    /// <summary>The cycle the last render was in (0-based); sequences need it to detect wraps.</summary>
    protected int CurrentCycle { get; private set; }
    /// <summary>True while the final state is being rendered.</summary>
    protected bool AtEnd { get; private set; }
    internal double LastElapsed => _lastElapsed;
    internal bool HasStarted => _started;

    public void Pause() => IsPaused = true;
    public void Play() => IsPaused = false;

    /// <summary>Stops the tween where it is, or first jumps it to its end (firing completion) when <paramref name="complete"/>.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete)
        {
            Goto(Elapsed, toEnd: true);
            if (!IsComplete) Invoke(OnCompleteCallback, "OnComplete");
        }
        Deactivate();
    }

    internal void Deactivate()
    {
        if (!IsActive) return;
        IsActive = false;
        OnDeactivated();
        Invoke(OnKillCallback, "OnKill");
    }

    private protected virtual void OnDeactivated() { }

    internal bool TargetAlive => Target switch
    {
        null => true,
        Component c => c.IsAlive,
        SceneObject o => o.IsAlive,
        _ => true,
    };

    /// <summary>One tween step of a stand-alone tween.</summary>
    internal void Advance(float dt)
    {
        if (!IsActive || IsPaused) return;
        if (!TargetAlive) { Deactivate(); return; }
        Elapsed += dt;
        if (Goto(Elapsed)) Deactivate();
    }

    /// <summary>
    /// Renders the state <paramref name="elapsed"/> seconds after the tween began (delay included)
    /// and fires its callbacks. Returns true when that is the final state.
    /// </summary>
    internal bool Goto(double elapsed, bool toEnd = false)
    {
        if (!IsActive) return true;
        if (elapsed < Delay && !_started && !toEnd) { _lastElapsed = elapsed; return false; }
        double t = Math.Max(0, elapsed - Delay);
        int cycle;
        float local;
        bool end = false;
        int loops = Loops;
        if (toEnd)
        {
            // An endless tween ends at the end of the cycle it is in.
            cycle = loops < 0 ? Math.Max(0, CurrentCycle) : loops - 1;
            local = 1f;
            end = true;
        }
        else if (Duration <= 0f)
        {
            cycle = loops < 0 ? 0 : loops - 1;
            local = 1f;
            end = true;
        }
        else
        {
            // Frame times summed in floating point land a hair short of a boundary: count it as reached.
            double c = Math.Floor(t / Duration + BoundaryTolerance);
            if (loops >= 0 && c >= loops) { cycle = loops - 1; local = 1f; end = true; }
            else
            {
                cycle = (int)Math.Min(c, int.MaxValue - 1);
                local = (float)Math.Clamp((t - c * Duration) / Duration, 0, 1);
            }
        }

        if (!_started)
        {
            _started = true;
            try { OnFirstRender(); }
            catch (Exception ex) { Fail(ex); return true; }
            Invoke(OnStartCallback, "OnStart");
        }

        bool backwards = LoopType == LoopType.Yoyo && (cycle & 1) == 1;
        float eased = Eases.Evaluate(Ease, backwards ? 1f - local : local, EaseParameter);
        CurrentCycle = cycle;
        AtEnd = end;
        try { Apply(eased, LoopType == LoopType.Incremental ? cycle : 0); }
        catch (Exception ex) { Fail(ex); return true; }
        AtEnd = false;
        _lastElapsed = elapsed;

        if (_lastCycle >= 0 && cycle > _lastCycle)
        {
            CompletedLoops += cycle - _lastCycle;
            Invoke(OnStepCompleteCallback, "OnStepComplete");
        }
        else if (_lastCycle >= 0 && cycle < _lastCycle) CompletedLoops = cycle;
        _lastCycle = cycle;
        Invoke(OnUpdateCallback, "OnUpdate");

        if (end && !IsComplete)
        {
            IsComplete = true;
            CompletedLoops = loops < 0 ? CompletedLoops : loops;
            Invoke(OnStepCompleteCallback, "OnStepComplete");
            Invoke(OnCompleteCallback, "OnComplete");
        }
        else if (!end) IsComplete = false;
        return end;
    }

    /// <summary>Captures start values; runs once, when the delay has passed.</summary>
    protected virtual void OnFirstRender() { }

    /// <summary>Writes the value for eased progress <paramref name="eased"/> of cycle offset <paramref name="increment"/> (non-zero only for incremental loops).</summary>
    protected abstract void Apply(float eased, int increment);

    private void Fail(Exception ex)
    {
        Log.Error($"tween on '{DescribeTarget()}' failed and was killed: {ex}");
        Deactivate();
    }

    private protected void Invoke(Action? callback, string name)
    {
        if (callback is null) return;
        try { callback(); }
        catch (Exception ex) { Log.Error($"tween {name} callback on '{DescribeTarget()}' failed: {ex}"); }
    }

    private string DescribeTarget() => Target switch
    {
        Component c => c.SceneObject?.Name ?? "?",
        SceneObject o => o.Name,
        null => "no target",
        _ => Target.ToString() ?? "?",
    };
}
