/*
 * Exercises the remote configuration handler against a loopback server or a file path, checking
 * what lookups return before and after a fetch and what a failed fetch leaves untouched. A test
 * builds an AdsFixture whose RemoteConfigSource names the source, then steps frames until an
 * expected log line or event shows that the fetch got far enough. Only then does it read keys, ad
 * units or counters, since results arrive while frames are stepped. Log texts therefore work as
 * synchronisation points, and rewording one in the handler makes the waits here run out.
 */
using Crushfield.Game.Ads;
using Crushfield.Game.Services;
using Crushfield.Game.Tests.Ads;
using Crushfield.Platform.Diagnostics;
using Crushfield.Platform.ServicesSdk;

namespace Crushfield.Game.Tests.Services;

public sealed class RemoteConfigTests : IDisposable
{
    private const string FetchError = "Fetch encountered an error.";
    private const string UnknownFailure = "****************Fetch failed for unknown reason*********";
    /// <summary>
    /// The GUID gives each test instance its own folder, so runs side by side can't see or delete
    /// one another's files.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "crushfield-rc-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The folder has to exist before Write puts a file in it. "none.json" is never written, so a
    /// source with that name is a missing file.
    /// </summary>
    public RemoteConfigTests() => Directory.CreateDirectory(_dir);
    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>
    /// Puts the defaults into the handler's dictionary first and triggers the check last, so that
    /// the check finds them there. Called without defaults, it starts with the dictionary as the
    /// fixture left it.
    /// </summary>
    private static void Start(AdsFixture f, params (string key, object value)[] defaults)
    {
        foreach (var (k, v) in defaults) f.Remote.dict[k] = v;
        AdmobManager.DictUpdated = true;
        f.Remote.CheckInitilization();
    }

    [Fact]
    public void Seeded_key_reads_its_default_until_the_servers_value_is_activated()
    {
        // The held response keeps the fetch in flight until Release, which gives the first pair of
        // lookups a stable moment to run in.
        using var server = new LoopbackServer("{\"coins_bonus\": \"250\"}", hold: true);
        using var f = new AdsFixture(holdSdkStart: true, services: s => s.RemoteConfigSource = server.Url);
        int updates = 0;
        // A named local function yields equal delegates for Subscribe and Unsubscribe; two
        // separately written lambdas would not match, and the handler would stay on.
        void Count() => updates++;
        FirebaseRemoteConfigHandler.RemoteConfigUpdated.Subscribe(Count);
        // Using declarations are disposed in reverse order: the handler comes off first, then the
        // fixture goes, then the server.
        using var _ = new Unsubscribe(() => FirebaseRemoteConfigHandler.RemoteConfigUpdated.Unsubscribe(Count));
        Start(f, ("coins_bonus", "100"));
        f.StepUntil(() => f.Logged("Fetching data..."));
        // The result must be the default "100" and not the second argument "0", which is what a
        // key that isn't registered yet would give.
        Assert.Equal("100", f.Remote.AddOrUpdateKey("coins_bonus", "0", "100"));
        Assert.Equal(100, f.Remote.AddOrUpdateKey_Number("coins_bonus", 0, 100));

        server.Release();
        // Waits on the event instead of the log, so the lookups below run after the served value
        // has been activated.
        f.StepUntil(() => updates == 1);
        Assert.Equal("250", f.Remote.AddOrUpdateKey("coins_bonus", "0", "100"));
        Assert.Equal(250, f.Remote.AddOrUpdateKey_Number("coins_bonus", 0, 100));
        Assert.True(f.Logged("Fetch completed successfully!"));
        Assert.True(f.Logged("Already have this key: coins_bonus"));
        // The message goes on with a time that varies, so only its start is compared.
        Assert.Contains(f.Host.LogSink.Entries, e => e.Message.StartsWith("Remote data loaded and ready (last fetch time ", StringComparison.Ordinal));
    }

    [Fact]
    public void Unknown_key_gives_the_callers_value_then_the_services_after_its_own_fetch()
    {
        using var server = new LoopbackServer("{\"night_weather\": \"true\"}");
        using var f = new AdsFixture(holdSdkStart: true, services: s => s.RemoteConfigSource = server.Url);
        // The key was not seeded, so the second argument comes straight back, and the lookup
        // itself sets off the fetch that the next line waits for.
        Assert.False(f.Remote.AddOrUpdateKey_Bool("night_weather", false, false));
        f.StepUntil(() => f.Logged("Key added to Remote Config: night_weather"));
        Assert.True(f.Remote.AddOrUpdateKey_Bool("night_weather", false, false));
        // The body served has no such key. The first call gives "fallback"; once the key's own
        // fetch is over, the third argument, "seed", answers as its registered default.
        Assert.Equal("fallback", f.Remote.AddOrUpdateKey("never_served", "fallback", "seed"));
        f.StepUntil(() => f.Logged("Key added to Remote Config: never_served"));
        Assert.Equal("seed", f.Remote.AddOrUpdateKey("never_served", "fallback", "seed"));
    }

    [Fact]
    public void Starting_twice_fetches_once()
    {
        using var f = new AdsFixture(holdSdkStart: true, services: s => s.RemoteConfigSource = Path.Combine(_dir, "none.json"));
        Start(f);
        // Asks for initialisation a second time, directly and with the same dictionary. The count
        // of 1 below shows that this request started no further fetch.
        f.Remote.InitializeFirebase_RemoteConfig(f.Remote.dict);
        // With a missing file the fetch ends in failure, and this line marks its end; counting
        // earlier could miss a fetch still to come.
        f.StepUntil(() => f.Logged(UnknownFailure));
        Assert.Equal(1, Platform.ServicesSdk.RemoteConfig.DefaultInstance.FetchCount);
    }

    [Fact]
    public void Manual_keys_register_their_parsed_defaults_and_report_bad_entries()
    {
        using var f = new AdsFixture(holdSdkStart: true, debug: false, services: s => s.RemoteConfigSource = Path.Combine(_dir, "none.json"));
        // Three entries are usable and three are not: "ten" is no number, "1.5" is refused
        // although its default "1" would parse, and 9 is no declared type. "TRUE" shows that the
        // case of a boolean doesn't matter.
        f.Remote.RemoteData = new[]
        {
            new remoteData { key = "n", value = "10", defaultvalue = "5", valueType = remoteData.Type.Number },
            new remoteData { key = "bad_n", value = "ten", defaultvalue = "5", valueType = remoteData.Type.Number },
            new remoteData { key = "half", value = "1.5", defaultvalue = "1", valueType = remoteData.Type.Number },
            new remoteData { key = "b", value = "TRUE", defaultvalue = "false", valueType = remoteData.Type.Bool },
            new remoteData { key = "s", value = "x", defaultvalue = "y", valueType = remoteData.Type.String },
            new remoteData { key = "odd", value = "?", valueType = (remoteData.Type)9 },
        };
        // The handler reads RemoteData in answer to this event, so the array has to be assigned
        // before the event is raised.
        FirebaseRemoteConfigHandler.RemoteConfigUpdated.Raise();
        f.Host.Step(3);
        var rc = Platform.ServicesSdk.RemoteConfig.DefaultInstance;
        Assert.Equal(new[] { "b", "n", "s" }, rc.Keys.OrderBy(k => k, StringComparer.Ordinal));
        // Reads "5", the entry's defaultvalue, and not its value "10"; likewise "b" reads false
        // although its value is "TRUE".
        Assert.Equal("5", rc.GetValue("n").StringValue);
        Assert.False(rc.GetValue("b").BooleanValue);
        Assert.Contains(f.Host.LogSink.Entries, e => e.Message == "Unknown value type." && e.Level == LogLevel.Error);
        // Six entries give six lines, so rejected entries are logged as processed too.
        Assert.Equal(6, f.Host.LogSink.Entries.Count(e => e.Message.StartsWith("Processed value: ", StringComparison.Ordinal)));
        // Status lines stay out of the log with the debug switch off.
        Assert.False(f.Logged("Value is not a valid number at bad_n"));
    }

    [Fact]
    public void Bad_number_entry_is_reported_with_debug_on()
    {
        using var f = new AdsFixture(holdSdkStart: true);
        f.Remote.RemoteData = new[] { new remoteData { key = "bad_n", value = "ten", defaultvalue = "5", valueType = remoteData.Type.Number } };
        FirebaseRemoteConfigHandler.RemoteConfigUpdated.Raise();
        // No frame is stepped after Raise, so the entries must be handled within the call itself.
        Assert.True(f.Logged("Value is not a valid number at bad_n"));
    }

    [Fact]
    public void Served_identifiers_replace_the_live_units()
    {
        // Only the rewarded unit is served. The interstitial one keeps its built-in identifier,
        // which shows that a missing key doesn't blank a unit.
        using var server = new LoopbackServer("{\"Admob_Rewarded_ANDROID_0\": \"ca-app-pub-1111111111111111/2222222222\"}");
        using var f = new AdsFixture(testMode: false, manager: m => m._UseRemoteConfig = true, services: s => s.RemoteConfigSource = server.Url);
        f.StepUntil(() => f.Logged("Remote Config AssignRemoteConfigValues assigned"));
        Assert.Equal("ca-app-pub-1111111111111111/2222222222", f.Manager.RewardedAdId[0]);
        Assert.Equal("ca-app-pub-0000000000000000/crushfield-interstitial-0", f.Manager.InterstitialAdId[0]);
        // Here the SDK does get initialised once the values are assigned, in contrast to the
        // failed fetches below, which leave its call count at 0.
        f.StepUntil(() => f.Sdk.IsInitialized);
    }

    /// <summary>
    /// One value for each way a fetch can fail: bad file content, bad body, no listener, no answer
    /// in time, and a refusal with status 429.
    /// </summary>
    public enum Source { EmptyFile, MalformedFile, MalformedBody, ArrayBody, ClosedPort, SlowServer, Throttled }

    [Theory]
    [InlineData(Source.EmptyFile)]
    [InlineData(Source.MalformedFile)]
    [InlineData(Source.MalformedBody)]
    [InlineData(Source.ArrayBody)]
    [InlineData(Source.ClosedPort)]
    [InlineData(Source.SlowServer)]
    [InlineData(Source.Throttled)]
    public void Failed_fetches_keep_the_defaults_and_never_hold_up_a_frame(Source kind)
    {
        // Only the four kinds that need an HTTP answer get a server. The rest leave it null, which
        // is why the source switch below may use server! in its last arm and the finally block
        // uses a null check.
        LoopbackServer? server = kind switch
        {
            Source.MalformedBody => new LoopbackServer("{\"Admob_Rewarded_ANDROID_0\": "),
            Source.ArrayBody => new LoopbackServer("[1, 2]"),
            Source.SlowServer => new LoopbackServer("{}", hold: true),
            Source.Throttled => new LoopbackServer("{}", status: 429, extraHeader: "Retry-After: 120"),
            _ => null,
        };
        try
        {
            string source = kind switch
            {
                Source.EmptyFile => Write("empty.json", ""),
                Source.MalformedFile => Write("bad.json", "{ not json"),
                Source.ClosedPort => LoopbackServer.ClosedPortUrl(),
                _ => server!.Url,
            };
            using var f = new AdsFixture(testMode: false, manager: m => m._UseRemoteConfig = true, services: s =>
            {
                s.RemoteConfigSource = source;
                // The slow server is never released, so this timeout of 0.3 s is what ends its
                // fetch and keeps the test short.
                s.FetchTimeoutSeconds = 0.3;
            });
            int failed = 0;
            void Count() => failed++;
            FirebaseRemoteConfigHandler.RemoteConfigureFailed.Subscribe(Count);
            using var _ = new Unsubscribe(() => FirebaseRemoteConfigHandler.RemoteConfigureFailed.Unsubscribe(Count));
            long frameAtStart = f.Host.Engine.Clock.FrameCount;
            // Throttling has its own message, which ends in a varying time; the other kinds share
            // the general failure line. Both are matched by their start.
            string expected = kind == Source.Throttled ? "*****Fetch throttled until ****" : UnknownFailure;
            f.StepUntil(() => f.Host.LogSink.Entries.Any(e => e.Message.StartsWith(expected, StringComparison.Ordinal)));
            Assert.True(f.Logged(FetchError));
            Assert.Equal(1, failed);
            // The frame count must have moved on while the fetch was failing, so the wait did not
            // block the loop.
            Assert.True(f.Host.Engine.Clock.FrameCount > frameAtStart);
            Assert.Equal("ca-app-pub-0000000000000000/crushfield-rewarded-0", f.Manager.RewardedAdId[0]);
            Assert.False(f.Logged("Remote Config AssignRemoteConfigValues assigned"));
            // With remote configuration in use, a failed fetch must not have started the ad SDK by
            // this point.
            Assert.Equal(0, f.Sdk.InitializeCalls);
        }
        finally
        {
            server?.Dispose();
        }
    }

    /// <summary>The events are static: a test takes its handlers off again.</summary>
    private sealed class Unsubscribe(Action undo) : IDisposable
    {
        /// <summary>
        /// Running the undo from Dispose takes the handler off even when an assertion throws first.
        /// </summary>
        public void Dispose() => undo();
    }

    /// <summary>
    /// Returns the full path, ready to be used as a RemoteConfigSource. The file goes away with the
    /// folder in Dispose.
    /// </summary>
    private string Write(string name, string text)
    {
        string path = Path.Combine(_dir, name);
        File.WriteAllText(path, text);
        return path;
    }
}
