/*
 * Drives the scene manager through a host stepped by hand, to pin down when a load takes effect
 * and what outlives it. The constructor registers two scenes and loads the first, so every test
 * starts in "Splash" with one object in it. A load asked for with LoadScene or LoadSceneAsync
 * takes effect in a later step. LoadImmediately acts at once between frames but waits when called
 * from within one. Refusals and caught failures are read from the host's log.
 */
using Crushfield.Platform.Hosting;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Scenes;
using Crushfield.Platform.Timing;

namespace Crushfield.Platform.Tests.Scenes;

public sealed class SceneTests : IDisposable
{
    /// <summary>
    /// A frame lasts 0.05 s, which the step counts in the asynchronous test depend on.
    /// </summary>
    private readonly TestHost _host = new(frameSeconds: 0.05f);
    private SceneManager Scenes => _host.Engine.Scenes;

    public SceneTests()
    {
        Scenes.Registry.Register(0, "Splash", _ => new SceneObject("splash thing"));
        Scenes.Registry.Register(1, "MainMenu", _ => new SceneObject("menu thing"));
        Scenes.LoadImmediately(0);
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Content_made_ahead_as_persistent_joins_the_scene_being_built_and_goes_with_it()
    {
        var ahead = new SceneObject("made ahead");
        new SceneObject("made ahead child", ahead);
        // The object is made while Splash is active, so without this mark it would go with that
        // scene before the new one could take it.
        ahead.MarkPersistent();
        SceneObject? joined = null;
        // The builder runs inside the load, so the current scene it joins is the one being built.
        Scenes.Registry.Register(2, "Taker", _ => { ahead.JoinCurrentScene(); joined = ahead; });

        Scenes.LoadImmediately(2);
        Assert.Same(ahead, joined);
        Assert.Contains(ahead, Scenes.ActiveScene.RootObjects);
        Assert.DoesNotContain(ahead, Scenes.PersistentScene.RootObjects);
        Assert.Same(Scenes.ActiveScene, SceneObject.Find("made ahead child")!.Scene);

        // Having joined, the object is no longer persistent, and the next load removes it along
        // with its child.
        Scenes.LoadImmediately(1);
        Assert.False(ahead.IsAlive);
        Assert.Null(SceneObject.Find("made ahead child"));
    }

    [Fact]
    public void A_load_happens_at_the_end_of_the_frame_at_time_scale_one_and_persistent_objects_survive()
    {
        var keeper = new SceneObject("keeper");
        new SceneObject("keeper child", keeper);
        keeper.MarkPersistent();
        var local = new SceneObject("local");
        // The scale is moved off 1 so that the reset can be seen.
        Time.TimeScale = 0.25f;

        Assert.True(Scenes.LoadScene("MainMenu"));
        Assert.Equal("Splash", Scenes.ActiveScene.Name); // not yet
        _host.Step();

        Assert.Equal(1, Scenes.ActiveScene.BuildIndex);
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(keeper.IsAlive);
        Assert.NotNull(SceneObject.Find("keeper child"));
        Assert.False(local.IsAlive);
        Assert.Null(SceneObject.Find("splash thing"));
        Assert.NotNull(SceneObject.Find("menu thing"));
    }

    [Fact]
    public void An_asynchronous_load_holds_at_0_9_until_its_activation_is_allowed()
    {
        Scenes.AsyncLoadDuration = 0.5f;
        var op = Scenes.LoadSceneAsync(1)!;
        // Activation is held back before the first step, so the load has no chance to finish
        // early.
        op.AllowSceneActivation = false;
        bool completed = false;
        op.Completed += _ => completed = true;

        // Two frames are 0.1 s of the 0.5 s load, so progress has begun but is still below the
        // hold.
        _host.Step(2);
        Assert.InRange(op.Progress, 0.01f, 0.89f);
        // Three seconds is far beyond the load's duration, so only the flag can be holding it at
        // 0.9.
        _host.StepSeconds(3f);
        Assert.Equal(0.9f, op.Progress);
        Assert.False(op.IsDone);
        Assert.Equal("Splash", Scenes.ActiveScene.Name);

        op.AllowSceneActivation = true;
        _host.Step();
        Assert.True(op.IsDone);
        Assert.True(completed);
        Assert.Equal(1f, op.Progress);
        Assert.Equal("MainMenu", Scenes.ActiveScene.Name);
    }

    [Fact]
    public void Scenes_not_in_the_build_are_refused_with_a_log_line()
    {
        Assert.False(Scenes.LoadScene(7));
        Assert.False(Scenes.LoadScene("Nowhere"));
        Assert.Null(Scenes.LoadSceneAsync("Nowhere"));
        // The step shows that a refused request left nothing queued.
        _host.Step();
        Assert.Equal("Splash", Scenes.ActiveScene.Name);
        Assert.True(_host.LogSink.Contains("scene 7 is not in the build"));
        Assert.True(_host.LogSink.Contains("scene 'Nowhere' is not in the build"));
    }

    private sealed class Loader : Behaviour
    {
        /// <summary>
        /// Update runs in the middle of a frame, when replacing the scene would pull objects out
        /// from under the ones still being updated.
        /// </summary>
        protected internal override void Update() => Engine.Scenes.LoadImmediately("MainMenu");
    }

    [Fact]
    public void An_immediate_load_asked_for_during_a_frame_waits_for_its_end()
    {
        var splash = SceneObject.Find("splash thing")!;
        // Five loaders ask in the same frame, so repeated requests are covered as well as a single
        // one.
        for (int i = 0; i < 5; i++) new SceneObject("loader " + i).AddComponent<Loader>();
        _host.Step();
        Assert.Equal("MainMenu", Scenes.ActiveScene.Name);
        Assert.False(splash.IsAlive);
        Assert.True(_host.LogSink.Contains("during a frame"));
        Assert.DoesNotContain(_host.LogSink.Entries, e => e.Level == Diagnostics.LogLevel.Error);
    }

    [Fact]
    public void A_failing_scene_loaded_handler_does_not_stop_the_load()
    {
        int seen = 0;
        // The throwing handler is added first: a plain event call would stop there and never reach
        // the counter.
        Scenes.SceneLoaded += _ => throw new InvalidOperationException("handler broke");
        Scenes.SceneLoaded += _ => seen++;
        Scenes.LoadScene(1);
        _host.Step(2);
        Assert.Equal(1, seen);
        Assert.Equal("MainMenu", Scenes.ActiveScene.Name);
        Assert.True(_host.LogSink.Contains("handler broke"));
    }
}
