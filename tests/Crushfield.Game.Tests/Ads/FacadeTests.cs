/*
 * Drives AdsController, the entry point the game calls, and checks what reaches AdmobManager and
 * the SDK: which ad is on screen, how many loads were requested and which events were raised. Most
 * tests hold the consent form unanswered, so the staggered start-up loads stay out of the load
 * counts. The usual path is to request a load, settle, show and close. The countdown tests also
 * read and set the global time scale, which the loading variants stop while they wait.
 */
using Crushfield.Game.Ads;
using Crushfield.Platform.AdsSdk;
using Crushfield.Platform.Timing;

namespace Crushfield.Game.Tests.Ads;

public sealed class FacadeTests
{
    [Fact]
    public void Interstitial_not_ready_loads_then_shows_and_reloads_after_closing()
    {
        using var f = new AdsFixture(holdSdkStart: true);
        int closed = 0, overlay = 0, shown = 0;
        f.Manager.FullScreenAd_Shown.Subscribe(() => shown++);
        f.Manager.FullScreenAd_Closed.Subscribe(() => closed++);
        f.Manager.showLoadingOnCompleteInit.Subscribe(() => overlay++);

        // With an empty slot the call requests a load and shows nothing; the player gets an ad
        // only from a later call.
        f.Facade.ShowInterstitialAd_Admob();
        Assert.Null(f.Sdk.Showing);
        Assert.Equal(1, f.Loads(FullScreenKind.Interstitial));

        f.Settle();
        f.Facade.ShowInterstitialAd_Admob();
        Assert.Equal(1, shown);
        Assert.True(f.Facade.BlackBackgroundImage!.ActiveSelf);
        f.CloseShowing();
        Assert.Equal((1, 1), (closed, overlay));
        Assert.False(f.Facade.BlackBackgroundImage.ActiveSelf);
        // The first load came from the failed show and the second from closing the ad, which
        // refills the slot.
        Assert.Equal(2, f.Loads(FullScreenKind.Interstitial));
        Assert.True(f.Logged("Interstitial ad 0 full screen content closed. "));
    }

    [Fact]
    public void Reloading_the_slot_of_an_ad_on_screen_still_ends_with_its_close()
    {
        using var f = new AdsFixture(holdSdkStart: true);
        f.Manager.RequestAndLoadInterstitialAd(0);
        f.Settle();
        f.Facade.ShowInterstitialAd_Admob();
        // This puts a new ad in the slot while the old one is still on screen. The old ad's close
        // must still clear the showing flag, or later full-screen ads would be refused.
        f.Manager.RequestAndLoadInterstitialAd(0); // as the start-up loader may do
        f.Settle();
        Assert.True(f.Manager.isShowingInterstitial);
        f.CloseShowing();
        Assert.False(f.Manager.isShowingInterstitial);
        f.Settle();
        f.Facade.ShowInterstitialAd_Admob();
        Assert.Equal(FullScreenKind.Interstitial, f.Sdk.Showing?.Kind);
    }

    [Fact]
    public void Interstitial_that_fails_to_open_still_raises_both_closed_events()
    {
        // ShowError leaves loading alone and makes only the opening fail, so the slot is ready
        // when the show is tried.
        using var f = new AdsFixture(holdSdkStart: true, sdk: s => s.ShowError = "no surface");
        int closed = 0, overlay = 0;
        f.Manager.FullScreenAd_Closed.Subscribe(() => closed++);
        f.Manager.showLoadingOnCompleteInit.Subscribe(() => overlay++);
        f.Manager.RequestAndLoadInterstitialAd(0);
        f.Settle();
        f.Facade.ShowInterstitialAd_Admob();
        f.Host.Step(2);
        // Game code waiting for either event would hang if a failed opening did not raise it, so a
        // failure counts as a close.
        Assert.Equal((1, 1), (closed, overlay));
        Assert.Equal(2, f.Loads(FullScreenKind.Interstitial));
        Assert.False(f.Manager.isShowingInterstitial);
    }

    [Fact]
    public void Interstitial_refused_while_a_rewarded_video_is_on_screen()
    {
        using var f = new AdsFixture(holdSdkStart: true);
        f.Manager.RequestAndLoadRewardedAd(0);
        f.Manager.RequestAndLoadInterstitialAd(0);
        f.Settle();
        f.Facade.ShowRewardedAd_Admob(() => { });
        // The manager is called directly here, with an interstitial ready, so the rewarded video
        // on screen is the only reason to refuse. The refusal requests no further load, and the
        // count stays at 1.
        f.Manager.ShowInterstitialAd(0);
        Assert.True(f.Logged("AnyFullScreenAdShowing == true"));
        Assert.Equal(FullScreenKind.Rewarded, f.Sdk.Showing?.Kind);
        Assert.Equal(1, f.Loads(FullScreenKind.Interstitial));
    }

    [Fact]
    public void Loading_countdown_counts_down_in_real_time_while_paused_then_shows()
    {
        using var f = new AdsFixture(holdSdkStart: true);
        var display = f.Facade._LoadingAdStuff._CountdownDisplay!;
        var shownTexts = new List<string>();
        // Steps frame by frame at 60 frames a second and records the countdown text whenever it
        // changes. The check after the loop catches a change made by the last frame.
        void Watch(float seconds)
        {
            for (int i = 0; i < (int)(seconds * 60); i++)
            {
                if (shownTexts.Count == 0 || shownTexts[^1] != display.Value) shownTexts.Add(display.Value);
                f.Host.Step();
            }
            if (shownTexts[^1] != display.Value) shownTexts.Add(display.Value);
        }
        int rewards = 0;

        f.Facade.ShowRewardedAd_Loading_Admob(() => rewards++);
        Assert.True(f.Facade._LoadingAdStuff._Timer_Panel!.ActiveSelf);
        Assert.True(f.Facade._LoadingAdStuff._BackGround!.ActiveSelf);
        // Game time is stopped from here on, so the countdown can only advance on unscaled time.
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(1, f.Loads(FullScreenKind.Rewarded));

        // 4.9 s is 294 frames, just short of the 5 s countdown; the 12 frames that follow bring
        // the total to 5.1 s and cross its end.
        Watch(4.9f);
        Assert.Null(f.Sdk.Showing);
        Watch(0.2f);
        Assert.Equal(new[] { "5", "4", "3", "2", "1", "0" }, shownTexts);
        Assert.False(f.Facade._LoadingAdStuff._Timer_Panel.ActiveSelf);
        Assert.Equal(FullScreenKind.Rewarded, f.Sdk.Showing?.Kind);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Show_when_loaded_ends_the_countdown_after_the_first_second()
    {
        using var f = new AdsFixture(holdSdkStart: true, facade: a => a._LoadingAdStuff.ShowWhenLoaded = true);
        f.Facade.ShowInterstitialAd_Loading_Admob();
        // The ad is loaded after about 0.1 s, but the countdown runs through its first second
        // before it ends early, so 1.1 s is enough instead of 5.
        f.Host.StepSeconds(1.1f);
        Assert.Equal(FullScreenKind.Interstitial, f.Sdk.Showing?.Kind);
        Assert.Equal("0", f.Facade._LoadingAdStuff._CountdownDisplay!.Value);
    }

    // The AdMob variants keep a game that was already paused paused; the list variants always resume.
    [Theory]
    [InlineData(false, 0f, 0f)]
    [InlineData(false, 1f, 1f)]
    [InlineData(false, 0.5f, 1f)]
    [InlineData(true, 0f, 1f)]
    [InlineData(true, 1f, 1f)]
    public void Countdown_time_scale_at_the_end(bool priorityList, float before, float after)
    {
        using var f = new AdsFixture(holdSdkStart: true);
        // The scale has to be set before the call, because the call itself sets it to 0. The 0.5
        // row shows that a slowed game resumes at 1 and not at its earlier speed.
        Time.TimeScale = before;
        if (priorityList) f.Facade.ShowInterstitialAd_Loading_All();
        else f.Facade.ShowInterstitialAd_Loading_Admob();
        Assert.Equal(0f, Time.TimeScale);
        f.Host.StepSeconds(5.2f);
        Assert.Equal(after, Time.TimeScale);
    }

    [Fact]
    public void Priority_list_with_nothing_ready_does_nothing_and_reports_unknown_networks()
    {
        // The value 7 matches no network, so each of the three calls reports it once and goes on
        // to AdMob. Debug mode is off, which shows that this message is not gated like the status
        // lines.
        using var f = new AdsFixture(holdSdkStart: true, debug: false, facade: a => a.adPriority = new[] { (AdNetwork)7, AdNetwork.AdMob });
        int calls = 0;
        f.Facade.ShowRewardedAd_All(() => calls++, () => calls++);
        f.Facade.ShowInterstitialAd_All();
        f.Facade.ShowRewardedInterstitialAd_All(() => calls++, () => calls++);
        f.Settle();
        Assert.Equal(0, calls);
        // Unlike the direct AdMob calls, the priority-list calls request no load when nothing is
        // ready.
        Assert.Equal(0, f.Loads(FullScreenKind.Rewarded) + f.Loads(FullScreenKind.Interstitial) + f.Loads(FullScreenKind.RewardedInterstitial));
        Assert.Equal(3, f.LoggedCount("No Ad Network is available"));
    }

    [Fact]
    public void Priority_list_falls_back_to_a_ready_rewarded_interstitial()
    {
        using var f = new AdsFixture(holdSdkStart: true);
        // Only the rewarded interstitial is loaded, so the list call has no ordinary rewarded
        // video to prefer.
        f.Manager.RequestAndLoadRewarded_InterstitalAd(0);
        f.Settle();
        int rewards = 0;
        f.Facade.ShowRewardedAd_All(() => rewards++, null);
        Assert.Equal(FullScreenKind.RewardedInterstitial, f.Sdk.Showing?.Kind);
        f.Host.StepSeconds(2.2f);
        Assert.Equal(1, rewards);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Debug_mode_gates_the_status_lines(bool debug)
    {
        // An empty array, not a null one, is what triggers the "is Null" line.
        using var f = new AdsFixture(holdSdkStart: true, debug: debug, manager: m => m._InterstitialAdUnit = Array.Empty<_InterstitialAd>());
        f.Facade.ShowInterstitialAd_Admob();
        f.Facade.ShowRewardedAd_Max(() => { });
        // Index 3 is beyond the single configured slot, and both callbacks are null, so the call
        // must only log.
        f.Manager.ShowRewardedInterstitalAd(3, null, null);
        Assert.Equal(debug, f.Logged("_InterstitialAdUnit is Null"));
        Assert.Equal(debug, f.Logged("Max SDK is removed from project, Please Add"));
        Assert.Equal(debug, f.Logged("Rewarded_Interstitalad is not ready yet, failed."));
    }

    [Fact]
    public void Second_facade_destroys_its_own_object()
    {
        using var f = new AdsFixture(holdSdkStart: true);
        var second = new Platform.Objects.SceneObject("AdsController2");
        second.AddComponent(new AdsController { _admobManager = f.Manager });
        // The duplicate is removed while the frame runs, so its object is checked only after a
        // step.
        f.Host.Step();
        Assert.False(second.IsAlive);
        Assert.Same(f.Facade, AdsController.Instance);
    }
}
