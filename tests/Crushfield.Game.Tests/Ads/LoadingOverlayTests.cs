/*
 * Tests the simple loading overlay that follows an interstitial, and the start-up order it depends
 * on, using the real persistent objects instead of the ads fixture. DataManager listens to the
 * manager's showLoadingOnCompleteInit event and opens the overlay only if
 * ShowLoadingAfterInterstitial asked for it. The constructor replaces the global ad settings and
 * builds the host, and Dispose undoes both after each test.
 */
using Crushfield.Game.Ads;
using Crushfield.Game.Content;
using Crushfield.Game.Core;
using Crushfield.Platform.AdsSdk;
using Crushfield.Platform.Hosting;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Timing;

namespace Crushfield.Game.Tests.Ads;

public sealed class LoadingOverlayTests : IDisposable
{
    private readonly TestHost _host;
    /// <summary>
    /// Field initializers run before the constructor body, so this captures the settings before
    /// they are replaced.
    /// </summary>
    private readonly AdsSdkSettings _savedAds = AdsSdkSettings.Current;

    public LoadingOverlayTests()
    {
        // The consent form stays unanswered, which keeps start-up loads away, and a zero cap lets
        // two interstitials follow each other closely.
        AdsSdkSettings.Current = new AdsSdkSettings { LoadLatencySeconds = 0.1, ConsentRequired = true, FullScreenCapSeconds = 0 };
        _host = new TestHost();
        _host.LoadFixture(_ => PersistentObjects.EnsureCreated());
        _host.Step();
    }

    public void Dispose()
    {
        _host.Dispose();
        AdsSdkSettings.Current = _savedAds;
    }

    private void CloseInterstitial()
    {
        Assert.Equal(FullScreenKind.Interstitial, MobileAds.Instance.Showing?.Kind);
        MobileAds.Instance.Showing!.Close();
        _host.Step(2);
    }

    [Fact]
    public void Overlay_shows_once_after_the_interstitial_it_asked_for_and_fills_over_five_game_seconds()
    {
        var data = DataManager.Instance!;
        var manager = AdsController.Instance!._admobManager!;
        manager.RequestAndLoadInterstitialAd(0);
        _host.StepSeconds(0.3f);

        AdsController.Instance.ShowInterstitialAd_Admob();
        CloseInterstitial();
        Assert.False(data.LoadingSimple!.ActiveSelf); // not asked for

        // Closing the first interstitial requested a new one, and this wait lets it load for the
        // second show.
        _host.StepSeconds(0.3f);
        data.ShowLoadingAfterInterstitial();
        // The request stays pending while the ad is on screen and is cleared by the close, so a
        // later interstitial does not open the overlay again.
        Assert.True(data.IsShowAfterInterstitial);
        CloseInterstitial();
        Assert.True(data.LoadingSimple.ActiveSelf);
        Assert.False(data.IsShowAfterInterstitial);

        // Game time: half speed takes twice as long.
        Time.TimeScale = 0.5f;
        // 9.5 s at half speed is 4.75 game seconds, which fills 4.75 / 5 = 0.95 of the slider. The
        // next 0.6 s brings it to 5.05 and ends the overlay.
        _host.StepSeconds(9.5f);
        Assert.True(data.LoadingSimple.ActiveSelf);
        Assert.InRange(data.slide!.Value, 0.9f, 0.9999f);
        _host.StepSeconds(0.6f);
        Assert.False(data.LoadingSimple.ActiveSelf);
        Assert.Equal(1f, data.slide.Value);
    }

    [Fact]
    public void Startup_order_creates_the_facade_before_the_data_singleton()
    {
        Assert.True(AdsController.Instance.IsLive());
        Assert.True(Game.Services.FireBaseInitializer.Instance.IsLive());
        Assert.True(Game.Services.FirebaseRemoteConfigHandler.Instance.IsLive());
        Assert.Same(Game.Services.FirebaseRemoteConfigHandler.Instance, AdsController.Instance!._admobManager!._firebaseRemoteConfigHandler);
        // The data singleton subscribed to the interstitial-closed event when it started.
        Assert.Equal(1, AdsController.Instance._admobManager.showLoadingOnCompleteInit.SubscriberCount);
        // A second call must find the existing objects and add no duplicate root.
        PersistentObjects.EnsureCreated();
        _host.Step();
        Assert.Single(_host.Engine.Scenes.AllRoots(), o => o.Name == "AdsController");
    }
}
