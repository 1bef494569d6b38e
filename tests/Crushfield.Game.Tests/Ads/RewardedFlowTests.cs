/*
 * Covers what a rewarded request can end in: a reward, a failure callback, or silence. Tests call
 * the facade or the manager, step the host through loading and the 2 s video, then compare
 * callback counts with the SDK's load counts and the logged lines. Holding consent unanswered
 * keeps these counts exact, since loads then come only from the calls made here. The failure
 * callback reports that no ad was available; a skipped video, a failed opening or a blocked show
 * does not raise it.
 */
using Crushfield.Game.Ads;
using Crushfield.Platform.AdsSdk;

namespace Crushfield.Game.Tests.Ads;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other, which matters for state
/// shared by the whole process, such as MobileAds.Instance and the time scale.
/// </summary>
[Collection("engine")]
public sealed class RewardedFlowTests
{
    [Fact]
    public void Nothing_ready_fails_inside_the_call_then_falls_back_to_the_rewarded_interstitial()
    {
        using var f = new AdsFixture(holdSdkStart: true);
        int rewards = 0, failures = 0;

        f.Facade.ShowRewardedAd_Admob(() => rewards++, () => failures++);
        // No frame has been stepped yet, so the failure came from inside the call. What was
        // requested is the fallback format, not the rewarded video.
        Assert.Equal(1, failures);
        Assert.Equal(1, f.Loads(FullScreenKind.RewardedInterstitial));
        Assert.Equal(0, f.Loads(FullScreenKind.Rewarded));

        f.Settle();
        f.Facade.ShowRewardedAd_Admob(() => rewards++, () => failures++);
        Assert.Equal(FullScreenKind.RewardedInterstitial, f.Sdk.Showing?.Kind);
        // Showing the fallback also requests the rewarded video, so that a later call can find it
        // ready.
        Assert.Equal(1, f.Loads(FullScreenKind.Rewarded));
        Assert.Equal(1, failures);

        f.Host.StepSeconds(2.2f);
        Assert.Equal(1, rewards);
        f.CloseShowing();
        Assert.False(f.Manager.isShowingRewardedInterstitial);
    }

    [Fact]
    public void A_ready_rewarded_video_pays_only_when_watched_to_the_end()
    {
        using var f = new AdsFixture(holdSdkStart: true);
        f.Manager.RequestAndLoadRewardedAd(0);
        f.Settle();
        int rewards = 0, failures = 0;

        f.Facade.ShowRewardedAd_Admob(() => rewards++, () => failures++);
        Assert.True(f.Manager.isShowingRewarded);
        // One second is half of the 2 s video, so the close that follows is a skip: it pays
        // nothing and is not reported as a failure.
        f.Host.StepSeconds(1f);
        f.CloseShowing();
        Assert.Equal(0, rewards);
        Assert.Equal(0, failures);
        Assert.Equal(2, f.Loads(FullScreenKind.Rewarded)); // closing reloads the slot

        f.Settle();
        f.Facade.ShowRewardedAd_Admob(() => rewards++, () => failures++);
        // 2.2 s passes the 2 s mark, so the reward is earned before the ad is closed.
        f.Host.StepSeconds(2.2f);
        f.CloseShowing();
        Assert.Equal(1, rewards);
        Assert.Equal(0, failures);
    }

    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, 0.5f)]
    public void Game_time_stops_under_the_video_and_comes_back_unless_the_game_changed_it(bool gameSetsScale, float after)
    {
        using var f = new AdsFixture(holdSdkStart: true, sdk: s => s.PauseGameWhileShowing = true);
        f.Manager.RequestAndLoadRewardedAd(0);
        f.Settle();
        // The reward callback runs while the video is still on screen and may change the time
        // scale. On closing, the old scale returns only if the game left it at 0; here 0.5 has to
        // survive.
        f.Facade.ShowRewardedAd_Admob(() => { if (gameSetsScale) Platform.Timing.Time.TimeScale = 0.5f; });
        Assert.Equal(0f, Platform.Timing.Time.TimeScale);
        f.Host.StepSeconds(2.2f);
        f.CloseShowing();
        Assert.Equal(after, Platform.Timing.Time.TimeScale);
    }

    [Fact]
    public void Without_a_failure_callback_nothing_ready_ends_silently()
    {
        using var f = new AdsFixture(holdSdkStart: true);
        int rewards = 0;
        f.Facade.ShowRewardedAd_Admob(() => rewards++);
        f.Settle();
        Assert.Equal(0, rewards);
        Assert.Null(f.Sdk.Showing);
    }

    [Fact]
    public void No_rewarded_slots_ends_with_neither_callback()
    {
        // Having no slots at all is a different case from a slot that is not ready: the call logs
        // and returns before either callback.
        using var f = new AdsFixture(holdSdkStart: true, manager: m => m._RewardedAdUnit = Array.Empty<_RewardedAd>());
        int calls = 0;
        f.Facade.ShowRewardedAd_Admob(() => calls++, () => calls++);
        Assert.Equal(0, calls);
        Assert.True(f.Logged("_RewardedAdUnit is Null"));
    }

    [Fact]
    public void Another_ad_on_screen_blocks_the_show_without_callbacks()
    {
        using var f = new AdsFixture(holdSdkStart: true);
        f.Manager.RequestAndLoadInterstitialAd(0);
        f.Manager.RequestAndLoadRewardedAd(0);
        f.Settle();
        f.Facade.ShowInterstitialAd_Admob();
        Assert.True(f.Manager.isShowingInterstitial);

        int calls = 0;
        // Both callbacks stay silent although a rewarded video is ready, so a caller cannot count
        // on hearing back from each show.
        f.Facade.ShowRewardedAd_Admob(() => calls++, () => calls++);
        Assert.Equal(0, calls);
        Assert.True(f.Logged("AnyFullScreenAdShowing == true"));
        Assert.Equal(FullScreenKind.Interstitial, f.Sdk.Showing?.Kind);
    }

    [Fact]
    public void Ads_removed_blocks_banners_and_interstitials_but_not_rewarded_videos()
    {
        using var f = new AdsFixture(holdSdkStart: true);
        // The default of -1 would come back if the key were missing, so 0 shows that start-up has
        // already written it.
        Assert.Equal(0, Platform.Storage.Prefs.GetInt("AdsRemoved", -1));
        f.Manager.RequestAndLoadInterstitialAd(0);
        f.Manager.RequestAndLoadRewardedAd(0);
        f.Settle();
        f.Facade.RemoveAds();
        Assert.Equal(1, Platform.Storage.Prefs.GetInt("AdsRemoved"));

        f.Facade.ShowBannerAd_Admob(0);
        f.Facade.ShowInterstitialAd_Admob();
        // One line comes from the banner call and one from the interstitial call. The interstitial
        // was loaded, so only the removed-ads flag can have stopped it.
        Assert.Equal(2, f.LoggedCount("Ads Removed Through RemoveAds Function"));
        Assert.Empty(f.Sdk.Banners);
        Assert.Null(f.Sdk.Showing);

        int rewards = 0;
        f.Facade.ShowRewardedAd_Admob(() => rewards++);
        f.Host.StepSeconds(2.2f);
        Assert.Equal(1, rewards);
    }

    [Fact]
    public void Rewarded_index_out_of_range_fails_and_loads_nothing()
    {
        using var f = new AdsFixture(holdSdkStart: true);
        int failures = 0;
        // An index outside the array takes the failure path without touching a slot, so no load
        // follows. The reward callback may be null.
        f.Manager.ShowRewardedAd(5, null, () => failures++);
        Assert.Equal(1, failures);
        Assert.Equal(0, f.Loads(FullScreenKind.Rewarded));

        f.Manager.ShowRewardedInterstitalAd(5, null, () => failures++);
        Assert.Equal(2, failures);
        Assert.True(f.Logged("Rewarded_Interstitalad is not ready yet, failed."));
        // Index 0 exists but is empty, so this call fails and also starts a load. The "not ready"
        // line stays at one, because only the out-of-range index writes it.
        f.Manager.ShowRewardedInterstitalAd(0, null, () => failures++);
        Assert.Equal(3, failures);
        Assert.Equal(1, f.Loads(FullScreenKind.RewardedInterstitial));
        Assert.Equal(1, f.LoggedCount("Rewarded_Interstitalad is not ready yet, failed."));
    }

    [Fact]
    public void A_show_that_fails_to_open_reports_closed_and_reloads()
    {
        using var f = new AdsFixture(holdSdkStart: true);
        f.Manager.RequestAndLoadRewardedAd(0);
        f.Settle();
        // Set after the load has completed, so the ad is ready and only its opening fails.
        f.Sdk.Settings.ShowError = "renderer lost";
        int closed = 0, rewards = 0;
        f.Manager.FullScreenAd_Closed.Subscribe(() => closed++);

        f.Facade.ShowRewardedAd_Admob(() => rewards++);
        f.Host.Step(2);
        // The closed event is raised although the ad never opened, so listeners can resume, and
        // the slot is loaded a second time.
        Assert.Equal(1, closed);
        Assert.False(f.Manager.isShowingRewarded);
        Assert.Equal(0, rewards);
        Assert.Equal(2, f.Loads(FullScreenKind.Rewarded));
        Assert.Contains(f.Host.LogSink.Entries, e => e.Message.StartsWith("Rewarded ad failed to open full screen content with error : ", StringComparison.Ordinal) && e.Message.Contains("renderer lost"));
    }
}
