namespace Crushfield.Platform.Physics;

/// <summary>
/// Work that belongs inside the fixed step, around the solver: systems built on physics (the
/// vehicles' wheels) register here, so physics need not know them.
/// </summary>
public interface IPhysicsStepHook
{
    /// <summary>After objects were copied to bodies, before the solver runs.</summary>
    void BeforeSolve(PhysicsWorld world, float dt);

    /// <summary>After the solver, once bodies were copied back to their objects.</summary>
    void AfterSolve(PhysicsWorld world, float dt) { }
}
