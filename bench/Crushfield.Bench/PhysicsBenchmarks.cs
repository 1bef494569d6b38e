using BenchmarkDotNet.Attributes;
using Crushfield.Game.Content.Arena;
using Crushfield.Platform.Hosting;
using Crushfield.Platform.Physics;

namespace Crushfield.Bench;

/// <summary>
/// The arena with five AI trucks, 60 loose props, walls, ramps and the hill: one physics step
/// (wheels, solver, contact callbacks), and one simulated second of whole headless frames (the
/// real-time factor is 1 s divided by its mean).
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    private TestHost _host = null!;
    private PhysicsWorld _world = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new TestHost();
        _host.LoadFixture(scene => ArenaScene.Build(scene, new ArenaOptions { Enemies = 4, PlayerIsAi = true, Crates = 44, Drums = 16, Sound = false }));
        // Past the first steps' compilation and the trucks' first charge.
        _host.StepSeconds(5);
        _world = PhysicsWorld.Current!;
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void PhysicsStep()
    {
        _world.Step(0.02f);
        _world.DeliverContacts();
    }

    [Benchmark]
    public void OneSimulatedSecond() => _host.Step(60);
}
