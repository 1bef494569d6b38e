namespace Crushfield.Platform.ServicesSdk;

/// <summary>
/// Where the services keep and find their data. The App fills <see cref="Current"/> from the data
/// folder and the command line (--remote-config) before the first frame.
/// </summary>
public sealed class ServicesSettings
{
    public static ServicesSettings Current { get; set; } = new();

    /// <summary>Folder of analytics.jsonl and the activated remote values; null keeps everything in memory (tests).</summary>
    public string? DataDirectory { get; set; }
    /// <summary>Remote configuration source: an http(s) address or a JSON file (relative paths from the data folder).</summary>
    public string? RemoteConfigSource { get; set; }
    /// <summary>A fetch that takes longer fails; the game keeps its defaults.</summary>
    public double FetchTimeoutSeconds { get; set; } = 10;
    /// <summary>Plays a machine without the services (the dependency check reports this).</summary>
    public DependencyStatus DependencyStatus { get; set; } = DependencyStatus.Available;

    public ServicesSettings Clone() => (ServicesSettings)MemberwiseClone();

    /// <summary>The current settings; with no folder chosen, those of the engine's data folder.</summary>
    internal static ServicesSettings ForEngine(Hosting.Engine engine)
    {
        var settings = Current.Clone();
        if (settings.DataDirectory is null && Hosting.PlatformServices.For(engine).DataFolder is { } folder)
        {
            var loaded = Load(folder);
            loaded.RemoteConfigSource = settings.RemoteConfigSource ?? loaded.RemoteConfigSource;
            loaded.DependencyStatus = settings.DependencyStatus;
            return loaded;
        }
        return settings;
    }

    public const string FileName = "services.json";

    /// <summary>
    /// Reads services.json from the data folder ({"remoteConfig": "https://...", "fetchTimeoutSeconds": 10}).
    /// A missing file gives the defaults; an unreadable one too, with a log line.
    /// </summary>
    public static ServicesSettings Load(string? dataDirectory)
    {
        var settings = new ServicesSettings { DataDirectory = dataDirectory };
        if (dataDirectory is null) return settings;
        string path = Path.Combine(dataDirectory, FileName);
        if (!File.Exists(path)) return settings;
        try
        {
            using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(path));
            var root = doc.RootElement;
            if (root.ValueKind != System.Text.Json.JsonValueKind.Object) throw new FormatException("the settings are not a JSON object");
            if (root.TryGetProperty("remoteConfig", out var source) && source.ValueKind == System.Text.Json.JsonValueKind.String)
                settings.RemoteConfigSource = source.GetString();
            if (root.TryGetProperty("fetchTimeoutSeconds", out var timeout) && timeout.TryGetDouble(out var seconds) && seconds > 0)
                settings.FetchTimeoutSeconds = seconds;
        }
        catch (Exception ex) when (ex is System.Text.Json.JsonException or IOException or UnauthorizedAccessException or FormatException)
        {
            Diagnostics.Log.Warning($"services settings {FileName} unreadable, using defaults: {ex.Message}");
            settings = new ServicesSettings { DataDirectory = dataDirectory };
        }
        return settings;
    }
}

/// <summary>Result of the service dependency check.</summary>
public enum DependencyStatus
{
    Available = 0,
    UnavailableDisabled = 1,
    UnavailableInvalid = 2,
    UnavilableMissing = 3,
    UnavailablePermission = 4,
    UnavailableUpdaterequired = 5,
    UnavailableUpdating = 6,
    UnavailableOther = 7,
}

/// <summary>The services' start-up check. On the desktop everything the services need ships with the game.</summary>
public static class ServicesApp
{
    public static Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        var status = ServicesSettings.Current.DependencyStatus;
        return Task.Run(() => status);
    }
}
