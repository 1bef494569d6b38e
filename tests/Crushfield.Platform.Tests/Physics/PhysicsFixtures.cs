using System.Numerics;
using Crushfield.Platform.Hosting;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Physics;
using Crushfield.Platform.Vehicles;

namespace Crushfield.Platform.Tests.Physics;

/// <summary>Small physical scenes for the tests: ground, walls, ramps and the test truck.</summary>
internal static class PhysicsFixtures
{
    /// <summary>The test truck: 60 km/h within 8 s on flat ground is its promise.</summary>
    public static readonly VehicleRigSettings TestTruck = new()
    {
        Mass = 1500f,
        MotorForce = 9000f,
        TopSpeedKmh = 70f,
    };

    public static SceneObject Ground(float size = 400f, string tag = SceneObject.Untagged)
    {
        var g = new SceneObject("Ground") { Tag = tag };
        g.Transform.Position = new Vector3(0, -0.5f, 0);
        var box = g.AddComponent<BoxCollider>();
        box.Size = new Vector3(size, 1, size);
        box.Friction = 0.8f;
        return g;
    }

    public static SceneObject Box(string name, Vector3 position, Vector3 size, Quaternion? rotation = null, float mass = 0, string tag = SceneObject.Untagged)
    {
        var o = new SceneObject(name) { Tag = tag };
        o.Transform.SetPositionAndRotation(position, rotation ?? Quaternion.Identity);
        o.AddComponent<BoxCollider>().Size = size;
        if (mass > 0) o.AddComponent<Rigidbody>().Mass = mass;
        return o;
    }

    /// <summary>A wedge ramp rising along −Z from <paramref name="foot"/>: length, width, height.</summary>
    public static SceneObject Ramp(Vector3 foot, float length, float width, float height)
    {
        float angle = MathF.Atan2(height, length);
        float slope = MathF.Sqrt(length * length + height * height);
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitX, angle);
        // A thick slab whose top face runs from the foot up to the lip.
        var centreTop = foot + new Vector3(0, height / 2, -length / 2);
        var down = Vector3.Transform(-Vector3.UnitY, rot);
        return Box("Ramp", centreTop + down * 0.5f, new Vector3(width, 1f, slope), rot);
    }

    public static CarController Truck(Vector3 position, float headingDegrees = 0, IVehicleInput? input = null, VehicleRigSettings? settings = null, string name = "Truck")
    {
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, headingDegrees * MathF.PI / 180f);
        var car = VehicleRig.Build(name, position + new Vector3(0, 1.2f, 0), rot, settings ?? TestTruck);
        car.InputSource = input;
        return car;
    }
}
