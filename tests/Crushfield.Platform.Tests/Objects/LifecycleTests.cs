/*
 * Checks when a Behaviour's steps are called as objects are created, switched on and off, and
 * destroyed. A Recorder adds a word to its list for each step, the test host builds a scene and
 * advances it by whole frames, and the tests compare the list. Awake and enable have run once the
 * fixture is loaded, start waits for the first frame, and destruction is carried out at the end of
 * a frame.
 */
using Crushfield.Platform.Hosting;
using Crushfield.Platform.Objects;

namespace Crushfield.Platform.Tests.Objects;

public sealed class LifecycleTests : IDisposable
{
    private readonly TestHost _host = new();
    public void Dispose() => _host.Dispose();

    private sealed class Recorder : Behaviour
    {
        public readonly List<string> Steps = new();
        /// <summary>
        /// Runs inside Start, so a test can throw or create objects at that very point.
        /// </summary>
        public Action? OnStart;
        protected internal override void Awake() => Steps.Add("awake");
        protected internal override void OnEnable() => Steps.Add("enable");
        protected internal override void Start() { Steps.Add("start"); OnStart?.Invoke(); }
        /// <summary>
        /// Fixed steps in a row are folded into one entry. Reading the last entry needs a list that
        /// is not empty, which holds because Awake has added its word by then.
        /// </summary>
        protected internal override void FixedUpdate() { if (Steps[^1] != "fixed") Steps.Add("fixed"); }
        protected internal override void Update() => Steps.Add("update");
        protected internal override void LateUpdate() => Steps.Add("late");
        protected internal override void OnDisable() => Steps.Add("disable");
        protected internal override void OnDestroy() => Steps.Add("destroy");
    }

    [Fact]
    public void Steps_run_in_order_and_destruction_waits_for_the_end_of_the_frame()
    {
        Recorder r = null!;
        _host.LoadFixture(_ => r = new SceneObject("a").AddComponent<Recorder>());
        Assert.Equal(new[] { "awake", "enable" }, r.Steps);
        _host.Step(2); // two 1/60 s frames hold one 1/50 s fixed step
        // The first frame ends at 16.7 ms, short of the 20 ms a fixed step needs; the second
        // reaches 33.3 ms, so the fixed step falls there, ahead of its update.
        Assert.Equal(new[] { "awake", "enable", "start", "update", "late", "fixed", "update", "late" }, r.Steps);

        r.SceneObject.SetActive(false);
        Assert.Equal("disable", r.Steps[^1]);
        _host.Step();
        Assert.Equal("disable", r.Steps[^1]);

        r.SceneObject.SetActive(true);
        // The object counts as dead at once, but disable and destroy are called only when the
        // frame ends, so enable is still the last entry below.
        SceneObject.Destroy(r.SceneObject);
        Assert.False(r.IsAlive);
        Assert.False(r.IsLive());
        Assert.Equal("enable", r.Steps[^1]);
        _host.Step();
        Assert.Equal(new[] { "disable", "destroy" }, r.Steps.TakeLast(2));
    }

    [Fact]
    public void A_child_of_an_inactive_parent_waits_for_the_parent()
    {
        Recorder child = null!;
        SceneObject parent = null!;
        _host.LoadFixture(_ =>
        {
            parent = new SceneObject("parent");
            parent.SetActive(false);
            child = new SceneObject("child", parent).AddComponent<Recorder>();
        });
        _host.Step(3);
        // Not even awake has run: the child's own flag is true, but the inactive parent makes it
        // inactive in the hierarchy, and Find passes over it.
        Assert.Empty(child.Steps);
        Assert.True(child.SceneObject.ActiveSelf);
        Assert.False(child.SceneObject.ActiveInHierarchy);
        Assert.Null(SceneObject.Find("child"));

        parent.SetActive(true);
        _host.Step();
        // Fixed entries are left out, as whether one falls in this frame depends on the time built
        // up by earlier frames.
        Assert.Equal(new[] { "awake", "enable", "start", "update", "late" }, child.Steps.Where(x => x != "fixed"));
        Assert.Same(child.SceneObject, SceneObject.Find("child"));
    }

    [Fact]
    public void A_disabled_behaviour_is_created_but_not_started_until_enabled()
    {
        Recorder r = null!;
        _host.LoadFixture(_ =>
        {
            var o = new SceneObject("a");
            // Switched off before it is added, so that it gets awake but no enable.
            r = new Recorder { Enabled = false };
            o.AddComponent(r);
        });
        _host.Step(2);
        Assert.Equal(new[] { "awake" }, r.Steps);
        r.Enabled = true;
        _host.Step();
        Assert.Equal(new[] { "awake", "enable", "start", "update", "late" }, r.Steps.Where(x => x != "fixed"));
    }

    [Fact]
    public void A_failing_step_is_logged_and_the_others_still_run()
    {
        Recorder after = null!;
        _host.LoadFixture(_ =>
        {
            new SceneObject("bad").AddComponent<Recorder>().OnStart = () => throw new InvalidOperationException("start broke");
            after = new SceneObject("good").AddComponent<Recorder>();
        });
        _host.Step();
        Assert.Contains("update", after.Steps);
        Assert.True(_host.LogSink.Contains("start broke"));
    }

    [Fact]
    public void Behaviours_created_in_a_start_begin_before_their_first_update()
    {
        Recorder spawned = null!;
        _host.LoadFixture(_ =>
            new SceneObject("spawner").AddComponent<Recorder>().OnStart = () => spawned = new SceneObject("spawned").AddComponent<Recorder>());
        _host.Step();
        // All within one frame: a start added by another start still runs before the updates. One
        // frame is too short for a fixed step, so no such entry appears.
        Assert.Equal(new[] { "awake", "enable", "start", "update", "late" }, spawned.Steps);
    }
}
