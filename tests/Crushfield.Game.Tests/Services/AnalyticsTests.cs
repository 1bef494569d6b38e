/*
 * Tests which analytics events reach the recorder, with what text, and when they are dropped. An
 * ads fixture runs the start-up, and logging counts from the moment the services have resolved and
 * collection is enabled. Paid-ad tests load and show an ad of a given kind and compare the event
 * as one line of text; the other tests log straight through the handler. One test also reads the
 * events back from a file in a temporary folder.
 */
using System.Text.Json;
using Crushfield.Game.Services;
using Crushfield.Game.Tests.Ads;
using Crushfield.Platform.AdsSdk;
using Crushfield.Platform.ServicesSdk;

namespace Crushfield.Game.Tests.Services;

public sealed class AnalyticsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case has its own folder,
    /// and the random part keeps parallel runs apart.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "crushfield-an-" + Guid.NewGuid().ToString("N"));

    public AnalyticsTests() => Directory.CreateDirectory(_dir);
    /// <summary>
    /// Runs after the test method has disposed its fixture, and removes the folder with whatever
    /// was written to it.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>
    /// Returns once collection is enabled, because events logged earlier would be lost. The clock
    /// is fixed, so the result does not depend on the day of the run.
    /// </summary>
    private static AdsFixture Started(long micros = 1200, Action<ServicesSettings>? services = null)
    {
        var f = new AdsFixture(holdSdkStart: true, sdk: s => s.PaidValueMicros = micros, services: services,
            manager: m => m.Now = () => new DateTime(2026, 12, 23, 8, 0, 0));
        f.StepUntil(() => f.Analytics.CollectionEnabled);
        return f;
    }

    /// <summary>
    /// Joins the name and the parameter names and values with bars, in order: "group" with a=1 and
    /// b=2 becomes "group|a|1|b|2".
    /// </summary>
    private static string Line(AnalyticsEvent e) => string.Join("|", new[] { e.Name }.Concat(e.Parameters.SelectMany(p => new[] { p.Name, p.Value })));

    [Theory]
    [InlineData(FullScreenKind.AppOpen, 1200L, "adValue.CurrencyCode = USD|, adValue.Value = 1200|, Formate = AppOpen, _AppOpen AdId = ca-app-pub-3940256099942544/9257395921")]
    [InlineData(FullScreenKind.Rewarded, 900L, "adValue.CurrencyCode = USD|, adValue.Value = 900|, Formate = Rewarded video, Rewarded Ad Id = ca-app-pub-3940256099942544/5224354917")]
    [InlineData(FullScreenKind.RewardedInterstitial, 900L, "adValue.CurrencyCode = USD|, adValue.Value = 900|, Formate = RewardedInterstitial, RewardedInterstitial Ad Id = ca-app-pub-3940256099942544/5354046379")]
    [InlineData(FullScreenKind.Interstitial, 5_000_000_000L, "adValue.CurrencyCode = USD|, adValue.Value = 705032704|, Formate = Interstitial, Interstitial Ad Id = ca-app-pub-3940256099942544/1033173712")]
    public void Paid_events_carry_their_texts_to_the_character(FullScreenKind kind, long micros, string expected)
    {
        // The value is in micros and is logged as a 32-bit number. 5,000,000,000 does not fit and
        // wraps to 5,000,000,000 - 4,294,967,296 = 705,032,704, the text expected for the
        // interstitial.
        using var f = Started(micros);
        // App-open has no case here, as the test does not request that ad itself. The other kinds
        // must be loaded and settled before they can be shown.
        switch (kind)
        {
            case FullScreenKind.Rewarded: f.Manager.RequestAndLoadRewardedAd(0); break;
            case FullScreenKind.RewardedInterstitial: f.Manager.RequestAndLoadRewarded_InterstitalAd(0); break;
            case FullScreenKind.Interstitial: f.Manager.RequestAndLoadInterstitialAd(0); break;
        }
        f.Settle();
        switch (kind)
        {
            case FullScreenKind.AppOpen:
                // App-open ads wait for the consent answer.
                f.Sdk.ConsentForm.Answer(true);
                f.Manager.ShowAppOpenAdIfAvailable();
                break;
            case FullScreenKind.Rewarded: f.Manager.ShowRewardedAd(0, null, null); break;
            case FullScreenKind.RewardedInterstitial: f.Manager.ShowRewardedInterstitalAd(0, null, null); break;
            case FullScreenKind.Interstitial: f.Manager.ShowInterstitialAd(0); break;
        }
        f.Host.Step(2);
        var lines = f.Analytics.Events.Select(Line).ToList();
        Assert.Contains(expected, lines);
        // For this kind the show event is checked too. It must be first in the list, so it is
        // logged ahead of the paid event.
        if (kind == FullScreenKind.RewardedInterstitial)
            Assert.Equal("Ad Action = Show|, Ad Type = Banner |, RewardedInterstitial Ad Id = ca-app-pub-3940256099942544/5354046379", lines[0]);
    }

    [Fact]
    public void Events_before_start_up_are_dropped_and_later_ones_land_in_the_data_folder()
    {
        // The "early" event is logged before the first frame, when the handler is not initialized.
        // It must be missing from both the recorded events and the file.
        using var f = new AdsFixture(holdSdkStart: true, services: s => s.DataDirectory = _dir,
            beforeFirstFrame: () => FirebaseAnalyticsHandler.Instance!.LogFirebaseEvent("early"));
        var handler = FirebaseAnalyticsHandler.Instance!;
        f.StepUntil(() => handler.isInitialized);
        handler.LogFirebaseEvent("plain");
        // The count limits how many pairs are sent: 2 of 3 here. In the next call the count of 5
        // exceeds the single pair, and logging stops at the end of the arrays instead of failing.
        handler.LogFirebaseEvent_Group("group", 2, new[] { "a", "b", "c" }, new[] { "1", "2", "3" });
        handler.LogFirebaseEvent_Group("short", 5, new[] { "a" }, new[] { "1" });

        Assert.Equal(new[] { "plain", "group|a|1|b|2", "short|a|1" }, f.Analytics.Events.Select(Line));
        Assert.Equal("Google", f.Analytics.UserProperties[Analytics.UserPropertySignUpMethod]);
        Assert.Equal(TimeSpan.FromMinutes(30), f.Analytics.SessionTimeout);
        Assert.True(f.Logged("Enabling data collection."));
        Assert.True(f.Logged("Set user properties."));

        // The file holds one JSON object per line in logging order, so three lines mean "early"
        // was not written, and index 1 is the "group" event.
        var lines = File.ReadAllLines(Path.Combine(_dir, Analytics.FileName));
        Assert.Equal(3, lines.Length);
        using var doc = JsonDocument.Parse(lines[1]);
        Assert.Equal("group", doc.RootElement.GetProperty("name").GetString());
        Assert.Equal("2", doc.RootElement.GetProperty("parameters").GetProperty("b").GetString());
        // The time depends on the run, so it is merely checked to be a readable date.
        Assert.True(DateTimeOffset.TryParse(doc.RootElement.GetProperty("time").GetString(), out _));
    }

    [Fact]
    public void Missing_services_log_once_and_never_enable_analytics()
    {
        using var f = new AdsFixture(holdSdkStart: true, services: s => s.DependencyStatus = DependencyStatus.UnavailableOther);
        f.StepUntil(() => f.Logged("Could not resolve all Firebase dependencies: UnavailableOther"));
        // Ten more steps give a repeated check the chance to log again; the count must stay at 1.
        f.Host.Step(10);
        Assert.Equal(1, f.LoggedCount("Could not resolve all Firebase dependencies: UnavailableOther"));
        Assert.False(FireBaseInitializer.Instance!._firebaseInitialized);
        // Logging without resolved services must neither throw nor leave an event behind.
        FirebaseAnalyticsHandler.Instance!.LogFirebaseEvent("dropped");
        Assert.False(f.Analytics.CollectionEnabled);
        Assert.Empty(f.Analytics.Events);
    }

    [Fact]
    public void A_second_analytics_handler_removes_itself()
    {
        using var f = Started();
        var extra = new Platform.Objects.SceneObject("Extra").AddComponent<FirebaseAnalyticsHandler>();
        // One step is enough for the newcomer to be destroyed, while Instance still refers to a
        // living handler.
        f.Host.Step();
        Assert.False(extra.IsAlive);
        Assert.True(FirebaseAnalyticsHandler.Instance!.IsAlive);
    }
}
