/*
 * Follows start-up from choosing ad identifiers, through remote configuration and consent, to the
 * SDK's single initialization and its first loads. Each test configures the fixture through its
 * callbacks, which run before the components join the scene, and then steps frames until the stage
 * it checks is reached. Remote configuration can gate the start: with it enabled in live mode, the
 * SDK waits for a successful fetch. Files for remote values and stored consent live in a temporary
 * directory that exists for one test.
 */
using Crushfield.Game.Ads;
using Crushfield.Game.Services;
using Crushfield.Platform.AdsSdk;

namespace Crushfield.Game.Tests.Ads;

public sealed class StartupTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so the random name gives each one its own
    /// directory, removed with its contents by Dispose.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "crushfield-ads-" + Guid.NewGuid().ToString("N"));

    public StartupTests() => Directory.CreateDirectory(_dir);
    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>
    /// Writes the JSON and returns its path, which a test passes on as RemoteConfigSource. A second
    /// call in the same test would overwrite the first file.
    /// </summary>
    private string RemoteFile(string json)
    {
        string path = Path.Combine(_dir, "remote.json");
        File.WriteAllText(path, json);
        return path;
    }

    [Fact]
    public void Test_mode_uses_the_public_test_units_and_leaves_remote_configuration_alone()
    {
        // Remote configuration is switched on here to show that test mode overrides it: no
        // defaults are registered and no values are taken.
        using var f = new AdsFixture(holdSdkStart: true, manager: m => m._UseRemoteConfig = true);
        Assert.Equal(Enumerable.Repeat("ca-app-pub-3940256099942544/6300978111", 3), f.Manager._BannerAdId);
        Assert.Equal(new[] { "ca-app-pub-3940256099942544/1033173712" }, f.Manager.InterstitialAdId);
        Assert.Equal(new[] { "ca-app-pub-3940256099942544/5224354917" }, f.Manager.RewardedAdId);
        Assert.Equal(new[] { "ca-app-pub-3940256099942544/5354046379" }, f.Manager.RewardedInterstitialAdId);
        Assert.Equal("ca-app-pub-3940256099942544/9257395921", f.Manager._AppOpenAdId);
        Assert.Empty(f.Remote.dict);
        Assert.False(AdmobManager.DictUpdated);
        Assert.Null(f.Sdk.RequestConfiguration);
        // Raising the event by hand shows that the manager does not act on it in test mode, even
        // if an update arrives.
        FirebaseRemoteConfigHandler.RemoteConfigUpdated.Raise();
        Assert.False(f.Logged("Remote Config AssignRemoteConfigValues assigned"));
    }

    [Fact]
    public void Live_identifiers_are_trimmed_and_registered_as_remote_defaults_in_order()
    {
        // This callback runs after the built-in units are applied and before the manager joins the
        // scene, so the units set here are the ones start-up reads.
        using var f = new AdsFixture(testMode: false, holdSdkStart: true, manager: m =>
        {
            m._UseRemoteConfig = true;
            m._BannerAdUnit = new[] { new _bannerAd { ANDROID = "  live-banner  ", IOS = " ios-banner " } };
            m._InterstitialAdUnit = new[] { new _InterstitialAd { ANDROID = "live-inter", IOS = "ios-inter" } };
            m._RewardedInterstitalAdUnit = Array.Empty<_RewardedInterstitalAd>();
        });
        Assert.Equal(new[] { "live-banner" }, f.Manager._BannerAdId);
        Assert.Empty(f.Manager.RewardedInterstitialAdId);
        Assert.Empty(f.Manager._rewardedInterstitialAd);
        // Keys run by format, then slot, with Android before iOS; app open comes last and has no
        // slot number. The emptied rewarded interstitial array adds no keys, and the untouched
        // rewarded and app open units keep their built-in values.
        var expected = new[]
        {
            "Admob_Banner_ANDROID_0=live-banner", "Admob_Banner_IOS_0=ios-banner",
            "Admob_Interstitial_ANDROID_0=live-inter", "Admob_Interstitial_IOS_0=ios-inter",
            "Admob_Rewarded_ANDROID_0=ca-app-pub-0000000000000000/crushfield-rewarded-0",
            "Admob_Rewarded_IOS_0=ca-app-pub-0000000000000000/crushfield-ios-rewarded-0",
            "Admob_AppOpen_ANDROID=ca-app-pub-0000000000000000/crushfield-appopen",
            "Admob_AppOpen_IOS=ca-app-pub-0000000000000000/crushfield-ios-appopen",
        };
        Assert.Equal(expected, f.Remote.dict.Select(p => p.Key + "=" + p.Value));
        Assert.True(AdmobManager.DictUpdated);
        f.Manager.JsonDataUpdate();
        // JsonDataUpdate has to yield the same pairs in the same order in tempdict.
        Assert.Equal(expected, f.Manager.tempdict.Select(p => p.Key + "=" + p.Value));
    }

    [Fact]
    public void Remote_values_replace_the_identifiers_as_they_come_and_the_sdk_starts_once()
    {
        // Only two keys are given, so the banner must keep its built-in identifier. The spaces are
        // deliberate: scene identifiers are trimmed at start-up, remote ones are stored as
        // received.
        string source = RemoteFile("{\"Admob_Interstitial_ANDROID_0\": \"  remote-inter  \", \"Admob_AppOpen_ANDROID\": \"remote-open\"}");
        using var f = new AdsFixture(testMode: false, services: s => s.RemoteConfigSource = source, manager: m => m._UseRemoteConfig = true);
        // The fetch finishes on another thread, so the test steps until the log line appears and
        // does not rely on a fixed number of frames.
        f.StepUntil(() => f.Logged("Remote Config AssignRemoteConfigValues assigned"));
        Assert.Equal("  remote-inter  ", f.Manager.InterstitialAdId[0]);
        Assert.Equal("  remote-inter  ", f.Manager._InterstitialAdUnit[0].ANDROID);
        Assert.Equal("remote-open", f.Manager._AppOpenAdId);
        Assert.Equal("ca-app-pub-0000000000000000/crushfield-banner-0", f.Manager._BannerAdId[0]);
        Assert.True(f.Logged("Fetch completed successfully!"));

        f.StepUntil(() => f.Sdk.IsInitialized);
        // A repeated update must not initialize the SDK again. The 4 s after it also cover the
        // staggered loads at 1, 2 and 3 s, including the one with the spaced identifier.
        FirebaseRemoteConfigHandler.RemoteConfigUpdated.Raise();
        f.Host.StepSeconds(4f);
        Assert.Equal(1, f.Sdk.InitializeCalls);
        Assert.NotNull(f.Sdk.RequestConfiguration);
        // The interstitial identifier with spaces is refused by the network and logged, nothing more.
        Assert.Contains(f.Host.LogSink.Entries, e => e.Message.StartsWith("Interstitial ad 0 failed to load an ad with error : ", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_a_successful_fetch_the_sdk_never_starts_and_the_scene_identifiers_stay()
    {
        // The path names a file that was never written, which makes the fetch fail.
        using var f = new AdsFixture(testMode: false, services: s => s.RemoteConfigSource = Path.Combine(_dir, "missing.json"), manager: m => m._UseRemoteConfig = true);
        f.StepUntil(() => f.Logged("****************Fetch failed for unknown reason*********"));
        Assert.True(f.Logged("Fetch encountered an error."));
        // Long enough for the SDK to start and make its first loads if the failed fetch had let it
        // through.
        f.Host.StepSeconds(4f);
        Assert.Equal(0, f.Sdk.InitializeCalls);
        Assert.Equal("ca-app-pub-0000000000000000/crushfield-interstitial-0", f.Manager.InterstitialAdId[0]);
    }

    [Fact]
    public void Live_ads_without_a_remote_source_start_with_the_built_in_identifiers()
    {
        var saved = AdsSdkSettings.Current;
        bool savedTestMode = AdUnitSettings.TestMode;
        // This test builds the real persistent objects without the fixture, so it must set and
        // restore the global settings and the static test mode flag itself.
        AdsSdkSettings.Current = new AdsSdkSettings { LoadLatencySeconds = 0.1, ConsentRequired = false, ConsentLatencySeconds = 0 };
        AdUnitSettings.TestMode = false;
        try
        {
            using var host = new Platform.Hosting.TestHost();
            host.LoadFixture(_ => Content.PersistentObjects.EnsureCreated());
            // The first staggered load begins at 1 s and takes 0.1 s, so the interstitial is ready
            // by 1.5 s.
            host.StepSeconds(1.5f);
            var manager = AdsController.Instance!._admobManager!;
            Assert.False(manager._UseRemoteConfig);
            Assert.Equal(1, MobileAds.Instance.InitializeCalls);
            Assert.Equal("ca-app-pub-0000000000000000/crushfield-interstitial-0", manager.InterstitialAdId[0]);
            Assert.True(manager.IsInterstitialLoaded(0));
        }
        finally
        {
            AdUnitSettings.TestMode = savedTestMode;
            AdsSdkSettings.Current = saved;
        }
    }

    /// <summary>
    /// The limit is strict: 1023 MB counts as low and 1024 MB does not. With the rule switched off,
    /// even 10 MB is not low.
    /// </summary>
    [Theory]
    [InlineData(true, 1023f, true)]
    [InlineData(true, 1024f, false)]
    [InlineData(false, 10f, false)]
    public void Low_memory_rule(bool enabled, float megabytes, bool low)
    {
        using var f = new AdsFixture(manager: m =>
        {
            m.StopShowingAdsOnLowEndDevices = enabled;
            m.DeviceMemoryMegabytes = () => megabytes;
        });
        f.Host.StepSeconds(1f);
        Assert.Equal(low, f.Manager.lowRam);
        // A device judged low on memory does not initialize the SDK at all.
        Assert.Equal(low ? 0 : 1, f.Sdk.InitializeCalls);
        if (!low) return;
        int failed = 0;
        // On such a device a rewarded request still reports failure, so the caller is not left
        // waiting, while the banner request only logs.
        f.Facade.ShowRewardedAd_Admob(() => { }, () => failed++);
        f.Facade.ShowBannerAd_Admob(0);
        Assert.Equal(1, failed);
        Assert.True(f.Logged("LowRAM so returning without destroy banner"));
        Assert.Empty(f.Sdk.Banners);
    }

    [Fact]
    public void Startup_staggers_one_full_screen_load_per_second()
    {
        using var f = new AdsFixture();
        // At 1.05 s only the interstitial's turn has come; 2 s more reaches 3.05 s, just past the
        // third turn.
        f.Host.StepSeconds(1.05f);
        Assert.Equal((1, 0, 0), (f.Loads(FullScreenKind.Interstitial), f.Loads(FullScreenKind.Rewarded), f.Loads(FullScreenKind.RewardedInterstitial)));
        f.Host.StepSeconds(2f);
        Assert.Equal((1, 1, 1), (f.Loads(FullScreenKind.Interstitial), f.Loads(FullScreenKind.Rewarded), f.Loads(FullScreenKind.RewardedInterstitial)));
        Assert.Contains(f.Host.LogSink.Entries, e => e.Message.StartsWith("Adapter ", StringComparison.Ordinal) && e.Message.EndsWith(" is Ready", StringComparison.Ordinal));
    }

    [Fact]
    public void Consent_update_failure_is_logged_twice_and_keeps_the_sdk_stopped()
    {
        // The error is logged once inside a longer message and once alone at error level. Without
        // a completed consent update the SDK stays stopped.
        using var f = new AdsFixture(sdk: s => s.ConsentUpdateError = "offline");
        f.Host.StepSeconds(1f);
        Assert.True(f.Logged("Failed to gather consent with error: offline"));
        Assert.Contains(f.Host.LogSink.Entries, e => e.Message == "offline" && e.Level == Platform.Diagnostics.LogLevel.Error);
        Assert.Equal(0, f.Sdk.InitializeCalls);
    }

    [Fact]
    public void Consent_form_answer_starts_the_sdk_and_a_later_run_skips_gathering()
    {
        // Both runs share one data directory, which is how the first run's answer reaches the
        // second.
        using (var first = new AdsFixture(sdk: s => { s.ConsentRequired = true; s.DataDirectory = _dir; }))
        {
            first.Host.StepSeconds(0.5f);
            Assert.True(first.Sdk.ConsentForm.IsShowing);
            Assert.Equal(0, first.Sdk.InitializeCalls);
            // Refusing personalization is still a valid answer, so the SDK starts.
            first.Sdk.ConsentForm.Answer(personalized: false);
            first.Host.StepSeconds(0.5f);
            Assert.Equal(1, first.Sdk.InitializeCalls);
        }
        using var second = new AdsFixture(sdk: s => { s.ConsentRequired = true; s.DataDirectory = _dir; });
        // Only the fixture's own first frame has run, so the stored answer lets the SDK start at
        // once, with no consent update requested.
        Assert.Equal(1, second.Sdk.InitializeCalls);
        Assert.Equal(0, second.Sdk.Consent.UpdateCalls);
        Assert.False(second.Logged("Gathering consent."));
    }
}
