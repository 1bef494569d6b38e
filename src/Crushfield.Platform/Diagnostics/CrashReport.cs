using System.Globalization;
using System.Text;

namespace Crushfield.Platform.Diagnostics;

/// <summary>
/// Writes what is known about a crash to crash-&lt;stamp&gt;.txt beside the log, after giving the
/// game a last chance to save. Installed once at start-up for every thread: unhandled exceptions,
/// unobserved task faults, and the frame loop's own catch.
/// </summary>
public sealed class CrashReport
{
    /// <summary>A run that keeps failing writes a few reports, not a folder full.</summary>
    public const int MaxReportsPerRun = 5;

    private readonly string? _folder;
    private readonly string _version;
    private readonly Action? _flush;
    private int _written;

    public CrashReport(string? folder, string version, Action? flush)
    {
        _folder = folder;
        _version = version;
        _flush = flush;
    }

    /// <summary>Hooks the process-wide handlers; returns the reporter for the frame loop's catch.</summary>
    public static CrashReport Install(string? folder, string version, Action? flush)
    {
        var report = new CrashReport(folder, version, flush);
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
            report.Write(e.ExceptionObject as Exception ?? new Exception(e.ExceptionObject?.ToString()), "unhandled exception", saveFirst: true);
        TaskScheduler.UnobservedTaskException += (_, e) =>
        {
            // The game plays on after a forgotten task fault; it is reported, not saved for.
            report.Write(e.Exception, "unobserved task exception", saveFirst: false);
            e.SetObserved();
        };
        return report;
    }

    /// <summary>Writes a report; returns its path, or null when none could be written.</summary>
    public string? Write(Exception exception, string where, bool saveFirst = true)
    {
        string? flushError = null;
        if (saveFirst && _flush is not null)
        {
            try { _flush(); }
            catch (Exception ex) { flushError = ex.Message; }
        }
        Log.Error($"crash ({where}): {exception.GetType().Name}: {exception.Message}");
        if (_folder is null || Interlocked.Increment(ref _written) > MaxReportsPerRun) return null;
        var now = Timing.WallClock.UtcNow;
        var text = new StringBuilder()
            .Append("Crushfield crash report\n")
            .Append("time: ").Append(now.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture)).Append('\n')
            .Append("version: ").Append(_version).Append('\n')
            .Append("runtime: ").Append(Environment.Version).Append(' ').Append(System.Runtime.InteropServices.RuntimeInformation.OSDescription).Append('\n')
            .Append("where: ").Append(where).Append(" (thread ").Append(Environment.CurrentManagedThreadId).Append(")\n")
            .Append("saved first: ").Append(!saveFirst || _flush is null ? "no" : flushError is null ? "yes" : "failed: " + flushError).Append("\n\n")
            .Append(exception).Append('\n')
            .ToString();
        try
        {
            string stamp = now.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
            string path = Path.Combine(_folder, $"crash-{stamp}.txt");
            for (int i = 1; File.Exists(path); i++) path = Path.Combine(_folder, $"crash-{stamp}-{i}.txt");
            File.WriteAllText(path, text);
            Console.Error.WriteLine($"crushfield: crashed; report written to {path}");
            return path;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"crushfield: crashed; no report written ({ex.Message}):\n{text}");
            return null;
        }
    }
}
