using Crushfield.Platform.Diagnostics;

namespace Crushfield.Platform.Storage;

/// <summary>
/// One data folder, one running game: an exclusive lock on crushfield.lock, held for the whole
/// run. The operating system drops it when the process ends, however it ends, so a killed game
/// never leaves the folder locked.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "crushfield.lock";
    private FileStream? _file;

    private DataFolderLock(FileStream? file) => _file = file;

    /// <summary>Set when another running game holds the folder.</summary>
    public const string InUseMessage = "this data folder is in use by another Crushfield";

    /// <summary>
    /// Takes the folder. Null when another game holds it. A folder where no lock file can be made
    /// (read-only) is taken without one: nothing can be written there anyway.
    /// </summary>
    public static DataFolderLock? TryAcquire(string folder)
    {
        string path = Path.Combine(folder, FileName);
        try
        {
            // FileShare.None is an exclusive flock on Unix and a sharing lock on Windows.
            return new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException ex) when (IsHeldElsewhere(ex)) { return null; }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A read-only folder: lock the existing file for reading if there is one.
            try { return new DataFolderLock(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None)); }
            catch (IOException held) when (IsHeldElsewhere(held)) { return null; }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"data folder {folder} cannot be locked ({ex.Message}); running without the lock");
                return new DataFolderLock(null);
            }
        }
    }

    /// <summary>The lock is taken: EWOULDBLOCK from flock on Unix, a sharing violation on Windows.</summary>
    private static bool IsHeldElsewhere(IOException ex) => ex.HResult is 11 or 35 or 0x20 or unchecked((int)0x80070020);

    public bool IsHeld => _file is not null;

    public void Dispose()
    {
        _file?.Dispose();
        _file = null;
    }
}
