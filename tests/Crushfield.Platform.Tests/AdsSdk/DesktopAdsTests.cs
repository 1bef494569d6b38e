/*
 * Exercises the ads layer as it runs on the desktop: banner geometry, settings, load results, app
 * state events and the frequency cap. AdsSdkSettings.Current is static, so tests that need their
 * own values assign it before they create the TestHost, and Dispose puts defaults back. Load
 * results arrive through callbacks while the host is stepped, which is why loads are followed by
 * steps before anything is asserted. Once a host runs, tests change behaviour through
 * MobileAds.Instance.
 */
using Crushfield.Platform.AdsSdk;
using Crushfield.Platform.Hosting;

namespace Crushfield.Platform.Tests.AdsSdk;

public sealed class DesktopAdsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each case gets a directory of its own and
    /// parallel runs do not collide.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "crushfield-sdk-" + Guid.NewGuid().ToString("N"));

    public DesktopAdsTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // Static settings would otherwise leak into whichever test runs next.
        AdsSdkSettings.Current = new AdsSdkSettings();
        Directory.Delete(_dir, true);
    }

    // 1920x1080 is 1.5 density: a 320x50 banner is 480x75 pixels.
    [Theory]
    [InlineData(AdPosition.Top, 720, 0)]
    [InlineData(AdPosition.Bottom, 720, 1005)]
    [InlineData(AdPosition.TopLeft, 0, 0)]
    [InlineData(AdPosition.TopRight, 1440, 0)]
    [InlineData(AdPosition.BottomLeft, 0, 1005)]
    [InlineData(AdPosition.BottomRight, 1440, 1005)]
    [InlineData(AdPosition.Center, 720, 502.5)]
    public void Banners_sit_at_their_anchor(AdPosition position, float x, float y)
    {
        using var host = new TestHost();
        var view = new BannerView("unit", AdSize.Banner, position);
        // With a 480x75 banner the right edge gives x = 1920 - 480 = 1440 and the centre 1440 / 2
        // = 720. The bottom gives y = 1080 - 75 = 1005 and the middle 502.5.
        Assert.Equal((x, y, 480f, 75f), view.GetRect());
    }

    [Theory]
    [InlineData(1, 450, 375)]      // medium rectangle
    [InlineData(2, 702, 90)]       // full banner
    [InlineData(3, 1092, 135)]     // leaderboard
    [InlineData(4, 1920, 90)]      // adaptive, full width
    [InlineData(5, 750, 112.5)]    // adaptive, 500 wide
    public void Banner_sizes_in_window_pixels(int size, float w, float h)
    {
        using var host = new TestHost();
        // Attributes take constants only, so a number picks the size. Expected pixels are units
        // times 1.5: 300x250 becomes 450x375. The adaptive height depends on the width: 1280 units
        // (the full window) give 60 units or 90 pixels, while 500 units give 75 units or 112.5
        // pixels.
        var adSize = size switch
        {
            1 => AdSize.MediumRectangle,
            2 => AdSize.IABBanner,
            3 => AdSize.Leaderboard,
            4 => AdSize.GetCurrentOrientationAnchoredAdaptiveBannerAdSizeWithWidth(AdSize.FullWidth),
            _ => AdSize.GetCurrentOrientationAnchoredAdaptiveBannerAdSizeWithWidth(500),
        };
        var view = new BannerView("unit", adSize, AdPosition.Bottom);
        Assert.Equal((w, h), (view.GetWidthInPixels(), view.GetHeightInPixels()));
    }

    [Fact]
    public void A_collapsible_banner_opens_expanded_until_collapsed()
    {
        AdsSdkSettings.Current = new AdsSdkSettings { LoadLatencySeconds = 0 };
        using var host = new TestHost();
        var view = new BannerView("unit", AdSize.Banner, AdPosition.Bottom);
        var request = new AdRequest();
        request.Extras["collapsible"] = "bottom";
        view.LoadAd(request);
        host.Step(3);
        Assert.True(view.Expanded);
        // Expanded, the banner is 150 units high, or 225 pixels. Collapsed it is back to 75
        // pixels, so its top lies at 1080 - 75 = 1005.
        Assert.Equal(225f, view.GetHeightInPixels());
        view.Collapse();
        Assert.Equal(1005f, view.GetRect().Y);
    }

    [Theory]
    [InlineData("", true)]
    [InlineData("   ", true)]
    [InlineData("{ \"fill\": ", true)]
    [InlineData("[1]", true)]
    [InlineData("{ \"loadLatency\": 2.5, \"fill\": 0.25, \"seed\": 7, \"loadError\": \"offline\", \"whatever\": 1 }", false)]
    public void Settings_file_gives_defaults_and_a_log_line_when_unusable(string text, bool defaults)
    {
        // Empty, blank, cut off and non-object texts all have to fall back to defaults. The last
        // case is valid and also shows that an unknown key does no harm.
        File.WriteAllText(Path.Combine(_dir, AdsSdkSettings.FileName), text);
        var sink = new Diagnostics.MemoryLogSink();
        Diagnostics.Log.AddSink(sink);
        try
        {
            var s = AdsSdkSettings.Load(_dir);
            Assert.Equal(defaults, sink.Contains("ads settings ads.json unreadable"));
            Assert.Equal(defaults ? 1.0 : 2.5, s.LoadLatencySeconds);
            Assert.Equal(defaults ? 1.0 : 0.25, s.FillRate);
            Assert.Equal(defaults ? null : "offline", s.LoadError);
            Assert.Equal(_dir, s.DataDirectory);
        }
        finally
        {
            // The log is shared by the whole process, so the sink must go even when an assertion
            // throws.
            Diagnostics.Log.RemoveSink(sink);
        }
    }

    [Fact]
    public void Command_line_values_override_and_reject_bad_numbers()
    {
        var s = new AdsSdkSettings();
        // A fill of 2 is accepted but limited to 1.0.
        Assert.True(s.Set("fill", "2"));
        Assert.True(s.Set("rewarded-duration", "3"));
        Assert.Equal((1.0, 3.0), (s.FillRate, s.RewardedDurationSeconds));
        // An unknown option name returns false, whereas a known name with an unreadable number
        // throws, as the last line of the test checks.
        Assert.False(s.Set("volume", "3"));
        // Chooses a value of the right type from the option's name: text for errors and the
        // currency, "true" for switches, "1" for the rest. A new option that does not fit these
        // patterns needs its own case here.
        Assert.All(AdsSdkSettings.OptionNames, n => Assert.True(new AdsSdkSettings().Set(n, n.Contains("error") || n == "currency" ? "x" : n.Contains("fails") || n.Contains("required") || n.Contains("pause") ? "true" : "1")));
        Assert.Throws<FormatException>(() => s.Set("load-latency", "soon"));
    }

    [Fact]
    public void No_fill_and_injected_errors_complete_as_load_errors_on_the_main_thread()
    {
        AdsSdkSettings.Current = new AdsSdkSettings { LoadLatencySeconds = 0.1, FillRate = 0 };
        using var host = new TestHost();
        var results = new List<string>();
        InterstitialAd.Load("unit", new AdRequest(), (ad, error) => results.Add(error?.GetMessage() ?? "ad"));
        // Load must not call back before it returns; the result comes once the 0.1 s latency has
        // passed during stepping.
        Assert.Empty(results);
        host.StepSeconds(0.3f);
        // The injected error takes precedence over the zero fill rate, so the message is "offline"
        // and not "No fill.".
        MobileAds.Instance.Settings.LoadError = "offline";
        RewardedAd.Load("unit", new AdRequest(), (ad, error) => results.Add(error?.GetMessage() ?? "ad"));
        host.StepSeconds(0.3f);
        MobileAds.Instance.Settings.LoadError = null;
        // A scripted outcome beats FillRate 0, so this load succeeds where the first one failed.
        MobileAds.Instance.ScriptNextLoads(LoadOutcome.Fill);
        AppOpenAd.Load("unit", new AdRequest(), (ad, error) => results.Add(error?.GetMessage() ?? "ad"));
        host.StepSeconds(0.3f);
        Assert.Equal(new[] { "No fill.", "offline", "ad" }, results);
    }

    [Fact]
    public void The_same_seed_gives_the_same_fills()
    {
        string Run()
        {
            // Each run starts with new settings and a new host, so the random sequence restarts
            // from the seed.
            AdsSdkSettings.Current = new AdsSdkSettings { LoadLatencySeconds = 0, FillRate = 0.5, Seed = 42 };
            using var host = new TestHost();
            var fills = new System.Text.StringBuilder();
            for (int i = 0; i < 12; i++) InterstitialAd.Load("unit", new AdRequest(), (ad, _) => fills.Append(ad is null ? '0' : '1'));
            host.Step(3);
            return fills.ToString();
        }
        string first = Run();
        Assert.Equal(12, first.Length);
        // Both outcomes must occur, since a run of identical results would match itself whatever
        // the seed did.
        Assert.Contains('0', first);
        Assert.Contains('1', first);
        Assert.Equal(first, Run());
    }

    /// <summary>On the desktop the background is a minimised window; clicking another window is not leaving.</summary>
    [Fact]
    public void Minimise_and_restore_reach_the_app_state_listeners_and_focus_alone_does_not()
    {
        using var host = new TestHost();
        var states = new List<AppState>();
        MobileAds.Instance.AppStateChanged += states.Add;
        host.Backend.HasFocus = false;
        host.Step(2);
        host.Backend.HasFocus = true;
        host.Step(2);
        Assert.Empty(states);
        host.Backend.IsMinimized = true;
        host.Step(2);
        host.Backend.IsMinimized = false;
        host.Step(2);
        Assert.Equal(new[] { AppState.Background, AppState.Foreground }, states);
    }

    /// <summary>
    /// Selects the kind of ad loaded after the first interstitial. It is public because a public
    /// test method takes it as a parameter.
    /// </summary>
    public enum Second { Interstitial, AppOpen, Rewarded }

    /// <summary>
    /// One interstitial or app-open ad per cap window, as real networks cap them: another load
    /// inside it is a plain no fill. Rewarded videos the player asks for are never capped.
    /// </summary>
    [Theory]
    [InlineData(Second.Interstitial, 30, 90, false)]
    [InlineData(Second.AppOpen, 30, 90, false)]
    [InlineData(Second.Interstitial, 91, 90, true)]
    [InlineData(Second.Rewarded, 30, 90, true)]
    [InlineData(Second.Interstitial, 1, 0, true)]
    public void Frequency_cap_turns_a_second_full_screen_ad_into_no_fill(Second second, double after, double cap, bool fills)
    {
        AdsSdkSettings.Current = new AdsSdkSettings { LoadLatencySeconds = 0, FullScreenCapSeconds = cap };
        using var host = new TestHost();
        InterstitialAd? first = null;
        InterstitialAd.Load("unit", new AdRequest(), (a, _) => first = a);
        host.Step(2);
        first!.Show();
        host.Step();
        first.Close();
        // Moves the clock without simulating frames. The window counts from the first ad: 30 s is
        // inside a cap of 90, 91 s is past it, and a cap of 0 blocks nothing.
        host.AdvanceRealTime(after);
        host.Step();

        // Stays null if no callback arrives, which fails the assertion as well.
        string? result = null;
        void Done(object? ad, LoadAdError? error) => result = ad is not null ? "ad" : error?.GetMessage();
        switch (second)
        {
            case Second.Interstitial: InterstitialAd.Load("unit", new AdRequest(), Done); break;
            case Second.AppOpen: AppOpenAd.Load("unit", new AdRequest(), Done); break;
            case Second.Rewarded: RewardedAd.Load("unit", new AdRequest(), Done); break;
        }
        host.Step(2);
        Assert.Equal(fills ? "ad" : "No fill.", result);
    }

    [Fact]
    public void An_ad_loaded_before_the_cap_started_still_waits_it_out()
    {
        AdsSdkSettings.Current = new AdsSdkSettings { LoadLatencySeconds = 0 };
        using var host = new TestHost();
        InterstitialAd? first = null;
        AppOpenAd? early = null;
        InterstitialAd.Load("unit", new AdRequest(), (a, _) => first = a);
        // Both ads are loaded before either is shown, so the cap cannot turn this load into a no
        // fill. It has to act at Show instead.
        AppOpenAd.Load("unit", new AdRequest(), (a, _) => early = a);
        host.Step(2);
        string? failure = null;
        // Subscribed before Show, because the refusal is reported through this event.
        early!.OnAdFullScreenContentFailed += e => failure = e.GetMessage();
        first!.Show();
        first.Close();
        host.Step();
        early.Show();
        host.Step(2);
        Assert.Equal("Frequency cap reached.", failure);
        Assert.Null(MobileAds.Instance.Showing);
    }

    [Fact]
    public void The_cap_is_read_from_the_settings_file()
    {
        File.WriteAllText(Path.Combine(_dir, AdsSdkSettings.FileName), "{ \"fullScreenCapSeconds\": 0 }");
        Assert.Equal(0, AdsSdkSettings.Load(_dir).FullScreenCapSeconds);
        // The default differs from the 0 in the file, which proves that the file's value was used.
        Assert.Equal(90, new AdsSdkSettings().FullScreenCapSeconds);
    }
}
