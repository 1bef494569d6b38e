/*
 * Checks on the real menu screen that a reward's countdown neither grows nor restarts when the
 * clock is set back. The clock is replaced by a local variable, and after each jump the host runs
 * half a second so that the label is refreshed before it is read.
 */
using Crushfield.Platform.Rewards;
using Crushfield.Platform.UI;

namespace Crushfield.Game.Tests.Menus;

public sealed class DailyRewardsScreenTests
{
    [Fact]
    public void Setting_the_clock_back_leaves_the_countdown_on_screen_where_it_was()
    {
        using var menu = new MenuScene();
        var now = new DateTime(2026, 3, 1, 9, 0, 0, DateTimeKind.Utc);
        // The lambda captures the variable itself, so each later assignment to now moves the
        // clock.
        TimedRewards.Instance!.UtcNow = () => now;
        menu.Press("DAILY REWARDS");
        menu.Press("Claim1"); // the four-hour reward

        var countdown = menu.Find<RectTransform>("Reward1").SceneObject.Transform.Find("Countdown")!.SceneObject.GetComponent<Text>()!;
        // Four hours less 3 h 50 min leaves 00:10:00.
        now = now.AddHours(3).AddMinutes(50);
        menu.Host.StepSeconds(0.5f);
        Assert.Equal("00:10:00", countdown.Value);

        // A countdown taken from a fixed end time would jump to 72 h 10 min here. It must stay at
        // ten minutes and then run out after ten minutes of the new time.
        now = now.AddDays(-3);
        menu.Host.StepSeconds(0.5f);
        Assert.Equal("00:10:00", countdown.Value);
        now = now.AddMinutes(10);
        menu.Host.StepSeconds(0.5f);
        Assert.Equal("READY", countdown.Value);
        Assert.True(menu.Find<Button>("Claim1").Interactable);
    }
}
