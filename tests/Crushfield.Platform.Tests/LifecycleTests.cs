/*
 * Tests the order in which a behaviour's callbacks run as its object is loaded, stepped, switched
 * off and on, and destroyed. Recorder adds a word for each callback, and the test compares the
 * list after each action.
 */
using Crushfield.Platform.Hosting;
using Crushfield.Platform.Objects;

namespace Crushfield.Platform.Tests;

public sealed class LifecycleTests : IDisposable
{
    private readonly TestHost _host = new();
    public void Dispose() => _host.Dispose();

    private sealed class Recorder : Behaviour
    {
        public readonly List<string> Steps = new();
        protected internal override void Awake() => Steps.Add("awake");
        protected internal override void OnEnable() => Steps.Add("enable");
        protected internal override void Start() => Steps.Add("start");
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
        // Both run during the load, before any frame; Start waits for the first step.
        Assert.Equal(new[] { "awake", "enable" }, r.Steps);
        _host.Step();
        Assert.Equal(new[] { "awake", "enable", "start", "update", "late" }, r.Steps);

        r.SceneObject.SetActive(false);
        Assert.Equal("disable", r.Steps[^1]);
        _host.Step();
        // A frame passes without an update being noted, so a switched-off object is skipped.
        Assert.Equal("disable", r.Steps[^1]);

        r.SceneObject.SetActive(true);
        SceneObject.Destroy(r.SceneObject);
        // The object counts as dead at once, while its last callbacks wait for the frame to end.
        Assert.False(r.IsAlive);
        Assert.Equal("enable", r.Steps[^1]);
        _host.Step();
        Assert.Equal(new[] { "disable", "destroy" }, r.Steps.TakeLast(2));
    }
}
