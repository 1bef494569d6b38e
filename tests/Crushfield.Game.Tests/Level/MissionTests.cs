/*
 * Covers how missions decide a level, first as plain rules and then in the running scene. The two
 * theories call static functions of LevelPlayHandler with no host. The other tests start a level,
 * report coins or destruction through its tracker, and step time to see the banner, the prompts
 * and the completion follow in order.
 */
using Crushfield.Game.Level;

namespace Crushfield.Game.Tests.Level;

public sealed class MissionTests
{
    /// <summary>
    /// The table is keyed by level index. Coins alone complete 0 and 3, destruction alone completes
    /// 2, while 1 and 4 need both. Index 5 is not done even with both.
    /// </summary>
    [Theory]
    [InlineData(0, true, false, true)]
    [InlineData(0, false, true, false)]
    [InlineData(1, true, false, false)]
    [InlineData(1, true, true, true)]
    [InlineData(2, false, true, true)]
    [InlineData(3, true, false, true)]
    [InlineData(4, false, true, false)]
    [InlineData(4, true, true, true)]
    [InlineData(5, true, true, false)]
    public void Level_index_decides_which_missions_complete_it(int level, bool coins, bool destruction, bool done)
        => Assert.Equal(done, LevelPlayHandler.RequiredMissionsDone(level, coins, destruction));

    /// <summary>
    /// Unfinished missions are prompted in the order coins, destruction, enemies. With open at 1
    /// and the coins done, for example, the text moves on to the destruction bar. Null means no
    /// prompt, as when all three are done.
    /// </summary>
    [Theory]
    [InlineData(1, false, false, false, 4, "PLEASE COLLECT 4 COINS TO COMPLETE THE MISSION")]
    [InlineData(1, true, false, false, 0, "PLEASE COMPLETER THE DESTRUCTION BAR TO COMPLETE THE MISSION")]
    [InlineData(-1, true, true, false, 0, "HIT AND DESTROY THE ENEMIES MONSTER TRUCKS")]
    [InlineData(0, false, false, false, 4, null)]
    [InlineData(2, true, true, true, 0, null)]
    public void Next_mission_prompt(int open, bool coin, bool destroy, bool enemy, int coinsLeft, string? text)
        => Assert.Equal(text, LevelPlayHandler.NextMissionText(open, coin, destroy, enemy, coinsLeft));

    [Fact]
    public void Destruction_bar_completes_on_the_step_that_passes_99_and_shows_100()
    {
        using var s = new LevelScenario(level: 2);
        s.StartPlaying();
        // A fixed step of 7 makes the sum exact: 14 steps reach 98, which does not pass 99, and
        // the 15th would make 105, which the slider shows as 100.
        s.Tracker.DrawDestructionStep = () => 7;
        for (int i = 0; i < 14; i++) s.Tracker.DestructionCalculator();
        Assert.Equal(98f, s.Tracker.destructionSlider!.Value);
        Assert.False(s.Tracker.DestroyMission);
        s.Tracker.DestructionCalculator();
        Assert.True(s.Tracker.DestroyMission);
        Assert.Equal(100f, s.Tracker.destructionSlider.Value);
        Assert.True(s.Shown(s.Handler.CurrentMissionIndication));
    }

    [Fact]
    public void Mission_banner_reveals_the_done_mark_then_prompts_the_next_mission()
    {
        using var s = new LevelScenario(level: 1);
        s.StartPlaying();
        s.CollectAllCoins();
        var mark = s.Tracker.CoinsCollectionBar!.Transform.GetChild(2).SceneObject;
        Assert.Equal($"{s.Tracker.targetCoinsCollection}/{s.Tracker.targetCoinsCollection}", s.Tracker.coinsCollectedText!.Value);
        Assert.False(s.Shown(s.Handler.buttonGroup));
        // The waits add up from the last coin: by 3.6 s the mark is on and the first banner gone,
        // by 5.7 s the next prompt shows, and by 7.3 s the driving buttons are back.
        s.Host.StepSeconds(3.6f);
        Assert.True(mark.ActiveSelf);
        Assert.False(s.Shown(s.Handler.CurrentMissionIndication));
        s.Host.StepSeconds(2.1f);
        Assert.True(s.Shown(s.Handler.NextMissionIndication));
        Assert.Contains("DESTRUCTION", s.Handler.NextMissionIndication!.Transform.GetChild(0).SceneObject.GetComponent<Crushfield.Platform.UI.Text>()!.Value);
        s.Host.StepSeconds(1.6f);
        Assert.True(s.Shown(s.Handler.buttonGroup));
        // Coins alone do not finish level index 1.
        s.Host.StepSeconds(3f);
        Assert.False(s.Handler.isComplete);
    }

    [Fact]
    public void Ground_check_waits_for_the_truck_to_land()
    {
        using var s = new LevelScenario(level: 0);
        s.StartPlaying();
        var body = s.Handler.activePlayerRigidbody!;
        // The lift keeps the truck airborne well past the 1 s wait below. Coins are enough for
        // level index 0, so being off the ground is what holds completion back.
        body.Transform.Position += new System.Numerics.Vector3(0, 25f, 0);
        s.Host.Step(3);
        Assert.False(s.Handler.carController!.IsGrounded);
        s.CollectAllCoins();
        s.Host.StepSeconds(1f);
        Assert.False(s.Handler.isComplete);
        Assert.True(s.StepUntil(() => s.Handler.carController.IsGrounded, 5));
        // The delay counts from landing, not from the last coin: 1.8 s after touching down the
        // level is still open, and at 2.2 s it is complete.
        s.Host.StepSeconds(1.8f);
        Assert.False(s.Handler.isComplete);
        s.Host.StepSeconds(0.4f);
        Assert.True(s.Handler.isComplete);
    }
}
