/*
 * Loads remote configuration once per handler and turns the result into events and typed values.
 * CheckInitilization passes dict on only after DictUpdated is set, so dict has to be filled first.
 * Control then runs through continuations: defaults are set, FetchDataAsync fetches, FetchComplete
 * activates, and RemoteConfigUpdated is raised. That event brings control back to
 * LoadManual_RemoteData, which registers the entries of RemoteData through the AddOrUpdateKey
 * methods.
 */
using System.Globalization;
using Crushfield.Platform.Diagnostics;
using Crushfield.Platform.Events;
using Crushfield.Platform.Hosting;
using Crushfield.Platform.Objects;
using Crushfield.Platform.ServicesSdk;

namespace Crushfield.Game.Services;

/// <summary>One entry of the designers' extra remote keys.</summary>
[Serializable]
public class remoteData
{
    public enum Type { String = 0, Number = 1, Bool = 2 }

    public string key = "";
    /// <summary>
    /// Text whatever the type; LoadManual_RemoteData parses it according to valueType.
    /// </summary>
    public string value = "";
    /// <summary>
    /// This is the text that ends up registered as the service's default, while value is only
    /// handed to the look-up.
    /// </summary>
    public string defaultvalue = "";
    /// <summary>
    /// An entry that leaves this unset is a String, the enum's zero.
    /// </summary>
    public Type valueType;
}

/// <summary>
/// The game's gateway to remote configuration: seeds defaults, fetches without caching,
/// activates, announces the update, and answers typed look-ups.
/// </summary>
public class FirebaseRemoteConfigHandler : Behaviour
{
    private static FirebaseRemoteConfigHandler? _instance;
    public static FirebaseRemoteConfigHandler? Instance => _instance;

    public remoteData[] RemoteData = Array.Empty<remoteData>();
    public Dictionary<string, object> dict = new();

    /// <summary>Raised after fetched values have been activated.</summary>
    public static readonly GameEvent RemoteConfigUpdated = new();
    /// <summary>Raised when a fetch ends with status failure.</summary>
    public static readonly GameEvent RemoteConfigureFailed = new();

    public bool initialized;
    /// <summary>
    /// True while this instance is subscribed, so repeated enable or disable calls neither add a
    /// second subscription nor remove one twice.
    /// </summary>
    private bool _hooked;

    private static RemoteConfig Service => RemoteConfig.DefaultInstance;

    protected override void Awake()
    {
        // When registration is refused, the method ends before the object can be marked
        // persistent.
        if (!Singleton.RegisterUnlessPresent(ref _instance, this)) return;
        if (Transform.Parent is null) SceneObject.MarkPersistent();
    }

    protected override void OnEnable()
    {
        if (_hooked) return;
        // The event is static and outlives this object, so the subscription has to be dropped in
        // OnDisable.
        RemoteConfigUpdated.Subscribe(LoadManual_RemoteData);
        _hooked = true;
    }

    protected override void OnDisable()
    {
        if (!_hooked) return;
        RemoteConfigUpdated.Unsubscribe(LoadManual_RemoteData);
        _hooked = false;
    }

    protected override void OnDestroy()
    {
        // Drops the subscription if it is still held; after an earlier OnDisable the _hooked check
        // makes this do nothing.
        OnDisable();
        Singleton.Unregister(ref _instance, this);
    }

    /// <summary>Set once the ad manager has put its unit defaults into <see cref="dict"/>; each engine starts clear.</summary>
    public static bool DictUpdated
    {
        // False when there is no engine, or when nothing has set the flag on the current one.
        get => Engine.HasCurrent && (Engine.Current.GetService<DefaultsFlag>()?.Set ?? false);
        set
        {
            if (!Engine.HasCurrent) return;
            var flag = Engine.Current.GetService<DefaultsFlag>();
            if (flag is null) Engine.Current.SetService(flag = new DefaultsFlag());
            flag.Set = value;
        }
    }

    /// <summary>
    /// A class rather than a bare bool, so the engine can hold it as a service and the setter can
    /// change it in place.
    /// </summary>
    private sealed class DefaultsFlag { public bool Set; }

    public void CheckInitilization()
    {
        if (DictUpdated) InitializeFirebase_RemoteConfig(dict);
    }

    public void InitializeFirebase_RemoteConfig(Dictionary<string, object> dictionary)
    {
        if (initialized) return;
        // The fetch starts from the continuation, so it is not issued until the call that sets the
        // defaults has ended.
        Service.SetDefaultsAsync(dictionary).ContinueWithOnMainThread(_ => FetchDataAsync());
        // Set as soon as the work is started, not when it finishes, so a second call during the
        // fetch is ignored along with its dictionary.
        initialized = true;
    }

    /// <summary>The last automatic fetch, for whoever needs to wait on it (tools, tests).</summary>
    internal Task? LastFetch { get; private set; }

    private void FetchDataAsync()
    {
        PrintStatus("Fetching data...");
        var fetch = Service.FetchAsync(TimeSpan.Zero);
        // Fetches begun by RegisterDefault are not recorded here. This task ends before
        // FetchComplete has run, so waiting on it does not mean the values are active yet.
        LastFetch = fetch;
        fetch.ContinueWithOnMainThread(FetchComplete);
    }

    private void FetchComplete(Task fetchTask)
    {
        // IsCompleted is also true for canceled and faulted tasks, so it must be tested last.
        // These lines only report; the switch below decides by the service's own status.
        if (fetchTask.IsCanceled) PrintStatus("Fetch canceled.");
        else if (fetchTask.IsFaulted) PrintStatus("Fetch encountered an error.");
        else if (fetchTask.IsCompleted) PrintStatus("Fetch completed successfully!");

        var service = Service;
        var info = service.Info;
        switch (info.LastFetchStatus)
        {
            case LastFetchStatus.Success:
                service.ActivateAsync().ContinueWithOnMainThread(_ =>
                {
                    PrintStatus(string.Format(CultureInfo.InvariantCulture, "Remote data loaded and ready (last fetch time {0}).", service.Info.FetchTime));
                    // Raised inside the continuation so that subscribers look values up after the
                    // activation call has ended, not while it runs.
                    RemoteConfigUpdated.Raise();
                });
                break;
            case LastFetchStatus.Failure:
                RemoteConfigureFailed.Raise();
                switch (info.LastFetchFailureReason)
                {
                    case FetchFailureReason.Throttled:
                        PrintStatus("*****Fetch throttled until ****" + info.ThrottledEndTime);
                        break;
                    case FetchFailureReason.Error:
                        PrintStatus("****************Fetch failed for unknown reason*********");
                        break;
                }
                break;
            case LastFetchStatus.Pending:
                PrintStatus("Latest Fetch call still pending");
                break;
        }
    }

    /// <summary>
    /// A key the service knows returns its string and ignores both arguments. For an unknown key,
    /// value "a" with default "b" returns "a" at once while "b" is registered in the background.
    /// </summary>
    public string AddOrUpdateKey(string key, string value, object defaultValue)
    {
        var service = Service;
        if (service.Keys.Contains(key))
        {
            PrintStatus("Already have this key: " + key);
            return service.GetValue(key).StringValue;
        }
        RegisterDefault(key, defaultValue);
        return value;
    }

    public double AddOrUpdateKey_Number(string key, double value, double defaultValue)
    {
        var service = Service;
        if (service.Keys.Contains(key)) return service.GetValue(key).DoubleValue;
        RegisterDefault(key, defaultValue);
        return value;
    }

    public bool AddOrUpdateKey_Bool(string key, bool value, bool defaultValue)
    {
        var service = Service;
        if (service.Keys.Contains(key)) return service.GetValue(key).BooleanValue;
        RegisterDefault(key, defaultValue);
        return value;
    }

    /// <summary>Seeds one default, then fetches and activates; a failed fetch is dropped quietly.</summary>
    private void RegisterDefault(string key, object defaultValue)
    {
        var service = Service;
        service.SetDefaultsAsync(new Dictionary<string, object> { [key] = defaultValue });
        // Activates without raising RemoteConfigUpdated; raising it would run
        // LoadManual_RemoteData again as a result of its own registrations.
        service.FetchAsync(TimeSpan.Zero).ContinueWithOnMainThread(task =>
        {
            if (!task.IsCompletedSuccessfully) return;
            service.ActivateAsync().ContinueWithOnMainThread(_ => PrintStatus("Key added to Remote Config: " + key));
        });
    }

    /// <summary>
    /// Runs on each RemoteConfigUpdated. The look-ups' return values are dropped; the call matters
    /// for registering defaults of keys the service lacks.
    /// </summary>
    private void LoadManual_RemoteData()
    {
        foreach (var entry in RemoteData)
        {
            if (entry is null) continue;
            switch (entry.valueType)
            {
                case remoteData.Type.String:
                    AddOrUpdateKey(entry.key, entry.value, entry.defaultvalue);
                    break;
                case remoteData.Type.Number:
                    // Both texts must be whole numbers in int range: "12" with "10" registers 10,
                    // while "2.5" in either one registers nothing and prints the status line.
                    if (int.TryParse(entry.value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v)
                        && int.TryParse(entry.defaultvalue, NumberStyles.Integer, CultureInfo.InvariantCulture, out int d))
                        AddOrUpdateKey_Number(entry.key, v, d);
                    else
                        PrintStatus(string.Format(CultureInfo.InvariantCulture, "Value is not a valid number at {0}", entry.key));
                    break;
                case remoteData.Type.Bool:
                    // Accepts "true" and "false" in any letter case; "1" or "0" fails and the
                    // entry is not registered.
                    if (bool.TryParse(entry.value, out bool bv) && bool.TryParse(entry.defaultvalue, out bool bd))
                        AddOrUpdateKey_Bool(entry.key, bv, bd);
                    else
                        PrintStatus(string.Format(CultureInfo.InvariantCulture, "Value is not a valid Boolean at {0}", entry.key));
                    break;
                default:
                    Log.Error("Unknown value type.");
                    break;
            }
            // Reached after a failed parse too, and written straight to the log, unlike
            // PrintStatus, which depends on the debug switch.
            Log.Info("Processed value: " + entry.value);
        }
    }

    public void PrintStatus(string _string, bool errorLog = false)
    {
        ServiceStatus.Print(_string);
    }
}
