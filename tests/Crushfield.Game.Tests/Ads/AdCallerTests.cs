/*
 * Checks that the components which show and hide banner slot 2 keep it in step with their scene
 * object's active state, and that the test buttons reach the manager and SDK. The fixture builds
 * the ad objects, the test adds a caller component, and stepping the host drives the loads.
 */
using Crushfield.Game.Ads;
using Crushfield.Platform.Objects;

namespace Crushfield.Game.Tests.Ads;

public sealed class AdCallerTests
{
    [Fact]
    public void Loading_panel_closed_before_its_banner_loads_leaves_slot_2_hidden()
    {
        using var f = new AdsFixture();
        f.Host.StepSeconds(0.5f);
        var panel = new SceneObject("LoadingPanel");
        panel.AddComponent<LoadindAdCa>();
        f.Host.Step();
        Assert.True(f.Manager._bannerShowing[2]);
        // Switching the panel off now, before the 0.1 s load latency has passed, makes the load
        // finish for a slot that is already meant to be hidden.
        panel.SetActive(false);
        f.Settle();
        Assert.True(f.Manager._bannerViews[2]!.IsLoaded);
        Assert.False(f.Manager._bannerViews[2]!.IsVisible);
    }

    [Fact]
    public void Square_caller_follows_its_panel_and_the_test_buttons_do_what_they_say()
    {
        using var f = new AdsFixture();
        f.Host.StepSeconds(0.5f);
        var square = new SceneObject("Square");
        square.AddComponent<SquareAdCaller>();
        f.Settle();
        Assert.True(f.Manager._bannerViews[2]!.IsVisible);
        square.SetActive(false);
        Assert.False(f.Manager._bannerViews[2]!.IsVisible);

        var buttons = new SceneObject("Buttons").AddComponent<Testingads>();
        f.Manager.RequestAndLoadInterstitialAd(0);
        f.Settle();
        buttons.ShowInterStitial();
        Assert.Null(f.Sdk.Showing);
        Assert.True(f.Logged("Max SDK is removed from project, Please Add"));
        buttons.ShowRewarded();
        Assert.Null(f.Sdk.Showing); // nothing ready yet, and no failure callback to call
        // Only about 1.1 s have passed, before the start-up loader's second turn, so the ad the
        // next press shows comes from a load the first press began.
        f.Settle();
        buttons.ShowRewarded();
        f.Host.StepSeconds(2.2f);
        Assert.True(f.Logged("REWARDED"));
    }
}
