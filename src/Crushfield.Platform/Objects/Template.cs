using System.Numerics;

namespace Crushfield.Platform.Objects;

/// <summary>
/// A named factory that builds a fresh object tree: the way content is "copied at a pose".
/// A level can build one copy ahead while it loads (<see cref="Warm"/>), so the first time the
/// game asks for it (a wreck going up mid-play) costs no building, no first-run code and no
/// upload; later copies are built as usual, with all of that already done once.
/// </summary>
public sealed class Template
{
    private readonly Func<SceneObject> _build;
    private SceneObject? _ready;

    public Template(string name, Func<SceneObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    /// <summary>Where a copy built ahead waits, inactive: far below anything a camera or a body reaches.</summary>
    public static readonly Vector3 WaitingPlace = new(0, -5000, 0);

    /// <summary>Builds one copy now and keeps it, inactive, for the next placed <see cref="Instantiate(Vector3, Quaternion, Transform?)"/> in this scene.</summary>
    public void Warm()
    {
        if (_ready is { IsAlive: true }) return;
        _ready = _build();
        _ready.Transform.Position = WaitingPlace;
        _ready.SetActive(false);
    }

    /// <summary>A copy built ahead and still in the scene, if any.</summary>
    public bool IsWarm => _ready is { IsAlive: true, Scene: not null };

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

    // The copy built ahead, taken out of waiting; a scene change leaves none.
    private SceneObject? TakeReady()
    {
        var ready = _ready;
        _ready = null;
        if (ready is not { IsAlive: true, Scene: not null }) return null;
        if (Diagnostics.FrameNotes.Enabled) Diagnostics.FrameNotes.Note("spawn:", Name + "(warm)");
        return ready;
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
