using System.Numerics;

namespace Crushfield.Platform.Objects;

/// <summary>
/// A named factory that builds a fresh object tree: the way content is "copied at a pose".
/// </summary>
public sealed class Template
{
    private readonly Func<SceneObject> _build;

    public Template(string name, Func<SceneObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    public SceneObject Instantiate()
    {
        Diagnostics.FrameNotes.Note("spawn:", Name);
        return _build();
    }

    public SceneObject Instantiate(Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var obj = Instantiate();
        if (parent is not null) obj.Transform.SetParent(parent, false);
        obj.Transform.SetPositionAndRotation(position, rotation);
        return obj;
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
