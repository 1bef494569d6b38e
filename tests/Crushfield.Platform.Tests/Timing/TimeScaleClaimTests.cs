/*
 * Tests claims on the clock's time scale: while claims are held the lowest value wins, and the
 * scale set by ordinary code comes back once they are released. The tests take claims directly,
 * through a component on a scene object and alongside an ad shown over a pause. They read the
 * scale after each change, because a wrong order of release would show between the steps. Ad
 * settings are static, so Dispose puts the defaults back.
 */
using Crushfield.Platform.AdsSdk;
using Crushfield.Platform.Hosting;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Timing;

namespace Crushfield.Platform.Tests.Timing;

public sealed class TimeScaleClaimTests : IDisposable
{
    private readonly TestHost _host = new();
    private Clock Clock => _host.Engine.Clock;

    public void Dispose()
    {
        _host.Dispose();
        AdsSdkSettings.Current = new AdsSdkSettings();
    }

    [Fact]
    public void A_claim_holds_game_time_against_setters_and_gives_back_what_was_set_meanwhile()
    {
        var pause = Clock.Claim(0f, "pause");
        Clock.TimeScale = 1f; // an ad closing, a button: too late to start the game
        double before = Clock.Time;
        _host.StepSeconds(1f);
        Assert.Equal(before, Clock.Time);
        Assert.Equal(0f, Clock.TimeScale);

        // Setting the scale under a claim is remembered, not applied: it replaces the earlier 1 as
        // the value to return to.
        Clock.TimeScale = 0.5f;
        pause.Release();
        // A second release of the same claim must do no harm.
        pause.Release();
        Assert.Equal(0.5f, Clock.TimeScale);
        _host.StepSeconds(1f);
        // One second at half speed gives 0.5 of game time; the margin allows for whole frames.
        Assert.InRange(Clock.Time - before, 0.45, 0.55);
    }

    /// <summary>An ad over a pause, a hit-stop under a pause: released in any order, nothing is lost or restored too early.</summary>
    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(0f, 0f, false)]
    [InlineData(0.05f, 0f, true)]
    [InlineData(0.05f, 0f, false)]
    public void Overlapping_claims_release_in_any_order(float first, float second, bool firstGoesFirst)
    {
        Clock.TimeScale = 0.25f; // a stunt's slow motion
        var a = Clock.Claim(first, "a");
        var b = Clock.Claim(second, "b");
        Assert.Equal(MathF.Min(first, second), Clock.TimeScale);
        (firstGoesFirst ? a : b).Release();
        // With claims of 0.05 and 0, releasing the first leaves 0, while releasing the second
        // leaves 0.05, still below the slow motion's 0.25. The second claim is 0 in each row, so
        // it needs no comparison with 0.25.
        Assert.Equal(firstGoesFirst ? second : MathF.Min(first, 0.25f), Clock.TimeScale);
        (firstGoesFirst ? b : a).Release();
        Assert.Equal(0.25f, Clock.TimeScale);
        Assert.Empty(Clock.Claims);
    }

    [Fact]
    public void A_scene_load_drops_the_scene_claims_and_keeps_the_lasting_ones()
    {
        _host.Engine.Scenes.Registry.Register(5, "Other", _ => { });
        var level = Clock.Claim(0f, "pause panel");
        var ad = Clock.Claim(0f, "ad", keepAcrossScenes: true);
        // The load drops the panel's claim, which has no flag to keep it, so a panel that vanished
        // with its scene cannot leave the next one frozen.
        _host.Engine.Scenes.LoadImmediately(5);
        Assert.False(level.IsHeld);
        Assert.True(ad.IsHeld);
        ad.Release();
        Assert.Equal(1f, Clock.TimeScale);
    }

    [Fact]
    public void An_object_with_StopsGameTime_holds_the_clock_while_shown()
    {
        SceneObject panel = null!;
        // The panel starts hidden, so the component must not claim the clock just by being added
        // to the scene.
        _host.LoadFixture(_ => { panel = new SceneObject("Panel"); panel.AddComponent<StopsGameTime>(); panel.SetActive(false); });
        _host.Step();
        Assert.Equal(1f, Clock.TimeScale);
        panel.SetActive(true);
        Assert.Equal(0f, Clock.TimeScale);
        panel.SetActive(false);
        Assert.Equal(1f, Clock.TimeScale);
        panel.SetActive(true);
        // The panel is destroyed while shown, without being hidden first, and must still give up
        // its claim.
        SceneObject.Destroy(panel);
        _host.Step();
        Assert.Equal(1f, Clock.TimeScale);
    }

    /// <summary>The ad's close used to restore the scale it saved before the pause set 0.</summary>
    [Fact]
    public void Closing_an_ad_shown_over_a_pause_leaves_the_game_paused()
    {
        // No load delay and no full-screen cap, so two frames are enough to get the ad and it can
        // be closed at once.
        AdsSdkSettings.Current = new AdsSdkSettings { LoadLatencySeconds = 0, PauseGameWhileShowing = true, FullScreenCapSeconds = 0 };
        InterstitialAd? ad = null;
        InterstitialAd.Load("unit", new AdRequest(), (a, _) => ad = a);
        _host.Step(2);
        ad!.Show();
        // The claim is taken after the ad is shown and outlasts it, so the ad's close falls inside
        // the pause.
        using (Clock.Claim(0f, "pause"))
        {
            Clock.TimeScale = 0f; // what an old-style pause does as well
            Assert.True(ad.Close());
            _host.Step();
            Assert.Equal(0f, Clock.TimeScale);
        }
        Assert.Equal(0f, Clock.TimeScale); // the pause set 0 itself and nobody has set it back
        Clock.TimeScale = 1f;
        Assert.Equal(1f, Clock.TimeScale);
    }
}
