using Crushfield.Platform.Physics;

namespace Crushfield.Platform.Vehicles;

/// <summary>
/// The wheels' part of the fixed step, run before the solver. Every wheel reads the bodies'
/// motion before any applies its forces, so the four wheels of a truck see one state.
/// </summary>
internal sealed class WheelPass : IPhysicsStepHook
{
    private readonly List<WheelCollider> _wheels = new();

    /// <summary>The pass of a world, registered with it the first time a wheel asks.</summary>
    public static WheelPass For(PhysicsWorld world) => world.GetOrAddStepHook<WheelPass>();

    public void Add(WheelCollider wheel) { if (!_wheels.Contains(wheel)) _wheels.Add(wheel); }
    public void Remove(WheelCollider wheel) => _wheels.Remove(wheel);

    public void BeforeSolve(PhysicsWorld world, float dt)
    {
        for (int i = 0; i < _wheels.Count; i++) _wheels[i].ResetCount();
        for (int i = 0; i < _wheels.Count; i++) _wheels[i].Probe(world);
        for (int i = 0; i < _wheels.Count; i++) _wheels[i].Count();
        for (int i = 0; i < _wheels.Count; i++) _wheels[i].Compute(dt);
        for (int i = 0; i < _wheels.Count; i++) _wheels[i].Apply();
    }
}
