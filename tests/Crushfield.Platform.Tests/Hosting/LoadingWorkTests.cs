/*
 * Tests the work done behind a loading screen: named steps on the game thread, one a frame, and
 * tasks that run elsewhere. An asynchronous scene load is held back until that work has ended or a
 * time limit passes. Scene 0 is the splash each test starts in and scene 1 the one loaded over it.
 * Frames last 0.05 s, and TaskCompletionSource lets a test choose the moment a task ends.
 */
using Crushfield.Platform.Hosting;
using Crushfield.Platform.Objects;

namespace Crushfield.Platform.Tests.Hosting;

public sealed class LoadingWorkTests : IDisposable
{
    private readonly TestHost _host = new(frameSeconds: 0.05f);
    private LoadingWork Work => LoadingWork.For(_host.Engine);

    public LoadingWorkTests()
    {
        _host.Engine.Scenes.Registry.Register(0, "Splash", _ => { });
        _host.Engine.Scenes.Registry.Register(1, "MainMenu", _ => new SceneObject("menu thing"));
        _host.Engine.Scenes.LoadImmediately(0);
        // The test decides when its tasks end; a simulated clock would otherwise wait for them.
        _host.Engine.MainThread.WaitForTasks = false;
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Game_thread_steps_wait_for_the_first_frame_then_run_one_a_frame_in_order_and_a_failure_still_counts()
    {
        var ran = new List<string>();
        Work.OnGameThread("a", () => ran.Add("a"));
        Work.OnGameThread("broken", () => throw new InvalidOperationException("no"));
        Work.OnGameThread("c", () => ran.Add("c"));
        Assert.Equal(0f, Work.Fraction);

        _host.Step(); // the first frame only draws
        Assert.Empty(ran);
        _host.Step();
        Assert.Equal(["a"], ran);
        // One step of three is done.
        Assert.Equal(1f / 3f, Work.Fraction, 3);
        // The first of these frames runs the failing step and the second runs "c". A failure
        // counts as finished, or the load would wait for it for good.
        _host.Step(2);
        Assert.Equal(["a", "c"], ran);
        Assert.True(Work.IsDone);
        Assert.Empty(Work.Unfinished);
        Assert.True(_host.LogSink.Contains("broken failed behind the loading screen"));
    }

    [Fact]
    public void A_step_after_a_worker_task_runs_only_once_the_task_has_ended()
    {
        var ahead = new TaskCompletionSource();
        bool stepped = false;
        Work.OnGameThreadAfter("renderer", ahead.Task, () => stepped = true);
        // Passing frames alone must not release the step, and Unfinished names it while it waits.
        _host.Step(5);
        Assert.False(stepped);
        Assert.Equal(["renderer"], Work.Unfinished);

        ahead.SetResult();
        _host.Step(2);
        Assert.True(stepped);
        Assert.True(Work.IsDone);
    }

    [Fact]
    public void An_asynchronous_load_holds_below_0_9_while_work_runs_and_completes_the_frame_it_ends()
    {
        var sounds = new TaskCompletionSource();
        Work.Add("sounds", sounds.Task);
        Work.Add("fonts", Task.CompletedTask);
        var op = _host.Engine.Scenes.LoadSceneAsync(1)!;
        _host.StepSeconds(2f);
        // One of two pieces is done, and the work fills the load's progress up to 0.9: 0.5 * 0.9 =
        // 0.45.
        Assert.Equal(0.45f, op.Progress, 3);
        Assert.Equal("Splash", _host.Engine.Scenes.ActiveScene.Name);

        sounds.SetResult();
        _host.Step();
        Assert.True(op.IsDone);
        Assert.Equal("MainMenu", _host.Engine.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void Work_that_never_ends_stops_holding_the_load_after_the_limit_and_says_what_it_was()
    {
        Work.GiveUpAfterSeconds = 5;
        Work.Add("stuck", new TaskCompletionSource().Task);
        var op = _host.Engine.Scenes.LoadSceneAsync(1)!;
        // Just short of the 5 s limit; the next 0.3 s takes the total to 5.2 s.
        _host.StepSeconds(4.9f);
        Assert.False(op.IsDone);

        _host.StepSeconds(0.3f);
        Assert.True(op.IsDone);
        Assert.True(_host.LogSink.Contains("loading goes on without stuck"));
    }
}
