using Crushfield.Platform.Hosting;
using Crushfield.Platform.Objects;

namespace Crushfield.Platform.Tests.Objects;

/// <summary>The tag look-up the mini-map reads a few times a second: kept as tags change and objects go.</summary>
public sealed class TagIndexTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Follows_tagging_retagging_destruction_and_scene_changes()
    {
        SceneObject a = null!, b = null!, child = null!;
        _host.LoadFixture(_ =>
        {
            a = new SceneObject("a") { Tag = "coin" };
            b = new SceneObject("b") { Tag = "coin" };
            child = new SceneObject("child", b) { Tag = "Enemy" };
        });
        Assert.Equal([a, b], SceneObject.Tagged("coin"));
        Assert.Equal([child], SceneObject.Tagged("Enemy"));

        a.Tag = "nos";
        Assert.Equal([b], SceneObject.Tagged("coin"));
        Assert.Equal([a], SceneObject.Tagged("nos"));

        // Destroying a parent takes its tagged children out too, at the end of the frame.
        SceneObject.Destroy(b);
        _host.Step();
        Assert.Empty(SceneObject.Tagged("coin"));
        Assert.Empty(SceneObject.Tagged("Enemy"));

        // Retagging an object that is on its way out leaves nothing behind.
        SceneObject.Destroy(a);
        a.Tag = "coin";
        _host.Step();
        Assert.Empty(SceneObject.Tagged("coin"));
        Assert.Empty(SceneObject.Tagged("nos"));

        _host.LoadFixture(_ => new SceneObject("c") { Tag = "coin" }, "Next");
        var left = SceneObject.Tagged("coin");
        Assert.Single(left);
        Assert.Equal("c", left[0].Name);
        Assert.Empty(SceneObject.Tagged("never used"));
    }
}
