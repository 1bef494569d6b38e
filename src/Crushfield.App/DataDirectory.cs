namespace Crushfield.App;

/// <summary>Where the game keeps its files: --data-dir, else $XDG_DATA_HOME/crushfield, else ~/.local/share/crushfield.</summary>
internal static class DataDirectory
{
    public static string Resolve(string? overrideDir)
    {
        if (!string.IsNullOrWhiteSpace(overrideDir)) return Path.GetFullPath(overrideDir);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "crushfield");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", "crushfield");
    }
}

/// <summary>Appends log lines to a file in the data folder; a file that cannot be opened is skipped.</summary>
internal sealed class LogFile : Crushfield.Platform.Diagnostics.ILogSink, IDisposable
{
    private readonly StreamWriter _writer;
    private readonly object _gate = new();

    private LogFile(StreamWriter w) => _writer = w;

    public static LogFile? TryOpen(string path)
    {
        try
        {
            var fs = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            return new LogFile(new StreamWriter(fs) { AutoFlush = true });
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"crushfield: no log file ({ex.Message})");
            return null;
        }
    }

    public void Write(Crushfield.Platform.Diagnostics.LogEntry entry)
    {
        lock (_gate) _writer.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {entry.Level,-7} {entry.Message}");
    }

    public void Dispose()
    {
        Crushfield.Platform.Diagnostics.Log.RemoveSink(this);
        lock (_gate) _writer.Dispose();
    }
}

/// <summary>The --bench report: frame-time percentiles over the whole run.</summary>
internal static class BenchReport
{
    public static string Format(List<double> seconds, int width, int height, string scene)
    {
        if (seconds.Count == 0) return "bench: no frames";
        var ms = seconds.Select(s => s * 1000).OrderBy(x => x).ToArray();
        double P(double q) => ms[Math.Clamp((int)Math.Ceiling(q * ms.Length) - 1, 0, ms.Length - 1)];
        double total = seconds.Sum();
        return $"bench: scene={scene} size={width}x{height} frames={ms.Length} p50={P(0.5):0.00}ms p95={P(0.95):0.00}ms p99={P(0.99):0.00}ms fps={ms.Length / total:0.0}";
    }
}

/// <summary>Where the UI renderer plugs into the window's frame, after the 3D view.</summary>
internal static class UiHook
{
    public static void Attach(Crushfield.Platform.Raylib.RaylibBackend window)
    {
        // UI: hook Crushfield.Platform.Raylib.Ui.UiRenderer.Draw here once the UI renderer is in.
        window.UiPass = null;
    }
}
