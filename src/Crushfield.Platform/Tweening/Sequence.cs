using Crushfield.Platform.Diagnostics;

namespace Crushfield.Platform.Tweening;

/// <summary>
/// Tweens, intervals and callbacks on one timeline. Appended items run one after another,
/// joined tweens alongside the previous one. The sequence owns its tweens: they advance only
/// through it, on its clock (their own delays count, their update settings do not). Set a tween
/// up before adding it: its length is taken when it is added. The sequence's ease defaults to linear.
/// </summary>
public sealed class Sequence : Tweener
{
    private readonly struct Entry(float start, Tweener? tween, Action? callback)
    {
        public readonly float Start = start;
        public readonly Tweener? Tween = tween;
        public readonly Action? Callback = callback;
    }

    // Summed frame times land a hair short of an item's start: count it as reached.
    private const float Tolerance = 1e-5f;
    private readonly List<Entry> _entries = new();
    private float _lastAppendStart;
    private float _position = -1f;
    private int _seenCycle = -1;

    internal Sequence() { Ease = Ease.Linear; }

    public int Count => _entries.Count;

    /// <summary>Adds a tween after everything already in the sequence.</summary>
    public Sequence Append(Tweener tween) => Insert(Duration, tween, append: true);

    /// <summary>Adds a tween that starts with the previously appended one.</summary>
    public Sequence Join(Tweener tween) => Insert(_lastAppendStart, tween, append: false);

    /// <summary>Adds a tween at a given time of the sequence.</summary>
    public Sequence Insert(float atPosition, Tweener tween) => Insert(atPosition, tween, append: false);

    public Sequence AppendInterval(float seconds)
    {
        Duration += MathF.Max(0f, seconds);
        return this;
    }

    public Sequence AppendCallback(Action callback) => InsertCallback(Duration, callback);

    public Sequence InsertCallback(float atPosition, Action callback)
    {
        _entries.Add(new Entry(MathF.Max(0f, atPosition), null, callback));
        Duration = MathF.Max(Duration, atPosition);
        return this;
    }

    private Sequence Insert(float at, Tweener tween, bool append)
    {
        if (tween == this || tween.Parent is not null || tween.HasStarted || !tween.IsActive)
        {
            Log.Warning("a tween that is running, finished or already in a sequence cannot be added to one");
            return this;
        }
        if (tween.Loops < 0)
        {
            Log.Warning("an endless tween inside a sequence plays one cycle");
            tween.Loops = 1;
        }
        at = MathF.Max(0f, at);
        tween.Parent = this;
        tween.Module?.Detach(tween);
        _entries.Add(new Entry(at, tween, null));
        if (append) _lastAppendStart = at;
        Duration = MathF.Max(Duration, at + (float)tween.FullDuration);
        return this;
    }

    private protected override void OnDeactivated()
    {
        foreach (var e in _entries) e.Tween?.Deactivate();
    }

    protected override void Apply(float eased, int increment)
    {
        int cycle = CurrentCycle;
        if (cycle != _seenCycle)
        {
            if (_seenCycle >= 0)
            {
                // Finish the pass just left before starting the next one.
                bool wasBackwards = LoopType == LoopType.Yoyo && (_seenCycle & 1) == 1;
                MoveTo(wasBackwards ? 0f : Duration);
                if (LoopType != LoopType.Yoyo)
                {
                    MoveTo(0f, fireCallbacks: false);
                    _position = -1f;
                }
            }
            _seenCycle = cycle;
        }
        MoveTo(eased * Duration);
    }

    private void MoveTo(float target, bool fireCallbacks = true)
    {
        if (target >= _position)
        {
            for (int i = 0; i < _entries.Count; i++)
            {
                var e = _entries[i];
                if (e.Callback is not null)
                {
                    if (fireCallbacks && e.Start > _position + Tolerance && e.Start <= target + Tolerance) Invoke(e.Callback, "sequence callback");
                    continue;
                }
                var t = e.Tween!;
                if (!t.IsActive || target + Tolerance < e.Start) continue;
                if (!t.TargetAlive) { t.Deactivate(); continue; }
                double local = Math.Clamp(target - e.Start, 0, t.FullDuration);
                if (local != t.LastElapsed) t.Goto(local);
            }
        }
        else
        {
            // Rewind later items first so earlier ones leave their start values in place.
            for (int i = _entries.Count - 1; i >= 0; i--)
            {
                var t = _entries[i].Tween;
                if (t is null || !t.IsActive || !t.HasStarted) continue;
                if (!t.TargetAlive) { t.Deactivate(); continue; }
                double local = Math.Max(0, Math.Min(target - _entries[i].Start, t.FullDuration));
                if (local != t.LastElapsed) t.Goto(local);
            }
        }
        _position = target;
    }
}
