/*
 * Tests the timed coin rewards against a clock the tests move by hand, and the button that waits
 * for a rewarded ad. BuildRewards can be called again within a test to act out leaving the menu
 * and returning: the component is new, but the claim times live on in Prefs. Claims are checked
 * through the MyReward key, which is separate from the spendable balance in Data.Currency.
 */
using Crushfield.Game.Menus;
using Crushfield.Game.SaveData;
using Crushfield.Platform.Hosting;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Rewards;
using Crushfield.Platform.Storage;
using Crushfield.Platform.Timing;
using Crushfield.Platform.UI;
using static Crushfield.Game.Tests.Menus.MenuTestKit;

namespace Crushfield.Game.Tests.Menus;

public sealed class TimedRewardsTests : IDisposable
{
    private readonly TestHost _host = new();
    private DateTime _now = new(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);

    public void Dispose()
    {
        // The override is static, so leaving it set would carry this test's answer into later
        // ones.
        RewardReadyCheck.ReadyOverride = null;
        _host.Dispose();
    }

    private TimedRewards BuildRewards()
    {
        TimedRewards rewards = null!;
        Load(_host, () =>
        {
            rewards = Obj("TimedRewards").AddComponent<TimedRewards>();
            // The lambda reads the field on each call, so changing _now moves the component's
            // clock at once. It is set before SetRewards, so the rewards start out on the test's
            // time.
            rewards.UtcNow = () => _now;
            rewards.SetRewards(new[]
            {
                new TimedReward("coins", 50, TimeSpan.FromHours(1)),
                new TimedReward("coins", 100, TimeSpan.FromHours(4)),
            });
            Obj("Booking").AddComponent<IntegrationTimedRewards>();
        });
        return rewards;
    }

    [Fact]
    public void Two_claims_of_50_and_100_book_150_and_leave_the_balance_alone()
    {
        var rewards = BuildRewards();
        Data.Currency = 7;
        Assert.True(rewards.Claim(0));
        Assert.True(rewards.Claim(1));
        Assert.Equal(150, GameDataKeys.MyReward.Read());
        // The claims were booked under MyReward, 50 + 100, and the spendable coins stay at 7.
        Assert.Equal(7, Data.Currency);
        Assert.True(_host.LogSink.Contains("coins"));
    }

    [Fact]
    public void A_claimed_reward_waits_out_its_countdown_and_a_clock_set_back_never_lengthens_it()
    {
        var rewards = BuildRewards();
        // Starts at -1 because 0 is a valid reward index.
        int readyRaised = -1;
        rewards.RewardReady += i => readyRaised = i;
        Assert.True(rewards.Claim(0));
        // A second claim during the wait is refused and books nothing more, so the total stays at
        // 50.
        Assert.False(rewards.Claim(0));
        Assert.Equal(50, GameDataKeys.MyReward.Read());

        _now = _now.AddMinutes(30);
        Assert.Equal("00:30:00", rewards.GetView(0).CountdownText);
        // The wait runs on from the time left when the clock jumped: 30 minutes remain after going
        // back three days, 10 more minutes leave 20, and 20 more leave none. Measured from the
        // claim time alone, the jump would add three days.
        _now = _now.AddDays(-3);
        Assert.Equal(TimeSpan.FromMinutes(30), rewards.Remaining(0));
        _now = _now.AddMinutes(10);
        Assert.Equal(TimeSpan.FromMinutes(20), rewards.Remaining(0));
        _now = _now.AddMinutes(20);
        // The ready event is raised from a frame update, so a step is needed after moving the
        // clock.
        _host.Step();
        Assert.Equal(0, readyRaised);
        Assert.Equal("READY", rewards.GetView(0).CountdownText);
        Assert.True(rewards.Claim(0));
        Assert.Equal(100, GameDataKeys.MyReward.Read());
    }

    [Fact]
    public void A_clock_set_back_while_the_game_is_away_does_not_lengthen_the_wait()
    {
        var rewards = BuildRewards();
        rewards.Claim(1);
        _now = _now.AddHours(3).AddMinutes(50);
        // Lets the running component see the later time before the menu is rebuilt. 3 h 50 min of
        // the 4 hours have passed, so 10 minutes remain, and setting the clock back must not add
        // to that.
        _host.Step();
        var again = BuildRewards(); // the menu is left and built anew
        _now = _now.AddDays(-3);
        Assert.Equal(TimeSpan.FromMinutes(10), again.Remaining(1));
        Assert.True(_host.LogSink.Contains("clock went back"));
    }

    [Fact]
    public void Countdown_survives_a_new_scene_through_the_store()
    {
        var rewards = BuildRewards();
        rewards.Claim(1);
        _now = _now.AddHours(1);
        var again = BuildRewards();
        Assert.NotSame(rewards, again);
        // The new component has nothing but the stored claim to go by: 4 hours less 1 leaves 3.
        Assert.Equal(TimeSpan.FromHours(3), again.Remaining(1));
        // A stored time that cannot be read counts as ready, so a damaged entry does not lock the
        // player out of the reward.
        Prefs.SetString(again.StorageKeyPrefix + "1", "garbage");
        Assert.True(again.IsReady(1));
    }

    [Fact]
    public void Rewarded_button_stays_off_with_icons_hidden_until_an_ad_loads_even_while_paused()
    {
        bool loaded = false;
        RewardReadyCheck.ReadyOverride = () => loaded;
        Button button = null!;
        SceneObject icon = null!;
        Load(_host, () =>
        {
            var o = Obj("FreeCoins", active: false);
            button = o.AddComponent<Button>();
            icon = Obj("VideoIcon", o);
            o.AddComponent<RewardReadyCheck>();
            o.SetActive(true);
        });
        // With game time stopped, the check that later turns the button on has to run on unscaled
        // time.
        Time.TimeScale = 0f;
        _host.StepSeconds(3f);
        Assert.False(button.Interactable);
        Assert.False(icon.ActiveSelf);
        // The button stays visible while it is off; its icon is what gets hidden.
        Assert.True(button.SceneObject.ActiveSelf);

        loaded = true;
        _host.StepSeconds(2.05f);
        Assert.True(button.Interactable);
        Assert.True(icon.ActiveSelf);

        button.SceneObject.SetActive(false);
        loaded = false;
        // No frame is stepped before the next check, so switching the button on again has to look
        // for an ad at once and not keep the earlier answer.
        button.SceneObject.SetActive(true);
        Assert.False(button.Interactable);
    }
}
