/*
 * Loads, shows and drops the ad manager's single app-open ad. LoadAppOpenAd stores the loaded ad
 * with an expiry time and wires its events; when the ad closes or fails to open, those events
 * start the next load. ShowAppOpenAdIfAvailable passes a chain of guards before it shows the
 * stored ad, and both the first load at startup and a long enough absence from the window lead to
 * it. _appOpenAd, _expireTime and isShowingAppopen carry the state between these calls, while the
 * backdrop and banners are switched along with the ad.
 */
using Crushfield.Platform.AdsSdk;
using Crushfield.Platform.Hosting;
using Crushfield.Platform.Objects;

namespace Crushfield.Game.Ads;

public partial class AdmobManager
{
    /// <summary>
    /// Counted from the moment the load completes: an ad loaded at 10:00 is dropped by a show
    /// attempt made after 14:00.
    /// </summary>
    public static readonly TimeSpan TIMEOUT = TimeSpan.FromHours(4);
    /// <summary>
    /// MinValue lies in the past, so a show attempt before the first successful load ends in the
    /// expiry branch.
    /// </summary>
    public DateTime _expireTime = DateTime.MinValue;
    public AppOpenAd? _appOpenAd;
    public bool isShowingAppopen;
    public bool CanShowAppOpen = true;
    /// <summary>
    /// Spent by the first successful load, whether or not that load led to a show, so the reload
    /// after a close does not pop up by itself. A failed load leaves it set.
    /// </summary>
    public bool CanShowAppOpenAtStartup = true;

    /// <summary>
    /// Seconds (real time) the window must have been minimised before coming back shows an
    /// app-open ad: a quick look at another window is not leaving the game.
    /// </summary>
    public float MinimumSecondsAway = 30f;

    /// <summary>The level scene: a desktop player in the middle of a level never gets an app-open ad.</summary>
    public const int LevelSceneIndex = 2;

    public void LoadAppOpenAd()
    {
        PrintStatus("Loading app open ad.");
        if (lowRam) { PrintStatus(LowRamLine); return; }
        if (!CanShowAppOpen) { PrintStatus("CanShowAppOpen =false"); return; }
        AppOpenAd.Load(_AppOpenAdId, new AdRequest(), (ad, error) =>
        {
            if (error is not null) { PrintStatus("App open ad failed to load an ad with error : " + error); return; }
            if (ad is null) { PrintStatus("Unexpected error: App open ad load event fired with  null ad and null error."); return; }
            PrintStatus("App open ad loaded ");
            _appOpenAd = ad;
            _expireTime = Now() + TIMEOUT;
            ad.OnAdPaid += v => SendPaid(v, ", Formate = AppOpen, _AppOpen AdId = " + _AppOpenAdId);
            ad.OnAdFullScreenContentOpened += () =>
            {
                isShowingAppopen = true;
                SetBackdrop(true);
                PrintStatus("App open ad full screen content opened.");
            };
            ad.OnAdFullScreenContentClosed += () =>
            {
                // Cleared before the event is raised, so subscribers already read the ad as gone.
                isShowingAppopen = false;
                SetBackdrop(false);
                FullScreenAd_Closed.Raise();
                ShowActiveBannersForAppOpen();
                LoadAppOpenAd();
                PrintStatus("App open ad full screen content closed.");
            };
            ad.OnAdFullScreenContentFailed += e =>
            {
                isShowingAppopen = false;
                FullScreenAd_Closed.Raise();
                ShowActiveBannersForAppOpen();
                LoadAppOpenAd();
                SetBackdrop(false);
                PrintStatus("App open ad failed to open full screen content with error : " + e);
            };
            // A load that completes after the game has left scene 0 only stores the ad for a later
            // attempt.
            if (CanShowAppOpenAtStartup && Engine.Current.Scenes.ActiveScene.BuildIndex == 0) ShowAppOpenAdIfAvailable();
            CanShowAppOpenAtStartup = false;
        });
    }

    public void ShowAppOpenAdIfAvailable()
    {
        var facade = AdsController.Instance.IsLive() ? AdsController.Instance : null;
        if (facade is not null && facade._adsRemoved) { PrintStatus("Ads Removed Through RemoveAds Function"); return; }
        if (lowRam) { PrintStatus(LowRamLine); return; }
        if (!CanShowAppOpen) { PrintStatus("CanShowAppOpen =false"); return; }
        if (AnyFullScreenAdShowing()) { PrintStatus(AnyShowingLine); return; }
        var now = Now();
        // Strictly later than the expiry. At the exact expiry moment the check further down, which
        // needs now < _expireTime, refuses the ad and a new one is loaded.
        if (now > _expireTime)
        {
            DestroyAppOpenAd();
            PrintStatus("DateTime.Now > _expireTime ");
            return;
        }
        // Never over the consent form the player has not answered yet, never in a level.
        if (!ConsentAnswered()) { PrintStatus("App open ad waits for the consent answer."); return; }
        if (Engine.Current.Scenes.ActiveScene.BuildIndex == LevelSceneIndex) { PrintStatus("No app open ad during a level."); return; }
        if (_appOpenAd is not null && _appOpenAd.CanShowAd() && now < _expireTime)
        {
            SetBackdrop(true);
            // Set before Show, so that a failure reported from inside that call can still clear
            // it.
            isShowingAppopen = true;
            FullScreenAd_Shown.Raise();
            _appOpenAd.Show();
            HideActiveBannersForAppOpen();
            PrintStatus("Showing app open ad.");
            return;
        }
        isShowingAppopen = false;
        LoadAppOpenAd();
        PrintStatus("App open ad is not ready yet.");
    }

    public void DestroyAppOpenAd()
    {
        if (lowRam) { PrintStatus(LowRamLine); return; }
        if (_appOpenAd is null) return;
        PrintStatus("Destroying app open ad.");
        _appOpenAd.Destroy();
        _appOpenAd = null;
    }

    private static bool ConsentAnswered() => MobileAds.Instance.Consent.CanRequestAds();

    /// <summary>
    /// NaN means that no minimise is on record.
    /// </summary>
    private double _backgroundSince = double.NaN;

    /// <summary>The window was minimised (background) or restored (foreground): app-open only after a real absence.</summary>
    private void OnAppStateForAppOpen(AppState state)
    {
        double now = Platform.Timing.Time.RealtimeSinceStartup;
        if (state == AppState.Background) { _backgroundSince = now; return; }
        // Minimised at 100 s and restored at 120 s gives 20, below the default 30, so no ad;
        // restored at 135 s gives 35 and goes on to the show attempt. A restore without a recorded
        // minimise counts as 0 s away.
        double away = double.IsNaN(_backgroundSince) ? 0 : now - _backgroundSince;
        _backgroundSince = double.NaN;
        if (away < MinimumSecondsAway)
        {
            PrintStatus($"Back after {away:0.#} s: too soon for an app open ad.");
            return;
        }
        ShowAppOpenAdIfAvailable();
    }

    private static void SetBackdrop(bool on)
    {
        // Without a live facade, or before its backdrop is assigned, the call does nothing.
        var facade = AdsController.Instance.IsLive() ? AdsController.Instance : null;
        facade?.BlackBackgroundImage?.SetActive(on);
    }
}
