/*
 * Puts banners, interstitials and rewarded ads behind one run-long object and forwards each
 * request to AdmobManager. Awake registers the instance, passes on the test mode, starts the
 * manager and loads the ads-removed flag; OnEnable then ties banner visibility to the manager's
 * full-screen events. Direct methods show an ad that is ready or request a load, the _All methods
 * go through adPriority, and the _Loading methods run a shared countdown that preloads first and
 * shows at the end. Banners and interstitials are refused once _adsRemoved is set, while rewarded
 * formats do not check it.
 */
using System.Collections;
using Crushfield.Game.SaveData;
using Crushfield.Game.Services;
using Crushfield.Platform.Diagnostics;
using Crushfield.Platform.Hosting;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Timing;

namespace Crushfield.Game.Ads;

/// <summary>
/// The one entry point of game code into advertising: banners, interstitials and rewarded
/// videos, each plain, behind a loading countdown, or through the network priority list.
/// Keeps the ads-removed switch and the debug switch the ad and service code consult.
/// </summary>
public class AdsController : Behaviour
{
    private const string RemovedLine = "Ads Removed Through RemoveAds Function";
    private const string MaxRemovedLine = "Max SDK is removed from project, Please Add";

    public static AdsController? Instance;

    /// <summary>
    /// Copied to the manager once, in Awake, just before its start-up; changing it afterwards does
    /// not reach the manager.
    /// </summary>
    public bool TestMode = true;
    /// <summary>
    /// Read on each status line by this class and by AdmobManager, so it can be switched while the
    /// game runs.
    /// </summary>
    public bool DebugMode;
    public AdmobManager? _admobManager;
    /// <summary>
    /// Tried from first to last by TryNetworks. AdMob is the one value that leads to an ad; other
    /// values log an error and are passed over.
    /// </summary>
    public AdNetwork[] adPriority = { AdNetwork.AdMob };
    public _loadingAdStuff _LoadingAdStuff = new();
    public bool _adsRemoved;
    public SceneObject? BlackBackgroundImage;

    /// <summary>
    /// Set once the full-screen events are subscribed, so that disabling and re-enabling the object
    /// does not subscribe the handlers twice.
    /// </summary>
    private bool _hooked;

    protected override void Awake()
    {
        // The delegate looks up the static Instance on each call instead of capturing this object,
        // so it gives the right answer even when the object assigning it turns out to be a
        // rejected duplicate.
        ServiceStatus.DebugMode = () => Instance.IsLive() && Instance!.DebugMode;
        // A duplicate must stop here; going on would run the manager's start-up sequence a second
        // time.
        if (!Singleton.RegisterOrDestroyNewcomer(ref Instance, this)) return;
        if (Transform.Parent is null) SceneObject.MarkPersistent();

        if (_admobManager is not null)
        {
            // Has to come before StartFunctions, which uses _TestMode both to choose the
            // identifiers and to decide whether remote configuration is used.
            _admobManager._TestMode = TestMode;
            _admobManager.StartFunctions();
        }

        // A stored 1 means ads were removed and any other stored value means they were not. With
        // nothing stored yet, 0 is written so that later runs find a value.
        if (GameDataKeys.AdsRemoved.IsStored)
        {
            _adsRemoved = GameDataKeys.AdsRemoved.Read() == 1;
        }
        else
        {
            GameDataKeys.AdsRemoved.Write(0);
            _adsRemoved = false;
        }
    }

    protected override void OnEnable()
    {
        // The Instance test keeps a duplicate from subscribing, and it relies on Awake having
        // registered this object first.
        if (_hooked || _admobManager is null || Instance != this) return;
        _admobManager.FullScreenAd_Shown.Subscribe(HideActiveBanners_All);
        _admobManager.FullScreenAd_Closed.Subscribe(ShowActiveBanners_All);
        _hooked = true;
    }

    protected override void Start() => _LoadingAdStuff._Timer_Panel?.SetActive(false);

    protected override void OnDestroy()
    {
        Singleton.Unregister(ref Instance, this);
    }

    /// <summary>
    /// Null when the manager is missing or no longer live, which turns the ?. calls into no-ops.
    /// Callers fetch it again for each operation, and Countdown does so after each wait, because
    /// the manager can go away in between.
    /// </summary>
    private AdmobManager? Manager => _admobManager.IsLive() ? _admobManager : null;

    // ---- Full-screen hooks ----

    private void HideActiveBanners_All()
    {
        // Banners go before the black backdrop appears; ShowActiveBanners_All undoes the two steps
        // in reverse order. The backdrop is optional.
        Manager?.HideActiveBanners();
        BlackBackgroundImage?.SetActive(true);
    }

    private void ShowActiveBanners_All()
    {
        BlackBackgroundImage?.SetActive(false);
        Manager?.ShowActiveBanners();
    }

    // ---- Banners ----

    public void ShowBannerAd_Admob(int index)
    {
        if (_adsRemoved) { PrintStatus(RemovedLine); return; }
        Manager?.Show_BannerAd(index);
    }

    /// <summary>
    /// Hiding has no _adsRemoved check, because RemoveAds sets that flag first and then hides the
    /// banners through this same path.
    /// </summary>
    public void HideBannerAd_Admob(int index) => Manager?.Hide_BannerAd(index);

    public void HideAllBanners_Admob()
    {
        var m = Manager;
        if (m is null) return;
        for (int i = 0; i < m.BannerSlotCount; i++) m.Hide_BannerAd(i);
    }

    public void DestroyBannerAd_Admob(int index) => Manager?.Destroy_BannerAd(index);

    public void HideAllBanners_ALL()
    {
        if (_admobManager is not null) HideAllBanners_Admob();
    }

    // ---- Interstitials ----

    public void ShowInterstitialAd_Admob()
    {
        if (_adsRemoved) { PrintStatus(RemovedLine); return; }
        ShowInterstitial_Admob(0);
    }

    public void ShowInterstitialAd_Loading_Admob()
    {
        // The flag and the slot count are tested before the countdown starts, so a refused request
        // neither opens the panel nor touches the time scale.
        if (_adsRemoved) { PrintStatus(RemovedLine); return; }
        var m = Manager;
        if (m is null || m.InterstitialSlotCount == 0) { PrintStatus("_InterstitialAdUnit is Null"); return; }
        StartRoutine(Countdown_Admob(0));
    }

    private void ShowInterstitial_Admob(int index)
    {
        var m = Manager;
        if (m is null || m.InterstitialSlotCount == 0) { PrintStatus("_InterstitialAdUnit is Null"); return; }
        // When nothing is ready this call shows no ad; the load it requests serves a later call.
        if (m.IsInterstitialReady(index)) m.ShowInterstitialAd(index);
        else m.RequestAndLoadInterstitialAd(index);
    }

    // ---- Rewarded ----

    public void ShowRewardedAd_Admob(Action _reward) => ShowRewardedAd_Admob(0, _reward, null);

    public void ShowRewardedAd_Admob(Action _reward, Action? _failed) => ShowRewardedAd_Admob(0, _reward, _failed);

    public void ShowRewardedAd_Loading_Admob(Action _reward) => ShowRewardedAd_Loading_Admob(_reward, null);

    public void ShowRewardedAd_Loading_Admob(Action _reward, Action? _failed)
    {
        var m = Manager;
        if (m is null || m.RewardedSlotCount == 0) { PrintStatus("_RewardedAdUnit is Null"); return; }
        StartRoutine(Countdown_Admob(0, _reward, _failed));
    }

    private void ShowRewardedAd_Admob(int index, Action? _reward, Action? _failed)
    {
        var m = Manager;
        if (m is null || m.RewardedSlotCount == 0) { PrintStatus("_RewardedAdUnit is Null"); return; }
        // Tries the rewarded ad first, then a rewarded interstitial in the same slot as a
        // substitute. When the substitute is used, a rewarded load is requested beforehand so that
        // the preferred format can be available next time.
        if (m.IsRewardedReady(index))
        {
            m.ShowRewardedAd(index, _reward, _failed);
        }
        else if (m.RewardedInterstitialSlotCount > 0 && m.IsRewardedInterstitialReady(index))
        {
            m.RequestAndLoadRewardedAd(index);
            m.ShowRewardedInterstitalAd(index, _reward, _failed);
        }
        else
        {
            // Neither format is ready, so the caller is told of the failure immediately instead of
            // waiting for the load requested next.
            _failed?.Invoke();
            m.RequestAndLoadRewarded_InterstitalAd(index);
        }
    }

    // ---- Rewarded interstitials ----

    public void ShowRewardedInterstitialAd_Admob(Action _reward) => ShowRewardedInterstitialAd_Admob(0, _reward, null);

    public void ShowRewardedInterstitialAd_Admob(Action _reward, Action? _failed) => ShowRewardedInterstitialAd_Admob(0, _reward, _failed);

    public void ShowRewardedInterstitial_Loading_Admob(Action _reward) => ShowRewardedInterstitial_Loading_Admob(_reward, null);

    public void ShowRewardedInterstitial_Loading_Admob(Action _reward, Action? _failed)
    {
        var m = Manager;
        if (m is null || m.RewardedInterstitialSlotCount == 0) { PrintStatus("_RewardedInterstitalAdUnit is Null"); return; }
        StartRoutine(Countdown_Admob_RewardedInterstitial(0, _reward, _failed));
    }

    private void ShowRewardedInterstitialAd_Admob(int index, Action? _reward, Action? _failed)
    {
        var m = Manager;
        if (m is not null && m.IsRewardedInterstitialReady(index))
        {
            m.ShowRewardedInterstitalAd(index, _reward, _failed);
            return;
        }
        // Reached when the ad is not ready and also when there is no live manager; _failed runs in
        // both cases, but a load can be requested only in the first.
        _failed?.Invoke();
        m?.RequestAndLoadRewarded_InterstitalAd(index);
    }

    // ---- Priority list ----

    /// <summary>Walks the priority list; true when an entry showed something.</summary>
    private bool TryNetworks(Func<AdmobManager, bool> admob)
    {
        // Stops at the first entry whose delegate returns true. If another network precedes AdMob,
        // one error is logged and AdMob is still tried; an empty list returns false without
        // logging.
        foreach (var network in adPriority)
        {
            if (network != AdNetwork.AdMob)
            {
                Log.Error("No Ad Network is available");
                continue;
            }
            var m = Manager;
            if (m is not null && admob(m)) return true;
        }
        return false;
    }

    public void ShowInterstitialAd_All()
    {
        if (_adsRemoved) { PrintStatus(RemovedLine); return; }
        InterstitialFlow_All();
    }

    private void InterstitialFlow_All() => TryNetworks(m =>
    {
        if (!m.IsInterstitialReady(0)) return false;
        // Going through the public method checks _adsRemoved again, which matters when this runs
        // at the end of a countdown during which ads were removed.
        ShowInterstitialAd_Admob();
        return true;
    });

    public void ShowInterstitialAd_Loading_All()
    {
        if (_adsRemoved) { PrintStatus(RemovedLine); return; }
        StartRoutine(CountdownInterstitial_All());
    }

    public void ShowRewardedAd_All(Action? reward, Action? failed) => TryNetworks(m =>
    {
        // Slot 0 of the rewarded format is preferred; a rewarded interstitial is used only when
        // that one is not ready. The same callbacks go to whichever is shown.
        if (m.IsRewardedReady(0)) { ShowRewardedAd_Admob(0, reward, failed); return true; }
        if (m.IsRewardedInterstitialReady(0)) { ShowRewardedInterstitialAd_Admob(0, reward, failed); return true; }
        return false;
    });

    public void ShowRewardedAd_Loading_All(Action? _reward, Action? _failed) => StartRoutine(CountdownRewarded_All(_reward, _failed));

    public void ShowRewardedInterstitialAd_All(Action? reward, Action? failed) => TryNetworks(m =>
    {
        if (!m.IsRewardedInterstitialReady(0)) return false;
        ShowRewardedInterstitialAd_Admob(0, reward, failed);
        return true;
    });

    public void ShowRewardedInterstitialAd_Loading_All(Action? _reward, Action? _failed) => StartRoutine(CountdownRewardedInterstitial_All(_reward, _failed));

    // ---- Loading countdowns ----

    private IEnumerator Countdown_Admob(int index) => Countdown(
        rememberTimeScale: true,
        preload: m => { if (!m.IsInterstitialLoaded(index)) m.RequestAndLoadInterstitialAd(index); },
        loaded: m => m.IsInterstitialLoaded(index),
        end: m => { if (m.IsInterstitialReady(index)) m.ShowInterstitialAd(index); });

    private IEnumerator Countdown_Admob(int index, Action? _reward, Action? _failed) => Countdown(
        rememberTimeScale: true,
        preload: m =>
        {
            // Requests at most one load. With a rewarded identifier set but no ad loaded, only the
            // rewarded ad is requested; if that ad is already loaded, or its identifier is empty,
            // the rewarded interstitial is considered instead.
            if (!string.IsNullOrEmpty(IdAt(m.RewardedAdId, index)) && !m.IsRewardedLoaded(index)) m.RequestAndLoadRewardedAd(index);
            else if (!string.IsNullOrEmpty(IdAt(m.RewardedInterstitialAdId, index)) && !m.IsRewardedInterstitialLoaded(index)) m.RequestAndLoadRewarded_InterstitalAd(index);
        },
        loaded: m => m.IsRewardedLoaded(index) || m.IsRewardedInterstitialLoaded(index),
        end: _ => ShowRewardedAd_Admob(index, _reward, _failed));

    private IEnumerator Countdown_Admob_RewardedInterstitial(int index, Action? _reward, Action? _failed) => Countdown(
        rememberTimeScale: true,
        preload: m => { if (!string.IsNullOrEmpty(IdAt(m.RewardedInterstitialAdId, index)) && !m.IsRewardedInterstitialLoaded(index)) m.RequestAndLoadRewarded_InterstitalAd(index); },
        loaded: m => m.IsRewardedInterstitialLoaded(index),
        end: _ => ShowRewardedInterstitialAd_Admob(index, _reward, _failed));

    private IEnumerator CountdownInterstitial_All() => Countdown(
        rememberTimeScale: false,
        preload: m => { if (!m.IsInterstitialLoaded(0)) m.RequestAndLoadInterstitialAd(0); },
        loaded: m => m.IsInterstitialLoaded(0),
        end: _ => InterstitialFlow_All());

    private IEnumerator CountdownRewarded_All(Action? _reward, Action? _failed) => Countdown(
        rememberTimeScale: false,
        preload: m =>
        {
            // Unlike the single-network countdown, this requests both formats when neither is
            // loaded, and the first to arrive can end the wait early if ShowWhenLoaded is set.
            if (!m.IsRewardedLoaded(0)) m.RequestAndLoadRewardedAd(0);
            if (!m.IsRewardedInterstitialLoaded(0)) m.RequestAndLoadRewarded_InterstitalAd(0);
        },
        loaded: m => m.IsRewardedLoaded(0) || m.IsRewardedInterstitialLoaded(0),
        end: _ => ShowRewardedAd_All(_reward, _failed));

    private IEnumerator CountdownRewardedInterstitial_All(Action? _reward, Action? _failed) => Countdown(
        rememberTimeScale: false,
        preload: m => { if (!m.IsRewardedInterstitialLoaded(0)) m.RequestAndLoadRewarded_InterstitalAd(0); },
        loaded: m => m.IsRewardedInterstitialLoaded(0),
        end: _ => ShowRewardedInterstitialAd_All(_reward, _failed));

    /// <summary>The countdown shared by every loading variant; it waits in real time so it runs while the game is paused.</summary>
    private IEnumerator Countdown(bool rememberTimeScale, Action<AdmobManager> preload, Func<AdmobManager, bool> loaded, Action<AdmobManager> end)
    {
        // As an iterator, none of this runs until the routine is started. The order is panel, time
        // scale, preload, wait, restore, then end; the delegates supply what differs between
        // formats.
        var stuff = _LoadingAdStuff;
        stuff._Timer_Panel?.SetActive(true);
        stuff._BackGround?.SetActive(stuff.ShowBackground);
        // Saved before the next line overwrites it, since the restore step needs to know whether
        // the game was already paused.
        float remembered = Time.TimeScale;
        Time.TimeScale = stuff.PauseTimeScale ? 0f : 1f;
        var m = Manager;
        if (m is not null) preload(m);
        // With 3 and no early finish, the display shows 3, 2 and 1 for one real second each and
        // then 0. A value of 0 or less skips the wait, so end follows straight after preload.
        int t = stuff._CountdownTime;
        while (t > 0)
        {
            if (stuff._CountdownDisplay is { } shown) shown.Value = t.ToString("0", System.Globalization.CultureInfo.InvariantCulture);
            yield return new WaitForSecondsRealtime(1f);
            m = Manager;
            // Loading is checked only after a full second, so even an ad that is already loaded
            // waits one second when ShowWhenLoaded is set. Without a live manager the count simply
            // continues.
            t = stuff.ShowWhenLoaded && m is not null && loaded(m) ? 0 : t - 1;
        }
        if (stuff._CountdownDisplay is { } last) last.Value = "0";
        stuff._Timer_Panel?.SetActive(false);
        // Sets the scale to 1 rather than to the remembered value, so entering at 0.5 leaves at 1.
        // With rememberTimeScale and an entry value of 0, the scale chosen at the start of the
        // countdown stays: 0 if PauseTimeScale is set, otherwise 1.
        if (!rememberTimeScale || remembered != 0f) Time.TimeScale = 1f;
        m = Manager;
        // Runs after the panel is closed and the time scale settled, so both are done even if the
        // manager has gone and nothing can be shown.
        if (m is not null) end(m);
    }

    /// <summary>
    /// Bounds-checked so that an index outside the array yields an empty identifier instead of an
    /// exception; the preload conditions then treat it like a slot without an identifier.
    /// </summary>
    private static string IdAt(string[] ids, int i) => i >= 0 && i < ids.Length ? ids[i] : "";

    // ---- Switches ----

    public void RemoveAds()
    {
        // The stored 1 is what Awake reads on the next start, while the field takes effect in this
        // run. Banners already on screen are not affected by the flag, so they are hidden
        // explicitly.
        GameDataKeys.AdsRemoved.Write(1);
        _adsRemoved = true;
        HideAllBanners_ALL();
    }

    public void scenechange() => Engine.Current.Scenes.LoadScene(1);

    // ---- Networks not integrated: they only report that ----

    public void ShowBannerAd_Max(int index) { if (_adsRemoved) { PrintStatus(RemovedLine); return; } PrintStatus(MaxRemovedLine); }
    public void HideBannerAd_Max(int index) => PrintStatus(MaxRemovedLine);
    public void HideAllBanners_Max() => PrintStatus(MaxRemovedLine);
    /// <summary>
    /// The ads-removed check comes first, so with ads removed the log names that reason and not the
    /// missing network.
    /// </summary>
    public void ShowInterstitialAd_Max() { if (_adsRemoved) { PrintStatus(RemovedLine); return; } PrintStatus(MaxRemovedLine); }
    public void ShowInterstitialAd_Loading_Max() { if (_adsRemoved) { PrintStatus(RemovedLine); return; } PrintStatus(MaxRemovedLine); }
    /// <summary>
    /// Only writes the status line; neither _reward nor _failed is invoked by the rewarded methods
    /// of this group.
    /// </summary>
    public void ShowRewardedAd_Max(Action _reward) => PrintStatus(MaxRemovedLine);
    public void ShowRewardedAd_Max(Action _reward, Action? _failed) => PrintStatus(MaxRemovedLine);
    public void ShowRewardedAd_Loading_Max(Action _reward, Action? _failed) => PrintStatus(MaxRemovedLine);
    public void ShowRewardedAd_Loading_Max(int index, Action _reward, Action? _failed) => PrintStatus(MaxRemovedLine);
    public void ShowRewardedInterstitialAd_Max(Action _reward) => PrintStatus(MaxRemovedLine);
    public void ShowRewardedInterstitialAd_Max(Action _reward, Action? _failed) => PrintStatus(MaxRemovedLine);
    public void ShowRewardedInterstitialAd_Max(int index, Action _reward, Action? _failed) => PrintStatus(MaxRemovedLine);
    public void ShowRewardedInterstitialAd_Loading_Max(int index, Action _reward, Action? _failed) => PrintStatus(MaxRemovedLine);
    public void ShowDebugger_Max() { }

    /// <summary>
    /// Unlike the Max group, this one does not report a missing network: it logs the ads-removed
    /// line when that applies and is otherwise silent.
    /// </summary>
    public void ShowBannerAd_Vexa(int index) { if (_adsRemoved) PrintStatus(RemovedLine); }
    public void ShowInterstitialAd_Vexa() { if (_adsRemoved) PrintStatus(RemovedLine); }
    public void ShowInterstitialAd_Loading_Vexa() { if (_adsRemoved) PrintStatus(RemovedLine); }
    public void HideBannerAd_Vexa(int index) { }
    public void HideAllBanners_Vexa() { }
    public void DestroyBannerAd_Vexa(int index) { }
    public void ShowRewardedAd_Vexa(Action _reward) { }
    public void ShowRewardedAd_Vexa(Action _reward, Action? _failed) { }
    public void ShowRewardedAd_Loading_Vexa(Action _reward, Action? _failed) { }

    // ---- Test buttons ----

    public void Test_ShowReward_Admob() => ShowRewardedAd_Admob(0, () => PrintStatus("Reward Given"), null);
    /// <summary>
    /// The test rewards only print a status line, so their effect is visible in the log just while
    /// DebugMode is on.
    /// </summary>
    public void Test_ShowRewardLoading_Admob() => ShowRewardedAd_Loading_Admob(() => PrintStatus("Reward Given"), null);
    public void Test_ShowRewardInter_Admob() => ShowRewardedInterstitialAd_Admob(0, () => PrintStatus("Reward Given"), null);
    public void Test_ShowRewardInterLoading_Admob() => ShowRewardedInterstitial_Loading_Admob(() => PrintStatus("Reward Given"), null);
    public void Test_ShowReward_All() => ShowRewardedAd_All(() => PrintStatus("Reward Given All"), null);
    public void Test_ShowRewardedAd_Loading_All() => ShowRewardedAd_Loading_All(() => PrintStatus("Reward Given All"), null);
    public void Test_ShowRewardedInsterstitialAd_All() => ShowRewardedInterstitialAd_All(() => PrintStatus("Reward Given All"), null);
    public void Test_ShowReward_Max() => ShowRewardedAd_Max(() => PrintStatus("Reward Given Max"), null);
    public void Test_ShowRewardedAd_Loading_Max() => ShowRewardedAd_Loading_Max(() => PrintStatus("Reward Given Max"), null);
    public void Test_ShowRewardedInsterstitialAd_Max() => ShowRewardedInterstitialAd_Max(() => PrintStatus("Reward Given Max"), null);
    public void Test_ShowReward_Vexa() { }
    public void Test_ShowRewardedAd_Loading_Vexa() { }

    /// <summary>Status line: reaches the log only while <see cref="DebugMode"/> is set.</summary>
    public void PrintStatus(string _string, bool errorLog = false)
    {
        if (DebugMode) Log.Info(_string);
    }
}
