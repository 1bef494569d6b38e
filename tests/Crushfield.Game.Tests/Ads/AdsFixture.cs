using Crushfield.Game.Ads;
using Crushfield.Game.Services;
using Crushfield.Platform.AdsSdk;
using Crushfield.Platform.Hosting;
using Crushfield.Platform.Objects;
using Crushfield.Platform.ServicesSdk;

namespace Crushfield.Game.Tests.Ads;

/// <summary>
/// The run-long ad and service objects on a headless host, with a fast, fully filling network.
/// By default consent is not needed, so the network starts and staggers its first loads at 1, 2
/// and 3 s; <c>holdSdkStart</c> leaves the consent form unanswered so loads happen only on demand.
/// </summary>
internal sealed class AdsFixture : IDisposable
{
    public const double Latency = 0.1;

    public AdsFixture(
        Action<AdsSdkSettings>? sdk = null,
        Action<AdmobManager>? manager = null,
        Action<ServicesSettings>? services = null,
        bool debug = true,
        bool testMode = true,
        bool holdSdkStart = false,
        int sceneIndex = -1,
        Action<AdsController>? facade = null,
        Action? beforeFirstFrame = null)
    {
        _savedAds = AdsSdkSettings.Current;
        _savedServices = ServicesSettings.Current;
        try
        {
            Start(sdk, manager, services, debug, testMode, holdSdkStart, sceneIndex, facade, beforeFirstFrame);
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    private readonly AdsSdkSettings _savedAds;
    private readonly ServicesSettings _savedServices;

    private void Start(
        Action<AdsSdkSettings>? sdk,
        Action<AdmobManager>? manager,
        Action<ServicesSettings>? services,
        bool debug,
        bool testMode,
        bool holdSdkStart,
        int sceneIndex,
        Action<AdsController>? facade,
        Action? beforeFirstFrame)
    {
        // No frequency cap: these tests show full-screen ads back to back.
        var settings = new AdsSdkSettings { LoadLatencySeconds = Latency, ConsentRequired = holdSdkStart, ConsentLatencySeconds = 0, RewardedDurationSeconds = 2, FullScreenCapSeconds = 0 };
        sdk?.Invoke(settings);
        AdsSdkSettings.Current = settings;
        var serviceSettings = new ServicesSettings();
        services?.Invoke(serviceSettings);
        ServicesSettings.Current = serviceSettings;

        Host = new TestHost();
        void Build(Platform.Scenes.Scene _)
        {
            var remote = new FirebaseRemoteConfigHandler();
            var ads = new SceneObject("AdsController");
            Manager = new AdmobManager { _firebaseRemoteConfigHandler = remote, DeviceMemoryMegabytes = () => 8192 };
            AdUnitSettings.Apply(Manager);
            manager?.Invoke(Manager);
            ads.AddComponent(new AdConsentController());
            ads.AddComponent(Manager);
            Facade = new AdsController { _admobManager = Manager, TestMode = testMode, DebugMode = debug };
            AdOverlays.Build(ads, Facade);
            facade?.Invoke(Facade);
            ads.AddComponent(Facade);
            var firebase = new SceneObject("Firebase");
            firebase.AddComponent<FirebaseAnalyticsHandler>();
            firebase.AddComponent<FireBaseInitializer>();
            firebase.AddComponent(remote);
            Remote = remote;
        }
        if (sceneIndex >= 0)
        {
            Host.Engine.Scenes.Registry.Register(sceneIndex, "Start" + sceneIndex, Build);
            Host.Engine.Scenes.LoadImmediately(sceneIndex);
        }
        else
        {
            Host.LoadFixture(Build);
        }
        // Start-up work handed to other threads comes back at this frame.
        beforeFirstFrame?.Invoke();
        Host.Step();
    }

    public TestHost Host { get; private set; } = null!;
    public AdsController Facade { get; private set; } = null!;
    public AdmobManager Manager { get; private set; } = null!;
    public FirebaseRemoteConfigHandler Remote { get; private set; } = null!;
    public MobileAds Sdk => MobileAds.Instance;
    public Analytics Analytics => Analytics.Instance;

    public int Loads(FullScreenKind kind) => Sdk.LoadRequests[kind];

    /// <summary>Lets loads (and their main-thread callbacks) complete.</summary>
    public void Settle(double seconds = Latency * 3) => Host.StepSeconds((float)seconds);

    /// <summary>Steps until the staggered start-up loads have all completed.</summary>
    public void SettleStartup() => Host.StepSeconds(3.5f);

    public bool Logged(string line) => Host.LogSink.Entries.Any(e => e.Message == line);
    public int LoggedCount(string line) => Host.LogSink.Entries.Count(e => e.Message == line);

    /// <summary>Steps frames until work finishing on other threads has come back (bounded by a wall-clock limit).</summary>
    public void StepUntil(Func<bool> condition, double limitSeconds = 10)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed.TotalSeconds < limitSeconds, "timed out waiting for asynchronous work");
            Host.Step();
        }
    }

    public void CloseShowing()
    {
        Assert.True(Sdk.Showing!.Close());
        Host.Step(2);
    }

    public void Dispose()
    {
        Host?.Dispose();
        AdsSdkSettings.Current = _savedAds;
        ServicesSettings.Current = _savedServices;
    }
}
