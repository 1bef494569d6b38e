/*
 * Drives a real level through LevelScenario and checks when the pause opens, what it holds still
 * and what lets it go. A test usually reads the level clock, steps the headless host for some
 * seconds and compares: an equal clock means game time stood still, a smaller one means it ran,
 * because the clock counts down. Input arrives as simulated keys, pad buttons, clicks or a change
 * of window focus, and takes effect when the host is stepped. The scenario is disposed at the end
 * of each test, which restores the ad settings it replaced.
 */
using Crushfield.Game.Ads;
using Crushfield.Game.Level;
using Crushfield.Game.Presentation;
using Crushfield.Platform.AdsSdk;
using Crushfield.Platform.Input;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Timing;
using Crushfield.Platform.UI;

namespace Crushfield.Game.Tests.Level;

/// <summary>A pause that pauses, however it is opened and whatever opens over it.</summary>
public sealed class LevelPauseTests
{
    /// <summary>
    /// Starts the level unlocked up to itself and plays through to the running clock. The tutorial
    /// value can be set only after the scenario is built, since building it boots the data manager,
    /// and it must be set before PLAY is pressed.
    /// </summary>
    private static LevelScenario Playing(int level = 0)
    {
        var s = new LevelScenario(level, unlocked: level);
        // Past the first-play tutorial, whose hints hold the level clock.
        LevelScenario.Data.tutorial = 1;
        s.StartPlaying();
        s.Host.Step(5);
        return s;
    }

    private static bool Paused(LevelScenario s) => s.Shown(s.Ui.LevelPausePanel);

    /// <summary>The ad's close used to give back the time scale it saved before the pause.</summary>
    [Fact]
    public void An_ad_shown_and_closed_over_the_pause_leaves_the_clock_and_the_truck_still()
    {
        using var s = Playing();
        var sdk = MobileAds.Instance;
        sdk.Settings.FillRate = 1;
        sdk.Settings.FullScreenCapSeconds = 0;
        sdk.Settings.PauseGameWhileShowing = true; // as in the window
        // The fill rate has to be up before this request, and the 1.5 s that follow give the load
        // time to finish. The click on PauseButton then finds an interstitial ready to cover the
        // pause.
        AdsController.Instance!._admobManager!.RequestAndLoadInterstitialAd(0);
        s.Host.StepSeconds(1.5f);

        // The throttle key stays down through the ad and the pause, so a truck that keeps its
        // position is held by the stopped game and not merely left without input.
        s.Host.KeyDown(Key.W);
        Assert.True(UiTestDriver.Click(s.Host, "PauseButton"));
        Assert.Equal(FullScreenKind.Interstitial, sdk.Showing?.Kind);
        s.Host.StepSeconds(1f);
        Assert.True(sdk.Showing!.Close());
        s.Host.Step(2);

        // Read after the ad has closed and two frames have passed, so a time scale wrongly handed
        // back by the closing ad would show as movement during the next 6 s.
        float clock = s.Clock.timer;
        var truck = s.Handler.ActivePlayerCar!.Transform.Position;
        s.Host.StepSeconds(6f);
        Assert.True(Paused(s));
        Assert.Equal(clock, s.Clock.timer);
        Assert.Equal(truck, s.Handler.ActivePlayerCar!.Transform.Position);
        Assert.Equal(0f, Time.TimeScale);
        s.Host.KeyUp(Key.W);

        Assert.True(UiTestDriver.Click(s.Host, "ResumeButton"));
        s.Host.StepSeconds(1f);
        // Resuming must restart the countdown, which shows that the equal readings above came from
        // the pause and not from a dead clock.
        Assert.True(s.Clock.timer < clock);
    }

    public enum Way { Escape, PadStart }

    [Theory]
    [InlineData(Way.Escape)]
    [InlineData(Way.PadStart)]
    public void Escape_and_pad_start_open_and_close_the_pause_and_never_quit(Way way)
    {
        using var s = Playing();
        // One full press by either route. The pad button is held for one step and released for
        // another, so that the second call is seen as a new press and not as the first one still
        // held.
        void Press()
        {
            if (way == Way.Escape) { s.Host.TapKey(Key.Escape); return; }
            s.Host.Input.SetGamepadButton(GamepadButton.Start, true);
            s.Host.Step();
            s.Host.Input.SetGamepadButton(GamepadButton.Start, false);
            s.Host.Step();
        }
        Press();
        Assert.True(Paused(s));
        float clock = s.Clock.timer;
        s.Host.StepSeconds(2f);
        Assert.Equal(clock, s.Clock.timer);
        Press();
        Assert.False(Paused(s));
        s.Host.StepSeconds(1f);
        Assert.True(s.Clock.timer < clock);
        Assert.False(s.Host.Engine.QuitRequested);
    }

    [Fact]
    public void Pad_b_closes_the_pause_but_does_not_open_it()
    {
        using var s = Playing();
        void B()
        {
            s.Host.Input.SetGamepadButton(GamepadButton.B, true);
            s.Host.Step();
            s.Host.Input.SetGamepadButton(GamepadButton.B, false);
            s.Host.Step();
        }
        B();
        B();
        Assert.False(Paused(s));
        Assert.False(s.Host.Engine.QuitRequested);
        // Escape opens the pause first, so the same pad button that did nothing in play now has
        // something to close.
        s.Host.TapKey(Key.Escape);
        B();
        Assert.False(Paused(s));
    }

    [Fact]
    public void Losing_focus_pauses_without_an_ad_and_coming_back_leaves_it_paused()
    {
        using var s = Playing();
        // The count is taken before focus is lost and compared at the end, so even an interstitial
        // that was requested but never shown would fail the test.
        int interstitials = MobileAds.Instance.LoadRequests[FullScreenKind.Interstitial];
        s.Host.Backend.HasFocus = false;
        s.Host.Step(2);
        Assert.True(Paused(s));
        float clock = s.Clock.timer;
        s.Host.StepSeconds(3f);
        // Three seconds with focus back leave room for an unwanted resume. The clock is compared
        // with the reading taken while focus was away.
        s.Host.Backend.HasFocus = true;
        s.Host.StepSeconds(3f);
        Assert.True(Paused(s));
        Assert.Equal(clock, s.Clock.timer);
        Assert.Null(MobileAds.Instance.Showing);
        Assert.Equal(interstitials, MobileAds.Instance.LoadRequests[FullScreenKind.Interstitial]);
    }

    [Fact]
    public void Focus_loss_in_the_intro_does_not_pause()
    {
        using var s = new LevelScenario(level: 0);
        // Thirty steps without StartPlaying leave the level short of PLAY, so the loss of focus
        // falls before play has begun.
        s.Host.Step(30);
        s.Host.Backend.HasFocus = false;
        s.Host.Step(2);
        Assert.False(Paused(s));
    }

    public enum Ending { Win, TimeUp }

    /// <summary>PAUSE then HOME during the win camera used to leave with nothing credited.</summary>
    [Theory]
    [InlineData(Ending.Win)]
    [InlineData(Ending.TimeUp)]
    public void Nothing_pauses_once_the_level_is_being_decided(Ending ending)
    {
        using var s = Playing();
        if (ending == Ending.Win)
        {
            // A win is forced by setting the handler's state and asking it to judge. The other
            // case leaves 0.01 s on the clock, less than one step of 1/60 s, so time runs out
            // within the three steps below.
            s.Handler.remainingEnemy = 0;
            s.Handler.isComplete = true;
            s.Handler.CheckGamePlayStatus();
        }
        else s.Clock.timer = 0.01f;
        s.Host.Step(3);
        var button = UiTestDriver.Find<Button>(s.Host, "PauseButton");
        Assert.True(button is null || !button.SceneObject.ActiveInHierarchy);

        // The button is hidden by now, so its operation is called directly. Together with Escape,
        // P and lost focus, this tries four routes to the pause before the single check.
        s.Ui.PauseButton();
        s.Host.TapKey(Key.Escape);
        s.Host.TapKey(Key.P);
        s.Host.Backend.HasFocus = false;
        s.Host.Step(2);
        Assert.False(Paused(s));
    }

    [Theory]
    [InlineData("WeatherButton", "WeatherListPanel")]
    [InlineData("TruckButton", "TruckListPanel")]
    public void An_open_assist_list_stops_game_time_and_closing_it_gives_back_what_was_there(string button, string panel)
    {
        using var s = Playing(level: 1); // past the tutorial, which keeps the assists for later
        // A value other than 1 is needed here: closing the list must return the 0.5 it found, and
        // a plain reset to normal speed would fail.
        Time.TimeScale = 0.5f; // a wreck view's slow motion
        Assert.True(UiTestDriver.Click(s.Host, button));
        var list = SceneObject.Find(panel)!;
        Assert.True(list.ActiveInHierarchy);
        float clock = s.Clock.timer;
        s.Host.StepSeconds(3f);
        Assert.Equal(clock, s.Clock.timer);
        Assert.Equal(0f, Time.TimeScale);

        // The list is switched off directly, without a close button, so the time scale has to come
        // back from the list going inactive, however that happens.
        list.SetActive(false);
        Assert.Equal(0.5f, Time.TimeScale);
        s.Host.StepSeconds(1f);
        Assert.True(s.Clock.timer < clock);
    }
}
