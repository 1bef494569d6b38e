using System.Numerics;
using Crushfield.Platform.Audio;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Physics;
using Crushfield.Platform.Timing;

namespace Crushfield.Platform.Vehicles;

public enum DriveType
{
    FrontWheelDrive,
    RearWheelDrive,
    AllWheelDrive,
}

/// <summary>
/// Drives a four-wheeled vehicle from an input source: engine and brakes through the wheel
/// colliders, steering, reverse when the brake is held at a standstill, down force, an anti-roll
/// bar and a self-righting assist, flip recovery, manual reset, nitrous pushes and the engine
/// sound's pitch and volume.
/// </summary>
public sealed class CarController : Behaviour
{
    public const float MsToKmh = 3.6f;

    // Wiring.
    public WheelCollider? FrontLeftWheel { get; set; }
    public WheelCollider? FrontRightWheel { get; set; }
    public WheelCollider? RearLeftWheel { get; set; }
    public WheelCollider? RearRightWheel { get; set; }
    /// <summary>Visual wheels, same order as the colliders (front left, front right, rear left, rear right).</summary>
    public Transform?[] WheelModels { get; } = new Transform?[4];
    /// <summary>Where the inputs come from; without one the vehicle coasts.</summary>
    public IVehicleInput? InputSource { get; set; }

    // Engine and handling.
    public DriveType DriveType { get; set; } = DriveType.AllWheelDrive;
    /// <summary>Top speed forward, km/h.</summary>
    public float MaxSpeed { get; set; } = 110f;
    /// <summary>Top speed in reverse, km/h.</summary>
    public float MaxReverseSpeed { get; set; } = 35f;
    /// <summary>Pull of the engine at the tyres in total at full throttle, newtons.</summary>
    public float MotorForce { get; set; } = 9000f;
    /// <summary>Braking at the tyres in total at full pedal, newtons.</summary>
    public float BrakeForce { get; set; } = 13000f;
    /// <summary>Braking of the rear wheels with the handbrake, newtons in total.</summary>
    public float HandbrakeForce { get; set; } = 9000f;
    /// <summary>Front wheel lock at low speed, degrees.</summary>
    public float MaxSteerAngle { get; set; } = 35f;
    /// <summary>Front wheel lock at <see cref="HighSpeedSteerAngleAtSpeed"/> and above, degrees.</summary>
    public float HighSpeedSteerAngle { get; set; } = 12f;
    public float HighSpeedSteerAngleAtSpeed { get; set; } = 100f;
    /// <summary>How fast the wheels turn toward the input, steering units per second.</summary>
    public float SteerSpeed { get; set; } = 4f;
    /// <summary>Push into the ground while on it: newtons per metre per second of speed.</summary>
    public float DownForce { get; set; } = 50f;
    /// <summary>Anti-roll bar stiffness, newtons per unit of travel difference.</summary>
    public float AntiRoll { get; set; } = 12000f;
    /// <summary>0 off to 1 full: levels the body in the air and pushes a tipping vehicle back on its wheels.</summary>
    public float StabilityAssist { get; set; } = 1f;
    /// <summary>Forward acceleration while the nitrous input is held (AI trucks; the player's nitrous is the game's).</summary>
    public float NitrousAcceleration { get; set; } = 8f;
    public bool UseNitrousInput { get; set; }

    /// <summary>False: the inputs are ignored and the vehicle holds its brakes.</summary>
    public bool CanControl { get; set; } = true;

    // Flip recovery.
    public bool AutoFlipRecovery { get; set; } = true;
    /// <summary>Seconds upside down and nearly still before the vehicle is put back on its wheels.</summary>
    public float FlipRecoveryDelay { get; set; } = 3f;

    // Engine sound settings.
    public float IdleEngineVolume { get; set; } = 1f;
    public float MinEnginePitch { get; set; } = 0.6f;
    public float MaxEnginePitch { get; set; } = 2f;
    public float MinEngineVolume { get; set; } = 0.5f;
    public float MaxEngineVolume { get; set; } = 1f;
    /// <summary>The looping engine sound; its pitch and volume follow the engine every frame.</summary>
    public AudioSource? EngineAudio { get; set; }
    /// <summary>Also receives the engine sound's pitch and volume every frame.</summary>
    public Action<float, float>? EngineSoundOutput { get; set; }

    // State.
    public Rigidbody? Rigidbody { get; private set; }
    /// <summary>km/h, never negative.</summary>
    public float Speed { get; private set; }
    /// <summary>km/h along the vehicle's forward axis; negative when rolling backwards.</summary>
    public float ForwardSpeed { get; private set; }
    /// <summary>1 driving forward, −1 in reverse.</summary>
    public int Direction { get; private set; } = 1;
    public bool IsGrounded { get; private set; }
    public int GroundedWheels { get; private set; }
    /// <summary>0 neutral, 1 to 5 forward gears, −1 reverse.</summary>
    public int Gear { get; private set; }
    public float EngineRpm { get; private set; }
    public float MaxEngineRpm { get; set; } = 6500f;
    public float IdleEngineRpm { get; set; } = 900f;
    public float EnginePitch { get; private set; }
    public float EngineVolume { get; private set; }
    public float ThrottleInput { get; private set; }
    public float BrakeInput { get; private set; }
    public float SteerInput { get; private set; }
    public float HandbrakeInput { get; private set; }
    public bool IsUpsideDown => Transform.Up.Y < 0.1f;
    public int FlipRecoveries { get; private set; }

    private float _upsideDownTime;
    private readonly WheelCollider?[] _wheels = new WheelCollider?[4];

    protected internal override void Awake()
    {
        Rigidbody = GetComponent<Rigidbody>();
        // A vehicle is what the camera watches: draw it between steps so it never stutters.
        if (Rigidbody is not null) Rigidbody.Interpolate = true;
    }

    // The play area's guard looks after every vehicle that is out and about.
    protected internal override void OnEnable() => PlayAreaGuard.For(PhysicsWorld.For(Engine)).Add(this);

    protected internal override void OnDisable()
    {
        if (PhysicsWorld.Current is { } world) PlayAreaGuard.For(world).Remove(this);
    }

    protected internal override void Start()
    {
        Rigidbody ??= GetComponent<Rigidbody>();
        if (Rigidbody is not null) Rigidbody.Interpolate = true;
        if (FrontLeftWheel is null && FrontRightWheel is null && RearLeftWheel is null && RearRightWheel is null)
            AssignWheelsByPosition();
    }

    /// <summary>Takes the four wheel colliders below this object, sorted by where they sit.</summary>
    public void AssignWheelsByPosition()
    {
        var found = SceneObject.GetComponentsInChildren<WheelCollider>(true);
        if (found.Length < 4) return;
        Vector3 Local(WheelCollider w) => Transform.InverseTransformPoint(w.Transform.Position);
        var front = found.OrderBy(w => Local(w).Z).Take(2).OrderBy(w => Local(w).X).ToArray();
        var rear = found.OrderByDescending(w => Local(w).Z).Take(2).OrderBy(w => Local(w).X).ToArray();
        FrontLeftWheel = front[0]; FrontRightWheel = front[1];
        RearLeftWheel = rear[0]; RearRightWheel = rear[1];
    }

    protected internal override void FixedUpdate()
    {
        var rb = Rigidbody;
        if (rb is null || !rb.IsAlive) return;
        float dt = Time.DeltaTime;
        _wheels[0] = FrontLeftWheel; _wheels[1] = FrontRightWheel; _wheels[2] = RearLeftWheel; _wheels[3] = RearRightWheel;

        var velocity = rb.Velocity;
        var forward = Transform.Forward;
        float forwardMs = Vector3.Dot(velocity, forward);
        ForwardSpeed = forwardMs * MsToKmh;
        Speed = velocity.Length() * MsToKmh;
        GroundedWheels = 0;
        foreach (var w in _wheels) if (w is not null && w.IsGrounded) GroundedWheels++;
        IsGrounded = GroundedWheels > 0;

        ReadInputs(dt);
        Drive(rb, forwardMs);
        Steer();
        ApplyDownForce(rb);
        ApplyAntiRoll(rb);
        ApplyStability(rb, dt);
        if (UseNitrousInput && CanControl && InputSource is { Nitrous: > 0.5f }) ApplyBoost(NitrousAcceleration);
        CheckFlip(dt);
    }

    private void ReadInputs(float dt)
    {
        float gas = 0, brake = 0, steer = 0, hand = 0;
        if (CanControl && InputSource is { } input)
        {
            gas = Math.Clamp(input.Gas, 0, 1);
            brake = Math.Clamp(input.Brake, 0, 1);
            steer = Math.Clamp(input.Steer, -1, 1);
            hand = Math.Clamp(input.Handbrake, 0, 1);
        }
        else if (!CanControl) hand = 1;

        // Brake held at a standstill selects reverse; gas at a standstill selects forward.
        const float standstill = 3f; // km/h
        if (Direction == 1 && brake > 0.1f && gas < 0.1f && ForwardSpeed < standstill) Direction = -1;
        else if (Direction == -1 && gas > 0.1f && ForwardSpeed > -standstill) Direction = 1;

        if (Direction == 1) { ThrottleInput = gas; BrakeInput = brake; }
        else { ThrottleInput = brake; BrakeInput = gas; }
        HandbrakeInput = hand;
        SteerInput = MoveTowards(SteerInput, steer, SteerSpeed * dt);
    }

    private void Drive(Rigidbody rb, float forwardMs)
    {
        float limit = (Direction == 1 ? MaxSpeed : MaxReverseSpeed) / MsToKmh;
        float along = forwardMs * Direction; // speed in the chosen direction
        // Torque fades out approaching the top speed.
        float fade = Math.Clamp(1f - along / MathF.Max(0.1f, limit), 0, 1);
        fade = MathF.Min(1, fade * 4f);
        float total = MotorForce * ThrottleInput * fade * Direction;
        int driven = DriveType == DriveType.AllWheelDrive ? 4 : 2;
        for (int i = 0; i < 4; i++)
        {
            var w = _wheels[i];
            if (w is null) continue;
            bool front = i < 2;
            bool isDriven = DriveType == DriveType.AllWheelDrive || (front ? DriveType == DriveType.FrontWheelDrive : DriveType == DriveType.RearWheelDrive);
            w.MotorTorque = isDriven ? total / driven * w.Radius : 0;
            float brake = BrakeForce / 4f * BrakeInput;
            // Rear wheels carry the handbrake; parked (no control) all four hold.
            if (!front || !CanControl) brake = MathF.Max(brake, HandbrakeForce / 2f * HandbrakeInput);
            w.BrakeTorque = brake * w.Radius;
        }

        // Engine: a five-speed box by speed bands.
        float speed = MathF.Abs(forwardMs) * MsToKmh;
        if (Direction < 0 && speed > 1) Gear = -1;
        else if (speed < 1 && ThrottleInput < 0.05f) Gear = 0;
        else Gear = Math.Clamp(1 + (int)(speed / MathF.Max(1, MaxSpeed) * 5f), 1, 5);
        float band = MathF.Max(1, MaxSpeed) / 5f;
        float inGear = Gear <= 0 ? 0 : (speed - (Gear - 1) * band) / band;
        float rpmTarget = IdleEngineRpm + (MaxEngineRpm - IdleEngineRpm) * Math.Clamp(MathF.Max(inGear, ThrottleInput * 0.35f), 0, 1);
        EngineRpm += (rpmTarget - EngineRpm) * 0.2f;
    }

    private void Steer()
    {
        float t = Math.Clamp(Speed / MathF.Max(1, HighSpeedSteerAngleAtSpeed), 0, 1);
        float lockAngle = MaxSteerAngle + (HighSpeedSteerAngle - MaxSteerAngle) * t;
        float angle = SteerInput * lockAngle;
        if (FrontLeftWheel is not null) FrontLeftWheel.SteerAngle = angle;
        if (FrontRightWheel is not null) FrontRightWheel.SteerAngle = angle;
    }

    private void ApplyDownForce(Rigidbody rb)
    {
        if (!IsGrounded || DownForce <= 0) return;
        rb.AddForce(-Transform.Up * DownForce * (Speed / MsToKmh));
    }

    private void ApplyAntiRoll(Rigidbody rb)
    {
        if (AntiRoll <= 0) return;
        AntiRollPair(rb, FrontLeftWheel, FrontRightWheel);
        AntiRollPair(rb, RearLeftWheel, RearRightWheel);
    }

    private void AntiRollPair(Rigidbody rb, WheelCollider? left, WheelCollider? right)
    {
        if (left is null || right is null) return;
        float travelL = left.IsGrounded ? 1f - left.Compression : 1f;
        float travelR = right.IsGrounded ? 1f - right.Compression : 1f;
        float force = (travelL - travelR) * AntiRoll;
        var up = Transform.Up;
        if (left.IsGrounded) rb.AddForceAtPosition(up * -force, left.Transform.Position);
        if (right.IsGrounded) rb.AddForceAtPosition(up * force, right.Transform.Position);
    }

    private void ApplyStability(Rigidbody rb, float dt)
    {
        if (StabilityAssist <= 0) return;
        var up = Transform.Up;
        float tilt = MathF.Acos(Math.Clamp(up.Y, -1, 1));
        var axis = Vector3.Cross(up, Vector3.UnitY);
        float axisLen = axis.Length();
        if (axisLen > 1e-4f) axis /= axisLen;
        else axis = Vector3.Zero;
        var w = rb.AngularVelocity;
        var tiltRate = w - Vector3.UnitY * w.Y; // roll and pitch rate
        if (!IsGrounded)
        {
            // In the air: level the body gently so jumps land on the wheels.
            var accel = axis * (MathF.Min(tilt, 1.2f) * 4f) - tiltRate * 1.5f;
            rb.AddTorque(accel * StabilityAssist, ForceMode.Acceleration);
        }
        else if (tilt > 0.45f && tilt < 2.4f)
        {
            // Tipping over on the ground: push back toward the wheels before it rolls.
            var accel = axis * (MathF.Sin(tilt) * 9f) - tiltRate * 2f;
            rb.AddTorque(accel * StabilityAssist, ForceMode.Acceleration);
        }
    }

    private void CheckFlip(float dt)
    {
        if (!AutoFlipRecovery) { _upsideDownTime = 0; return; }
        if (IsUpsideDown && Speed < 5f) _upsideDownTime += dt;
        else _upsideDownTime = 0;
        if (_upsideDownTime >= FlipRecoveryDelay)
        {
            _upsideDownTime = 0;
            RecoverFromFlip();
        }
    }

    /// <summary>One flip-recovery step: a vehicle on its side or roof is put back on its wheels, heading kept. True if it was.</summary>
    public bool RecoverFromFlip()
    {
        var rb = Rigidbody;
        if (rb is null || rb.IsKinematic || Transform.Up.Y > 0.5f) return false;
        Upright(1.0f);
        rb.Velocity = Vector3.Zero;
        rb.AngularVelocity = Vector3.Zero;
        FlipRecoveries++;
        return true;
    }

    /// <summary>Manual reset: upright with the heading kept and lifted 0.5; nothing while the body is kinematic.</summary>
    public void ResetVehicle()
    {
        var rb = Rigidbody ?? GetComponent<Rigidbody>();
        if (rb is not null && rb.IsKinematic) return;
        Upright(0.5f);
        if (rb is not null) rb.AngularVelocity = Vector3.Zero;
    }

    private void Upright(float lift)
    {
        var t = Transform;
        var heading = HeadingOf(t);
        t.SetPositionAndRotation(t.Position + new Vector3(0, lift, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading));
    }

    /// <summary>The yaw (radians, positive left) that keeps the vehicle's heading.</summary>
    public static float HeadingOf(Transform t)
    {
        var f = t.Forward;
        var flat = new Vector3(f.X, 0, f.Z);
        if (flat.LengthSquared() < 1e-4f)
        {
            var u = t.Up; // nose straight down or up: the roof shows which way it was going
            flat = new Vector3(-u.X, 0, -u.Z) * MathF.Sign(-f.Y);
        }
        if (flat.LengthSquared() < 1e-8f) return 0;
        return MathF.Atan2(-flat.X, -flat.Z);
    }

    /// <summary>A push along the vehicle's forward axis for this step, mass-independent (nitrous).</summary>
    public void ApplyBoost(float acceleration)
    {
        Rigidbody?.AddForce(Transform.Forward * acceleration, ForceMode.Acceleration);
    }

    protected internal override void Update()
    {
        UpdateWheelModels();
        UpdateEngineSound();
    }

    private void UpdateWheelModels()
    {
        for (int i = 0; i < 4; i++)
        {
            var model = WheelModels[i];
            var w = i switch { 0 => FrontLeftWheel, 1 => FrontRightWheel, 2 => RearLeftWheel, _ => RearRightWheel };
            if (model is null || w is null) continue;
            w.GetWorldPose(out var p, out var q);
            model.SetPositionAndRotation(p, q);
        }
    }

    private void UpdateEngineSound()
    {
        float rpm = Math.Clamp((EngineRpm - IdleEngineRpm * 0.5f) / MathF.Max(1, MaxEngineRpm - IdleEngineRpm * 0.5f), 0, 1);
        EnginePitch = MinEnginePitch + (MaxEnginePitch - MinEnginePitch) * rpm;
        EngineVolume = ThrottleInput > 0.05f
            ? MinEngineVolume + (MaxEngineVolume - MinEngineVolume) * ThrottleInput
            : MinEngineVolume * IdleEngineVolume;
        if (EngineAudio is { } audio && audio.IsAlive)
        {
            audio.Pitch = EnginePitch;
            audio.Volume = EngineVolume;
        }
        EngineSoundOutput?.Invoke(EnginePitch, EngineVolume);
    }

    private static float MoveTowards(float current, float target, float maxDelta)
        => MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;
}
