/*
 * Finds the drawn ad and consent controls by object name, clicks them through UiTestDriver, and
 * compares the result with the state of the SDK and manager. Frames are stepped before looking for
 * a control and again after a click, so that the overlay can be drawn and the click can take
 * effect. The banner test clicks nothing and checks only where the strip is drawn.
 */
using Crushfield.Platform.AdsSdk;
using Crushfield.Platform.UI;

namespace Crushfield.Game.Tests.Ads;

/// <summary>The player's side: the drawn ads and consent form answer real clicks.</summary>
public sealed class AdOverlayTests
{
    [Fact]
    public void Skipping_a_rewarded_video_with_the_close_button_earns_nothing()
    {
        using var f = new AdsFixture();
        f.Manager.RequestAndLoadRewardedAd(0);
        f.Settle();
        int rewards = 0;
        f.Facade.ShowRewardedAd_Admob(() => rewards++);
        // Two frames use up about 0.03 s of the 2 s video, so the countdown still reads 2.
        f.Host.Step(2);
        Assert.Equal("Reward in 2 s", UiTestDriver.Find<Text>(f.Host, "AdCountdown")!.Value);
        Assert.Equal("Skip (no reward)", UiTestDriver.Find<Button>(f.Host, "AdClose")!.GetComponentInChildren<Text>()!.Value);
        Assert.True(UiTestDriver.Click(f.Host, "AdClose"));
        f.Host.Step(2);
        Assert.Null(f.Sdk.Showing);
        Assert.False(f.Manager.isShowingRewarded);
        Assert.Equal(0, rewards);
    }

    [Fact]
    public void Interstitial_close_button_waits_out_its_delay()
    {
        using var f = new AdsFixture(sdk: s => s.InterstitialCloseDelaySeconds = 1);
        f.Manager.RequestAndLoadInterstitialAd(0);
        f.Settle();
        f.Facade.ShowInterstitialAd_Admob();
        f.Host.Step(2);
        // The click's result is ignored on purpose, because only the ad staying on screen matters
        // before the 1 s delay has run out.
        UiTestDriver.Click(f.Host, "AdClose");
        Assert.NotNull(f.Sdk.Showing);
        f.Host.StepSeconds(1.1f);
        Assert.True(UiTestDriver.Click(f.Host, "AdClose"));
        f.Host.Step(2);
        Assert.Null(f.Sdk.Showing);
    }

    [Fact]
    public void Consent_form_buttons_answer_and_start_the_network()
    {
        using var f = new AdsFixture(holdSdkStart: true);
        f.Host.Step(3);
        Assert.True(f.Sdk.ConsentForm.IsShowing);
        Assert.True(UiTestDriver.Click(f.Host, "ConsentDecline"));
        f.Host.StepSeconds(0.5f);
        Assert.False(f.Sdk.ConsentForm.IsShowing);
        Assert.False(UiTestDriver.Find<RectTransform>(f.Host, "ConsentForm") is not null);
        // Declining turns personalized ads off but still counts as an answer, so the network
        // starts once.
        Assert.False(f.Sdk.Consent.PersonalizedAds);
        Assert.Equal(1, f.Sdk.InitializeCalls);
    }

    [Fact]
    public void Banner_strip_sits_at_its_anchor()
    {
        using var f = new AdsFixture();
        f.Facade.ShowBannerAd_Admob(1); // bottom, 320x50 at 1.5x on 1080 lines
        f.Settle();
        var strip = UiTestDriver.Find<Image>(f.Host, "Banner0")!;
        var center = UiTestDriver.ScreenCenter(strip);
        Assert.Equal(960f, center.X, 1f);
        // The strip is 50 x 1.5 = 75 pixels tall, so its center lies 37.5 above the bottom edge,
        // at 1042.5.
        Assert.Equal(1080f - 37.5f, center.Y, 1f);
    }
}
