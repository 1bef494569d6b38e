using System.Numerics;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Timing;

namespace Crushfield.Platform.Physics;

/// <summary>
/// A simulated body. The colliders on its object and children give its shape; its transform
/// follows the simulation. Moving the transform of a dynamic body teleports it; a kinematic body
/// follows its transform (or <see cref="MovePosition"/>) and pushes dynamic bodies aside.
/// Forces added between steps are applied at the start of the next fixed step. A continuous force
/// (Force, Acceleration) acts for the current delta time: the fixed step inside a fixed update, the
/// frame time in a per-frame update, so pushing every frame gives the same result at any frame rate.
/// </summary>
public sealed class Rigidbody : Component
{
    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private bool _isKinematic;
    private bool _useGravity = true;
    private Vector3 _centerOfMass;
    private RigidbodyConstraints _constraints;
    private Vector3 _velocity, _angularVelocity; // kept while no body exists

    // Accumulated until the next step: linear and angular impulses, and plain velocity changes.
    internal Vector3 PendingImpulse, PendingAngularImpulse, PendingVelocityChange, PendingAngularVelocityChange;
    internal bool HasPending;
    internal bool HasMoveTarget, HasRotateTarget;
    internal Vector3 MoveTarget;
    internal Quaternion RotateTarget = Quaternion.Identity;

    internal PhysicsBody? Body { get; set; }
    internal int WheelCount, GroundedWheelCount;
    internal PhysicsWorld? World { get; set; }

    /// <summary>
    /// Draw the body between its last two steps, so it moves smoothly at any frame rate and in slow
    /// motion. Its transform then shows a pose up to one step old from the tween stage to the next step.
    /// </summary>
    public bool Interpolate { get; set; }

    /// <summary>Kilograms; at least 0.0001.</summary>
    public float Mass
    {
        get => _mass;
        set { _mass = MathF.Max(1e-4f, value); World?.RefreshMass(this); }
    }

    /// <summary>Linear drag per second: each step multiplies velocity by 1 / (1 + drag × dt).</summary>
    public float Drag { get => _drag; set => _drag = MathF.Max(0, value); }

    /// <summary>Angular drag per second, the same rule as <see cref="Drag"/>.</summary>
    public float AngularDrag { get => _angularDrag; set => _angularDrag = MathF.Max(0, value); }

    public bool IsKinematic
    {
        get => _isKinematic;
        set { if (_isKinematic == value) return; _isKinematic = value; World?.RefreshMotion(this); }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set { _useGravity = value; if (Body is not null) Body.J.AffectedByGravity = value; }
    }

    /// <summary>Centre of mass in the object's frame (default its origin). Lower it to make a vehicle harder to roll.</summary>
    public Vector3 CenterOfMass
    {
        get => _centerOfMass;
        set { if (_centerOfMass == value) return; _centerOfMass = value; World?.RebuildRigidbody(this); }
    }

    public Vector3 WorldCenterOfMass => Body is not null ? Body.J.Position.ToN() : Transform.TransformPoint(_centerOfMass);

    public RigidbodyConstraints Constraints
    {
        get => _constraints;
        set { _constraints = value; World?.RefreshMotion(this); }
    }

    /// <summary>Metres per second, world frame.</summary>
    public Vector3 Velocity
    {
        get => Body is not null ? Body.J.Velocity.ToN() : _velocity;
        set
        {
            _velocity = value;
            if (Body is null || _isKinematic) return;
            Body.J.Velocity = value.ToJ();
            Body.J.SetActivationState(true);
        }
    }

    /// <summary>Radians per second, world frame.</summary>
    public Vector3 AngularVelocity
    {
        get => Body is not null ? Body.J.AngularVelocity.ToN() : _angularVelocity;
        set
        {
            _angularVelocity = value;
            if (Body is null || _isKinematic) return;
            Body.J.AngularVelocity = value.ToJ();
            Body.J.SetActivationState(true);
        }
    }

    /// <summary>Velocity before the last step (what collision callbacks report as the impact).</summary>
    public Vector3 PreviousVelocity { get; internal set; }

    public Vector3 Position => Transform.Position;
    public Quaternion Rotation => Transform.Rotation;

    /// <summary>True while the simulation has put the body to rest.</summary>
    public bool IsSleeping => Body is not null && !Body.J.IsActive;

    public void WakeUp() => Body?.J.SetActivationState(true);
    public void Sleep() => Body?.J.SetActivationState(false);

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!IsFinite(force)) return;
        HasPending = true;
        switch (mode)
        {
            case ForceMode.Force: PendingImpulse += force * Step; break;
            case ForceMode.Acceleration: PendingVelocityChange += force * Step; break;
            case ForceMode.Impulse: PendingImpulse += force; break;
            case ForceMode.VelocityChange: PendingVelocityChange += force; break;
        }
    }

    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(Transform.TransformDirection(force), mode);

    /// <summary>A force at a world point: it pushes and, off the centre of mass, turns.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (!IsFinite(force) || !IsFinite(position)) return;
        // Mass-independent modes are turned into the impulse that gives that change at the centre.
        Vector3 impulse = mode switch
        {
            ForceMode.Force => force * Step,
            ForceMode.Acceleration => force * Step * _mass,
            ForceMode.Impulse => force,
            _ => force * _mass,
        };
        HasPending = true;
        PendingImpulse += impulse;
        PendingAngularImpulse += Vector3.Cross(position - WorldCenterOfMass, impulse);
    }

    /// <summary>A torque about the centre of mass (world axes); Acceleration and VelocityChange ignore inertia.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!IsFinite(torque)) return;
        HasPending = true;
        switch (mode)
        {
            case ForceMode.Force: PendingAngularImpulse += torque * Step; break;
            case ForceMode.Acceleration: PendingAngularVelocityChange += torque * Step; break;
            case ForceMode.Impulse: PendingAngularImpulse += torque; break;
            case ForceMode.VelocityChange: PendingAngularVelocityChange += torque; break;
        }
    }

    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(Transform.TransformDirection(torque), mode);

    /// <summary>Moves the body at the next step: a kinematic body sweeps there, a dynamic one is placed there.</summary>
    public void MovePosition(Vector3 position)
    {
        HasMoveTarget = true;
        MoveTarget = position;
    }

    public void MoveRotation(Quaternion rotation)
    {
        HasRotateTarget = true;
        RotateTarget = Quaternion.Normalize(rotation);
    }

    /// <summary>Velocity of a world point fixed to the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) => Velocity + Vector3.Cross(AngularVelocity, worldPoint - WorldCenterOfMass);

    /// <summary>Drops forces added since the last step.</summary>
    public void ClearForces()
    {
        PendingImpulse = PendingAngularImpulse = PendingVelocityChange = PendingAngularVelocityChange = Vector3.Zero;
        HasPending = false;
    }

    internal void Remember(Vector3 velocity, Vector3 angularVelocity) { _velocity = velocity; _angularVelocity = angularVelocity; }
    internal Vector3 StoredVelocity => _velocity;
    internal Vector3 StoredAngularVelocity => _angularVelocity;

    protected internal override void OnEnable() => PhysicsWorld.For(Engine).AddRigidbody(this);
    protected internal override void OnDisable() => World?.RemoveRigidbody(this);
    protected internal override void OnDestroy() => World?.RemoveRigidbody(this);

    private static float Step => Time.DeltaTime;

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
