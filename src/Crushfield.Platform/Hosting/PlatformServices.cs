using System.Globalization;
using Crushfield.Platform.Diagnostics;

namespace Crushfield.Platform.Hosting;

/// <summary>Screen sleep settings: a number of seconds, or one of these.</summary>
public static class SleepTimeout
{
    public const int NeverSleep = -1;
    public const int SystemSetting = -2;
}

/// <summary>
/// The device services of one engine: opening links, quitting, memory size, frame rate and
/// screen sleep settings, the data folder. The backend reads what concerns it.
/// </summary>
public sealed class PlatformServices
{
    private readonly Engine _engine;
    private int? _memoryMb;

    private PlatformServices(Engine engine)
    {
        _engine = engine;
        // Headless runs (tests, bots) must never start a browser.
        UrlOpener = engine.Backend.IsHeadless ? new RecordingUrlOpener() : new DesktopUrlOpener();
    }

    public static PlatformServices For(Engine engine)
    {
        var s = engine.GetService<PlatformServices>();
        if (s is null) { s = new PlatformServices(engine); engine.SetService(s); }
        return s;
    }

    public IUrlOpener UrlOpener { get; set; }

    /// <summary>Frames a second the backend aims for; 0 or less lets it choose (vertical sync).</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>Seconds before the screen may sleep, or a <see cref="Hosting.SleepTimeout"/> value. Kept; the desktop does not act on it.</summary>
    public int SleepTimeout { get; set; } = Hosting.SleepTimeout.SystemSetting;

    /// <summary>The folder of the preference store, logs and settings, once the app has chosen it.</summary>
    public string? DataFolder { get; set; }

    /// <summary>Set to pretend another memory size (tests of low-memory rules).</summary>
    public int? MemoryOverrideMb { get; set; }

    /// <summary>The machine's memory in megabytes.</summary>
    public int SystemMemorySizeMb => MemoryOverrideMb ?? (_memoryMb ??= ReadMemoryMb());

    /// <summary>Opens an http, https or store link; anything else is refused with a log line.</summary>
    public bool OpenUrl(string? url)
    {
        var checkedUrl = UrlPolicy.Check(url, out var reason);
        if (checkedUrl is null)
        {
            Log.Warning($"link refused ({reason}): {Shorten(url)}");
            return false;
        }
        Log.Info($"opening link {checkedUrl}");
        try { return UrlOpener.Open(checkedUrl); }
        catch (Exception ex)
        {
            Log.Warning($"could not open {checkedUrl}: {ex.Message}");
            return false;
        }
    }

    public void Quit() => _engine.Quit();

    /// <summary>
    /// Chooses the data folder (the --data-dir option when given), takes its lock, then opens the
    /// log file and the preference store in it. If the folder cannot be created the game still
    /// runs, logging that progress will not be kept. If another running game holds the folder,
    /// nothing in it is touched and <see cref="DataFolderInUse"/> is set. Returns the folder, or null.
    /// </summary>
    public string? UseDataFolder(string? overrideDir)
    {
        var folder = Storage.DataFolder.Ensure(overrideDir, out var error);
        if (folder is null)
        {
            Log.Error($"{error}; progress will not be saved this run");
            _engine.SetService(Storage.PreferenceStore.Unsaved($"the folder {Storage.DataFolder.Resolve(overrideDir)} cannot be created"));
            AddSaveNotice();
            return null;
        }
        // Before the log: a second game on the folder must not even rotate the first one's log.
        _lock ??= Storage.DataFolderLock.TryAcquire(folder);
        if (_lock is null)
        {
            DataFolderInUse = true;
            return null;
        }
        DataFolder = folder;
        _logSink ??= FileLogSink.Start(folder);
        var store = Storage.PreferenceStore.OpenIn(folder);
        _engine.SetService(store);
        AddSaveNotice();
        Log.Info($"data folder: {folder}");
        return folder;
    }

    private void AddSaveNotice()
    {
        if (_engine.GetService<Storage.SaveNoticeOverlay>() is null) _engine.AddModule(new Storage.SaveNoticeOverlay(_engine));
    }

    /// <summary>Another running game holds the chosen data folder; this one must not use it.</summary>
    public bool DataFolderInUse { get; private set; }

    private FileLogSink? _logSink;
    private Storage.DataFolderLock? _lock;

    /// <summary>Closes the log file and gives up the folder (the engine's end of run).</summary>
    public void Shutdown()
    {
        _logSink?.Dispose();
        _logSink = null;
        _lock?.Dispose();
        _lock = null;
    }

    private static string Shorten(string? s) => s is null ? "(none)" : s.Length > 120 ? s[..120] + "…" : s;

    internal static int ReadMemoryMb()
    {
        try
        {
            if (File.Exists("/proc/meminfo"))
            {
                foreach (var line in File.ReadLines("/proc/meminfo"))
                {
                    if (!line.StartsWith("MemTotal:", StringComparison.Ordinal)) continue;
                    var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                    if (parts.Length >= 2 && long.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var kb))
                        return (int)Math.Min(int.MaxValue, kb / 1024);
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        long bytes = GC.GetGCMemoryInfo().TotalAvailableMemoryBytes;
        return (int)Math.Min(int.MaxValue, Math.Max(0, bytes / (1024 * 1024)));
    }
}

/// <summary>Shorthand for the running engine's device services.</summary>
public static class Application
{
    private static PlatformServices S => PlatformServices.For(Engine.Current);

    public static bool OpenUrl(string? url) => S.OpenUrl(url);
    public static void Quit() => S.Quit();
    public static int TargetFrameRate { get => S.TargetFrameRate; set => S.TargetFrameRate = value; }
    public static int SleepTimeout { get => S.SleepTimeout; set => S.SleepTimeout = value; }
    public static int SystemMemorySizeMb => S.SystemMemorySizeMb;
    public static string? DataFolder => S.DataFolder;
    public static bool IsHeadless => Engine.Current.Backend.IsHeadless;
}
