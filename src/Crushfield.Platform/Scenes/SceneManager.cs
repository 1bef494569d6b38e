using Crushfield.Platform.Diagnostics;
using Crushfield.Platform.Hosting;
using Crushfield.Platform.Objects;

namespace Crushfield.Platform.Scenes;

/// <summary>
/// Loads scenes at the end of the frame. One scene is active at a time, beside the scene of
/// persistent objects that survives every load. Every load starts at time scale 1.
/// </summary>
public sealed class SceneManager
{
    private readonly Engine _engine;
    private readonly Scene _persistent = new("Persistent", -1);
    private Scene _active = new("Empty", -1);
    private SceneDefinition? _pending;
    private SceneLoadOperation? _async;

    internal SceneManager(Engine engine) { _engine = engine; }

    public SceneRegistry Registry { get; } = new();
    public Scene ActiveScene => _active;
    public Scene PersistentScene => _persistent;
    /// <summary>Where new root objects go: the scene being built, or the active scene.</summary>
    internal Scene SceneForNewObjects => _building ?? _active;
    private Scene? _building;

    /// <summary>
    /// Least seconds an asynchronous load takes to reach 0.9 (tests slow it down). Otherwise its
    /// progress is the loading work still running behind the screen (<see cref="LoadingWork"/>).
    /// </summary>
    public float AsyncLoadDuration { get; set; }

    /// <summary>Raised after a scene has been built and become active.</summary>
    public event Action<Scene>? SceneLoaded;

    public bool LoadScene(int buildIndex)
    {
        var def = Registry.Get(buildIndex);
        if (def is null) { Log.Error($"scene {buildIndex} is not in the build; staying in '{_active.Name}'"); return false; }
        _pending = def;
        return true;
    }

    public bool LoadScene(string name)
    {
        var def = Registry.Get(name);
        if (def is null) { Log.Error($"scene '{name}' is not in the build; staying in '{_active.Name}'"); return false; }
        _pending = def;
        return true;
    }

    public SceneLoadOperation? LoadSceneAsync(int buildIndex)
    {
        var def = Registry.Get(buildIndex);
        if (def is null) { Log.Error($"scene {buildIndex} is not in the build; staying in '{_active.Name}'"); return null; }
        return _async = new SceneLoadOperation(def, AsyncLoadDuration);
    }

    public SceneLoadOperation? LoadSceneAsync(string name)
    {
        var def = Registry.Get(name);
        if (def is null) { Log.Error($"scene '{name}' is not in the build; staying in '{_active.Name}'"); return null; }
        return _async = new SceneLoadOperation(def, AsyncLoadDuration);
    }

    public bool IsLoadPending => _pending is not null || _async is not null;

    /// <summary>Frame step 7: advance an asynchronous load and perform a pending load.</summary>
    internal void ProcessPendingLoad()
    {
        if (_async is not null)
        {
            var op = _async;
            op.Elapsed += _engine.Clock.UnscaledDeltaTime;
            float timed = op.Duration <= 0 ? 1f : MathF.Min(1f, op.Elapsed / op.Duration);
            float work = _engine.GetService<LoadingWork>()?.Fraction ?? 1f;
            op.Progress = MathF.Max(op.Progress, 0.9f * MathF.Min(timed, work));
            if (op.Progress >= 0.9f && op.AllowSceneActivation && _pending is null)
            {
                _async = null;
                Load(op.Definition);
                op.Progress = 1f;
                op.IsDone = true;
                op.RaiseCompleted();
                return;
            }
        }
        if (_pending is not null)
        {
            var def = _pending;
            _pending = null;
            _async = null;
            Load(def);
        }
    }

    private void Load(SceneDefinition def)
    {
        var old = _active;
        _engine.NotifySceneUnloading(old);
        _engine.Objects.DestroyImmediately(old.RootObjects);
        old.IsLoaded = false;
        _engine.Clock.ReleaseSceneClaims();
        _engine.Clock.TimeScale = 1f;

        var scene = new Scene(def.Name, def.BuildIndex);
        _active = scene;
        _building = scene;
        try { def.Build(scene); }
        catch (Exception ex) { Log.Error($"building scene '{def.Name}' failed: {ex}"); }
        finally { _building = null; }
        Log.Info($"scene '{def.Name}' loaded");
        _engine.NotifySceneLoaded(scene);
        if (SceneLoaded is { } handlers)
        {
            foreach (var h in handlers.GetInvocationList())
            {
                try { ((Action<Scene>)h)(scene); }
                catch (Exception ex) { Log.Error($"scene-loaded handler failed: {ex}"); }
            }
        }
    }

    /// <summary>
    /// Builds a scene at once, outside the frame loop (start-up and tests). Called during a frame
    /// it waits for the frame's end like <see cref="LoadScene(string)"/>: tearing the scene down
    /// under the running updates would break them.
    /// </summary>
    public void LoadImmediately(string name)
    {
        var def = Registry.Get(name);
        if (def is null) { Log.Error($"scene '{name}' is not in the build; staying in '{_active.Name}'"); return; }
        LoadNowOrAtFrameEnd(def);
    }

    public void LoadImmediately(int buildIndex)
    {
        var def = Registry.Get(buildIndex);
        if (def is null) { Log.Error($"scene {buildIndex} is not in the build; staying in '{_active.Name}'"); return; }
        LoadNowOrAtFrameEnd(def);
    }

    private void LoadNowOrAtFrameEnd(SceneDefinition def)
    {
        if (_engine.IsInFrame)
        {
            Log.Warning($"scene '{def.Name}' asked to load immediately during a frame; it loads at the end of the frame");
            _pending = def;
            return;
        }
        Load(def);
    }

    internal void MoveToPersistent(SceneObject obj) => MoveTo(obj, _persistent);

    /// <summary>Into the scene being built, or the active one.</summary>
    internal void MoveToCurrent(SceneObject obj) => MoveTo(obj, SceneForNewObjects);

    private static void MoveTo(SceneObject obj, Scene scene)
    {
        obj.Scene?.RemoveRoot(obj);
        scene.AddRoot(obj);
        obj.SetSceneRecursive(scene);
    }

    public IEnumerable<SceneObject> AllRoots()
    {
        foreach (var o in _active.RootObjects) yield return o;
        foreach (var o in _persistent.RootObjects) yield return o;
    }

    internal SceneObject? FindObject(Func<SceneObject, bool> match)
    {
        foreach (var root in AllRoots().ToArray())
        {
            var found = Search(root, match);
            if (found is not null) return found;
        }
        return null;
    }

    internal List<SceneObject> FindObjects(Func<SceneObject, bool> match)
    {
        var list = new List<SceneObject>();
        foreach (var root in AllRoots().ToArray()) Collect(root, match, list);
        return list;
    }

    internal T? FindComponent<T>(bool includeInactive) where T : class
    {
        foreach (var root in AllRoots().ToArray())
        {
            var c = root.GetComponentInChildren<T>(includeInactive);
            if (c is not null) return c;
        }
        return null;
    }

    private static SceneObject? Search(SceneObject o, Func<SceneObject, bool> match)
    {
        if (!o.ActiveInHierarchy) return null;
        if (match(o)) return o;
        foreach (var c in o.Transform.Children)
        {
            var f = Search(c.SceneObject, match);
            if (f is not null) return f;
        }
        return null;
    }

    private static void Collect(SceneObject o, Func<SceneObject, bool> match, List<SceneObject> list)
    {
        if (!o.ActiveInHierarchy) return;
        if (match(o)) list.Add(o);
        foreach (var c in o.Transform.Children) Collect(c.SceneObject, match, list);
    }
}
