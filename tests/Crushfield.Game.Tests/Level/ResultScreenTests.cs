/*
 * Drives a LevelScenario to a win or a failure and checks what the result panel pays, how fast it
 * counts and what is written to the save data. Win is the shared route to a won level, while a
 * test that needs other conditions takes its own steps. Each test owns one scenario and steps its
 * host by hand, so a figure read in mid-count depends on exactly how much time was stepped before
 * it.
 */
namespace Crushfield.Game.Tests.Level;

public sealed class ResultScreenTests
{
    /// <summary>
    /// StartPlaying has to come first, then all three goals are met, and stepping goes on until the
    /// handler reports the finish or the limit of 40 runs out.
    /// </summary>
    private static void Win(LevelScenario s)
    {
        s.StartPlaying();
        s.CollectAllCoins();
        s.FillDestruction();
        s.DestroyEnemies();
        Assert.True(s.StepUntil(() => s.Handler.finishes, 40));
    }

    [Fact]
    public void First_level_with_no_hits_counts_500_then_0_then_500_at_600_per_second()
    {
        using var s = new LevelScenario(level: 0, coins: 7);
        s.StartPlaying();
        // No enemy about, so nothing scores a hit before the win.
        foreach (var enemy in s.Tracker.totalEnemies) enemy.SetActive(false);
        // Switching the enemies off does not go through DestroyEnemies, so the count is set to
        // zero by hand to let the level finish.
        s.Handler.remainingEnemy = 0;
        s.CollectAllCoins();
        Assert.True(s.StepUntil(() => s.Handler.finishes, 40));
        // 507 is the scenario's 7 coins plus the 500 earned, already stored when finishes turns
        // true and before the panel has counted anything up.
        Assert.Equal(507, LevelScenario.Data.Currency);
        Assert.Equal(600f, s.Ui.Counterspeed);
        s.Host.StepSeconds(2.5f);
        Assert.True(s.Shown(s.Ui.levelEarningBarC));
        // At 600 per second a value near 300 means about half a second of counting, so the count
        // starts about 2 s after the finish.
        Assert.InRange(s.Ui.counter1, 250f, 350f);
        Assert.True(s.StepUntil(() => s.Shown(s.Ui.buttonPanel), 5));
        Assert.Equal(("500", "0", "500", "1000"), (s.Ui.levelEarningTextC!.Value, s.Ui.HitEarningTextC!.Value, s.Ui.totallevelEarningTextC!.Value, s.Ui.doubleReawrdtext!.Value));
    }

    /// <summary>
    /// The stored level multiplies the speed: 200 x 3 = 600 and 600 x 2 = 1200. Level 0 must not
    /// give 200 x 0 = 0; it gives 600 as well.
    /// </summary>
    [Theory]
    [InlineData(3, 200f, 600f)]
    [InlineData(0, 200f, 600f)]
    [InlineData(2, 600f, 1200f)]
    public void Count_speed_scales_with_the_stored_level(int level, float editorSpeed, float expected)
    {
        using var s = new LevelScenario(level: level, unlocked: level);
        s.Ui.Counterspeed = editorSpeed;
        s.Ui.LevelFailed();
        Assert.Equal(expected, s.Ui.Counterspeed);
    }

    [Fact]
    public void Replaying_an_older_level_unlocks_nothing()
    {
        using var s = new LevelScenario(level: 1, unlocked: 3);
        Win(s);
        Assert.Equal(3, LevelScenario.Data.Unlocked_Level_Demolition);
    }

    [Fact]
    public void Double_reward_pays_only_when_the_video_is_watched()
    {
        // Starting from zero coins makes the final balance consist of earnings alone, which the
        // check against three times the earning relies on.
        using var s = new LevelScenario(level: 2, unlocked: 2, coins: 0);
        Win(s);
        Assert.True(s.StepUntil(() => s.Shown(s.Ui.buttonPanel), 10));
        int balance = LevelScenario.Data.Currency;

        // No video available: the pop-up, nothing paid, the button stays.
        Assert.True(Crushfield.Platform.UI.UiTestDriver.Click(s.Host, "DoubleRewardButton"));
        Assert.True(s.Shown(s.Ui.VideoNotPopUp));
        Assert.Equal(balance, LevelScenario.Data.Currency);
        Assert.True(s.Shown(s.Ui.DoubleRewardButton));
        Assert.True(Crushfield.Platform.UI.UiTestDriver.Click(s.Host, "OkButton"));

        // Reward granted: counted up over 2 seconds, paid at the end.
        s.Ui.GiveDoubleReward();
        s.Host.StepSeconds(1f);
        Assert.Equal(balance, LevelScenario.Data.Currency);
        Assert.DoesNotContain(",", s.Ui.gameTotalEarningText!.Value);
        // Brings the total to 2.1 s, just past the 2-second count. Until then the stored balance
        // must not move.
        s.Host.StepSeconds(1.1f);
        Assert.Equal(balance + s.Ui.doubleReawrdEarning, LevelScenario.Data.Currency);
        // The win paid the earning once and the reward adds twice as much, so an earning of 500
        // would end at 500 + 1000 = 1500.
        Assert.Equal(3 * s.Ui.totalLevelEarning, LevelScenario.Data.Currency);
        Assert.False(s.Shown(s.Ui.DoubleRewardButton));
        Assert.True(s.Shown(s.Ui.RestartButton));
    }
}
