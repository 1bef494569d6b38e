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
