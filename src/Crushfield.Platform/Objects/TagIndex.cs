namespace Crushfield.Platform.Objects;

/// <summary>
/// The live objects of each tag, kept as tags are set and objects destroyed, so a tag look-up
/// many times a second costs neither a scene walk nor a new list.
/// </summary>
internal sealed class TagIndex
{
    private static readonly IReadOnlyList<SceneObject> None = Array.Empty<SceneObject>();
    private readonly Dictionary<string, List<SceneObject>> _byTag = new(StringComparer.Ordinal);

    public IReadOnlyList<SceneObject> Get(string tag) => _byTag.TryGetValue(tag, out var list) ? list : None;

    public void Move(SceneObject obj, string from, string to)
    {
        Remove(obj, from);
        if (to == SceneObject.Untagged) return;
        if (!_byTag.TryGetValue(to, out var list)) _byTag[to] = list = new List<SceneObject>();
        list.Add(obj);
    }

    public void Remove(SceneObject obj, string tag)
    {
        if (tag != SceneObject.Untagged && _byTag.TryGetValue(tag, out var list)) list.Remove(obj);
    }
}
