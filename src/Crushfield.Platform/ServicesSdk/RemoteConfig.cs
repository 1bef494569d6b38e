using System.Globalization;
using System.Net;
using System.Text.Json;
using Crushfield.Platform.Diagnostics;
using Crushfield.Platform.Hosting;
using Crushfield.Platform.Serialization;

namespace Crushfield.Platform.ServicesSdk;

public enum LastFetchStatus { Success = 0, Failure = 1, Pending = 2 }
public enum FetchFailureReason { Invalid = 0, Throttled = 1, Error = 2 }
public enum ValueSource { StaticValue = 0, DefaultValue = 1, RemoteValue = 2 }

/// <summary>What the last fetch did.</summary>
public sealed record ConfigInfo(LastFetchStatus LastFetchStatus, FetchFailureReason LastFetchFailureReason, DateTime ThrottledEndTime, DateTime FetchTime);

/// <summary>One configuration value, readable as text, number or switch.</summary>
public readonly struct ConfigValue
{
    public ConfigValue(string? text, ValueSource source) { StringValue = text ?? ""; Source = source; }

    public string StringValue { get; }
    public ValueSource Source { get; }

    public double DoubleValue => double.TryParse(StringValue, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) ? d : 0;
    public long LongValue => long.TryParse(StringValue, NumberStyles.Integer, CultureInfo.InvariantCulture, out var l) ? l : (long)DoubleValue;

    public bool BooleanValue => StringValue.Trim().ToLowerInvariant() is "true" or "1" or "yes" or "y" or "on" or "t";
}

/// <summary>A fetch that did not bring values; its reason is in <see cref="RemoteConfig.Info"/>.</summary>
public sealed class RemoteConfigFetchException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>
/// Remote configuration on the desktop: defaults, fetched values waiting for activation, and
/// activated values (kept in the data folder between runs). Fetches read a JSON object from an
/// http(s) address or a file, off the game thread; nothing here ever blocks a frame.
/// </summary>
public sealed class RemoteConfig
{
    public const string CacheFileName = "remote_config.json";

    private readonly object _gate = new();
    private readonly Dictionary<string, string> _defaults = new();
    private Dictionary<string, string> _active = new();
    private Dictionary<string, string>? _fetched;
    private ConfigInfo _info = new(LastFetchStatus.Success, FetchFailureReason.Invalid, DateTime.MinValue, DateTime.MinValue);
    private readonly ServicesSettings _settings;
    private static readonly HttpClient Http = new(new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(2) }) { Timeout = Timeout.InfiniteTimeSpan };

    private RemoteConfig(ServicesSettings settings)
    {
        _settings = settings;
        LoadCache();
    }

    /// <summary>The remote configuration of the running engine, created from <see cref="ServicesSettings.Current"/>.</summary>
    public static RemoteConfig DefaultInstance
    {
        get
        {
            var engine = Engine.Current;
            var rc = engine.GetService<RemoteConfig>();
            if (rc is null) { rc = new RemoteConfig(ServicesSettings.ForEngine(engine)); engine.SetService(rc); }
            return rc;
        }
    }

    public ServicesSettings Settings => _settings;
    public int FetchCount { get; private set; }

    public ConfigInfo Info { get { lock (_gate) return _info; } }

    /// <summary>Every key with a default or an activated value.</summary>
    public IEnumerable<string> Keys
    {
        get { lock (_gate) return _defaults.Keys.Union(_active.Keys).ToArray(); }
    }

    public ConfigValue GetValue(string key)
    {
        lock (_gate)
        {
            if (_active.TryGetValue(key, out var v)) return new ConfigValue(v, ValueSource.RemoteValue);
            if (_defaults.TryGetValue(key, out var d)) return new ConfigValue(d, ValueSource.DefaultValue);
            return new ConfigValue("", ValueSource.StaticValue);
        }
    }

    /// <summary>Adds defaults (merged with those already set). Defaults live in memory, so they apply at once.</summary>
    public Task SetDefaultsAsync(IDictionary<string, object> defaults)
    {
        lock (_gate) foreach (var (k, v) in defaults) _defaults[k] = ToText(v);
        return Task.CompletedTask;
    }

    /// <summary>Largest remote configuration accepted, from any source.</summary>
    public const int MaxBodyBytes = 256 * 1024;

    /// <summary>The fetch timeout in use: the setting, kept within a sane range.</summary>
    internal static TimeSpan FetchTimeout(double seconds)
        => TimeSpan.FromSeconds(double.IsFinite(seconds)
            ? Math.Clamp(seconds, ServicesSettings.MinFetchTimeoutSeconds, ServicesSettings.MaxFetchTimeoutSeconds)
            : new ServicesSettings().FetchTimeoutSeconds);

    /// <summary>Asks the source for values. Faults on failure; <see cref="Info"/> tells why, and the log says what went wrong.</summary>
    public Task FetchAsync(TimeSpan cacheExpiration)
    {
        string? source = _settings.RemoteConfigSource;
        var timeout = FetchTimeout(_settings.FetchTimeoutSeconds);
        lock (_gate) FetchCount++;
        return Task.Run(async () =>
        {
            try
            {
                if (string.IsNullOrWhiteSpace(source)) throw new RemoteConfigFetchException("no remote configuration source is set");
                string body = await ReadSourceAsync(source, timeout).ConfigureAwait(false);
                var values = Parse(body);
                lock (_gate)
                {
                    _fetched = values;
                    _info = _info with { LastFetchStatus = LastFetchStatus.Success, FetchTime = Timing.WallClock.Now };
                }
            }
            catch (ThrottledException ex)
            {
                lock (_gate) _info = _info with { LastFetchStatus = LastFetchStatus.Failure, LastFetchFailureReason = FetchFailureReason.Throttled, ThrottledEndTime = ex.Until };
                Log.Warning($"remote configuration from {SafeSource(source)} throttled until {ex.Until.ToString("u", CultureInfo.InvariantCulture)}");
                throw new RemoteConfigFetchException("fetch throttled", ex);
            }
            catch (Exception ex)
            {
                lock (_gate) _info = _info with { LastFetchStatus = LastFetchStatus.Failure, LastFetchFailureReason = FetchFailureReason.Error };
                if (source is not null) Log.Warning($"remote configuration fetch from {SafeSource(source)} failed: {Cause(ex)}");
                throw new RemoteConfigFetchException(ex.Message, ex);
            }
        });
    }

    /// <summary>The innermost useful message: an http failure wraps the socket's own.</summary>
    private static string Cause(Exception ex)
    {
        var parts = new List<string>();
        for (var e = ex; e is not null; e = e.InnerException)
            if (e.Message.Length > 0 && !parts.Contains(e.Message)) parts.Add(e.Message);
        return string.Join(": ", parts);
    }

    /// <summary>The source without a query or user part, which may hold a key.</summary>
    private static string SafeSource(string? source)
    {
        if (source is null) return "(none)";
        if (Uri.TryCreate(source, UriKind.Absolute, out var uri) && !uri.IsFile)
            return uri.GetComponents(UriComponents.SchemeAndServer | UriComponents.Path, UriFormat.UriEscaped);
        return source;
    }

    /// <summary>Makes the last fetched values the active ones; true when there was something to activate.</summary>
    public Task<bool> ActivateAsync() => Task.Run(() =>
    {
        Dictionary<string, string> snapshot;
        lock (_gate)
        {
            if (_fetched is null) return false;
            _active = _fetched;
            _fetched = null;
            snapshot = new Dictionary<string, string>(_active);
        }
        SaveCache(snapshot);
        return true;
    });

    private static string ToText(object? value) => value switch
    {
        null => "",
        bool b => b ? "true" : "false",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };

    private sealed class ThrottledException(DateTime until) : Exception("throttled")
    {
        public DateTime Until { get; } = until;
    }

    private async Task<string> ReadSourceAsync(string source, TimeSpan timeout)
    {
        using var cts = new CancellationTokenSource(timeout);
        if (Uri.TryCreate(source, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
        {
            try
            {
                using var response = await Http.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
                if (response.StatusCode == HttpStatusCode.TooManyRequests)
                {
                    var wait = response.Headers.RetryAfter?.Delta ?? TimeSpan.FromMinutes(1);
                    throw new ThrottledException(Timing.WallClock.Now + wait);
                }
                response.EnsureSuccessStatusCode();
                // The body is read with a cap whatever its declared length: a server may lie or never stop.
                if (response.Content.Headers.ContentLength > MaxBodyBytes)
                    throw new InvalidDataException($"the answer is larger than the limit of {MaxBodyBytes / 1024} KB");
                await using var body = await response.Content.ReadAsStreamAsync(cts.Token).ConfigureAwait(false);
                return await BoundedRead.ReadAllTextAsync(body, MaxBodyBytes, cts.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException) when (cts.IsCancellationRequested)
            {
                throw new TimeoutException($"no answer from {uri.Host}:{uri.Port} within {timeout.TotalSeconds:0.##} s");
            }
        }
        string path = uri is { IsFile: true } ? uri.LocalPath : source;
        if (!Path.IsPathRooted(path) && _settings.DataDirectory is { } dir) path = Path.Combine(dir, path);
        try
        {
            await using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 4096, useAsync: true);
            // A pipe that never writes must not hold the fetch past its timeout.
            return await BoundedRead.ReadAllTextAsync(file, MaxBodyBytes, cts.Token).WaitAsync(cts.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (cts.IsCancellationRequested)
        {
            throw new TimeoutException($"{path} gave no configuration within {timeout.TotalSeconds:0.##} s");
        }
    }

    /// <summary>
    /// A JSON object of key to value; a served "entries" object is accepted too. Throws on anything
    /// else. Members whose name or value is not valid text are left out, with one log line.
    /// </summary>
    internal static Dictionary<string, string> Parse(string body)
    {
        if (string.IsNullOrWhiteSpace(body)) throw new FormatException("the remote configuration is empty");
        using var doc = JsonDocument.Parse(body);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the remote configuration is not a JSON object");
        if (root.TryGetProperty("entries", out var entries) && entries.ValueKind == JsonValueKind.Object) root = entries;
        var values = new Dictionary<string, string>();
        int skipped = 0;
        foreach (var p in root.EnumerateObject())
        {
            if (!SettingsFile.TryText(() => p.Name, out var key)) { skipped++; continue; }
            string? text = p.Value.ValueKind switch
            {
                JsonValueKind.String => SettingsFile.TryText(p.Value.GetString, out var str) ? str : null,
                JsonValueKind.True => "true",
                JsonValueKind.False => "false",
                JsonValueKind.Null => "",
                _ => p.Value.GetRawText(),
            };
            if (text is null) skipped++;
            else values[key] = text;
        }
        if (skipped > 0) Log.Warning($"remote configuration: {skipped} member(s) whose name or value is not valid text left out");
        return values;
    }

    private string? CachePath => _settings.DataDirectory is { } dir ? Path.Combine(dir, CacheFileName) : null;

    private void LoadCache()
    {
        if (CachePath is not { } path || !File.Exists(path)) return;
        try { _active = Parse(BoundedRead.ReadAllText(path, MaxBodyBytes)); }
        catch (Exception ex) when (ex is JsonException or FormatException or IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Log.Warning($"remote configuration cache unreadable, starting from defaults: {ex.Message}");
        }
    }

    private void SaveCache(Dictionary<string, string> values)
    {
        if (CachePath is not { } path) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            string tmp = path + ".tmp";
            File.WriteAllText(tmp, JsonSerializer.Serialize(values, PlatformJsonContext.Default.DictionaryStringString));
            File.Move(tmp, path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"remote configuration cache not saved: {ex.Message}");
        }
    }
}
