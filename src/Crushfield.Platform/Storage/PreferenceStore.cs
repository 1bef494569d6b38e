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
        if (LastSaveSucceeded) ProbeWritable();
    }

    /// <summary>
    /// Finds a folder that cannot take a save before anything is won in it, so the player is told
    /// at once rather than after the first level.
    /// </summary>
    private void ProbeWritable()
    {
        string probe = FilePath + ".tmp";
        try
        {
            using (new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None)) { }
            File.Delete(probe);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            LastSaveSucceeded = false;
            LastSaveError = SaveFailure.Describe(ex, FilePath!);
            _lastSaveError = ex.Message;
            Log.Warning($"preferences cannot be saved to {FilePath}: {ex.Message}");
        }
    }

    /// <summary>A store kept in memory because no folder could take it: it says so to the player.</summary>
    internal static PreferenceStore Unsaved(string reason) => new() { LastSaveSucceeded = false, LastSaveError = reason };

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

    // Changes take the gate: a save in the background reads the values meanwhile. Reads need
    // none, as only the game thread changes them.
    public void SetInt(string key, int value) { if (key is not null) lock (_valuesGate) _values[key] = (PreferenceKind.Int, value); }
    public void SetFloat(string key, float value) { if (key is not null) lock (_valuesGate) _values[key] = (PreferenceKind.Float, value); }
    public void SetString(string key, string value) { if (key is not null) lock (_valuesGate) _values[key] = (PreferenceKind.Text, value ?? ""); }
    public void DeleteKey(string key) { if (key is not null) lock (_valuesGate) _values.Remove(key); }
    public void DeleteAll() { lock (_valuesGate) _values.Clear(); }
    public IEnumerable<string> Keys => _values.Keys;
    public int Count => _values.Count;

    /// <summary>Why the last save failed, in a few words for the player; null while saves succeed.</summary>
    public string? LastSaveError { get; private set; }

    /// <summary>
    /// Writes every value to disk at once. Safe to call from a crash handler on another thread
    /// while the game thread saves too: saves take turns.
    /// </summary>
    public void Save()
    {
        lock (_saveGate) SaveLocked();
    }

    private readonly object _saveGate = new();
    private readonly object _valuesGate = new();
    private int _saveQueued;
    // Background saves asked for, and how many of them the file holds: a quit that finds the
    // file behind writes it itself, even while a pool save has begun but not yet taken the gate.
    private long _soonAsked, _soonSaved;
    private SaveWork? _saveWork;

    /// <summary>
    /// Saves on a pool thread, soon: for values changed in the middle of play (a ram counted),
    /// where serialising and writing the file must not land on the frame. Several calls before
    /// it runs make one save; <see cref="Flush"/> finishes a pending one at once.
    /// </summary>
    public void SaveSoon()
    {
        if (FilePath is null) { Save(); return; }
        Interlocked.Increment(ref _soonAsked);
        if (Interlocked.Exchange(ref _saveQueued, 1) == 0)
            ThreadPool.UnsafeQueueUserWorkItem(_saveWork ??= new SaveWork(this), preferLocal: false);
    }

    /// <summary>Saves now unless the file already holds every <see cref="SaveSoon"/> asked for (quitting).</summary>
    public void Flush()
    {
        lock (_saveGate)
            if (Interlocked.Read(ref _soonSaved) < Interlocked.Read(ref _soonAsked)) SaveLocked();
    }

    private sealed class SaveWork(PreferenceStore store) : IThreadPoolWorkItem
    {
        public void Execute()
        {
            Volatile.Write(ref store._saveQueued, 0);
            store.Flush();
        }
    }

    private void SaveLocked()
    {
        SaveCount++;
        if (FilePath is null) return;
        try
        {
            // Only a file known to be good becomes the kept copy: one read as damaged, or one
            // another run left that could not be read, never replaces it.
            string? rotateTo = _fileTrusted && !_backupProtected ? BackupPath : null;
            // Read before the values: every request counted here changed them before it was counted.
            long asked = Interlocked.Read(ref _soonAsked);
            string text;
            lock (_valuesGate) text = PreferenceFile.Serialize(_values);
            PreferenceFile.Write(FilePath, rotateTo, text);
            Interlocked.Exchange(ref _soonSaved, asked);
            _fileTrusted = true;
            if (!LastSaveSucceeded) Log.Info($"preferences saved to {FilePath} again");
            LastSaveSucceeded = true;
            LastSaveError = null;
            _lastSaveError = null;
        }
        catch (Exception ex)
        {
            LastSaveSucceeded = false;
            LastSaveError = SaveFailure.Describe(ex, FilePath);
            // Every write saves: log a failure once, not on every write.
            if (_lastSaveError != ex.Message) Log.Error($"preferences not saved to {FilePath}: {ex.Message}");
            _lastSaveError = ex.Message;
        }
    }

    /// <summary>The file on disk holds a good save (read clean at start, or written by this run).</summary>
    private bool _fileTrusted;
    /// <summary>The kept copy could not be read nor moved aside: this run leaves it alone.</summary>
    private bool _backupProtected;

    private void Load()
    {
        string path = FilePath!, tmp = FilePath + ".tmp", backup = BackupPath!;
        try
        {
            var main = TryRead(path, out bool mainUnreadable);
            if (main is { IsClean: true }) { CopyIn(main); _fileTrusted = true; return; }
            var kept = TryRead(backup, out bool backupUnreadable);
            // A crash between the two renames of a save leaves the flushed temporary file or the backup.
            var pending = main is null && !mainUnreadable ? TryRead(tmp, out _) : null;

            if (main is null && !mainUnreadable)
            {
                var whole = pending is { IsClean: true } ? (pending, tmp) : kept is { IsClean: true } ? (kept, backup) : default;
                if (whole.Item1 is { } good)
                {
                    CopyIn(good);
                    Log.Warning($"preferences: {path} was missing; restored from {Path.GetFileName(whole.Item2)}");
                    Save();
                    return;
                }
                if (kept is null && pending is null && !backupUnreadable) return; // a first run
            }

            // Something is damaged. Salvage every entry that still reads, oldest first so newer
            // entries win, and move damaged files aside so nothing later overwrites them.
            if (kept is not null) CopyIn(kept);
            if (pending is not null) CopyIn(pending);
            if (main is not null) CopyIn(main);
            if (main is not null || mainUnreadable) Quarantine(path, main?.Problem ?? "it cannot be read");
            if ((kept is { IsClean: false } || backupUnreadable) && !Quarantine(backup, kept?.Problem ?? "it cannot be read"))
                _backupProtected = true;

            string from = kept is { IsClean: true } ? "the last good copy"
                : _values.Count > 0 ? "the entries that could be read" : "defaults";
            Log.Warning($"preferences: started from {from} ({_values.Count} entries; {main?.Values.Count ?? 0} from the damaged file)");
            if (_values.Count > 0) Save();
        }
        catch (Exception ex)
        {
            // Only a fault of this code lands here: keep whatever was read, and both files on disk.
            _backupProtected = true;
            Log.Error($"preferences could not be read from {path}: {ex}");
            if (!_fileTrusted) Quarantine(path, "reading it failed");
        }
    }

    /// <summary>The contents of a file; null when it is missing, or unreadable (<paramref name="unreadable"/> set).</summary>
    private static PreferenceFileContents? TryRead(string path, out bool unreadable)
    {
        unreadable = false;
        try { return File.Exists(path) ? PreferenceFile.Read(path) : null; }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            unreadable = true;
            Log.Warning($"preferences: {path} cannot be read: {ex.Message}");
            return null;
        }
    }

    private void CopyIn(PreferenceFileContents contents)
    {
        lock (_valuesGate)
            foreach (var (k, v) in contents.Values) _values[k] = v;
    }

    /// <summary>Moves a damaged file aside under a dated name; false when it could not be moved.</summary>
    private bool Quarantine(string path, string problem)
    {
        if (!File.Exists(path)) return true;
        string stamp = Timing.WallClock.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string stem = path == FilePath ? Path.ChangeExtension(path, null) : path;
        string target = stem + ".bad-" + stamp;
        for (int i = 1; File.Exists(target); i++) target = $"{stem}.bad-{stamp}-{i}";
        try
        {
            File.Move(path, target);
            if (path == FilePath) QuarantinedPath = target;
            Log.Warning($"preferences file {path} is damaged ({problem}); moved aside to {Path.GetFileName(target)}");
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"preferences file {path} is damaged ({problem}) and could not be moved aside: {ex.Message}");
            return false;
        }
    }
}
