using Crushfield.Platform.Diagnostics;

namespace Crushfield.Platform.Storage;

public enum PreferenceKind { Int, Float, Text }

/// <summary>
/// Typed key-value preferences (integer, float, text) kept in one file in the data folder.
/// Missing keys and keys of another type read as the caller's default. Never throws into the game.
/// </summary>
public sealed class PreferenceStore
{
    private readonly Dictionary<string, (PreferenceKind kind, object value)> _values = new(StringComparer.Ordinal);

    /// <summary>An in-memory store with no file (tests that do not care about disk).</summary>
    public PreferenceStore() { }

    public PreferenceStore(string filePath)
    {
        FilePath = filePath;
        Load();
    }

    public string? FilePath { get; }
    public int SaveCount { get; private set; }

    public int GetInt(string key, int defaultValue = 0)
        => _values.TryGetValue(key, out var e) && e.kind == PreferenceKind.Int ? (int)e.value : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f)
        => _values.TryGetValue(key, out var e) && e.kind == PreferenceKind.Float ? (float)e.value : defaultValue;

    public string GetString(string key, string defaultValue = "")
        => _values.TryGetValue(key, out var e) && e.kind == PreferenceKind.Text ? (string)e.value : defaultValue;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void SetInt(string key, int value) => _values[key] = (PreferenceKind.Int, value);
    public void SetFloat(string key, float value) => _values[key] = (PreferenceKind.Float, value);
    public void SetString(string key, string value) => _values[key] = (PreferenceKind.Text, value ?? "");
    public void DeleteKey(string key) => _values.Remove(key);
    public void DeleteAll() => _values.Clear();
    public IEnumerable<string> Keys => _values.Keys;

    public void Save()
    {
        SaveCount++;
        if (FilePath is null) return;
        try
        {
            PreferenceFile.Write(FilePath, _values);
        }
        catch (Exception ex)
        {
            Log.Error($"preferences not saved to {FilePath}: {ex.Message}");
        }
    }

    private void Load()
    {
        try
        {
            foreach (var (key, kind, value) in PreferenceFile.Read(FilePath!))
                _values[key] = (kind, value);
        }
        catch (Exception ex)
        {
            Log.Warning($"preferences could not be read from {FilePath}: {ex.Message}; starting from defaults");
        }
    }
}
