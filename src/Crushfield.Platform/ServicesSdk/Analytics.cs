/*
 * Records analytics events in memory and, when there is a data directory, also in a file of JSON
 * lines. Every LogEvent overload goes through Record, which adds the event to the list, serialises
 * it and passes the line to AppendRotating. The instance is created on first use and stored as a
 * service of the running engine.
 */
using System.Globalization;
using System.Text.Json;
using Crushfield.Platform.Diagnostics;
using Crushfield.Platform.Hosting;
using Crushfield.Platform.Serialization;

namespace Crushfield.Platform.ServicesSdk;

public readonly record struct AnalyticsParameter(string Name, string Value);

public sealed record AnalyticsEvent(string Name, IReadOnlyList<AnalyticsParameter> Parameters, DateTimeOffset Time);

/// <summary>
/// Analytics on the desktop: while collection is enabled every event is kept and appended as a
/// JSON line (name, parameters, time) to analytics.jsonl in the data folder, which is rotated
/// to analytics.jsonl.1 at a size cap.
/// </summary>
public sealed class Analytics
{
    public const string FileName = "analytics.jsonl";
    public const string UserPropertySignUpMethod = "sign_up_method";

    private readonly List<AnalyticsEvent> _events = new();
    private readonly Dictionary<string, string> _userProperties = new();
    private readonly string? _path;
    private bool _writeFailed;

    private Analytics(ServicesSettings settings)
    {
        // Null without a data directory, and Record then keeps events in memory only.
        _path = settings.DataDirectory is { } dir ? Path.Combine(dir, FileName) : null;
    }

    /// <summary>The analytics of the running engine.</summary>
    public static Analytics Instance
    {
        get
        {
            var engine = Engine.Current;
            var a = engine.GetService<Analytics>();
            if (a is null) { a = new Analytics(ServicesSettings.ForEngine(engine)); engine.SetService(a); }
            return a;
        }
    }

    /// <summary>
    /// Starts false; events logged while it is false are dropped, not queued for later.
    /// </summary>
    public bool CollectionEnabled { get; private set; }
    public TimeSpan SessionTimeout { get; private set; } = TimeSpan.FromMinutes(30);
    public IReadOnlyList<AnalyticsEvent> Events => _events;
    public IReadOnlyDictionary<string, string> UserProperties => _userProperties;

    public void SetAnalyticsCollectionEnabled(bool enabled) => CollectionEnabled = enabled;
    public void SetUserProperty(string name, string value) => _userProperties[name] = value;
    public void SetSessionTimeoutDuration(TimeSpan timeout) => SessionTimeout = timeout;

    public void LogEvent(string name) => Record(name, Array.Empty<AnalyticsParameter>());
    public void LogEvent(string name, string parameterName, string parameterValue) => Record(name, new[] { new AnalyticsParameter(parameterName, parameterValue) });
    /// <summary>
    /// Copies the array so that a caller reusing it cannot change the event already stored.
    /// </summary>
    public void LogEvent(string name, params AnalyticsParameter[] parameters) => Record(name, parameters.ToArray());

    /// <summary>Size at which the file is rotated: the older events go to analytics.jsonl.1, like the log.</summary>
    internal long MaxFileBytes { get; set; } = 4 * 1024 * 1024;
    /// <summary>
    /// Size of the current file in bytes; -1 means not yet measured. The first append reads it from
    /// disk and later ones only add to it.
    /// </summary>
    private long _fileBytes = -1;

    private void AppendRotating(string line)
    {
        string path = _path!;
        if (_fileBytes < 0) _fileBytes = File.Exists(path) ? new FileInfo(path).Length : 0;
        // AppendAllText writes UTF-8 without a byte order mark, so this equals the file's growth;
        // the string length would undercount non-ASCII text.
        long bytes = System.Text.Encoding.UTF8.GetByteCount(line);
        // With the default cap of 4194304, a file of 4194200 bytes and a line of 200 would reach
        // 4194400, so the file is moved first and the new one starts at 200. An empty file is not
        // rotated, so a single line above the cap is still written.
        if (_fileBytes > 0 && _fileBytes + bytes > MaxFileBytes)
        {
            // Replaces the previous .1 file, so only one older generation is kept.
            File.Move(path, path + ".1", overwrite: true);
            _fileBytes = 0;
        }
        File.AppendAllText(path, line);
        _fileBytes += bytes;
    }

    private static Dictionary<string, string> ToMap(AnalyticsParameter[] parameters)
    {
        var map = new Dictionary<string, string>();
        // A repeated name keeps its last value in the file, while the event in memory holds both.
        foreach (var p in parameters) map[p.Name] = p.Value;
        return map;
    }

    private void Record(string name, AnalyticsParameter[] parameters)
    {
        if (!CollectionEnabled) return;
        var e = new AnalyticsEvent(name, parameters, Timing.WallClock.UtcNowOffset);
        // Added before any file work, so a failed write does not lose the event from Events.
        _events.Add(e);
        if (_path is null || _writeFailed) return;
        try
        {
            var line = JsonSerializer.Serialize(
                new AnalyticsLine(name, ToMap(parameters), e.Time.ToString("O", CultureInfo.InvariantCulture)),
                PlatformJsonContext.Default.AnalyticsLine);
            Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
            AppendRotating(line + "\n");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            // One warning, then events stay in memory only: analytics must never disturb play.
            _writeFailed = true;
            Log.Warning($"analytics file not writable, events kept in memory: {ex.Message}");
        }
    }
}
