/*
 * Takes levels from play to their end screens and checks the money, the unlocks, the win count and
 * where Next leads. Each test starts a LevelScenario with chosen stored values, then either meets
 * the win conditions or shortens the clock, and steps the host until the handler reports finishes
 * or fail. Payouts are stored when the level ends, while the end screen counts up afterwards, so
 * the tests wait for buttonPanel before reading its texts.
 */
using Crushfield.Game.Content;
using Crushfield.Platform.Timing;
using Crushfield.Platform.UI;

namespace Crushfield.Game.Tests.Level;

public sealed class LevelFlowTests
{
    [Fact]
    public void Won_level_pays_at_once_unlocks_the_next_and_counts_the_win()
    {
        using var s = new LevelScenario(level: 0, unlocked: 0, hitScore: 0, coins: 100);
        s.StartPlaying();
        s.CollectAllCoins();
        s.DestroyEnemies();
        Assert.True(s.StepUntil(() => s.Handler.finishes, 30), "level never completed");

        Assert.Equal(1, LevelScenario.Data.TotalWinnings);
        Assert.Equal(1, LevelScenario.Data.Unlocked_Level_Demolition);
        Assert.Equal(1, LevelScenario.Data.Level_Status);
        // Read back instead of assumed, because the level may have scored on the way to the win.
        // The payout and the texts below are all built from this number.
        int hits = LevelScenario.Data.HitScore;
        // The 100 held before, 500 for the first level and the hit score. It is checked before the
        // end screen has counted up, so the money cannot depend on the player waiting for it.
        Assert.Equal(100 + 500 + hits, LevelScenario.Data.Currency);
        Assert.True(s.Shown(s.Ui.LevelCompletePanel));
        Assert.False(s.Shown(s.Handler.controlsCanvas));

        // The bars count up and the buttons follow; the double reward is twice the total.
        Assert.True(s.StepUntil(() => s.Shown(s.Ui.buttonPanel), 10));
        Assert.Equal(((500 + hits) * 2).ToString(System.Globalization.CultureInfo.InvariantCulture), s.Ui.doubleReawrdtext!.Value);
        Assert.Equal((500 + hits).ToString(System.Globalization.CultureInfo.InvariantCulture), s.Ui.totallevelEarningTextC!.Value);
        Assert.False(s.Shown(s.Ui.ScoreCounterClip));
    }

    [Fact]
    public void Timer_running_out_fails_the_level_with_the_smaller_payout()
    {
        using var s = new LevelScenario(level: 4, unlocked: 4, hitScore: 100, coins: 0);
        s.StartPlaying();
        // Shortened only after play has begun, so that the clock runs out through its normal
        // countdown.
        s.Clock.timer = 2f;
        Assert.True(s.StepUntil(() => s.Handler.fail, 5));
        Assert.Equal("00:00", s.Clock.levelTime!.Value);
        Assert.True(s.StepUntil(() => s.Shown(s.Ui.buttonPanel), 15));

        // Failing pays (4 + 1) × 50 = 250, plus the stored hit score of 100. The highest unlocked
        // level stays where it was.
        Assert.Equal(250 + 100, LevelScenario.Data.Currency);
        Assert.Equal(0, LevelScenario.Data.Level_Status);
        Assert.Equal(4, LevelScenario.Data.Unlocked_Level_Demolition);
        Assert.Equal(new[] { "250", "100", "350" }, new[] { s.Ui.levelEarningTextF!.Value, s.Ui.HitEarningTextF!.Value, s.Ui.totallevelEarningTextF!.Value });
        Assert.False(s.Shown(s.Ui.NextButtonComplete));
        Assert.True(s.Shown(s.Ui.RestartButton));
        Assert.False(s.Handler.finishes);
    }

    [Fact]
    public void A_balance_near_the_limit_stops_there_instead_of_wrapping()
    {
        // The payout of 350 would bring the balance to 2147483850, which is 203 above
        // int.MaxValue. Plain addition would wrap to a negative number.
        using var s = new LevelScenario(level: 4, unlocked: 4, hitScore: 100, coins: 2147483500);
        s.StartPlaying();
        s.Clock.timer = 2f;
        Assert.True(s.StepUntil(() => s.Handler.fail, 5));
        Assert.True(s.StepUntil(() => s.Shown(s.Ui.buttonPanel), 15));
        Assert.Equal(int.MaxValue, LevelScenario.Data.Currency);
    }

    [Fact]
    public void A_won_level_is_never_also_failed_by_the_running_clock()
    {
        using var s = new LevelScenario(level: 0);
        s.StartPlaying();
        s.CollectAllCoins();
        // Set before the last enemy falls, so that the clock is still running when the win begins.
        s.Clock.timer = 10f;
        s.DestroyEnemies();
        // The win camera takes longer than the time left; the clock must stop with the win.
        Assert.True(s.StepUntil(() => s.Handler.finishes, 30));
        // More time for a late failure to show itself after the win has been reported.
        s.Host.StepSeconds(5f);
        Assert.False(s.Handler.fail);
        Assert.False(s.Shown(s.Ui.LevelFailedPanel));
        Assert.Equal(1, LevelScenario.Data.Level_Status);
    }

    /// <summary>
    /// Index 4 is the last level: winning it stores 5 and goes to the menu, while winning 3 stores
    /// 4 and loads the level scene again.
    /// </summary>
    [Theory]
    [InlineData(3, 4, GameScenes.LevelIndex)]
    [InlineData(4, 5, GameScenes.MenuIndex)]
    public void Next_button_advances_the_stored_level_or_returns_to_the_menu(int level, int storedAfter, int sceneAfter)
    {
        using var s = new LevelScenario(level: level, unlocked: level);
        s.StartPlaying();
        s.CollectAllCoins();
        s.FillDestruction();
        s.DestroyEnemies();
        Assert.True(s.StepUntil(() => s.Shown(s.Ui.buttonPanel), 40));
        // Slowed on purpose, to show that the button restores normal time before the next scene.
        Time.TimeScale = 0.5f;
        Assert.True(UiTestDriver.Click(s.Host, "NextButton"));
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(storedAfter, LevelScenario.Data.Current_Level_Demolition);
        Assert.True(s.StepUntil(() => s.Host.Engine.Scenes.ActiveScene.BuildIndex == sceneAfter && !s.Host.Engine.Scenes.IsLoadPending, 10));
    }

    [Fact]
    public void Two_passing_ground_checks_still_count_one_win()
    {
        using var s = new LevelScenario(level: 0);
        s.StartPlaying();
        // Enemies first and missions after, so that both the last wreck and the finished missions
        // can set off the completion check.
        s.DestroyEnemies();
        s.CollectAllCoins();
        s.FillDestruction();
        Assert.True(s.StepUntil(() => s.Handler.finishes, 30));
        // Long enough after the win for a second pass to add to the total, if one were still
        // waiting.
        s.Host.StepSeconds(15f);
        Assert.Equal(1, LevelScenario.Data.TotalWinnings);
    }
}
