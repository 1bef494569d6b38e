/*
 * Keeps the Jitter bodies matched to the scene's colliders and rigid bodies. A collider joins the
 * body of the rigid body found above it, or else gets a static body of its own; adding or removing
 * a rigid body moves the colliders below it between these two states. Shape changes go through
 * RebuildBody, which remakes the shapes of the whole body and the shape-to-collider map, then has
 * ApplyMass set the mass if the body is not static. The scratch lists are shared by all calls, so
 * a method must not start filling one that a caller is still walking.
 */
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Crushfield.Platform.Diagnostics;
using Crushfield.Platform.Objects;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Crushfield.Platform.Physics;

/// <summary>
/// Which Jitter body stands for which rigid body or static collider, and which collider owns
/// each shape: bodies are made, rebuilt, merged and taken apart here as components come and go.
/// </summary>
internal sealed class BodyRegistry
{
    private readonly PhysicsWorld _owner;
    private readonly World _world;
    private readonly List<PhysicsBody> _dynamic = new();
    private readonly List<PhysicsBody> _static = new();
    /// <summary>
    /// Keyed by object identity, so two equal-looking shapes remain separate entries.
    /// </summary>
    private readonly Dictionary<RigidBodyShape, Collider> _shapeOwner = new(ReferenceEqualityComparer.Instance);
    private readonly List<Collider> _scratchColliders = new();
    private readonly List<RigidBodyShape> _scratchShapes = new();
    /// <summary>
    /// Counted up before use, so the first id is 1 and 0 can mean "none yet". Colliders and bodies
    /// draw from the same count.
    /// </summary>
    private int _nextId;

    public BodyRegistry(PhysicsWorld owner, World world)
    {
        _owner = owner;
        _world = world;
    }

    /// <summary>Bodies with a rigid body, in the order they were made (a list, so loops over it do not allocate).</summary>
    public List<PhysicsBody> Dynamic => _dynamic;
    /// <summary>Bodies of colliders with no rigid body above them.</summary>
    public List<PhysicsBody> Static => _static;

    public bool TryGetOwner(RigidBodyShape shape, [NotNullWhen(true)] out Collider? collider) => _shapeOwner.TryGetValue(shape, out collider);

    public int NextId() => ++_nextId;

    public void AddCollider(Collider c)
    {
        c.World = _owner;
        if (c.Id == 0) c.Id = NextId();
        if (c.Body is not null) return;
        var rb = c.GetComponentInParent<Rigidbody>();
        // A rigid body that has no Jitter body yet is passed over and the collider becomes static
        // for now; AddRigidbody takes it over later, so either order of registration works.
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
        // Records the transform version this pose was taken from; a different Version later means
        // the transform has changed since.
        body.SyncedVersion = c.Transform.Version;
        _static.Add(body);
    }

    public void RemoveCollider(Collider c)
    {
        var body = c.Body;
        if (body is null) return;
        // Must happen here, since RebuildBody only unmaps colliders still in the body's list.
        Unmap(c);
        body.Colliders.Remove(c);
        c.Body = null;
        // A static body serves a single collider and goes with it. A rigid body stays, and its
        // remaining shapes and inertia are rebuilt.
        if (body.IsStatic)
        {
            _static.Remove(body);
            _world.Remove(body.J);
        }
        else RebuildBody(body);
    }

    public void RebuildCollider(Collider c)
    {
        if (c.Body is not null) RebuildBody(c.Body);
    }

    public void AddRigidbody(Rigidbody rb)
    {
        rb.World = _owner;
        if (rb.Body is not null) return;
        var t = rb.Transform;
        var j = _world.CreateRigidBody();
        var q = t.Rotation;
        // Jitter places a body by its centre of mass, the scene by the transform's origin. With
        // the centre at (0,-0.5,0) and an unrotated transform at (0,2,0), the body sits at
        // (0,1.5,0).
        j.Position = (t.Position + Vector3.Transform(rb.CenterOfMass, q)).ToJ();
        j.Orientation = q.ToJ();
        var body = new PhysicsBody(j, t, NextId()) { Rigidbody = rb };
        rb.Body = body;

        // Adopt the colliders below that have no nearer rigid body, taking them off static bodies.
        _scratchColliders.Clear();
        rb.SceneObject.CollectInChildren(_scratchColliders);
        foreach (var c in _scratchColliders)
        {
            // Disabled colliders are left out, as are those whose nearest rigid body is a
            // different one.
            if (!c.IsActiveAndEnabled || !ReferenceEquals(c.GetComponentInParent<Rigidbody>(), rb)) continue;
            // Takes the collider off whichever body holds it, static or that of a rigid body
            // further up, so it never belongs to two.
            if (c.Body is not null) RemoveCollider(c);
            c.World = _owner;
            if (c.Id == 0) c.Id = NextId();
            body.Colliders.Add(c);
            c.Body = body;
        }
        _scratchColliders.Clear();
        // One rebuild after all colliders are in, instead of one for each.
        RebuildBody(body);
        RefreshMotion(rb);
        j.AffectedByGravity = rb.UseGravity;
        // RefreshMotion has just zeroed a kinematic body's velocities, so stored ones are only
        // given to a dynamic body.
        if (!rb.IsKinematic)
        {
            j.Velocity = rb.StoredVelocity.ToJ();
            j.AngularVelocity = rb.StoredAngularVelocity.ToJ();
        }
        body.SyncedVersion = t.Version;
        _dynamic.Add(body);
    }

    public void RemoveRigidbody(Rigidbody rb)
    {
        var body = rb.Body;
        if (body is null) return;
        // Read while the Jitter body still exists; its state cannot be read after removal from the
        // world.
        rb.Remember(body.J.Velocity.ToN(), body.J.AngularVelocity.ToN());
        foreach (var c in body.Colliders) Unmap(c);
        _dynamic.Remove(body);
        _world.Remove(body.J);
        // Cleared before the colliders are added again, so AddCollider cannot put them back on the
        // body being removed.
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

    public void RefreshMotion(Rigidbody rb)
    {
        var body = rb.Body;
        if (body is null) return;
        body.J.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        // A kinematic body moves by whatever velocity it has, so speed left from its dynamic time
        // would carry it on.
        if (rb.IsKinematic)
        {
            body.J.Velocity = JVector.Zero;
            body.J.AngularVelocity = JVector.Zero;
        }
        // Starts with all axes free and takes away each frozen one: FreezePositionY with
        // FreezeRotationX leaves everything but LinearY and AngularX.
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

    public void RefreshMass(Rigidbody rb)
    {
        if (rb.Body is not null) ApplyMass(rb.Body);
    }

    public void RebuildRigidbody(Rigidbody rb)
    {
        var body = rb.Body;
        if (body is null) return;
        var q = body.Transform.Rotation;
        // Shapes are placed relative to the centre of mass, so when it changes, body and shapes
        // must shift together. Lowering the centre by 0.5 lowers the body by 0.5 and raises the
        // shapes by 0.5 within it, and nothing moves in the world.
        body.J.Position = (body.Transform.Position + Vector3.Transform(rb.CenterOfMass, q)).ToJ();
        RebuildBody(body);
    }


    /// <summary>Forgets a collider's shapes; the body itself is cleared or removed by the caller.</summary>
    private void Unmap(Collider c)
    {
        foreach (var s in c.Shapes) _shapeOwner.Remove(s);
        c.Shapes.Clear();
    }

    public void RebuildBody(PhysicsBody body)
    {
        var j = body.J;
        foreach (var c in body.Colliders) Unmap(c);
        // Preserve leaves mass and inertia alone while shapes come and go; ApplyMass sets them
        // once at the end.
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
            // A static body already sits at its collider's pose, so its shapes need no offset.
            // Otherwise, unrotated, with the origin at x = 1, the collider at 3 and the centre of
            // mass at 0.5, the offset is 1.5; the body sits at 1.5, which puts the shape back at
            // 3.
            var trans = body.IsStatic ? Vector3.Zero : Vector3.Transform(ct.Position - origin, inv) - com;
            var scale = ct.LossyScale;
            c.BuiltScale = scale;
            _scratchShapes.Clear();
            // A collider that fails to build is logged and left without shapes, dropping any
            // half-made ones, and the others are still built.
            try { c.BuildShapes(_scratchShapes, rel, trans, scale); }
            catch (Exception ex) { Log.Error($"collider on '{c.SceneObject.Name}' could not be built: {ex.Message}"); _scratchShapes.Clear(); }
            foreach (var s in _scratchShapes)
            {
                c.Shapes.Add(s);
                _shapeOwner[s] = c;
                j.AddShape(s, MassInertiaUpdateMode.Preserve);
            }
            // Jitter has one friction and one restitution per body here, so the highest collider
            // value wins: 0.2 and 0.6 give 0.6.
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
            // Surfaces and triggers keep their shapes but add no weight.
            if (c.IsSurface || c.IsTrigger) continue;
            foreach (var s in c.Shapes)
            {
                s.CalculateMassInertia(out var inertia, out _, out float m);
                // Written as a negation so that NaN is skipped as well as zero and negative mass.
                if (!(m > 0) || !float.IsFinite(m)) continue;
                total = JSymmetricMatrix.Add(total, inertia);
                unitMass += m;
            }
        }
        JSymmetricMatrix result;
        // The shapes' own masses only set the proportions; the sum is scaled to the wanted mass.
        // Shapes of 3 and 1 with a mass of 8 give a factor of 2. Without solid shapes a ball
        // stands in: 2/5 of mass times 0.5 squared is 0.1 times mass.
        if (unitMass > 0) result = JSymmetricMatrix.Multiply(total, mass / unitMass);
        else result = JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, 0.1f * mass); // a half-metre ball
        // An inertia that is almost singular, or NaN, cannot be usefully inverted for the solver,
        // so the ball replaces it too.
        if (!(result.Determinant() > 1e-12f)) result = JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, 0.1f * mass);
        body.J.SetMassInertia(result, mass, false);
    }
}
