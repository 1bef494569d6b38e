/*
 * Keeps one scene's root objects in the order they were added; SceneManager moves objects between
 * scenes through AddRoot and RemoveRoot, and clears IsLoaded after tearing a scene down.
 */
using Crushfield.Platform.Objects;

namespace Crushfield.Platform.Scenes;

/// <summary>A loaded scene: its root objects in order.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new();

    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }
    public int BuildIndex { get; }
    public bool IsLoaded { get; internal set; } = true;
    /// <summary>
    /// A live view: adding or removing a root while enumerating it breaks the loop.
    /// </summary>
    public IReadOnlyList<SceneObject> RootObjects => _roots;

    internal void AddRoot(SceneObject o) { if (!_roots.Contains(o)) _roots.Add(o); }
    internal void RemoveRoot(SceneObject o) => _roots.Remove(o);
    internal int RootIndexOf(SceneObject o) => _roots.IndexOf(o);

    public override string ToString() => $"{Name} ({BuildIndex})";
}
