/*
 * Attaches the autopilot to a headless host, steps frames until a condition holds or a limit runs
 * out, then checks the pilot's results against the balance and unlocks in DataManager. Launch
 * begins at the splash scene; StartInLevel skips the menus by writing mode and level into
 * DataManager before loading the level scene. Both set the static ad settings, which Dispose puts
 * back for other tests.
 */
using Crushfield.Game.Autopilot;
using Crushfield.Game.Content;
using Crushfield.Game.Core;
using Crushfield.Game.Level;
using Crushfield.Platform.AdsSdk;
using Crushfield.Platform.Hosting;
using LevelTimer = Crushfield.Game.Level.Timer;
using Pilot = Crushfield.Game.Autopilot.Autopilot;

namespace Crushfield.Game.Tests.Autopilot;

/// <summary>The autopilot plays from launch on the headless host, through the pointer and keys only.</summary>
public sealed class AutopilotTests : IDisposable
{
    /// <summary>
    /// Read when xUnit constructs the class for a test, so before Launch or StartInLevel replaces
    /// the settings.
    /// </summary>
    private readonly AdsSdkSettings _savedAds = AdsSdkSettings.Current;
    /// <summary>
    /// At 30 frames per game second, a limit of 30 * 60 * 8 is 14,400 frames, or eight minutes of
    /// play.
    /// </summary>
    private readonly TestHost _host = new(frameSeconds: 1f / 30f);

    public void Dispose()
    {
        _host.Dispose();
        AdsSdkSettings.Current = _savedAds;
    }

    private Pilot Launch(AdsSdkSettings ads, AutopilotOptions? options = null)
    {
        // Settings, scene registry and pilot are all in place before the splash scene loads, so
        // the pilot is there from its first frame.
        AdsSdkSettings.Current = ads;
        GameScenes.Register(_host.Engine.Scenes.Registry);
        var pilot = Pilot.Attach(_host.Engine, options);
        _host.Engine.Scenes.LoadImmediately(GameScenes.SplashIndex);
        return pilot;
    }

    /// <summary>Straight into a level, as the command line's level option starts one.</summary>
    private Pilot StartInLevel(int level)
    {
        AdsSdkSettings.Current = new AdsSdkSettings { ConsentRequired = false };
        GameScenes.Register(_host.Engine.Scenes.Registry);
        var pilot = Pilot.Attach(_host.Engine);
        // The boot scene creates the persistent objects first; the lines below need
        // DataManager.Instance to be set.
        _host.LoadFixture(_ => PersistentObjects.EnsureCreated(), "Boot");
        DataManager.Instance!.Current_Mode = 1;
        DataManager.Instance.Current_Level_Demolition = level;
        DataManager.Instance.Unlocked_Level_Demolition = level;
        _host.Engine.Scenes.LoadImmediately(GameScenes.LevelIndex);
        return pilot;
    }

    /// <summary>
    /// The last 30 autopilot log messages, used as the failure text. It is evaluated after
    /// StepUntil returns, so it shows where the pilot got stuck.
    /// </summary>
    private string Trace => string.Join(" | ", _host.LogSink.Entries.Where(e => e.Message.StartsWith("autopilot", StringComparison.Ordinal)).Select(e => e.Message).TakeLast(30));

    [Fact]
    public void Finishes_level_one_from_a_fresh_save_through_consent_and_the_menus()
    {
        var pilot = Launch(new AdsSdkSettings());

        // A lost level is restarted, so look at the first win.
        Assert.True(_host.StepUntil(() => pilot.Results.Any(r => r.Complete), 30 * 60 * 8), Trace);
        var result = pilot.Results.First(r => r.Complete);
        Assert.Equal(ConsentStatus.Obtained, MobileAds.Instance.Consent.ConsentStatus);
        Assert.Equal(1, MobileAds.Instance.ConsentForm.ShowCount);
        Assert.Equal(0, result.Level);
        Assert.Equal(500, result.LevelEarning);
        Assert.Equal(result.LevelEarning + result.HitEarning, result.TotalEarning);
        Assert.Equal(1, DataManager.Instance!.Unlocked_Level_Demolition);
        // Sums lost attempts as well, since they also pay into the balance before the first win.
        Assert.Equal(pilot.Results.Sum(r => r.Credited), DataManager.Instance.Currency);
    }

    [Fact]
    public void Wins_all_five_levels_in_order_and_the_balance_is_what_the_result_screens_showed()
    {
        // Headless bots may skip the consent form; the double reward is taken on every complete screen.
        var pilot = Launch(new AdsSdkSettings { ConsentRequired = false }, new AutopilotOptions { TakeDoubleReward = true });
        Assert.True(_host.StepUntil(() => pilot.IsDone, 30 * 60 * 40), Trace);

        var wins = pilot.Results.Where(r => r.Complete).ToList();
        // Only wins are listed, so a lost attempt in between is allowed, but winning a level twice
        // or out of order fails.
        Assert.Equal([0, 1, 2, 3, 4], wins.Select(r => r.Level));
        // A lost level (the clock, or a wrecked truck) pays its smaller amount and is played again.
        for (int i = 0; i < pilot.Results.Count - 1; i++)
            if (!pilot.Results[i].Complete) Assert.Equal(pilot.Results[i].Level, pilot.Results[i + 1].Level);
        // Levels count from 0: level 2 pays 3 * 500 = 1500 when won and 3 * 50 = 150 when lost.
        Assert.All(pilot.Results, r => Assert.Equal((r.Level + 1) * (r.Complete ? 500 : 50), r.LevelEarning));
        Assert.All(pilot.Results, r => Assert.Equal(r.LevelEarning + r.HitEarning, r.TotalEarning));
        // The doubled amount must be right on every win, whether or not it was taken; the next
        // check needs just one win where it was.
        Assert.All(wins, r => Assert.Equal(2 * r.TotalEarning, r.DoubleReward));
        Assert.Contains(wins, r => r.Doubled);
        Assert.Equal(pilot.Results.Sum(r => r.Credited), DataManager.Instance!.Currency);
        Assert.Equal(pilot.Results[^1].CoinsShown, DataManager.Instance.Currency);
        // One past the last level index, 4, because each win unlocks the level after it.
        Assert.Equal(5, DataManager.Instance.Unlocked_Level_Demolition);
        Assert.Equal(GameScenes.MenuIndex, _host.Engine.Scenes.ActiveScene.BuildIndex);
    }

    [Fact]
    public void A_lost_level_is_restarted_from_its_failure_screen()
    {
        var pilot = StartInLevel(2);
        Assert.True(_host.StepUntil(() => pilot.Phase == AutopilotPhase.Driving, 30 * 60), Trace);
        // Kept so the restarted run can be told from this one: the phase alone reads Driving in
        // both.
        var firstRun = GamePlayHandler.Instance;
        // Leaves one second on the clock, so the run is soon lost without waiting out the full
        // time.
        LevelTimer.Instance!.timer = 1f;

        Assert.True(_host.StepUntil(() => pilot.Results.Count == 1, 30 * 60), Trace);
        var lost = pilot.Results[0];
        Assert.False(lost.Complete);
        Assert.Equal(2, lost.Level);
        Assert.Equal(150, lost.LevelEarning);
        // This is the only payout so far, so the balance equals it.
        Assert.Equal(lost.TotalEarning, DataManager.Instance!.Currency);

        // RESTART: the same level again, driven again.
        Assert.True(_host.StepUntil(() => pilot.Phase == AutopilotPhase.Driving && !ReferenceEquals(GamePlayHandler.Instance, firstRun), 30 * 60), Trace);
        Assert.Equal(2, GamePlayHandler.Instance!.levelNumber);
        // Restarting must not record a second result by itself.
        Assert.Single(pilot.Results);
    }
}
