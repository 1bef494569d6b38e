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

    /// <summary>The fetch timeout a settings file may ask for, in seconds.</summary>
    public const double MinFetchTimeoutSeconds = 0.05, MaxFetchTimeoutSeconds = 120;

    /// <summary>
    /// Reads services.json from the data folder ({"remoteConfig": "https://...", "fetchTimeoutSeconds": 10}).
    /// A missing or unreadable file gives the defaults; a value of the wrong type or range gives
    /// its default, each with a log line.
    /// </summary>
    public static ServicesSettings Load(string? dataDirectory)
    {
        var settings = new ServicesSettings { DataDirectory = dataDirectory };
        if (dataDirectory is null) return settings;
        var file = Serialization.SettingsFile.Read(Path.Combine(dataDirectory, FileName), "services settings");
        if (file is null) return settings;
        settings.RemoteConfigSource = file.Text("remoteConfig", settings.RemoteConfigSource);
        settings.FetchTimeoutSeconds = file.Number("fetchTimeoutSeconds", MinFetchTimeoutSeconds, MaxFetchTimeoutSeconds, settings.FetchTimeoutSeconds);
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
