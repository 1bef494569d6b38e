using System.Numerics;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Physics;

namespace Crushfield.Platform.Vehicles;

/// <summary>Where a grounded wheel touches the ground and how hard.</summary>
public struct WheelHit
{
    public Vector3 Point;
    public Vector3 Normal;
    /// <summary>Suspension force in newtons.</summary>
    public float Force;
    public float ForwardSlip;
    public float SidewaysSlip;
    public Collider? Collider;
}

/// <summary>
/// A ray-cast wheel with suspension and tyre grip, pushing the nearest rigid body above it.
/// Its object's position (plus <see cref="Center"/>) is the wheel centre at full compression; the
/// wheel hangs up to <see cref="SuspensionDistance"/> below. Forces are computed for every wheel from
/// one reading of the body's motion, then applied as impulses before the solver runs.
/// </summary>
public sealed class WheelCollider : Component
{
    public Vector3 Center { get; set; }
    public float Radius { get; set; } = 0.5f;
    /// <summary>Travel of the suspension, metres.</summary>
    public float SuspensionDistance { get; set; } = 0.3f;
    /// <summary>Height above the tyre's contact point where its forces act; higher rolls the body less.</summary>
    public float ForceAppPointDistance { get; set; }
    /// <summary>Spring rate, newtons per metre.</summary>
    public float Spring { get; set; } = 35000f;
    /// <summary>Damper rate, newtons per metre per second.</summary>
    public float Damper { get; set; } = 4500f;
    /// <summary>Where along its travel the wheel settles under the body's weight: 0 hanging, 1 fully compressed.</summary>
    public float TargetPosition { get; set; } = 0.5f;
    /// <summary>Mass of the wheel, kilograms (spin-up in the air).</summary>
    public float Mass { get; set; } = 20f;
    /// <summary>Grip along the tyre (friction coefficient of the load).</summary>
    public float ForwardFriction { get; set; } = 1.2f;
    /// <summary>Grip across the tyre.</summary>
    public float SidewaysFriction { get; set; } = 1.2f;
    /// <summary>Newton-metres; negative drives backwards.</summary>
    public float MotorTorque { get; set; }
    /// <summary>Newton-metres, always opposing the rolling.</summary>
    public float BrakeTorque { get; set; }
    /// <summary>Degrees about the wheel's up axis; positive steers right.</summary>
    public float SteerAngle { get; set; }

    public bool IsGrounded { get; private set; }
    /// <summary>Revolutions per minute, positive rolling forward.</summary>
    public float Rpm => _spinSpeed * 60f / (2 * MathF.PI);
    /// <summary>0 hanging free to 1 fully compressed.</summary>
    public float Compression { get; private set; }
    public Rigidbody? AttachedRigidbody => _rb;

    public bool GetGroundHit(out WheelHit hit)
    {
        hit = _hit;
        return IsGrounded;
    }

    /// <summary>Pose of the visual wheel: on the suspension, steered and spinning.</summary>
    public void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        var t = Transform;
        var q = t.Rotation;
        var up = Vector3.Transform(Vector3.UnitY, q);
        var top = t.TransformPoint(Center);
        float travel = IsGrounded ? Math.Clamp(_hitDistance - Radius, 0, SuspensionDistance) : SuspensionDistance;
        position = top - up * travel;
        rotation = q * Quaternion.CreateFromAxisAngle(Vector3.UnitY, -SteerAngle * MathF.PI / 180f)
                     * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -_spinAngle);
    }

    private Rigidbody? _rb;
    private WheelPass? _pass;
    private WheelHit _hit;
    private float _hitDistance;
    private float _spinSpeed, _spinAngle;
    private Vector3 _impulse, _impulsePoint;
    private Rigidbody? _groundBody;
    private Vector3 _top, _up, _forward, _side;

    protected internal override void OnEnable()
    {
        _pass = WheelPass.For(PhysicsWorld.For(Engine));
        _rb = GetComponentInParent<Rigidbody>();
        _pass.Add(this);
    }

    protected internal override void OnDisable()
    {
        _pass?.Remove(this);
        IsGrounded = false;
    }

    protected internal override void OnDestroy() => _pass?.Remove(this);

    /// <summary>Casts the wheel's ray; records the ground and counts the grounded wheels of the body.</summary>
    internal void Probe(PhysicsWorld world)
    {
        _impulse = Vector3.Zero;
        _groundBody = null;
        if (_rb is null || !_rb.IsAlive) _rb = GetComponentInParent<Rigidbody>(); // the body may come after the wheel
        if (_rb?.Body is null || _rb.IsKinematic) { IsGrounded = false; return; }
        var t = Transform;
        var q = t.Rotation;
        _up = Vector3.Transform(Vector3.UnitY, q);
        _top = t.TransformPoint(Center);
        float reach = SuspensionDistance + Radius;
        if (world.RaycastInternal(_top, -_up, out var hit, reach, Physics.Physics.DefaultRaycastLayers, _rb.Body, false))
        {
            IsGrounded = true;
            _hitDistance = hit.Distance;
            _hit.Point = hit.Point;
            _hit.Normal = hit.Normal.LengthSquared() > 0.5f ? hit.Normal : _up;
            _hit.Collider = hit.Collider;
        }
        else
        {
            IsGrounded = false;
            _hitDistance = reach;
            _hit = default;
        }
        Compression = Math.Clamp(1f - (_hitDistance - Radius) / MathF.Max(1e-4f, SuspensionDistance), 0, 1);
        var steer = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -SteerAngle * MathF.PI / 180f);
        _forward = Vector3.Transform(-Vector3.UnitZ, q * steer);
    }

    internal void Compute(float dt)
    {
        var rb = _rb;
        if (rb?.Body is null || rb.IsKinematic) return;
        int wheels = Math.Max(1, rb.WheelCount), grounded = rb.GroundedWheelCount;

        if (!IsGrounded)
        {
            // Free wheel: the motor spins it up, brakes and air slow it.
            float inertia = MathF.Max(0.1f, 0.5f * Mass * Radius * Radius);
            _spinSpeed += MotorTorque / inertia * dt * 0.2f;
            _spinSpeed *= BrakeTorque > 0 ? 0.8f : 0.99f;
            _spinAngle = WrapSpin(_spinAngle + _spinSpeed * dt);
            return;
        }

        var n = _hit.Normal;
        var contact = _hit.Point;
        var point = contact + _up * ForceAppPointDistance;
        var v = rb.GetPointVelocity(contact);
        // On something moving (a crate, another truck) the tyre works against its surface's motion.
        _groundBody = _hit.Collider?.AttachedRigidbody is { Body: not null, IsKinematic: false } g && !ReferenceEquals(g, rb) ? g : null;
        if (_hit.Collider?.AttachedRigidbody is { Body: not null } moving && !ReferenceEquals(moving, rb))
            v -= moving.GetPointVelocity(contact);

        // Suspension: a spring settling at the target position under an equal share of the weight.
        float travel = SuspensionDistance;
        float compression = travel - (_hitDistance - Radius);
        float weight = rb.Mass * MathF.Abs(Physics.Physics.Gravity.Y) / wheels;
        float springForce = Spring * (compression - TargetPosition * travel) + weight;
        if (compression > travel) springForce += 10f * Spring * (compression - travel); // bump stop
        float closing = -Vector3.Dot(v, _up);
        float load = MathF.Max(0, springForce + Damper * closing);
        // Capped at 8 g over the wheels: a truck placed into the ground climbs out instead of being fired off it.
        load = MathF.Min(load, rb.Mass * MathF.Abs(Physics.Physics.Gravity.Y) * 8f / wheels);
        if (compression <= 0) load = 0;

        // Tyre: directions in the ground plane.
        var fwd = _forward - n * Vector3.Dot(_forward, n);
        if (fwd.LengthSquared() < 1e-6f) fwd = _forward;
        fwd = Vector3.Normalize(fwd);
        var side = Vector3.Normalize(Vector3.Cross(fwd, n));
        _side = side;
        float vLong = Vector3.Dot(v, fwd);
        float vLat = Vector3.Dot(v, side);
        float share = rb.Mass / Math.Max(1, grounded);

        float jLat = -vLat * share * 0.9f;
        float jLong = MotorTorque / MathF.Max(0.05f, Radius) * dt;
        if (BrakeTorque > 0)
        {
            float brake = BrakeTorque / MathF.Max(0.05f, Radius) * dt;
            float stop = MathF.Abs(vLong) * share;
            jLong -= MathF.Sign(vLong) * MathF.Min(brake, stop);
        }
        jLong -= vLong * share * 0.0015f; // rolling resistance

        // Grip shares one friction limit between driving and cornering.
        float maxLong = ForwardFriction * load * dt, maxLat = SidewaysFriction * load * dt;
        float ratio = 0;
        if (maxLong > 0 && maxLat > 0)
            ratio = MathF.Sqrt(jLong * jLong / (maxLong * maxLong) + jLat * jLat / (maxLat * maxLat));
        if (maxLong <= 0 || maxLat <= 0) { jLong = 0; jLat = 0; }
        else if (ratio > 1) { jLong /= ratio; jLat /= ratio; }

        _impulse = _up * (load * dt) + fwd * jLong + side * jLat;
        _impulsePoint = point;
        _hit.Force = load;
        _hit.ForwardSlip = ratio > 1 ? (ratio - 1) * MathF.Sign(jLong) : 0;
        _hit.SidewaysSlip = vLat;

        _spinSpeed = vLong / MathF.Max(0.05f, Radius);
        _spinAngle = WrapSpin(_spinAngle + _spinSpeed * dt);
    }

    internal void Apply()
    {
        if (_impulse == Vector3.Zero || _rb?.Body is null) return;
        var j = _rb.Body.J;
        var imp = _impulse.ToJ();
        var at = _impulsePoint.ToJ();
        j.ApplyImpulse(imp, at, true);
        // What the tyre pushes, the ground it stands on feels back.
        if (_groundBody?.Body is { } ground)
        {
            var back = -imp;
            var contact = _hit.Point.ToJ();
            ground.J.ApplyImpulse(back, contact, true);
        }
        _impulse = Vector3.Zero;
    }

    /// <summary>Counts this wheel on its body, so each wheel knows its share of the weight.</summary>
    internal void Count()
    {
        if (_rb?.Body is null) return;
        _rb.WheelCount++;
        if (IsGrounded) _rb.GroundedWheelCount++;
    }

    internal void ResetCount()
    {
        if (_rb is null || !_rb.IsAlive) _rb = GetComponentInParent<Rigidbody>();
        if (_rb is null) return;
        _rb.WheelCount = 0;
        _rb.GroundedWheelCount = 0;
    }

    private static float WrapSpin(float a) => a % (2 * MathF.PI);
}
