/*
 * Checks Template, which makes copies of an object through a factory and can build some ahead.
 * Warm puts copies in waiting, Instantiate takes one of those first and calls the factory only
 * when none is left, and waiting copies are lost with their scene. The counter in each factory
 * tells a copy taken from waiting from one newly built.
 */
using System.Numerics;
using Crushfield.Platform.Hosting;
using Crushfield.Platform.Objects;

namespace Crushfield.Platform.Tests.Objects;

public sealed class TemplateTests : IDisposable
{
    private readonly TestHost _host = new();
    public void Dispose() => _host.Dispose();

    private sealed class Starts : Behaviour
    {
        public int Count;
        protected internal override void Start() => Count++;
    }

    [Fact]
    public void A_copy_built_ahead_waits_asleep_and_is_the_next_one_placed_then_copies_are_built_again()
    {
        int built = 0;
        var wreck = new Template("Wreck", () => { built++; var o = new SceneObject("Wreck"); o.AddComponent<Starts>(); return o; });
        _host.LoadFixture(_ => wreck.Warm());
        _host.Step(3);
        Assert.Equal(1, built);
        Assert.True(wreck.IsWarm);

        var first = wreck.Instantiate(new Vector3(4, 0, 2), Quaternion.Identity);
        _host.Step();
        Assert.Equal(1, built);
        Assert.True(first.ActiveInHierarchy);
        Assert.Equal(new Vector3(4, 0, 2), first.Transform.Position);
        // It starts when it appears, not while it waited.
        Assert.Equal(1, first.GetComponent<Starts>()!.Count);

        // The only waiting copy is used up, so this call has to build one and the counter goes
        // from 1 to 2.
        var second = wreck.Instantiate(Vector3.Zero, Quaternion.Identity);
        Assert.NotSame(first, second);
        Assert.Equal(2, built);
    }

    [Fact]
    public void As_many_copies_as_were_built_ahead_are_placed_before_one_is_built_in_play()
    {
        int built = 0;
        var splinters = new Template("Splinters", () => { built++; return new SceneObject("Splinters"); });
        // Warm takes the number that should be waiting, not a number to add: with three there,
        // Warm(2) builds nothing, so the counter is 3 and not 5.
        _host.LoadFixture(_ => { splinters.Warm(3); splinters.Warm(2); });
        Assert.Equal(3, built);
        Assert.Equal(3, splinters.WaitingCount);

        // A set holds an object only once, so a count of 3 shows that no copy was handed out
        // twice.
        var placed = new HashSet<SceneObject>();
        for (int i = 0; i < 3; i++) placed.Add(splinters.Instantiate(new Vector3(i, 0, 0), Quaternion.Identity));
        Assert.Equal(3, built);
        Assert.Equal(3, placed.Count);
        Assert.All(placed, o => Assert.True(o.ActiveInHierarchy));
        Assert.False(splinters.IsWarm);

        splinters.Instantiate(Vector3.Zero, Quaternion.Identity);
        Assert.Equal(4, built);
    }

    [Fact]
    public void A_copy_built_ahead_goes_with_its_scene()
    {
        int built = 0;
        var burst = new Template("Burst", () => { built++; return new SceneObject("Burst"); });
        _host.LoadFixture(_ => burst.Warm());
        // The waiting copy belonged to the scene that is replaced here. The template must not hand
        // it out afterwards, so the factory runs a second time.
        _host.LoadFixture(_ => { }, "Next");

        var fresh = burst.Instantiate(Vector3.One, Quaternion.Identity);

        Assert.False(burst.IsWarm);
        Assert.Equal(2, built);
        Assert.True(fresh.IsAlive);
    }
}
