using Crushfield.Platform.Hosting;

namespace Crushfield.Platform.Tweening;

/// <summary>
/// Advances every stand-alone tween in the engine's tween step, on game or real time. Tweens
/// created while the step runs begin with the next one. No allocation once the lists have grown.
/// </summary>
public sealed class TweenModule : IEngineModule
{
    private readonly List<Tweener> _active = new(64);
    private readonly List<Tweener> _added = new(16);
    private bool _stepping;

    /// <summary>The module of an engine, added on first use.</summary>
    public static TweenModule For(Engine engine) => engine.GetService<TweenModule>() ?? engine.AddModule(new TweenModule());

    /// <summary>Stand-alone tweens still running (sequence members count as their sequence).</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var t in _active) if (t.IsActive && t.Parent is null) n++;
            foreach (var t in _added) if (t.IsActive && t.Parent is null) n++;
            return n;
        }
    }

    internal void Add(Tweener tween)
    {
        tween.Module = this;
        (_stepping ? _added : _active).Add(tween);
    }

    /// <summary>A tween moved into a sequence: the next step drops it from the stand-alone list.</summary>
    internal void Detach(Tweener tween) => tween.Module = null;

    public void OnTweens(float dt, float unscaledDt)
    {
        _stepping = true;
        try
        {
            for (int i = 0; i < _active.Count; i++)
            {
                var t = _active[i];
                if (t.Module != this || !t.IsActive) continue;
                t.Advance(t.IsUnscaled ? unscaledDt : dt);
            }
        }
        finally { _stepping = false; }

        int write = 0;
        for (int read = 0; read < _active.Count; read++)
        {
            var t = _active[read];
            if (t.IsActive && t.Module == this) _active[write++] = t;
        }
        if (write < _active.Count) _active.RemoveRange(write, _active.Count - write);
        if (_added.Count > 0)
        {
            _active.AddRange(_added);
            _added.Clear();
        }
    }

    /// <summary>Kills every tween whose target or id is <paramref name="targetOrId"/>; returns how many.</summary>
    public int Kill(object targetOrId, bool complete = false)
    {
        int n = 0;
        n += KillIn(_active, targetOrId, complete);
        n += KillIn(_added, targetOrId, complete);
        return n;
    }

    public void KillAll(bool complete = false)
    {
        foreach (var t in _active.ToArray()) if (t.Module == this) t.Kill(complete);
        foreach (var t in _added.ToArray()) if (t.Module == this) t.Kill(complete);
    }

    private int KillIn(List<Tweener> list, object key, bool complete)
    {
        int n = 0;
        foreach (var t in list.ToArray())
        {
            if (t.Module != this || !t.IsActive) continue;
            if (!Equals(t.Target, key) && !Equals(t.Id, key)) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }
}
