/*
 * Drops a crate in a physics world and records its height from inside the step hooks, so the
 * recorded list shows when each hook ran and what it saw. The test compares the list's length with
 * the growth of the world's own step count, then reads it in before/after pairs. After removal the
 * list must stay empty.
 */
using System.Numerics;
using Crushfield.Platform.Hosting;
using Crushfield.Platform.Physics;

namespace Crushfield.Platform.Tests.Physics;

public sealed class StepHookTests
{
    /// <summary>Records where the crate is on each side of the solver.</summary>
    private sealed class Probe : IPhysicsStepHook
    {
        /// <summary>
        /// Must be set before the first step, because both callbacks dereference it.
        /// </summary>
        public Rigidbody? Crate;
        public readonly List<(string Phase, float Y)> Calls = new();
        public void BeforeSolve(PhysicsWorld world, float dt) => Calls.Add(("before", Crate!.Transform.Position.Y));
        public void AfterSolve(PhysicsWorld world, float dt) => Calls.Add(("after", Crate!.Transform.Position.Y));
    }

    [Fact]
    public void Hooks_run_once_each_side_of_the_solver_every_fixed_step_until_removed()
    {
        using var host = new TestHost();
        Rigidbody crate = null!;
        host.LoadFixture(_ => crate = PhysicsFixtures.Box("Crate", new Vector3(0, 10, 0), Vector3.One, mass: 10).GetComponent<Rigidbody>()!);
        var world = PhysicsWorld.Current!;
        var probe = new Probe { Crate = crate };
        world.AddStepHook(probe);
        world.AddStepHook(probe); // registering twice still runs once
        long steps = world.StepCount;
        host.StepSeconds(0.5f);
        // Counting the world's own steps keeps the test independent of how many fixed steps fit in
        // half a second.
        int stepped = (int)(world.StepCount - steps);
        Assert.True(stepped > 10);
        Assert.Equal(2 * stepped, probe.Calls.Count);
        for (int i = 0; i < probe.Calls.Count; i += 2)
        {
            Assert.Equal("before", probe.Calls[i].Phase);
            Assert.Equal("after", probe.Calls[i + 1].Phase);
            Assert.True(probe.Calls[i + 1].Y <= probe.Calls[i].Y);
        }
        // The falling crate has been written back to its object by the time the post-step hook runs.
        Assert.True(probe.Calls[^1].Y < probe.Calls[^2].Y);

        world.RemoveStepHook(probe);
        probe.Calls.Clear();
        host.StepSeconds(0.2f);
        Assert.Empty(probe.Calls);
        // The first call adds the hook, and the second must find that instance by its type.
        Assert.Same(world.GetOrAddStepHook<NoOp>(), world.GetOrAddStepHook<NoOp>());
    }

    private sealed class NoOp : IPhysicsStepHook
    {
        /// <summary>
        /// AfterSolve can be left out because the interface supplies a default body for it.
        /// </summary>
        public void BeforeSolve(PhysicsWorld world, float dt) { }
    }
}
