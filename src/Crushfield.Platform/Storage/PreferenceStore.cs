using System.Globalization;
using Crushfield.Platform.Diagnostics;

namespace Crushfield.Platform.Storage;

public enum PreferenceKind { Int, Float, Text }

/// <summary>
/// Typed key-value preferences (integer, float, text) kept in one file in the data folder.
/// Missing keys and keys of another type read as the caller's default. A damaged file is moved
/// aside and the store starts from the last good copy, keeping every entry that still reads.
/// Never throws into the game.
/// </summary>
public sealed class PreferenceStore
{
    public const string DefaultFileName = "prefs.jsonl";

    private readonly Dictionary<string, (PreferenceKind kind, object value)> _values = new(StringComparer.Ordinal);
    private string? _lastSaveError;

    /// <summary>An in-memory store with no file (tests that do not care about disk).</summary>
    public PreferenceStore() { }

    public PreferenceStore(string filePath)
    {
        FilePath = Path.GetFullPath(filePath);
        BackupPath = Path.ChangeExtension(FilePath, ".bak");
        Load();
    }

    /// <summary>The store of a data folder.</summary>
    public static PreferenceStore OpenIn(string dataFolder) => new(Path.Combine(dataFolder, DefaultFileName));

    public string? FilePath { get; }
    public string? BackupPath { get; }
    public int SaveCount { get; private set; }
    /// <summary>Where a damaged file was moved at start-up, if one was.</summary>
    public string? QuarantinedPath { get; private set; }
    /// <summary>False while saves are failing (disk full, folder not writable).</summary>
    public bool LastSaveSucceeded { get; private set; } = true;

    public int GetInt(string key, int defaultValue = 0)
        => key is not null && _values.TryGetValue(key, out var e) && e.kind == PreferenceKind.Int ? (int)e.value : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f)
        => key is not null && _values.TryGetValue(key, out var e) && e.kind == PreferenceKind.Float ? (float)e.value : defaultValue;

    public string GetString(string key, string defaultValue = "")
        => key is not null && _values.TryGetValue(key, out var e) && e.kind == PreferenceKind.Text ? (string)e.value : defaultValue;

    public bool HasKey(string key) => key is not null && _values.ContainsKey(key);

    public void SetInt(string key, int value) { if (key is not null) _values[key] = (PreferenceKind.Int, value); }
    public void SetFloat(string key, float value) { if (key is not null) _values[key] = (PreferenceKind.Float, value); }
    public void SetString(string key, string value) { if (key is not null) _values[key] = (PreferenceKind.Text, value ?? ""); }
    public void DeleteKey(string key) { if (key is not null) _values.Remove(key); }
    public void DeleteAll() => _values.Clear();
    public IEnumerable<string> Keys => _values.Keys;
    public int Count => _values.Count;

    public void Save()
    {
        SaveCount++;
        if (FilePath is null) return;
        try
        {
            PreferenceFile.Write(FilePath, BackupPath!, PreferenceFile.Serialize(_values));
            if (!LastSaveSucceeded) Log.Info($"preferences saved to {FilePath} again");
            LastSaveSucceeded = true;
            _lastSaveError = null;
        }
        catch (Exception ex)
        {
            LastSaveSucceeded = false;
            // Every write saves: log a failure once, not on every write.
            if (_lastSaveError != ex.Message) Log.Error($"preferences not saved to {FilePath}: {ex.Message}");
            _lastSaveError = ex.Message;
        }
    }

    private void Load()
    {
        string path = FilePath!, tmp = FilePath + ".tmp", backup = BackupPath!;
        try
        {
            if (File.Exists(path))
            {
                var main = TryRead(path);
                if (main is { IsClean: true }) { CopyIn(main); return; }
                Quarantine(path, main?.Problem ?? "it cannot be read");
                // Start from the last good copy; entries of the damaged file that still read are newer.
                var kept = TryRead(backup);
                if (kept is { IsClean: true }) CopyIn(kept);
                if (main is not null) CopyIn(main);
                Log.Warning($"preferences: started from {(kept is { IsClean: true } ? "the last good copy" : "defaults")} with {main?.Values.Count ?? 0} entries saved from the damaged file");
                Save();
                return;
            }
            // A crash between the two renames of a save leaves the flushed temporary file or the backup.
            foreach (var candidate in new[] { tmp, backup })
            {
                var c = TryRead(candidate);
                if (c is not { IsClean: true }) continue;
                CopyIn(c);
                Log.Warning($"preferences: {path} was missing; restored from {Path.GetFileName(candidate)}");
                Save();
                return;
            }
        }
        catch (Exception ex)
        {
            Log.Warning($"preferences could not be read from {path}: {ex.Message}; starting from defaults");
        }
    }

    private static PreferenceFileContents? TryRead(string path)
    {
        try { return File.Exists(path) ? PreferenceFile.Read(path) : null; }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"preferences: {path} cannot be read: {ex.Message}");
            return null;
        }
    }

    private void CopyIn(PreferenceFileContents contents)
    {
        foreach (var (k, v) in contents.Values) _values[k] = v;
    }

    private void Quarantine(string path, string problem)
    {
        string stamp = Timing.WallClock.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string target = Path.ChangeExtension(path, ".bad-" + stamp);
        for (int i = 1; File.Exists(target); i++) target = Path.ChangeExtension(path, $".bad-{stamp}-{i}");
        try
        {
            File.Move(path, target);
            QuarantinedPath = target;
            Log.Warning($"preferences file {path} is damaged ({problem}); moved aside to {Path.GetFileName(target)}");
        }
        catch (Exception ex)
        {
            Log.Warning($"preferences file {path} is damaged ({problem}) and could not be moved aside: {ex.Message}");
        }
    }
}
