/*
 * Checks the coin burst that runs when its holder is switched on: coins fly to the counter, a
 * jingle plays, and the holder switches itself off at the end. Build wires a burst with a fixed
 * random draw, and the tests activate the holder and step the host to moments between launches,
 * landings and the switch-off. Flights run on real time while launches and the switch-off run on
 * game time, so the tests set the time scale as well. The last test uses a full level rig, because
 * landing coins refresh the real counter text.
 */
using System.Numerics;
using Crushfield.Game.Presentation;
using Crushfield.Platform.Audio;
using Crushfield.Platform.Hosting;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Timing;

namespace Crushfield.Game.Tests.Presentation;

[Collection("engine")]
public sealed class CoinBurstTests
{
    private static (CoinAnimForGamePlay Burst, SceneObject[] Coins, Transform Target) Build(TestHost host, int coins)
    {
        CoinAnimForGamePlay burst = null!;
        var list = new SceneObject[coins];
        Transform target = null!;
        host.LoadFixture(_ =>
        {
            target = new SceneObject("Counter").Transform;
            target.Position = new Vector3(100, 50, 0);
            var holder = new SceneObject("CoinAnimation");
            // The holder stays off while its coins and fields are set, since switching it on is
            // what starts the burst; the tests do that themselves.
            holder.SetActive(false);
            for (int i = 0; i < coins; i++) list[i] = new SceneObject("Coin" + i, holder);
            burst = holder.AddComponent<CoinAnimForGamePlay>();
            burst.upperCoinPos = target;
            burst.AudioS = holder.AddComponent<AudioSource>();
            burst.AudioS.Enabled = false;
            // A constant draw makes the flight times repeatable.
            burst.random = () => 0.9f;
        });
        return (burst, list, target);
    }

    [Fact]
    public void Coins_fly_while_paused_but_the_next_launch_and_the_switch_off_wait_for_the_game()
    {
        using var host = new TestHost();
        var (burst, coins, _) = Build(host, 3);
        Time.TimeScale = 0f;
        burst.SceneObject.SetActive(true);
        host.StepSeconds(1f);

        // A real second passed with game time at zero: coin 0 flew and landed, while coin 1 is
        // still waiting at its start for a launch that needs game time.
        Assert.False(coins[0].ActiveSelf);
        Assert.True(coins[1].ActiveSelf);
        Assert.Equal(Vector3.Zero, coins[1].Transform.LocalPosition);
        Assert.True(burst.AudioS!.Enabled);
        Assert.True(burst.SceneObject.ActiveSelf);

        Time.TimeScale = 1f;
        host.StepSeconds(0.45f);
        Assert.All(coins, c => Assert.False(c.ActiveSelf));
        Assert.False(burst.AudioS.Enabled);
        // The coins and the jingle end before the holder does. It is still on 0.45 s after the
        // pause and off by 0.65 s.
        Assert.True(burst.SceneObject.ActiveSelf);
        host.StepSeconds(0.2f);
        Assert.False(burst.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Showing_again_restarts_the_burst_from_the_start_position()
    {
        using var host = new TestHost();
        var (burst, coins, target) = Build(host, 2);
        burst.SceneObject.SetActive(true);
        host.StepSeconds(1f);
        Assert.False(burst.SceneObject.ActiveSelf);

        burst.SceneObject.SetActive(true);
        Assert.All(coins, c => Assert.True(c.ActiveSelf));
        Assert.Equal(Vector3.Zero, coins[1].Transform.LocalPosition);
        // A draw of 0.9 gives a 0.3 s flight, so at 0.15 s the coin has left its start and not yet
        // reached the counter.
        host.StepSeconds(0.15f);
        Assert.NotEqual(target.Position, coins[0].Transform.Position);
        Assert.NotEqual(Vector3.Zero, coins[0].Transform.LocalPosition);
    }

    [Fact]
    public void A_burst_without_coins_only_plays_its_jingle_for_an_instant_and_switches_off()
    {
        using var host = new TestHost();
        var (burst, _, _) = Build(host, 0);
        burst.SceneObject.SetActive(true);
        Assert.False(burst.AudioS!.Enabled);
        // Together the two waits place the switch-off between 0.45 s and 0.55 s.
        host.StepSeconds(0.45f);
        Assert.True(burst.SceneObject.ActiveSelf);
        host.StepSeconds(0.1f);
        Assert.False(burst.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Every_landing_coin_refreshes_the_counter_from_the_balance()
    {
        using var rig = new LevelRig();
        var uiObj = new SceneObject("UIManager");
        var ui = uiObj.AddComponent<UIManager>();
        var text = new SceneObject("Total").AddComponent<Platform.UI.Text>();
        ui.gameTotalEarningText = text;
        var holder = new SceneObject("CoinAnimation");
        holder.SetActive(false);
        var coins = Enumerable.Range(0, 3).Select(i => new SceneObject("Coin" + i, holder)).ToArray();
        var burst = holder.AddComponent<CoinAnimForGamePlay>();
        burst.upperCoinPos = new SceneObject("Counter").Transform;
        // Flight times: 0.1 s, then 0.3 s (any draw above a half), then 0.4 s.
        var draws = new Queue<float>([0.1f, 0.8f, 0.4f]);
        // The queue holds one draw per coin; a fourth draw would throw and fail the test.
        burst.random = draws.Dequeue;

        rig.Data.Currency = 70;
        holder.SetActive(true);
        rig.Host.StepSeconds(0.15f);
        Assert.Equal("70", text.Value);
        Assert.False(coins[0].ActiveSelf);
        Assert.True(coins[1].ActiveSelf);
        // Changing the balance between landings shows that the text is read afresh when a coin
        // lands. At 0.35 s coin 1 is down and coin 2, with its 0.4 s flight, is still in the air.
        rig.Data.Currency = 90;
        rig.Host.StepSeconds(0.2f);
        Assert.Equal("90", text.Value);
        Assert.False(coins[1].ActiveSelf);
        Assert.True(coins[2].ActiveSelf);
        rig.Host.StepSeconds(0.1f);
        Assert.All(coins, c => Assert.False(c.ActiveSelf));
    }
}
