using System.Numerics;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Physics;

namespace Crushfield.Platform.Vehicles;

/// <summary>The physical make-up of a four-wheeled vehicle.</summary>
public sealed record VehicleRigSettings
{
    public float Mass { get; init; } = 1500f;
    public float MotorForce { get; init; } = 9000f;
    public float BrakeForce { get; init; } = 13000f;
    public float TopSpeedKmh { get; init; } = 70f;
    public float SteerAngle { get; init; } = 32f;
    public float WheelRadius { get; init; } = 0.9f;
    public float SuspensionDistance { get; init; } = 0.45f;
    public float Spring { get; init; } = 42000f;
    public float Damper { get; init; } = 4200f;
    /// <summary>Distance between the axles, metres.</summary>
    public float WheelBase { get; init; } = 2.9f;
    /// <summary>Distance between left and right wheels, metres.</summary>
    public float Track { get; init; } = 2.3f;
    /// <summary>The body box (width, height, length), centred on the rig's origin.</summary>
    public Vector3 BodySize { get; init; } = new(2.2f, 1.0f, 4.2f);
    /// <summary>Centre of mass below the origin keeps it on its wheels.</summary>
    public Vector3 CenterOfMass { get; init; } = new(0, -0.45f, 0);
    /// <summary>Where the tyre forces act above the contact; a share of the wheel radius.</summary>
    public float ForceAppPoint { get; init; } = 0.6f;
    public float Grip { get; init; } = 1.2f;
}

/// <summary>
/// Builds the moving parts of a vehicle: a rigid body with a box, four wheel colliders on children
/// named "Wheel FL/FR/RL/RR" at the body's mid-height, and the car controller wired to them. Looks
/// are added by the caller (the wheel models go into <see cref="CarController.WheelModels"/>).
/// </summary>
public static class VehicleRig
{
    public static readonly string[] WheelNames = { "Wheel FL", "Wheel FR", "Wheel RL", "Wheel RR" };

    public static CarController Build(string name, Vector3 position, Quaternion rotation, VehicleRigSettings settings, SceneObject? parent = null)
    {
        var root = new SceneObject(name, parent);
        root.Transform.SetPositionAndRotation(position, rotation);
        var rb = root.AddComponent<Rigidbody>();
        rb.Mass = settings.Mass;
        rb.CenterOfMass = settings.CenterOfMass;
        rb.AngularDrag = 0.5f;
        rb.Interpolate = true;
        var box = root.AddComponent<BoxCollider>();
        box.Size = settings.BodySize;
        box.Friction = 0.4f;

        var wheels = new WheelCollider[4];
        for (int i = 0; i < 4; i++)
        {
            float x = (i % 2 == 0 ? -1 : 1) * settings.Track / 2;
            float z = (i < 2 ? -1 : 1) * settings.WheelBase / 2;
            var w = new SceneObject(WheelNames[i], root);
            w.Transform.LocalPosition = new Vector3(x, 0, z);
            var wc = w.AddComponent<WheelCollider>();
            wc.Radius = settings.WheelRadius;
            wc.SuspensionDistance = settings.SuspensionDistance;
            wc.Spring = settings.Spring;
            wc.Damper = settings.Damper;
            wc.Mass = 40f;
            wc.ForceAppPointDistance = settings.WheelRadius * settings.ForceAppPoint;
            wc.ForwardFriction = settings.Grip;
            wc.SidewaysFriction = settings.Grip;
            wheels[i] = wc;
        }

        var car = root.AddComponent<CarController>();
        car.FrontLeftWheel = wheels[0];
        car.FrontRightWheel = wheels[1];
        car.RearLeftWheel = wheels[2];
        car.RearRightWheel = wheels[3];
        car.MotorForce = settings.MotorForce;
        car.BrakeForce = settings.BrakeForce;
        car.MaxSpeed = settings.TopSpeedKmh;
        car.MaxSteerAngle = settings.SteerAngle;
        return car;
    }
}
