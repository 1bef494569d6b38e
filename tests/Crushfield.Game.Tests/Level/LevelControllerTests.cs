/*
 * Plays whole levels through LevelScenario and checks the level controller's behaviour from start
 * to end: set-up, clock, missions, cameras, pausing, scoring, loading and the start of the
 * enemies. A test usually builds a scenario with stored values, calls StartPlaying if the intro is
 * not its subject, then steps the host until a condition holds. Results are read from the live
 * handler, the UI and the stored data in LevelScenario.Data. The first test is the exception, with
 * only a timer and its label on a bare host.
 */
using System.Numerics;
using Crushfield.Game.Content;
using Crushfield.Game.Level;
using Crushfield.Game.Presentation;
using Crushfield.Platform.Hosting;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Timing;
using Crushfield.Platform.UI;
using LevelTimer = Crushfield.Game.Level.Timer;

namespace Crushfield.Game.Tests.Level;

public sealed class LevelControllerTests
{
    [Fact]
    public void Clock_shows_minutes_and_seconds_and_stays_frozen_until_play()
    {
        using var host = new TestHost();
        LevelTimer? timer = null;
        Text? label = null;
        host.LoadFixture(_ =>
        {
            var obj = new SceneObject("Timer");
            label = obj.AddComponent<Text>();
            timer = obj.AddComponent<LevelTimer>();
            timer.levelTime = label;
            // One frame's worth is added because the single step below takes it off again. That
            // leaves 125.5 s, which shows as 2 minutes and 5 whole seconds, well away from a
            // rounding edge.
            timer.timer = 125.5f + 1f / 60f;
        });
        // isTimer is still false, so thirty seconds of frames must not change the value at all.
        host.StepSeconds(30f);
        Assert.Equal(125.5f + 1f / 60f, timer!.timer);
        timer.isTimer = true;
        host.Step();
        Assert.Equal("02:05", label!.Value);
    }

    [Fact]
    public void Level_with_no_time_fails_on_its_first_frame_and_only_once()
    {
        using var s = new LevelScenario(level: 2, hitScore: 40, coins: 10);
        s.Clock.timer = 0f;
        s.Host.Step();
        Assert.True(s.Handler.fail);
        // The level has already failed on the stepped frame. This second call must not pay again.
        s.Handler.Fail();
        Assert.True(s.StepUntil(() => s.Shown(s.Ui.buttonPanel), 10));
        s.Host.StepSeconds(3f);
        // The starting 10, then (2 + 1) × 50 for failing level index 2, then the hit score of 40:
        // 200 in all. A second payout would show here.
        Assert.Equal(10 + 150 + 40, LevelScenario.Data.Currency);
    }

    [Fact]
    public void Start_places_the_stored_truck_and_sets_score_enemies_and_label()
    {
        using var s = new LevelScenario(level: 3);
        var start = s.Handler.PlayerPositions[3].Transform.Position;
        Assert.Same(s.Handler.Cars[0], s.Handler.ActivePlayerCar);
        Assert.Equal(start, s.Handler.ActivePlayerCar!.Transform.Position);
        // The label counts from one while the stored level and the position list count from zero,
        // so index 3 reads "Level 4".
        Assert.Equal("Level 4", s.Handler.levelNotext!.Value);
        Assert.Equal("0/3", s.Handler.enemyCountText!.Value);
        Assert.Equal(3, s.Handler.remainingEnemy);
        // During the intro the truck is placed but inactive, and the cutscene object is active in
        // its stead.
        Assert.False(s.Handler.ActivePlayerCar.ActiveSelf);
        Assert.True(s.Handler.tempcutscene!.ActiveSelf);
    }

    [Fact]
    public void Outside_the_numbered_mode_level_0_runs_and_next_does_not_advance()
    {
        // With mode 0 the stored level 3 is ignored for play, yet it must survive: Next reloads
        // the level scene and leaves the stored number at 3.
        using var s = new LevelScenario(level: 3, mode: 0);
        Assert.Equal(0, s.Handler.levelNumber);
        Assert.Equal("0/1", s.Handler.enemyCountText!.Value);
        s.Handler.Game_Over_Next_Button();
        Assert.Equal(3, LevelScenario.Data.Current_Level_Demolition);
        // The level scene is already active before the click, so its index alone proves nothing.
        // The load must also be over and a live handler in place.
        Assert.True(s.StepUntil(() => !s.Host.Engine.Scenes.IsLoadPending && s.Host.Engine.Scenes.ActiveScene.BuildIndex == GameScenes.LevelIndex && GamePlayHandler.Instance.IsLive(), 10));
    }

    [Fact]
    public void Last_enemy_before_the_missions_shows_the_enemy_banner_but_waits_for_them()
    {
        using var s = new LevelScenario(level: 0);
        s.StartPlaying();
        s.DestroyEnemies();
        Assert.True(s.Tracker.EnemyMission);
        Assert.Equal("1/1", s.Handler.enemyCountText!.Value);
        Assert.Same(s.Tracker.EnemyBar!.Transform.GetChild(2), s.Handler.tempTransform);
        // Waiting shows that completion is really held back by the coin mission and not just late.
        s.Host.StepSeconds(5f);
        Assert.False(s.Handler.isComplete);
        Assert.False(s.Handler.finishes);
        s.CollectAllCoins();
        Assert.True(s.StepUntil(() => s.Handler.finishes, 30));
    }

    [Fact]
    public void Without_enemies_the_level_completes_once_the_missions_are_done()
    {
        using var s = new LevelScenario(level: 0);
        s.StartPlaying();
        // The count is set directly and no truck is destroyed, so the completion has to be started
        // from the mission side.
        s.Handler.remainingEnemy = 0;
        s.CollectAllCoins();
        Assert.True(s.StepUntil(() => s.Handler.finishes, 30));
        Assert.Equal(1, LevelScenario.Data.TotalWinnings);
    }

    [Fact]
    public void Enemy_wreck_view_returns_the_camera_and_normal_time()
    {
        using var s = new LevelScenario(level: 2);
        s.StartPlaying();
        var cam = s.Handler.myMainCam!;
        // Any scale other than 1 would do: it makes the return to normal time visible at the end
        // of the view.
        Time.TimeScale = 0.5f;
        s.Handler.ChangeCameronOnDestroyEnemy();
        s.Host.StepSeconds(2f);
        // A non-zero local position means that the camera has left its place on the rig for the
        // wreck view.
        Assert.NotEqual(Vector3.Zero, cam.LocalPosition);
        s.Host.StepSeconds(2.2f);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(2, s.Handler.remainingEnemy);
        Assert.Equal(1, s.Handler.camId);
        // Time and the preset are restored before the camera is fully back, so it gets a little
        // longer to reach its rest position, within a thousandth of a unit.
        s.Host.StepSeconds(0.6f);
        Assert.True(cam.LocalPosition.Length() < 1e-3f);
    }

    /// <summary>
    /// Id 3 wraps to 1, not 0. Id 0 gives the same framing as 3 and is not reached again by
    /// cycling.
    /// </summary>
    [Theory]
    [InlineData(0, 21.1f, 7.16f, 2.77f, 1)]
    [InlineData(1, 24.1f, 4.09f, 3.05f, 2)]
    [InlineData(2, 15.8f, 5.5f, 2.12f, 3)]
    [InlineData(3, 21.1f, 7.16f, 2.77f, 1)]
    public void Camera_presets_cycle(int before, float pitch, float distance, float height, int after)
    {
        using var s = new LevelScenario(level: 0);
        s.Handler.camId = before;
        s.Handler.ChangeCamera();
        var chase = s.Handler.chaseCamera!;
        Assert.Equal((pitch, distance, height, after), (chase.Pitch, chase.Distance, chase.Height, s.Handler.camId));
    }

    [Fact]
    public void Pause_stops_the_clock_and_resume_restarts_it()
    {
        using var s = new LevelScenario(level: 0);
        s.StartPlaying();
        Assert.True(UiTestDriver.Click(s.Host, "PauseButton"));
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(s.Shown(s.Ui.LevelPausePanel));
        // Read after the pause has taken hold, so that the comparison is exact and needs no
        // tolerance for a last running frame.
        float left = s.Clock.timer;
        s.Host.StepSeconds(3f);
        Assert.Equal(left, s.Clock.timer);
        Assert.True(UiTestDriver.Click(s.Host, "ResumeButton"));
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(s.Shown(s.Ui.LevelPausePanel));
        Assert.True(s.Shown(s.Handler.MiniMap));
    }

    [Fact]
    public void Scores_are_stored_as_they_come()
    {
        using var s = new LevelScenario(level: 0, hitScore: 999);
        s.StartPlaying();
        s.Handler.GiveScoreOnHit();
        // 25 and not 1024: the score of this level replaces the 999 left in storage. The coin then
        // adds 20.
        Assert.Equal(25, LevelScenario.Data.HitScore);
        s.Handler.GiveScoreOnCoinPick();
        Assert.Equal(45, LevelScenario.Data.HitScore);
        // The label lags behind the stored score, so it gets a moment to reach 45.
        s.Host.StepSeconds(1.1f);
        Assert.Equal("45", s.Handler.levelscoreText!.Value);
    }

    [Fact]
    public void Loading_bar_fills_to_100_percent_before_the_scene_switches()
    {
        using var s = new LevelScenario(level: 0);
        s.StartPlaying();
        Assert.True(UiTestDriver.Click(s.Host, "PauseButton"));
        // Kept in a local so that the label read below belongs to the level being left, even while
        // the scenes change.
        var handler = s.Handler;
        Assert.True(UiTestDriver.Click(s.Host, "PauseHomeButton"));
        Assert.True(s.Shown(handler.Loading));
        Assert.True(s.StepUntil(() => handler.slideText!.Value == "100%", 5));
        Assert.True(s.StepUntil(() => s.Host.Engine.Scenes.ActiveScene.BuildIndex == GameScenes.MenuIndex, 5));
    }

    [Fact]
    public void Keys_press_play_and_pause_like_the_pointer()
    {
        using var s = new LevelScenario(level: 0);
        Assert.True(s.StepUntil(() => s.Shown(s.Handler.ObjectivePanel), 30));
        Assert.True(s.Host.StepUntil(() => Crushfield.Platform.UI.UiTestDriver.Find<Crushfield.Platform.UI.Button>(s.Host, "PlayButton") is not null, 60 * 10)); // after the typed objective
        // Enter acts only once the play button exists, hence the wait above. The running timer
        // shows that play has begun.
        s.Host.TapKey(Crushfield.Platform.Input.Key.Enter);
        Assert.True(s.Clock.isTimer);
        s.Host.TapKey(Crushfield.Platform.Input.Key.P);
        Assert.Equal(0f, Time.TimeScale);
        s.Host.TapKey(Crushfield.Platform.Input.Key.P);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Enemies_wait_while_the_objective_is_read_and_set_off_on_play()
    {
        using var s = new LevelScenario(level: 4, parkEnemies: false);
        Assert.True(s.StepUntil(() => s.Shown(s.Handler.ObjectivePanel), 30));
        var enemies = s.Tracker.totalEnemies;
        var before = enemies.Select(e => e.Transform.Position).ToArray();
        s.Host.StepSeconds(6f);
        for (int i = 0; i < enemies.Length; i++)
        {
            var moved = enemies[i].Transform.Position - before[i];
            // Only the horizontal distance counts, so a truck settling on the ground does not look
            // as if it had driven off.
            Assert.True(new Vector2(moved.X, moved.Z).Length() < 1f, $"enemy {i} drove off before play");
        }
        Assert.True(UiTestDriver.Click(s.Host, "PlayButton"));
        s.Host.StepSeconds(4f);
        // One truck more than 3 units from its start is enough, as others may be blocked or slow.
        Assert.Contains(enemies, e => Vector3.Distance(e.Transform.Position, before[Array.IndexOf(enemies, e)]) > 3f);

        // A truck swapped in mid-level is the one they chase.
        var next = s.Handler.Cars[1];
        // The new truck takes over the old one's place before the old one is switched off. The
        // handler's ActivePlayerCar is then what the enemies must follow, within two frames.
        next.Transform.Position = s.Handler.ActivePlayerCar!.Transform.Position;
        s.Handler.ActivePlayerCar.SetActive(false);
        next.SetActive(true);
        s.Handler.ActivePlayerCar = next;
        s.Host.Step(2);
        Assert.All(enemies, e => Assert.Same(next.Transform, e.GetComponent<Crushfield.Platform.Vehicles.AiDriver>()!.Target));
    }

    [Theory]
    [InlineData(5, 4)]
    [InlineData(-2, 0)]
    public void A_stored_level_out_of_range_plays_the_nearest_level(int stored, int played)
    {
        // The playable indexes are 0 to 4, so 5 becomes 4 and -2 becomes 0. The corrected number
        // is also written back to the stored data.
        using var s = new LevelScenario(level: stored);
        Assert.Equal(played, s.Handler.levelNumber);
        Assert.Equal(played, LevelScenario.Data.Current_Level_Demolition);
        Assert.True(s.StepUntil(() => s.Shown(s.Handler.ObjectivePanel), 60));
    }
}
