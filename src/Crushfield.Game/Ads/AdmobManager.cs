using Crushfield.Game.Services;
using Crushfield.Platform.AdsSdk;
using Crushfield.Platform.Diagnostics;
using Crushfield.Platform.Events;
using Crushfield.Platform.Hosting;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Timing;
using System.Collections;

namespace Crushfield.Game.Ads;

/// <summary>
/// Talks to the ad network: start-up and consent, unit identifiers, the full-screen formats,
/// banners and app-open ads. Lives beside the facade on the run-long object; the facade starts it.
/// </summary>
public partial class AdmobManager : Behaviour
{
    internal const string LowRamLine = "LowRAM so returning without destroy banner";
    internal const string AnyShowingLine = "AnyFullScreenAdShowing == true";

    public FirebaseRemoteConfigHandler? _firebaseRemoteConfigHandler;
    public static bool DictUpdated { get => FirebaseRemoteConfigHandler.DictUpdated; set => FirebaseRemoteConfigHandler.DictUpdated = value; }
    public AdConsentController? _consentController;

    public readonly GameEvent FullScreenAd_Shown = new();
    public readonly GameEvent FullScreenAd_Closed = new();
    /// <summary>Raised each time an interstitial closes or fails to show full screen.</summary>
    public readonly GameEvent showLoadingOnCompleteInit = new();

    public bool _UseRemoteConfig;
    public bool _TestMode = true;
    public bool StopShowingAdsOnLowEndDevices;
    public int minRamSize_GB = 1;
    public float deviceRam;
    public bool lowRam;
    public Dictionary<string, object> tempdict = new();

    /// <summary>SDK start guard: null until a start is asked for, false while starting, true once started.</summary>
    internal static bool? _isInitialized { get => Statics.IsInitialized; set => Statics.IsInitialized = value; }

    /// <summary>Device memory in megabytes; replaceable so tests can play a small device.</summary>
    public Func<float> DeviceMemoryMegabytes = DefaultDeviceMemory;

    /// <summary>The local clock used for app-open expiry.</summary>
    public Func<DateTime> Now = () => WallClock.Now;

    private bool _appStateHooked;
    private bool _remoteHooked;

    protected override void Awake()
    {
        if (_consentController is null) _consentController = GetComponent<AdConsentController>();
        MobileAds.Instance.AppStateChanged += OnAppStateChanged;
        _appStateHooked = true;
    }

    protected override void OnEnable()
    {
        if (_remoteHooked) return;
        FirebaseRemoteConfigHandler.RemoteConfigUpdated.Subscribe(RemoteConfigUpdate);
        _remoteHooked = true;
    }

    protected override void OnDisable()
    {
        if (!_remoteHooked) return;
        FirebaseRemoteConfigHandler.RemoteConfigUpdated.Unsubscribe(RemoteConfigUpdate);
        _remoteHooked = false;
    }

    protected override void OnDestroy()
    {
        OnDisable();
        if (_appStateHooked && Engine.HasCurrent) MobileAds.Instance.AppStateChanged -= OnAppStateChanged;
        _appStateHooked = false;
    }

    /// <summary>The start-up sequence; the facade calls it once, on its creation.</summary>
    public void StartFunctions()
    {
        var sdk = MobileAds.Instance;
        sdk.SetiOSAppPauseOnBackground(true);
        sdk.RaiseAdEventsOnMainThread = true;
        StartStuff();
        if (!_UseRemoteConfig || _TestMode)
        {
            InitiliazeStuff();
            return;
        }
        StartRemoteConfigAdUnits();
        DictUpdated = true;
        _firebaseRemoteConfigHandler?.CheckInitilization();
    }

    /// <summary>Per-format preparation, in the order banners, interstitials, rewarded, rewarded interstitials, app open.</summary>
    private void StartStuff()
    {
        PrepareBanners();
        PrepareInterstitials();
        PrepareRewarded();
        PrepareRewardedInterstitials();
        PrepareAppOpen();
    }

    /// <summary>The low-memory rule, then the consent step.</summary>
    private void InitiliazeStuff()
    {
        deviceRam = DeviceMemoryMegabytes();
        if (StopShowingAdsOnLowEndDevices && deviceRam < minRamSize_GB * 1024f)
        {
            lowRam = true;
            return;
        }
        Start_UserConsent();
    }

    private void Start_UserConsent()
    {
        if (_consentController is not null && _consentController.CanRequestAds) StartAdsSdk();
        else GatherConsent();
    }

    private void GatherConsent()
    {
        if (_consentController is null) return;
        PrintStatus("Gathering user consent before starting ads.");
        _consentController.GatherConsent(error =>
        {
            if (error is not null) PrintStatus("Failed to gather consent with error: " + error);
            else PrintStatus("Consent information updated, ads can be requested: " + _consentController.CanRequestAds);
            if (_consentController.CanRequestAds) StartAdsSdk();
        });
    }

    private void StartAdsSdk()
    {
        if (_isInitialized.HasValue) return;
        _isInitialized = false;
        var sdk = MobileAds.Instance;
        sdk.Initialize(status =>
        {
            if (status is null)
            {
                Log.Error("Ads SDK start failed: no initialization status.");
                _isInitialized = null;
                return;
            }
            foreach (var (adapter, state) in status.getAdapterStatusMap())
                Log.Info(string.Format("Adapter {0} is {1}", adapter, state.InitializationState));
            Log.Info("Ads SDK initialization complete.");
            _isInitialized = true;
        });
        StartRoutine(InitiliazeAdUnits());
        if (!_TestMode && _consentController is not null && _consentController.CanRequestAds)
        {
            sdk.SetRequestConfiguration(new RequestConfiguration
            {
                TagForChildDirectedTreatment = false,
                TagForUnderAgeOfConsent = false,
                PublisherFirstPartyIdEnabled = true,
            });
        }
    }

    /// <summary>One full-screen load per second, so the first requests do not all go out at once.</summary>
    private IEnumerator InitiliazeAdUnits()
    {
        for (int i = 0; i < _InterstitialAdUnit.Length; i++)
        {
            yield return new WaitForSecondsRealtime(1f);
            RequestAndLoadInterstitialAd(i);
        }
        for (int i = 0; i < _RewardedAdUnit.Length; i++)
        {
            yield return new WaitForSecondsRealtime(1f);
            RequestAndLoadRewardedAd(i);
        }
        for (int i = 0; i < _RewardedInterstitalAdUnit.Length; i++)
        {
            yield return new WaitForSecondsRealtime(1f);
            RequestAndLoadRewarded_InterstitalAd(i);
        }
        yield return null;
    }

    private void OnAppStateChanged(AppState state)
    {
        if (!IsAlive) return;
        if (lowRam)
        {
            PrintStatus(LowRamLine);
            return;
        }
        PrintStatus("App State changed to : " + state);
        OnAppStateForAppOpen(state);
    }

    /// <summary>Handler of the remote configuration update: fresh identifiers, then the memory rule and consent again.</summary>
    public void RemoteConfigUpdate()
    {
        if (!_UseRemoteConfig || _TestMode) return;
        AssignRemoteConfigValues();
        InitiliazeStuff();
    }

    /// <summary>Status line: reaches the log only while the facade's debug switch is on.</summary>
    public void PrintStatus(string _string, bool errorLog = false)
    {
        if (AdsController.Instance.IsLive() && AdsController.Instance!.DebugMode) Log.Info(_string);
    }

    private static void SendAnalytics(string eventName, string parameterName, string parameterValue)
    {
        var analytics = FirebaseAnalyticsHandler.Instance;
        if (analytics.IsLive()) analytics!.LogFirebaseEvent(eventName, parameterName, parameterValue);
    }

    private static void SendPaid(AdValue value, string label)
        => SendAnalytics("adValue.CurrencyCode = " + value.CurrencyCode, ", adValue.Value = " + unchecked((int)value.Value), label);

    private bool AnyFullScreenAdShowing() => isShowingAppopen || isShowingInterstitial || isShowingRewarded || isShowingRewardedInterstitial;
    private bool AnyFullScreenAdShowing_Admob() => AnyFullScreenAdShowing();

    private static float DefaultDeviceMemory() => Application.SystemMemorySizeMb;

    /// <summary>Process-wide values, reset when a new engine starts (each test runs a fresh one).</summary>
    private static class Statics
    {
        private static Engine? _owner;
        private static bool? _initialized;

        private static void Check()
        {
            if (!Engine.HasCurrent || ReferenceEquals(_owner, Engine.Current)) return;
            _owner = Engine.Current;
            _initialized = null;
        }

        public static bool? IsInitialized { get { Check(); return _initialized; } set { Check(); _initialized = value; } }
    }
}
