using System.Numerics;
using Crushfield.Platform.Diagnostics;
using Crushfield.Platform.Hosting;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Timing;
using Crushfield.Platform.Vehicles;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Crushfield.Platform.Physics;

/// <summary>
/// The engine's physics: a Jitter2 world stepped at the fixed step, bodies kept in step with
/// their objects, and contact and trigger callbacks sent to the behaviours involved after the
/// fixed updates. Created by the first body or collider of an engine.
/// </summary>
public sealed class PhysicsWorld : IEngineModule, IDisposable
{
    private readonly World _world;
    private readonly List<PhysicsBody> _dynamic = new();
    private readonly List<PhysicsBody> _static = new();
    private readonly Dictionary<RigidBodyShape, Collider> _shapeOwner = new(ReferenceEqualityComparer.Instance);
    private readonly List<WheelCollider> _wheels = new();
    private readonly List<Collider> _scratchColliders = new();
    private readonly List<RigidBodyShape> _scratchShapes = new();
    private Dictionary<long, ContactRecord> _current = new();
    private Dictionary<long, ContactRecord> _previous = new();
    private readonly List<long> _scratchKeys = new();
    private int _nextId;

    // Ray-cast state, read by filter delegates made once so casts do not allocate.
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayCollect;
    private int _rayMask;
    private PhysicsBody? _rayIgnore;
    private bool _rayTriggers;
    private List<RaycastHit>? _rayHits;
    private Vector3 _rayOrigin, _rayDirection;

    public PhysicsWorld()
    {
        WarmUp();
        _world = new World();
        _world.NarrowPhaseFilter = new ContactFilter(this, _world.NarrowPhaseFilter);
        _world.SubstepCount = 1;
        _world.SolverIterations = (8, 4);
        _rayPre = RayPreFilter;
        _rayCollect = RayCollect;
        Gravity = new Vector3(0, -9.81f, 0);
    }

    private static bool _warmedUp;

    /// <summary>
    /// Steps a throwaway world once per run, so the solver's first-use compilation (several
    /// milliseconds) happens while a scene loads rather than in the first frames of play.
    /// </summary>
    private static void WarmUp()
    {
        if (_warmedUp) return;
        _warmedUp = true;
        try
        {
            using var w = new World();
            var floor = w.CreateRigidBody();
            floor.MotionType = MotionType.Static;
            floor.AddShape(new BoxShape(20, 1, 20), MassInertiaUpdateMode.Preserve);
            var tri = w.CreateRigidBody();
            tri.MotionType = MotionType.Static;
            var mesh = new TriangleMesh(new[] { new JTriangle(new JVector(-5, 0.5f, 5), new JVector(5, 0.5f, 5), new JVector(0, 0.5f, -5)) }, true);
            foreach (var t in TriangleShape.CreateAllShapes(mesh)) tri.AddShape(t, MassInertiaUpdateMode.Preserve);
            RigidBodyShape[] shapes = { new BoxShape(1), new SphereShape(0.5f), new CapsuleShape(0.4f, 1), new TransformedShape(new BoxShape(1), new JVector(0, 0.2f, 0)) };
            for (int i = 0; i < shapes.Length; i++)
            {
                var b = w.CreateRigidBody();
                b.AddShape(shapes[i], MassInertiaUpdateMode.Update);
                b.Position = new JVector(i * 1.5f - 2, 0.95f, 0); // resting on the floor, so contacts form
            }
            w.NarrowPhaseFilter = new ContactFilter(null, w.NarrowPhaseFilter);
            for (int i = 0; i < 5; i++)
            {
                foreach (var b in w.RigidBodies) if (b.MotionType == MotionType.Dynamic) b.ApplyImpulse(new JVector(0, 0.1f, 0), b.Position, true);
                w.Step(1f / 50f, false);
            }
            w.DynamicTree.RayCast(new JVector(0, 5, 0), -JVector.UnitY, 10, null, null, out _, out _, out _);
        }
        catch (Exception ex)
        {
            Log.Debug($"physics warm-up skipped: {ex.Message}");
        }
    }

    /// <summary>The physics of an engine, created on first use.</summary>
    public static PhysicsWorld For(Engine engine) => engine.GetService<PhysicsWorld>() ?? engine.AddModule(new PhysicsWorld());

    /// <summary>The current engine's physics, or null when nothing physical exists yet.</summary>
    public static PhysicsWorld? Current => Engine.HasCurrent ? Engine.Current.GetService<PhysicsWorld>() : null;

    public Vector3 Gravity { get; set; }
    public long StepCount { get; private set; }
    public int BodyCount => _dynamic.Count + _static.Count;
    public int RigidbodyCount => _dynamic.Count;
    internal World Jitter => _world;

    // ---------------------------------------------------------------- registration

    internal int NextId() => ++_nextId;

    internal void AddCollider(Collider c)
    {
        c.World = this;
        if (c.Id == 0) c.Id = NextId();
        if (c.Body is not null) return;
        var rb = c.GetComponentInParent<Rigidbody>();
        if (rb is { Body: not null })
        {
            rb.Body.Colliders.Add(c);
            c.Body = rb.Body;
            RebuildBody(rb.Body);
            return;
        }
        var j = _world.CreateRigidBody();
        j.MotionType = MotionType.Static;
        j.Position = c.Transform.Position.ToJ();
        j.Orientation = c.Transform.Rotation.ToJ();
        var body = new PhysicsBody(j, c.Transform, NextId());
        body.Colliders.Add(c);
        c.Body = body;
        RebuildBody(body);
        body.SyncedVersion = c.Transform.Version;
        _static.Add(body);
    }

    internal void RemoveCollider(Collider c)
    {
        var body = c.Body;
        if (body is null) return;
        Unmap(c);
        body.Colliders.Remove(c);
        c.Body = null;
        if (body.IsStatic)
        {
            _static.Remove(body);
            _world.Remove(body.J);
        }
        else RebuildBody(body);
    }

    internal void RebuildCollider(Collider c)
    {
        if (c.Body is not null) RebuildBody(c.Body);
    }

    internal void AddRigidbody(Rigidbody rb)
    {
        rb.World = this;
        if (rb.Body is not null) return;
        var t = rb.Transform;
        var j = _world.CreateRigidBody();
        var q = t.Rotation;
        j.Position = (t.Position + Vector3.Transform(rb.CenterOfMass, q)).ToJ();
        j.Orientation = q.ToJ();
        var body = new PhysicsBody(j, t, NextId()) { Rigidbody = rb };
        rb.Body = body;

        // Adopt the colliders below that have no nearer rigid body, taking them off static bodies.
        _scratchColliders.Clear();
        rb.SceneObject.CollectInChildren(_scratchColliders);
        foreach (var c in _scratchColliders)
        {
            if (!c.IsActiveAndEnabled || !ReferenceEquals(c.GetComponentInParent<Rigidbody>(), rb)) continue;
            if (c.Body is not null) RemoveCollider(c);
            c.World = this;
            if (c.Id == 0) c.Id = NextId();
            body.Colliders.Add(c);
            c.Body = body;
        }
        _scratchColliders.Clear();
        RebuildBody(body);
        RefreshMotion(rb);
        j.AffectedByGravity = rb.UseGravity;
        if (!rb.IsKinematic)
        {
            j.Velocity = rb.StoredVelocity.ToJ();
            j.AngularVelocity = rb.StoredAngularVelocity.ToJ();
        }
        body.SyncedVersion = t.Version;
        _dynamic.Add(body);
    }

    internal void RemoveRigidbody(Rigidbody rb)
    {
        var body = rb.Body;
        if (body is null) return;
        rb.Remember(body.J.Velocity.ToN(), body.J.AngularVelocity.ToN());
        foreach (var c in body.Colliders) Unmap(c);
        _dynamic.Remove(body);
        _world.Remove(body.J);
        rb.Body = null;
        _scratchColliders.Clear();
        _scratchColliders.AddRange(body.Colliders);
        body.Colliders.Clear();
        foreach (var c in _scratchColliders)
        {
            c.Body = null;
            if (c.IsActiveAndEnabled) AddCollider(c); // left behind: static, or joins a rigid body further up
        }
        _scratchColliders.Clear();
    }

    internal void RefreshMotion(Rigidbody rb)
    {
        var body = rb.Body;
        if (body is null) return;
        body.J.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (rb.IsKinematic)
        {
            body.J.Velocity = JVector.Zero;
            body.J.AngularVelocity = JVector.Zero;
        }
        var allowed = MotionAxes.All;
        var k = rb.Constraints;
        if ((k & RigidbodyConstraints.FreezePositionX) != 0) allowed &= ~MotionAxes.LinearX;
        if ((k & RigidbodyConstraints.FreezePositionY) != 0) allowed &= ~MotionAxes.LinearY;
        if ((k & RigidbodyConstraints.FreezePositionZ) != 0) allowed &= ~MotionAxes.LinearZ;
        if ((k & RigidbodyConstraints.FreezeRotationX) != 0) allowed &= ~MotionAxes.AngularX;
        if ((k & RigidbodyConstraints.FreezeRotationY) != 0) allowed &= ~MotionAxes.AngularY;
        if ((k & RigidbodyConstraints.FreezeRotationZ) != 0) allowed &= ~MotionAxes.AngularZ;
        if (body.J.AllowedMotion != allowed) body.J.AllowedMotion = allowed;
    }

    internal void RefreshMass(Rigidbody rb)
    {
        if (rb.Body is not null) ApplyMass(rb.Body);
    }

    internal void RebuildRigidbody(Rigidbody rb)
    {
        var body = rb.Body;
        if (body is null) return;
        var q = body.Transform.Rotation;
        body.J.Position = (body.Transform.Position + Vector3.Transform(rb.CenterOfMass, q)).ToJ();
        RebuildBody(body);
    }

    internal void AddWheel(WheelCollider w) { if (!_wheels.Contains(w)) _wheels.Add(w); }
    internal void RemoveWheel(WheelCollider w) => _wheels.Remove(w);

    /// <summary>Forgets a collider's shapes; the body itself is cleared or removed by the caller.</summary>
    private void Unmap(Collider c)
    {
        foreach (var s in c.Shapes) _shapeOwner.Remove(s);
        c.Shapes.Clear();
    }

    private void RebuildBody(PhysicsBody body)
    {
        var j = body.J;
        foreach (var c in body.Colliders) Unmap(c);
        if (j.Shapes.Count > 0) j.ClearShapes(MassInertiaUpdateMode.Preserve);

        var origin = body.Transform.Position;
        var q = body.Transform.Rotation;
        var com = body.Rigidbody?.CenterOfMass ?? Vector3.Zero;
        var inv = Quaternion.Inverse(q);
        float friction = 0, bounce = 0;
        foreach (var c in body.Colliders)
        {
            var ct = c.Transform;
            var rel = body.IsStatic ? Quaternion.Identity : Quaternion.Normalize(inv * ct.Rotation);
            var trans = body.IsStatic ? Vector3.Zero : Vector3.Transform(ct.Position - origin, inv) - com;
            var scale = ct.LossyScale;
            c.BuiltScale = scale;
            _scratchShapes.Clear();
            try { c.BuildShapes(_scratchShapes, rel, trans, scale); }
            catch (Exception ex) { Log.Error($"collider on '{c.SceneObject.Name}' could not be built: {ex.Message}"); _scratchShapes.Clear(); }
            foreach (var s in _scratchShapes)
            {
                c.Shapes.Add(s);
                _shapeOwner[s] = c;
                j.AddShape(s, MassInertiaUpdateMode.Preserve);
            }
            friction = MathF.Max(friction, c.Friction);
            bounce = MathF.Max(bounce, c.Bounciness);
        }
        _scratchShapes.Clear();
        j.Friction = friction;
        j.Restitution = bounce;
        body.BuiltScale = body.Transform.LossyScale;
        if (!body.IsStatic) ApplyMass(body);
    }

    /// <summary>Mass from the rigid body, inertia from the solid shapes (about the centre of mass).</summary>
    private static void ApplyMass(PhysicsBody body)
    {
        float mass = body.Rigidbody!.Mass;
        var total = JSymmetricMatrix.Zero;
        float unitMass = 0;
        foreach (var c in body.Colliders)
        {
            if (c.IsSurface || c.IsTrigger) continue;
            foreach (var s in c.Shapes)
            {
                s.CalculateMassInertia(out var inertia, out _, out float m);
                if (!(m > 0) || !float.IsFinite(m)) continue;
                total = JSymmetricMatrix.Add(total, inertia);
                unitMass += m;
            }
        }
        JSymmetricMatrix result;
        if (unitMass > 0) result = JSymmetricMatrix.Multiply(total, mass / unitMass);
        else result = JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, 0.1f * mass); // a half-metre ball
        if (!(result.Determinant() > 1e-12f)) result = JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, 0.1f * mass);
        body.J.SetMassInertia(result, mass, false);
    }

    // ---------------------------------------------------------------- the fixed step

    void IEngineModule.OnFixedStep(float dt) => Step(dt);

    /// <summary>One fixed step: objects to bodies, wheels, the solver, bodies back to objects.</summary>
    internal void Step(float dt)
    {
        _world.Gravity = Gravity.ToJ();
        foreach (var body in _static) SyncStatic(body);
        foreach (var body in _dynamic) PrepareDynamic(body, dt);

        // Wheels read every velocity first and only then apply, so four wheels see one state.
        for (int i = 0; i < _wheels.Count; i++) _wheels[i].ResetCount();
        for (int i = 0; i < _wheels.Count; i++) _wheels[i].Probe(this);
        for (int i = 0; i < _wheels.Count; i++) _wheels[i].Count();
        for (int i = 0; i < _wheels.Count; i++) _wheels[i].Compute(dt);
        for (int i = 0; i < _wheels.Count; i++) _wheels[i].Apply();

        (_previous, _current) = (_current, _previous);
        _current.Clear();
        _world.Step(dt, false);
        StepCount++;
        _stepsThisFrame++;

        foreach (var body in _dynamic) WriteBack(body);
        KinematicTriggers();
        KeepRestingContacts();
    }

    private void SyncStatic(PhysicsBody body)
    {
        var t = body.Transform;
        if (t.Version == body.SyncedVersion) return;
        body.SyncedVersion = t.Version;
        if (Vector3.DistanceSquared(t.LossyScale, body.BuiltScale) > 1e-10f) RebuildBody(body);
        body.J.Position = t.Position.ToJ();
        body.J.Orientation = t.Rotation.ToJ();
    }

    private static void PrepareDynamic(PhysicsBody body, float dt)
    {
        var rb = body.Rigidbody!;
        var j = body.J;
        var t = body.Transform;
        var com = rb.CenterOfMass;
        if (body.ShowingInterpolated)
        {
            // Put the true pose back, unless someone placed the object since it was drawn.
            body.ShowingInterpolated = false;
            if (t.Version == body.InterpolatedVersion)
            {
                t.SetPositionAndRotation(body.CurrentPosition, body.CurrentRotation);
                body.SyncedVersion = t.Version;
            }
        }
        if (rb.IsKinematic)
        {
            var targetP = rb.HasMoveTarget ? rb.MoveTarget : t.Position;
            var targetQ = rb.HasRotateTarget ? rb.RotateTarget : t.Rotation;
            rb.HasMoveTarget = rb.HasRotateTarget = false;
            var targetCom = targetP + Vector3.Transform(com, targetQ);
            var pos = j.Position.ToN();
            var q = j.Orientation.ToN();
            j.Velocity = ((targetCom - pos) / dt).ToJ();
            var dq = Quaternion.Normalize(targetQ * Quaternion.Inverse(q));
            if (dq.W < 0) dq = -dq;
            float angle = 2 * MathF.Acos(Math.Clamp(dq.W, -1, 1));
            var axis = new Vector3(dq.X, dq.Y, dq.Z);
            float len = axis.Length();
            j.AngularVelocity = (len > 1e-6f ? axis / len * (angle / dt) : Vector3.Zero).ToJ();
            body.KinematicPosition = targetCom;
            body.KinematicRotation = targetQ;
            rb.PreviousVelocity = j.Velocity.ToN();
            rb.ClearForces();
            return;
        }

        if (rb.HasMoveTarget || rb.HasRotateTarget)
        {
            var p = rb.HasMoveTarget ? rb.MoveTarget : t.Position;
            var r = rb.HasRotateTarget ? rb.RotateTarget : t.Rotation;
            rb.HasMoveTarget = rb.HasRotateTarget = false;
            t.SetPositionAndRotation(p, r);
        }
        if (t.Version != body.SyncedVersion)
        {
            // Someone moved the object: the body jumps there and keeps its velocity.
            var q = t.Rotation;
            j.Position = (t.Position + Vector3.Transform(com, q)).ToJ();
            j.Orientation = q.ToJ();
            j.SetActivationState(true);
            body.SyncedVersion = t.Version;
            body.Teleported = true;
        }

        if (rb.Drag != body.DampingFor || rb.AngularDrag != body.AngularDampingFor || dt != body.DampingDt)
        {
            body.DampingFor = rb.Drag;
            body.AngularDampingFor = rb.AngularDrag;
            body.DampingDt = dt;
            j.Damping = (1f - 1f / (1f + rb.Drag * dt), 1f - 1f / (1f + rb.AngularDrag * dt));
        }

        if (rb.HasPending)
        {
            var v = j.Velocity.ToN() + rb.PendingImpulse / rb.Mass + rb.PendingVelocityChange;
            var l = rb.PendingAngularImpulse.ToJ();
            JVector.Transform(l, j.Data.InverseInertiaWorld, out var dw);
            var w = j.AngularVelocity.ToN() + dw.ToN() + rb.PendingAngularVelocityChange;
            rb.ClearForces();
            j.Velocity = v.ToJ();
            j.AngularVelocity = w.ToJ();
            j.SetActivationState(true);
        }
        rb.PreviousVelocity = j.Velocity.ToN();
    }

    private static void WriteBack(PhysicsBody body)
    {
        var rb = body.Rigidbody!;
        var j = body.J;
        var t = body.Transform;
        if (rb.IsKinematic)
        {
            j.Position = body.KinematicPosition.ToJ();
            j.Orientation = body.KinematicRotation.ToJ();
        }
        var q = Quaternion.Normalize(j.Orientation.ToN());
        var p = j.Position.ToN() - Vector3.Transform(rb.CenterOfMass, q);
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z))
        {
            // A blown-up body would poison everything it touches: put it back where it was, at rest.
            Log.Warning($"body '{t.SceneObject.Name}' left the numeric range; reset to its last pose");
            j.Velocity = JVector.Zero;
            j.AngularVelocity = JVector.Zero;
            j.Position = (t.Position + Vector3.Transform(rb.CenterOfMass, t.Rotation)).ToJ();
            j.Orientation = t.Rotation.ToJ();
            body.SyncedVersion = t.Version;
            return;
        }
        t.SetPositionAndRotation(p, q);
        body.SyncedVersion = t.Version;
        if (!body.HasPose || body.Teleported || rb.IsKinematic)
        {
            body.PreviousPosition = p;
            body.PreviousRotation = q;
        }
        else
        {
            body.PreviousPosition = body.CurrentPosition;
            body.PreviousRotation = body.CurrentRotation;
        }
        body.CurrentPosition = p;
        body.CurrentRotation = q;
        body.HasPose = true;
        body.Teleported = false;
    }

    private float _sinceStep;
    private int _stepsThisFrame;

    /// <summary>Between steps: interpolated bodies are drawn where they were that far between their last two steps.</summary>
    void IEngineModule.OnTweens(float dt, float unscaledDt)
    {
        float fixedDt = Time.FixedDeltaTime;
        _sinceStep = Math.Clamp(_sinceStep + dt - _stepsThisFrame * fixedDt, 0, fixedDt);
        _stepsThisFrame = 0;
        float alpha = fixedDt > 0 ? _sinceStep / fixedDt : 1;
        foreach (var body in _dynamic)
        {
            var rb = body.Rigidbody!;
            if (!rb.Interpolate || rb.IsKinematic || !body.HasPose) continue;
            var t = body.Transform;
            // Moved by the game since it was last drawn or stepped: leave it where it was put.
            if (t.Version != (body.ShowingInterpolated ? body.InterpolatedVersion : body.SyncedVersion)) continue;
            var p = Vector3.Lerp(body.PreviousPosition, body.CurrentPosition, alpha);
            var q = Quaternion.Slerp(body.PreviousRotation, body.CurrentRotation, alpha);
            t.SetPositionAndRotation(p, q);
            body.InterpolatedVersion = t.Version;
            body.ShowingInterpolated = true;
        }
    }

    // ---------------------------------------------------------------- ray casts

    /// <summary>Nearest hit along a ray; triggers are skipped unless asked for.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.DefaultRaycastLayers, Rigidbody? ignore = null, bool hitTriggers = false)
        => RaycastInternal(origin, direction, out hit, maxDistance, layerMask, ignore?.Body, hitTriggers);

    internal bool RaycastInternal(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, PhysicsBody? ignore, bool hitTriggers)
    {
        hit = default;
        float len = direction.Length();
        if (!(len > 1e-9f) || !(maxDistance > 0) || !float.IsFinite(origin.X + origin.Y + origin.Z)) return false;
        var dir = direction / len;
        _rayMask = layerMask;
        _rayIgnore = ignore;
        _rayTriggers = hitTriggers;
        bool found;
        IDynamicTreeProxy? proxy;
        JVector normal;
        float lambda;
        if (float.IsPositiveInfinity(maxDistance))
            found = _world.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), _rayPre, null, out proxy, out normal, out lambda);
        else
            found = _world.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), maxDistance, _rayPre, null, out proxy, out normal, out lambda);
        _rayIgnore = null;
        if (!found || proxy is not RigidBodyShape shape || !_shapeOwner.TryGetValue(shape, out var c)) return false;
        hit = new RaycastHit { Point = origin + dir * lambda, Normal = normal.ToN(), Distance = lambda, Collider = c };
        return true;
    }

    /// <summary>Every hit along a ray, nearest first.</summary>
    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.DefaultRaycastLayers, bool hitTriggers = false)
    {
        float len = direction.Length();
        if (!(len > 1e-9f) || !(maxDistance > 0)) return Array.Empty<RaycastHit>();
        var dir = direction / len;
        _rayMask = layerMask;
        _rayIgnore = null;
        _rayTriggers = hitTriggers;
        _rayHits = new List<RaycastHit>();
        _rayOrigin = origin;
        _rayDirection = dir;
        if (float.IsPositiveInfinity(maxDistance))
            _world.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), _rayPre, _rayCollect, out _, out _, out _);
        else
            _world.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), maxDistance, _rayPre, _rayCollect, out _, out _, out _);
        var hits = _rayHits;
        _rayHits = null;
        hits.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        return hits.ToArray();
    }

    private bool RayPreFilter(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape shape || !_shapeOwner.TryGetValue(shape, out var c)) return false;
        if (c.IsTrigger && !_rayTriggers) return false;
        if (_rayIgnore is not null && ReferenceEquals(c.Body, _rayIgnore)) return false;
        return (_rayMask & (1 << (c.SceneObject.Layer & 31))) != 0;
    }

    private bool RayCollect(DynamicTree.RayCastResult result)
    {
        if (result.Entity is RigidBodyShape s && _shapeOwner.TryGetValue(s, out var c))
            _rayHits!.Add(new RaycastHit { Point = _rayOrigin + _rayDirection * result.Lambda, Normal = result.Normal.ToN(), Distance = result.Lambda, Collider = c });
        return false; // keep looking
    }

    // ---------------------------------------------------------------- contacts and triggers

    internal struct ContactRecord
    {
        public Collider A, B;
        public bool Trigger;
        public Vector3 Point, Normal;
    }

    private static long Key(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    internal void RecordTrigger(Collider trigger, Collider other, Vector3 point)
    {
        if (trigger.Body is null || other.Body is null) return;
        // One pair per trigger and body, so a truck of several colliders enters a trigger once.
        long key = Key(trigger.Id, other.Body.EntityId) | (1L << 62);
        // The solver's pair order is not ours: report the earliest-made collider, whatever came first.
        if (_current.TryGetValue(key, out var seen) && seen.B.Id <= other.Id) return;
        _current[key] = new ContactRecord { A = trigger, B = other, Trigger = true, Point = point };
    }

    internal void RecordContact(Collider a, Collider b, Vector3 point, Vector3 normal)
    {
        if (a.Body is null || b.Body is null) return;
        long key = Key(a.Body.EntityId, b.Body.EntityId);
        if (a.Body.EntityId > b.Body.EntityId) { (a, b) = (b, a); normal = -normal; }
        if (_current.TryGetValue(key, out var seen) && (seen.A.Id < a.Id || (seen.A.Id == a.Id && seen.B.Id <= b.Id))) return;
        _current[key] = new ContactRecord { A = a, B = b, Point = point, Normal = normal };
    }

    private readonly List<IDynamicTreeProxy> _queryHits = new();

    /// <summary>
    /// The solver never tests a kinematic body against static or kinematic shapes, so its trigger
    /// overlaps (a driven truck passing a checkpoint, a moving trigger sweeping props) are found here.
    /// </summary>
    private void KinematicTriggers()
    {
        foreach (var body in _dynamic)
        {
            if (!body.Rigidbody!.IsKinematic) continue;
            var j = body.J;
            var pos = j.Position;
            var ori = j.Orientation;
            foreach (var c in body.Colliders)
            {
                foreach (var shape in c.Shapes)
                {
                    shape.CalculateBoundingBox(ori, pos, out var box);
                    _queryHits.Clear();
                    _world.DynamicTree.Query(_queryHits, box);
                    foreach (var proxy in _queryHits)
                    {
                        if (proxy is not RigidBodyShape other || ReferenceEquals(other.RigidBody, j)) continue;
                        if (other.RigidBody is not { MotionType: not MotionType.Dynamic } ob) continue; // dynamic pairs are the solver's
                        if (!_shapeOwner.TryGetValue(other, out var oc) || (!c.IsTrigger && !oc.IsTrigger)) continue;
                        var oPos = ob.Position;
                        var oOri = ob.Orientation;
                        var a = shape;
                        if (!NarrowPhase.Overlap(a, other, ori, oOri, pos, oPos)) continue;
                        if (c.IsTrigger) RecordTrigger(c, oc, pos.ToN());
                        else RecordTrigger(oc, c, pos.ToN());
                    }
                }
            }
        }
        _queryHits.Clear();
    }

    /// <summary>A body asleep against another is not tested: keep the pair rather than report an exit.</summary>
    private void KeepRestingContacts()
    {
        foreach (var (key, rec) in _previous)
        {
            if (_current.ContainsKey(key)) continue;
            var ba = rec.A.Body; var bb = rec.B.Body;
            if (ba is null || bb is null) continue;
            if (ba.IsResting && bb.IsResting && rec.A.IsActiveAndEnabled && rec.B.IsActiveAndEnabled)
                _current[key] = rec;
        }
    }

    void IEngineModule.OnAfterFixedUpdate() => DeliverContacts();

    internal void DeliverContacts()
    {
        _scratchKeys.Clear();
        foreach (var key in _current.Keys) _scratchKeys.Add(key);
        foreach (var key in _scratchKeys)
        {
            var rec = _current[key];
            if (_previous.ContainsKey(key)) Send(rec, Phase.Stay);
            else Send(rec, Phase.Enter);
        }
        _scratchKeys.Clear();
        foreach (var key in _previous.Keys) if (!_current.ContainsKey(key)) _scratchKeys.Add(key);
        foreach (var key in _scratchKeys) Send(_previous[key], Phase.Exit);
        _scratchKeys.Clear();
    }

    private enum Phase { Enter, Stay, Exit }

    private static void Send(in ContactRecord rec, Phase phase)
    {
        if (rec.Trigger)
        {
            SendTrigger(rec.A, rec.B, phase);
            SendTrigger(rec.B, rec.A, phase);
        }
        else
        {
            SendCollision(rec.A, rec.B, rec.Point, -rec.Normal, phase);
            SendCollision(rec.B, rec.A, rec.Point, rec.Normal, phase);
        }
    }

    private static void SendTrigger(Collider self, Collider other, Phase phase)
    {
        var obj = self.SceneObject;
        if (!obj.IsAlive) return;
        DispatchTrigger(obj, other, phase);
        var rbObj = self.AttachedRigidbody?.SceneObject;
        if (rbObj is not null && !ReferenceEquals(rbObj, obj)) DispatchTrigger(rbObj, other, phase);
    }

    private static void DispatchTrigger(SceneObject obj, Collider other, Phase phase)
    {
        var list = obj.Components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not Behaviour b || !b.IsActiveAndEnabled) continue;
            try
            {
                switch (phase)
                {
                    case Phase.Enter: b.OnTriggerEnter(other); break;
                    case Phase.Stay: b.OnTriggerStay(other); break;
                    default: b.OnTriggerExit(other); break;
                }
            }
            catch (Exception ex) { Log.Error($"{b.GetType().Name}.OnTrigger{phase} on '{obj.Name}' failed: {ex}"); }
        }
    }

    private static void SendCollision(Collider self, Collider other, Vector3 point, Vector3 normal, Phase phase)
    {
        var obj = self.SceneObject;
        if (!obj.IsAlive) return;
        var rbObj = self.AttachedRigidbody?.SceneObject;
        bool onSelf = HasLiveBehaviour(obj);
        bool onBody = rbObj is not null && !ReferenceEquals(rbObj, obj) && HasLiveBehaviour(rbObj);
        if (!onSelf && !onBody) return;
        var selfV = self.AttachedRigidbody is { } ra ? (phase == Phase.Enter ? ra.PreviousVelocity : ra.Velocity) : Vector3.Zero;
        var otherV = other.AttachedRigidbody is { } rb ? (phase == Phase.Enter ? rb.PreviousVelocity : rb.Velocity) : Vector3.Zero;
        Collision collision;
        if (phase == Phase.Stay)
        {
            collision = StayCollision;
            collision.Set(other.SceneObject, other, selfV - otherV, point, normal);
        }
        else collision = new Collision(other.SceneObject, other, selfV - otherV, point, normal);
        if (onSelf) DispatchCollision(obj, collision, phase);
        if (onBody) DispatchCollision(rbObj!, collision, phase);
    }

    [ThreadStatic] private static Collision? _stayCollision;
    private static Collision StayCollision => _stayCollision ??= new Collision(null!, null, default, default, default);

    private static bool HasLiveBehaviour(SceneObject obj)
    {
        var list = obj.Components;
        for (int i = 0; i < list.Count; i++) if (list[i] is Behaviour b && b.IsActiveAndEnabled) return true;
        return false;
    }

    private static void DispatchCollision(SceneObject obj, Collision collision, Phase phase)
    {
        var list = obj.Components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not Behaviour b || !b.IsActiveAndEnabled) continue;
            try
            {
                switch (phase)
                {
                    case Phase.Enter: b.OnCollisionEnter(collision); break;
                    case Phase.Stay: b.OnCollisionStay(collision); break;
                    default: b.OnCollisionExit(collision); break;
                }
            }
            catch (Exception ex) { Log.Error($"{b.GetType().Name}.OnCollision{phase} on '{obj.Name}' failed: {ex}"); }
        }
    }

    private sealed class ContactFilter : INarrowPhaseFilter
    {
        private readonly PhysicsWorld? _owner;
        private readonly INarrowPhaseFilter? _inner;

        /// <summary>Without an owner (the warm-up world) it only chains to the usual filter.</summary>
        public ContactFilter(PhysicsWorld? owner, INarrowPhaseFilter? inner)
        {
            _owner = owner;
            _inner = inner;
        }

        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            if (_owner is null) return _inner?.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration) ?? true;
            var map = _owner._shapeOwner;
            map.TryGetValue(shapeA, out var ca);
            map.TryGetValue(shapeB, out var cb);
            if (ca is not null && cb is not null && (ca.IsTrigger || cb.IsTrigger))
            {
                if (penetration >= 0)
                {
                    if (ca.IsTrigger) _owner.RecordTrigger(ca, cb, pointA.ToN());
                    else _owner.RecordTrigger(cb, ca, pointB.ToN());
                }
                return false;
            }
            bool keep = _inner?.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration) ?? true;
            if (keep && ca is not null && cb is not null && penetration > -0.02f)
                _owner.RecordContact(ca, cb, ((pointA + pointB) * 0.5f).ToN(), normal.ToN());
            return keep;
        }
    }

    public void Dispose()
    {
        if (!_world.IsDisposed) _world.Dispose();
    }
}
