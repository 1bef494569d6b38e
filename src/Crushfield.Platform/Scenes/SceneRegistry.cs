namespace Crushfield.Platform.Scenes;

/// <summary>One entry of the build: index, name and the code that fills the scene.</summary>
public sealed record SceneDefinition(int BuildIndex, string Name, Action<Scene> Build);

/// <summary>Maps build indices and names to scene builders.</summary>
public sealed class SceneRegistry
{
    private readonly Dictionary<int, SceneDefinition> _byIndex = new();
    private readonly Dictionary<string, SceneDefinition> _byName = new(StringComparer.Ordinal);

    public void Register(int buildIndex, string name, Action<Scene> build)
    {
        var def = new SceneDefinition(buildIndex, name, build);
        _byIndex[buildIndex] = def;
        _byName[name] = def;
    }

    public SceneDefinition? Get(int buildIndex) => _byIndex.GetValueOrDefault(buildIndex);
    public SceneDefinition? Get(string name) => _byName.GetValueOrDefault(name);
    public int Count => _byIndex.Count;
    public IEnumerable<SceneDefinition> All => _byIndex.Values.OrderBy(d => d.BuildIndex);
}
