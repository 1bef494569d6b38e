/*
 * Presses the result screen's buttons repeatedly and checks that progress and coins change once.
 * Each test wins a level by reporting its coins, destruction and wrecks, waits for the screen,
 * presses, and then compares the stored level or balance. The reward test also turns ads on and
 * has to close them along the way.
 */
using Crushfield.Platform.Input;
using Crushfield.Platform.UI;

namespace Crushfield.Game.Tests.Level;

/// <summary>What the result screen's buttons do when a player presses them more than once.</summary>
public sealed class ResultButtonTests
{
    /// <summary>
    /// Completes all three missions, so it serves any level index the tests pick, and returns once
    /// the button panel is visible. Buttons pressed before that point would not be there to react.
    /// </summary>
    internal static void WinAndWaitForButtons(LevelScenario s)
    {
        s.StartPlaying();
        s.CollectAllCoins();
        s.FillDestruction();
        s.DestroyEnemies();
        Assert.True(s.StepUntil(() => s.Shown(s.Ui.buttonPanel), 60), "result buttons never appeared");
    }

    [Fact]
    public void Enter_twice_on_the_complete_screen_moves_on_one_level()
    {
        using var s = new LevelScenario(level: 0, unlocked: 0);
        WinAndWaitForButtons(s);
        s.Host.TapKey(Key.Enter);
        s.Host.Step(1);
        // One step after the first press. A second advance would leave the current level at 2
        // instead of 1.
        s.Host.TapKey(Key.Enter);
        Assert.Equal(1, LevelScenario.Data.Current_Level_Demolition);
        // The handler may be absent while the scenes change, so a missing instance counts as not
        // loaded yet.
        Assert.True(s.StepUntil(() => Crushfield.Game.Level.GamePlayHandler.Instance?.levelNumber == 1, 10), "level 2 never loaded");
        Assert.Equal(1, LevelScenario.Data.Unlocked_Level_Demolition);
    }

    [Fact]
    public void A_click_after_a_key_has_started_the_load_does_nothing()
    {
        using var s = new LevelScenario(level: 1, unlocked: 1);
        WinAndWaitForButtons(s);
        // Read after the win has been credited, so any coins added by the later presses would
        // show.
        int coins = LevelScenario.Data.Currency;
        s.Host.TapKey(Key.Enter);
        // The buttons the loading panel might not cover: the handler's own operations.
        s.Handler.Game_Over_Restart_Button();
        s.Handler.Game_Over_Next_Button();
        s.Ui.WatchDoubleReward();
        Assert.Equal(2, LevelScenario.Data.Current_Level_Demolition);
        Assert.Equal(coins, LevelScenario.Data.Currency);
        Assert.False(s.Shown(s.Ui.VideoNotPopUp));
    }

    /// <summary>Closes whatever full-screen ad covers the screen, once it may be closed.</summary>
    private static void CloseAd(LevelScenario s)
    {
        // Existing is not enough: the close button must also be interactable before the click can
        // work.
        Assert.True(s.StepUntil(() => UiTestDriver.Find<Button>(s.Host, "AdClose") is { Interactable: true }, 15), "no closable ad");
        Assert.True(UiTestDriver.Click(s.Host, "AdClose"));
        s.Host.Step(2);
    }

    /// <summary>
    /// The two delays press the button again at different moments after the video closes, and both
    /// must end in the same balance.
    /// </summary>
    [Theory]
    [InlineData(0.5f)]
    [InlineData(1.2f)]
    public void The_double_reward_pays_once_however_soon_it_is_pressed_again(float secondsAfterVideo)
    {
        using var s = new LevelScenario(level: 1, unlocked: 1, coins: 0, ads: a =>
        {
            a.FillRate = 1;
            a.LoadLatencySeconds = 0.1;
            a.RewardedDurationSeconds = 1;
        });
        s.StartPlaying();
        s.CollectAllCoins();
        s.FillDestruction();
        s.DestroyEnemies();
        Assert.True(s.StepUntil(() => s.Handler.finishes, 40));
        CloseAd(s); // the completion interstitial
        Assert.True(s.StepUntil(() => s.Shown(s.Ui.DoubleRewardButton), 20));

        Assert.True(UiTestDriver.Click(s.Host, "DoubleRewardButton"));
        // Pressed again while its video plays: not a second video.
        s.Ui.WatchDoubleReward();
        s.Host.StepSeconds(1.1f);
        CloseAd(s);
        s.Host.StepSeconds(secondsAfterVideo);
        // By now the button may have gone, which is fine. If it is still there, it is pressed and
        // any ad that opens is sat through, and the payout must still not repeat.
        if (UiTestDriver.Find<Button>(s.Host, "DoubleRewardButton") is not null)
        {
            UiTestDriver.Click(s.Host, "DoubleRewardButton");
            s.Host.StepSeconds(1.1f);
            if (UiTestDriver.Find<Button>(s.Host, "AdClose") is not null) CloseAd(s);
        }
        s.Host.StepSeconds(3f);
        // From a balance of 0, the level pays its earnings once and the reward adds twice as much.
        // Earnings of 500 give 1500, and a second payout would give 2500.
        Assert.Equal(3 * s.Ui.totalLevelEarning, LevelScenario.Data.Currency);
        Assert.False(s.Shown(s.Ui.DoubleRewardButton));
    }
}
