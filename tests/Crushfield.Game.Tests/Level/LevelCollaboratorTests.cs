/*
 * Exercises the small objects behind a level one at a time: the outcome flags, the camera presets,
 * the enemy counter, the clock and the drag rule. Those that act on a component get one from a
 * fixture scene on a bare TestHost, while the outcome and drag tests need no host. Several of
 * these objects carry state from call to call, so the order of calls inside a test is part of what
 * it checks.
 */
using Crushfield.Game.Level;
using Crushfield.Platform.Hosting;
using Crushfield.Platform.Objects;
using Crushfield.Platform.UI;
using Crushfield.Platform.Vehicles;
using LevelTimer = Crushfield.Game.Level.Timer;

namespace Crushfield.Game.Tests.Level;

/// <summary>The level controller's collaborators, each on its own, without a level scene.</summary>
public sealed class LevelCollaboratorTests
{
    [Theory]
    [InlineData(1, true, false, false)]  // an enemy still standing
    [InlineData(0, false, false, false)] // missions not done
    [InlineData(0, true, true, false)]   // already failed on time
    [InlineData(0, true, false, true)]
    [InlineData(-1, true, false, true)]  // a wreck counted twice still wins
    public void Completion_begins_only_with_no_enemy_the_missions_done_and_no_failure(int remaining, bool missionsDone, bool failed, bool begins)
    {
        var outcome = new LevelOutcome { isComplete = missionsDone, fail = failed };
        Assert.Equal(begins, outcome.TryBeginCompletion(remaining));
    }

    [Fact]
    public void Completion_begins_once_and_win_and_failure_are_each_reported_once()
    {
        // TryBeginCompletion latches on its first success: the second call gets the same count of
        // 0 and still returns false. The two report methods latch in the same way, each on a flag
        // of its own.
        var outcome = new LevelOutcome { isComplete = true };
        Assert.True(outcome.TryBeginCompletion(0));
        Assert.False(outcome.TryBeginCompletion(0));
        Assert.True(outcome.TryReportComplete());
        Assert.False(outcome.TryReportComplete());
        // A won level does not block a later failure report: the two flags are independent.
        Assert.True(outcome.TryReportFail());
        Assert.False(outcome.TryReportFail());
        Assert.True(outcome.finishes && outcome.fail);
    }

    [Fact]
    public void Presets_cycle_and_reapplying_keeps_the_framing_in_use()
    {
        using var host = new TestHost();
        ChaseCamera? camera = null;
        host.LoadFixture(_ => camera = new SceneObject("Rig").AddComponent<ChaseCamera>());
        // A new cycle starts at id 1, and each call applies the framing of the current id before
        // moving on: 1 gives 24.1, 2 gives 15.8, 3 gives 21.1 and wraps to 1, which gives 24.1
        // again and leaves id 2.
        var presets = new ChaseCameraPresets();
        float[] pitches = new float[4];
        for (int i = 0; i < 4; i++)
        {
            presets.ApplyNext(camera);
            pitches[i] = camera!.Pitch;
        }
        Assert.Equal([24.1f, 15.8f, 21.1f, 24.1f], pitches);
        Assert.Equal(2, presets.camId);
        // The id already points at the next preset, so reapplying must use the one before it: with
        // id 2 the pitch stays 24.1 and does not become 15.8.
        presets.Reapply(camera);
        Assert.Equal(24.1f, camera!.Pitch);
        Assert.Equal(2, presets.camId);

        // An id outside the cycle is left alone: neither the id nor the camera changes.
        presets.camId = 7;
        presets.ApplyNext(camera);
        Assert.Equal(7, presets.camId);
        Assert.Equal(24.1f, camera.Pitch);
    }

    [Fact]
    public void Enemy_counter_names_the_last_wreck_and_labels_destroyed_over_total()
    {
        using var host = new TestHost();
        Text? label = null;
        host.LoadFixture(_ => label = new SceneObject("Count").AddComponent<Text>());
        // The counts are indexed by level, so Reset(1) picks 2 enemies. CountDestroyed returns
        // true only for the call that brings the remaining number to zero, here the second.
        var enemies = new EnemyCounter { totalEnemyCounts = [1, 2], display = label };
        enemies.Reset(1);
        Assert.Equal("0/2", label!.Value);
        Assert.False(enemies.CountDestroyed());
        Assert.True(enemies.CountDestroyed());
        // The label is rewritten here from the total of the level passed in, so the index must
        // match the one given to Reset.
        enemies.Refresh(1);
        Assert.Equal("2/2", label.Value);
        // A level past the scene's list has no enemies rather than failing.
        enemies.Reset(9);
        Assert.Equal(0, enemies.remainingEnemy);
    }

    [Fact]
    public void Clock_counts_down_only_between_start_and_stop()
    {
        using var host = new TestHost();
        var clock = new LevelClock();
        clock.Start(); // no timer in the scene yet: nothing to start, nothing thrown
        Assert.False(clock.IsRunning);
        LevelTimer? timer = null;
        host.LoadFixture(_ => timer = new SceneObject("Timer").AddComponent<LevelTimer>());
        // The timer exists but has not been started, so a second of frames must leave its initial
        // 180 untouched.
        host.StepSeconds(1f);
        Assert.Equal(180f, timer!.timer);
        clock.Start();
        host.StepSeconds(2f);
        // The tenth of a second on either side allows for the time being taken off frame by frame.
        Assert.InRange(timer.timer, 177.9f, 178.1f);
        clock.Stop();
        float stopped = timer.timer;
        host.StepSeconds(5f);
        Assert.Equal(stopped, timer.timer);
        Assert.False(clock.IsRunning);
    }

    /// <summary>
    /// An expected null means that the drag is to be left as it is. In the last row both pedals are
    /// down while the truck rolls back in the air, and the answer is still Reversing: the brake
    /// goes before the gas there, and lack of ground does not hold it back.
    /// </summary>
    [Theory]
    [InlineData(true, false, false, 1, true, DrivingDrag.Driving)]
    [InlineData(true, false, false, -1, true, null)]               // gas while still rolling back: drag kept
    [InlineData(false, false, false, 1, true, DrivingDrag.Coasting)]
    [InlineData(false, false, true, 1, true, null)]                // nitrous holds the speed
    [InlineData(false, false, false, 1, false, null)]              // in the air nothing changes
    [InlineData(false, true, false, 1, true, DrivingDrag.Braking)]
    [InlineData(false, true, false, -1, true, DrivingDrag.Reversing)]
    [InlineData(true, true, false, -1, false, DrivingDrag.Reversing)]
    public void Pedals_set_the_drag(bool gas, bool brake, bool nitrous, int direction, bool grounded, float? expected)
        => Assert.Equal(expected, DrivingDrag.For(gas, brake, nitrous, direction, grounded));
}
