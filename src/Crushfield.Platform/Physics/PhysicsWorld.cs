using System.Numerics;
using Crushfield.Platform.Hosting;
using Jitter2;

namespace Crushfield.Platform.Physics;

/// <summary>
/// The engine's physics: a Jitter2 world stepped at the fixed step, bodies kept in step with
/// their objects, and contact and trigger callbacks sent to the behaviours involved after the
/// fixed updates. Created by the first body or collider of an engine. The work is done by the
/// body registry, the step, the ray queries and the contact dispatch; this is their front.
/// </summary>
public sealed class PhysicsWorld : IEngineModule, IDisposable
{
    private readonly World _world;
    private readonly BodyRegistry _bodies;
    private readonly ContactDispatch _contacts;
    private readonly RayQueries _rays;
    private readonly SphereQueries _spheres;
    private readonly PhysicsStep _step;

    /// <param name="deterministic">
    /// Solve contacts in an order that depends only on which contacts exist. The regular solver
    /// orders them by where the bodies lie in memory, which differs from process to process, so
    /// two runs of the same inputs drift apart at the first crash.
    /// </param>
    public PhysicsWorld(bool deterministic = false)
    {
        PhysicsWarmUp.Run();
        _world = new World();
        _bodies = new BodyRegistry(this, _world);
        _contacts = new ContactDispatch(_world, _bodies);
        _rays = new RayQueries(_world, _bodies);
        _spheres = new SphereQueries(_world, _bodies);
        _step = new PhysicsStep(this, _world, _bodies, _contacts);
        _world.NarrowPhaseFilter = new ContactFilter(_bodies, _contacts, _world.NarrowPhaseFilter);
        _world.SubstepCount = 1;
        _world.SolverIterations = (8, 4);
        _world.SolveMode = deterministic ? SolveMode.Deterministic : SolveMode.Regular;
        Gravity = new Vector3(0, -9.81f, 0);
    }

    /// <summary>The physics of an engine, created on first use; repeatable on the headless backend (tests, bots, --seed runs).</summary>
    public static PhysicsWorld For(Engine engine)
        => engine.GetService<PhysicsWorld>() ?? engine.AddModule(new PhysicsWorld(deterministic: engine.Backend.IsHeadless));

    public bool IsDeterministic => _world.SolveMode == SolveMode.Deterministic;

    /// <summary>The current engine's physics, or null when nothing physical exists yet.</summary>
    public static PhysicsWorld? Current => Engine.HasCurrent ? Engine.Current.GetService<PhysicsWorld>() : null;

    public Vector3 Gravity { get; set; }
    public long StepCount => _step.StepCount;
    public int BodyCount => _bodies.Dynamic.Count + _bodies.Static.Count;
    public int RigidbodyCount => _bodies.Dynamic.Count;
    internal World Jitter => _world;

    // ---------------------------------------------------------------- step hooks

    public void AddStepHook(IPhysicsStepHook hook) => _step.AddHook(hook);
    public void RemoveStepHook(IPhysicsStepHook hook) => _step.RemoveHook(hook);

    /// <summary>The hook of a kind, made and registered the first time it is asked for.</summary>
    public T GetOrAddStepHook<T>() where T : class, IPhysicsStepHook, new()
    {
        if (_step.FindHook<T>() is { } hook) return hook;
        hook = new T();
        _step.AddHook(hook);
        return hook;
    }

    // ---------------------------------------------------------------- registration

    internal int NextId() => _bodies.NextId();
    internal void AddCollider(Collider c) => _bodies.AddCollider(c);
    internal void RemoveCollider(Collider c) => _bodies.RemoveCollider(c);
    internal void RebuildCollider(Collider c) => _bodies.RebuildCollider(c);
    internal void AddRigidbody(Rigidbody rb) => _bodies.AddRigidbody(rb);
    internal void RemoveRigidbody(Rigidbody rb) => _bodies.RemoveRigidbody(rb);
    internal void RefreshMotion(Rigidbody rb) => _bodies.RefreshMotion(rb);
    internal void RefreshMass(Rigidbody rb) => _bodies.RefreshMass(rb);
    internal void RebuildRigidbody(Rigidbody rb) => _bodies.RebuildRigidbody(rb);

    // ---------------------------------------------------------------- the frame

    void IEngineModule.OnFixedStep(float dt) => Step(dt);

    /// <summary>One fixed step: objects to bodies, pre-step hooks, the solver, bodies back to objects, post-step hooks.</summary>
    internal void Step(float dt) => _step.Step(dt);

    void IEngineModule.OnAfterFixedUpdate() => DeliverContacts();

    internal void DeliverContacts() => _contacts.DeliverContacts();

    void IEngineModule.OnTweens(float dt, float unscaledDt) => _step.Interpolate(dt);

    // ---------------------------------------------------------------- ray casts

    /// <summary>Nearest hit along a ray; triggers are skipped unless asked for.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.DefaultRaycastLayers, Rigidbody? ignore = null, bool hitTriggers = false)
        => _rays.Raycast(origin, direction, out hit, maxDistance, layerMask, ignore?.Body, hitTriggers);

    internal bool RaycastInternal(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, PhysicsBody? ignore, bool hitTriggers)
        => _rays.Raycast(origin, direction, out hit, maxDistance, layerMask, ignore, hitTriggers);

    /// <summary>Every hit along a ray, nearest first.</summary>
    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.DefaultRaycastLayers, bool hitTriggers = false)
        => _rays.RaycastAll(origin, direction, maxDistance, layerMask, hitTriggers);

    /// <summary>First collider a sphere swept along a line touches (its centre's distance travelled), skipping <paramref name="ignore"/>'s colliders.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.DefaultRaycastLayers, Rigidbody? ignore = null, bool hitTriggers = false)
        => _spheres.SphereCast(origin, radius, direction, out hit, maxDistance, layerMask, ignore?.Body, hitTriggers);

    public void Dispose()
    {
        if (!_world.IsDisposed) _world.Dispose();
    }
}
