using System.Numerics;

namespace Crushfield.Platform.Objects;

/// <summary>
/// A named factory that builds a fresh object tree: the way content is "copied at a pose".
/// A level builds copies ahead while it loads (<see cref="Warm"/>), so the game asking for one
/// (a wreck going up mid-play) costs no building, no first-run code, no upload and no garbage;
/// copies beyond those are built as usual.
/// </summary>
public sealed class Template
{
    private readonly Func<SceneObject> _build;
    // Copies built ahead, waiting switched off, the next ones placed.
    private readonly List<SceneObject> _ready = new();

    public Template(string name, Func<SceneObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    /// <summary>Where a copy built ahead waits, inactive: far below anything a camera or a body reaches.</summary>
    public static readonly Vector3 WaitingPlace = new(0, -5000, 0);

    /// <summary>
    /// Builds copies now until <paramref name="copies"/> wait, inactive, for the next placed
    /// <see cref="Instantiate(Vector3, Quaternion, Transform?)"/> calls in this scene: one for
    /// each prop that can be smashed, and none is built in play.
    /// </summary>
    public void Warm(int copies = 1)
    {
        _ready.RemoveAll(static o => !IsWaiting(o));
        while (_ready.Count < copies)
        {
            var copy = _build();
            copy.Transform.Position = WaitingPlace;
            copy.SetActive(false);
            _ready.Add(copy);
        }
    }

    /// <summary>A copy built ahead and still in the scene, if any.</summary>
    public bool IsWarm => _ready.Exists(static o => IsWaiting(o));

    /// <summary>Copies built ahead and still waiting in the scene.</summary>
    public int WaitingCount
    {
        get
        {
            int n = 0;
            foreach (var o in _ready) if (IsWaiting(o)) n++;
            return n;
        }
    }

    private static bool IsWaiting(SceneObject o) => o is { IsAlive: true, Scene: not null };

    public SceneObject Instantiate()
    {
        if (!Diagnostics.FrameNotes.Enabled) return _build();
        long t = System.Diagnostics.Stopwatch.GetTimestamp();
        var obj = _build();
        Diagnostics.FrameNotes.Note($"spawn:{Name}({System.Diagnostics.Stopwatch.GetElapsedTime(t).TotalMilliseconds:0.0}ms)");
        return obj;
    }

    public SceneObject Instantiate(Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        if (TakeReady() is { } ready)
        {
            // Placed before it wakes, so its bodies start where it appears.
            if (parent is not null) ready.Transform.SetParent(parent, false);
            ready.Transform.SetPositionAndRotation(position, rotation);
            ready.SetActive(true);
            return ready;
        }
        var obj = Instantiate();
        if (parent is not null) obj.Transform.SetParent(parent, false);
        obj.Transform.SetPositionAndRotation(position, rotation);
        return obj;
    }

    // A copy built ahead, taken out of waiting; a scene change leaves none.
    private SceneObject? TakeReady()
    {
        while (_ready.Count > 0)
        {
            var ready = _ready[^1];
            _ready.RemoveAt(_ready.Count - 1);
            if (!IsWaiting(ready)) continue;
            if (Diagnostics.FrameNotes.Enabled) Diagnostics.FrameNotes.Note("spawn:", Name + "(warm)");
            return ready;
        }
        return null;
    }

    public override string ToString() => $"Template {Name}";
}

/// <summary>Templates by name, for content that refers to them by text.</summary>
public sealed class TemplateRegistry
{
    private readonly Dictionary<string, Template> _templates = new(StringComparer.Ordinal);

    public Template Register(string name, Func<SceneObject> build)
    {
        var t = new Template(name, build);
        _templates[name] = t;
        return t;
    }

    public Template? Get(string name) => _templates.GetValueOrDefault(name);

    public SceneObject? Instantiate(string name, Vector3 position, Quaternion rotation, Transform? parent = null)
        => Get(name)?.Instantiate(position, rotation, parent);
}
