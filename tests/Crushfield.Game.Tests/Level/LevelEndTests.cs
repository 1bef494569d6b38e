/*
 * Plays levels to the less usual endings and checks what is paid, unlocked and loaded next.
 * LevelScenario supplies the running level, and stored values are read back from
 * LevelScenario.Data. The skip test also goes through a rewarded video, using QuickVideos to make
 * one arrive quickly and WatchVideo to sit through it and close it.
 */
using Crushfield.Game.Level;
using Crushfield.Platform.Objects;
using Crushfield.Platform.UI;

namespace Crushfield.Game.Tests.Level;

/// <summary>Ways a level ends other than the plain win: a wreck, a skip, a bad stored truck.</summary>
public sealed class LevelEndTests
{
    private static void WatchVideo(LevelScenario s)
    {
        // The close button has to be interactable, not just present, before the click can count.
        // The steps after the click let its result come through.
        Assert.True(s.StepUntil(() => UiTestDriver.Find<Button>(s.Host, "AdClose") is { Interactable: true }, 15), "no video");
        s.Host.StepSeconds(1.2f);
        Assert.True(UiTestDriver.Click(s.Host, "AdClose"));
        s.Host.Step(2);
    }

    /// <summary>
    /// A fill rate of 1 makes each request succeed, and the short latency and duration keep the
    /// wait well inside the 15 s that WatchVideo allows.
    /// </summary>
    private static Action<Platform.AdsSdk.AdsSdkSettings> QuickVideos => a =>
    {
        a.FillRate = 1;
        a.LoadLatencySeconds = 0.1;
        a.RewardedDurationSeconds = 1;
    };

    [Fact]
    public void A_wrecked_player_truck_fails_the_level_with_the_failure_payout()
    {
        using var s = new LevelScenario(level: 2, unlocked: 2, hitScore: 0, coins: 10);
        s.StartPlaying();
        var contacts = s.Handler.PlayerContacts!;
        // Low enough for a single ram to wreck the truck.
        contacts.totalHealth = 2;
        // A ram by an enemy truck, as the physics reports it.
        contacts.HandleCollision(s.Tracker.totalEnemies[0]);
        // Holds for a destroyed truck as well as for one that is merely inactive.
        Assert.False(s.Handler.ActivePlayerCar.IsLive() && s.Handler.ActivePlayerCar!.ActiveSelf);
        Assert.False(s.Clock.isTimer);
        Assert.True(s.StepUntil(() => s.Shown(s.Ui.LevelFailedPanel), 5), "no failure screen after the wreck");
        Assert.False(s.Shown(s.Ui.LevelCompletePanel));
        // The ram scored 25 before the wreck; failure pays (2 + 1) × 50 plus the hit score.
        Assert.Equal(10 + 150 + 25, LevelScenario.Data.Currency);
        Assert.Equal(2, LevelScenario.Data.Unlocked_Level_Demolition);
    }

    [Fact]
    public void A_skipped_level_counts_as_passed_and_pays_nothing()
    {
        using var s = new LevelScenario(level: 0, unlocked: 0, coins: 40, ads: QuickVideos);
        s.StartPlaying();
        Assert.True(UiTestDriver.Click(s.Host, "SkipTutorialButton"));
        s.Host.StepSeconds(1f);
        Assert.True(UiTestDriver.Click(s.Host, "SkipLevelButton"));
        WatchVideo(s);
        // The level number counts from zero, so level 2 is number 1.
        Assert.True(s.StepUntil(() => GamePlayHandler.Instance is { levelNumber: 1 }, 15), "level 2 never loaded");
        Assert.Equal(1, LevelScenario.Data.Unlocked_Level_Demolition);
        Assert.Equal(40, LevelScenario.Data.Currency);

        // Winning the level the skip led to opens the one after it.
        s.StartPlaying();
        s.CollectAllCoins();
        // This level asks for destruction as well as coins, so both are filled before the enemies
        // go.
        s.FillDestruction();
        s.DestroyEnemies();
        Assert.True(s.StepUntil(() => s.Handler.finishes, 40));
        Assert.Equal(2, LevelScenario.Data.Unlocked_Level_Demolition);
    }

    [Theory]
    [InlineData(9)]
    [InlineData(-1)]
    public void A_stored_truck_outside_the_catalogue_plays_the_free_truck(int stored)
    {
        using var s = new LevelScenario(level: 0, unlocked: 0);
        // Written after the scenario has set up its own data. The level is then loaded again, so
        // that its start reads the bad value.
        Platform.Storage.Prefs.SetInt("CurrentVehicle", stored);
        s.Host.Engine.Scenes.LoadImmediately(Content.GameScenes.LevelIndex);
        s.Host.Step();
        Assert.Same(s.Handler.Cars[0], s.Handler.ActivePlayerCar);
        s.StartPlaying();
        Assert.True(s.Handler.ActivePlayerCar!.ActiveInHierarchy);
        Assert.NotNull(s.Handler.carController);
        // The enemies take their damage from the truck being driven.
        var enemy = s.Tracker.totalEnemies[0].GetComponent<EnemyTruck>()!;
        Assert.Same(s.Handler.carController, enemy.playerCarController);
    }
}
