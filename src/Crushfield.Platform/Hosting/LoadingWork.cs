using Crushfield.Platform.Diagnostics;

namespace Crushfield.Platform.Hosting;

/// <summary>
/// Work that runs behind the first screen instead of in front of it: tasks on worker threads
/// and steps on the game thread, one step a frame from the second frame on (the first frame
/// only draws). Loading bars and asynchronous scene loads read <see cref="Fraction"/>, so they
/// show real progress and finish as soon as the work has.
/// </summary>
public sealed class LoadingWork : IEngineModule
{
    private readonly Engine _engine;
    private readonly Queue<(string Name, Action Step)> _steps = new();
    private readonly List<string> _unfinished = new();
    private int _total, _done;
    private double _startedAt = -1;
    private bool _gaveUp;

    private LoadingWork(Engine engine) => _engine = engine;

    public static LoadingWork For(Engine engine)
    {
        var w = engine.GetService<LoadingWork>();
        if (w is null) { w = new LoadingWork(engine); engine.AddModule(w); }
        return w;
    }

    /// <summary>Real seconds after the first job was handed over at which unfinished work stops holding anyone up.</summary>
    public double GiveUpAfterSeconds { get; set; } = 20;

    public int Total => _total;
    public int Done => _done;

    /// <summary>Share of the work done, 0…1; 1 with nothing to do.</summary>
    public float Fraction => IsDone ? 1f : (float)_done / _total;

    /// <summary>True when every job has finished, or when the unfinished ones have run past <see cref="GiveUpAfterSeconds"/>.</summary>
    public bool IsDone => _done >= _total || _gaveUp;

    /// <summary>Names of the jobs not finished yet.</summary>
    public IReadOnlyList<string> Unfinished => _unfinished;

    /// <summary>Counts a task already started; it is done when it ends, failed ones too (their failure is theirs to log).</summary>
    public void Add(string name, Task task)
    {
        Begin(name);
        _engine.MainThread.PostWhenDone(task, () => Finish(name));
    }

    /// <summary>Runs <paramref name="work"/> on a worker thread; a failure is logged and counts as done.</summary>
    public Task Run(string name, Action work)
    {
        var task = Task.Run(() =>
        {
            try { work(); }
            catch (Exception ex) { Log.Error($"{name} failed behind the loading screen: {ex}"); }
        });
        Add(name, task);
        return task;
    }

    /// <summary>Runs <paramref name="step"/> on the game thread in a later frame, one step a frame in the order given.</summary>
    public void OnGameThread(string name, Action step)
    {
        Begin(name);
        _steps.Enqueue((name, step));
    }

    /// <summary>Runs <paramref name="step"/> on the game thread in a frame after <paramref name="ahead"/> (worker-thread preparation) has ended.</summary>
    public void OnGameThreadAfter(string name, Task ahead, Action step)
    {
        Begin(name);
        _engine.MainThread.PostWhenDone(ahead, () => _steps.Enqueue((name, step)));
    }

    private void Begin(string name)
    {
        if (_startedAt < 0 || IsDone) { _startedAt = _engine.Backend.RealTimeSeconds; _gaveUp = false; }
        _total++;
        _unfinished.Add(name);
    }

    private void Finish(string name)
    {
        _done++;
        _unfinished.Remove(name);
        StartupTrace.Mark(name);
    }

    void IEngineModule.OnLateFrame()
    {
        if (_steps.Count > 0 && _engine.Clock.FrameCount > 1)
        {
            var (name, step) = _steps.Dequeue();
            try { step(); }
            catch (Exception ex) { Log.Error($"{name} failed behind the loading screen: {ex}"); }
            Finish(name);
        }
        if (!_gaveUp && _done < _total && _engine.Backend.RealTimeSeconds - _startedAt > GiveUpAfterSeconds)
        {
            // A job that never ends must not keep the player on a loading screen.
            _gaveUp = true;
            Log.Warning($"loading goes on without {string.Join(", ", _unfinished)}: still unfinished after {GiveUpAfterSeconds:0} s");
        }
    }
}
