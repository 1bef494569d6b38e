/*
 * Tests routines and delayed calls on a simulated host whose frames last 0.02 seconds. Each test
 * starts work on a behaviour in a fixture scene, moves time on through the host, and reads a list
 * or counters to see what ran and in what order. Time stands still between host calls, so the
 * results do not depend on the speed of the machine.
 */
using System.Collections;
using Crushfield.Platform.Hosting;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Timing;

namespace Crushfield.Platform.Tests.Timing;

public sealed class RoutineTests : IDisposable
{
    private readonly TestHost _host = new(frameSeconds: 0.02f);
    private Host _b = null!;
    public RoutineTests() => _host.LoadFixture(_ => _b = new SceneObject("host").AddComponent<Host>());
    public void Dispose() => _host.Dispose();

    private sealed class Host : Behaviour { }

    /// <summary>
    /// Logs on both sides of one wait, so a test can tell whether a routine began, is still waiting
    /// or got through.
    /// </summary>
    private static IEnumerator Mark(List<string> log, string name, object wait)
    {
        log.Add(name + " begins");
        yield return wait;
        log.Add(name + " ends");
    }

    [Fact]
    public void Game_time_waits_halt_at_time_scale_zero_while_real_time_waits_go_on()
    {
        var log = new List<string>();
        _b.StartRoutine(Mark(log, "game", new WaitForSeconds(1f)));
        _b.StartRoutine(Mark(log, "real", new WaitForSecondsRealtime(1f)));
        Assert.Equal(new[] { "game begins", "real begins" }, log); // the first part runs at once

        Time.TimeScale = 0;
        // Real time jumps well past the one-second wait, then the frames give the routines a
        // chance to notice.
        _host.AdvanceRealTime(5);
        _host.Step(10);
        Assert.Equal("real ends", log[^1]);
        Assert.DoesNotContain("game ends", log);

        Time.TimeScale = 1;
        // At 0.02 seconds a frame this is 51 frames, one more than the wait needs.
        _host.StepSeconds(1.02f);
        Assert.Equal("game ends", log[^1]);
    }

    [Fact]
    public void Slow_motion_stretches_game_time_waits()
    {
        var log = new List<string>();
        Time.TimeScale = 0.5f;
        _b.StartRoutine(Mark(log, "w", new WaitForSeconds(1f)));
        // At half speed, 1.9 seconds give 0.95 of game time, just short of the wait; the next 0.2
        // bring it to 1.05.
        _host.StepSeconds(1.9f);
        Assert.DoesNotContain("w ends", log);
        _host.StepSeconds(0.2f);
        Assert.Contains("w ends", log);
    }

    [Fact]
    public void Routines_stop_with_their_object_and_by_handle()
    {
        var log = new List<string>();
        // A null wait would resume on the next frame, so the stop has to come before any stepping.
        var stopped = _b.StartRoutine(Mark(log, "handle", null!));
        stopped.Stop();
        _b.StartRoutine(Mark(log, "object", new WaitForSeconds(0.1f)));
        _b.SceneObject.SetActive(false);
        _host.StepSeconds(0.5f);
        // Showing the object again must not revive its routine: "object ends" stays out of the log
        // although the wait is long over.
        _b.SceneObject.SetActive(true);
        _host.StepSeconds(0.5f);
        Assert.Equal(new[] { "handle begins", "object begins" }, log);
        Assert.False(stopped.IsRunning);
    }

    [Fact]
    public void A_routine_can_wait_for_a_condition_or_another_routine()
    {
        var log = new List<string>();
        bool ready = false;
        IEnumerator Outer()
        {
            yield return new WaitUntil(() => ready);
            log.Add("ready");
            // The inner routine begins during this call, and the outer one goes on after it has
            // finished.
            yield return _b.StartRoutine(Mark(log, "inner", new WaitForSeconds(0.1f)));
            log.Add("outer ends");
        }
        _b.StartRoutine(Outer());
        _host.Step(5);
        Assert.Empty(log);
        ready = true;
        _host.StepSeconds(0.2f);
        Assert.Equal(new[] { "ready", "inner begins", "inner ends", "outer ends" }, log);
    }

    [Fact]
    public void Delayed_calls_use_game_time_and_cancel_together()
    {
        int game = 0, real = 0, repeats = 0;
        _b.Invoke(() => game++, 0.5f);
        _b.InvokeRealtime(() => real++, 0.5f);
        Time.TimeScale = 0;
        _host.StepSeconds(1f);
        // With the scale at 0, one real second fires the real-time call and leaves the game-time
        // call pending.
        Assert.Equal((0, 1), (game, real));
        Time.TimeScale = 1;
        _host.StepSeconds(0.6f);
        Assert.Equal(1, game);

        _b.InvokeRepeating(() => repeats++, 0.1f, 0.1f);
        // Calls fall at 0.1, 0.2 and 0.3 seconds, which makes three. Without the cancel, the next
        // second would add about ten more.
        _host.StepSeconds(0.35f);
        _b.CancelInvoke();
        _host.StepSeconds(1f);
        Assert.Equal(3, repeats);
        Assert.False(_b.IsInvoking());
    }

    [Fact]
    public void A_throwing_routine_is_logged_and_stops()
    {
        IEnumerator Broken()
        {
            // Gets the routine past StartRoutine first, so the throw happens while the host steps
            // a frame.
            yield return null;
            throw new InvalidOperationException("routine broke");
        }
        var r = _b.StartRoutine(Broken());
        _host.Step(2);
        Assert.False(r.IsRunning);
        Assert.True(_host.LogSink.Contains("routine broke"));
    }
}
