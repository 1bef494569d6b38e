using Crushfield.Platform.Objects;
using Crushfield.Platform.Physics;
using Crushfield.Platform.Timing;
using Crushfield.Platform.Vehicles;

namespace Crushfield.Game.Presentation;

/// <summary>
/// Lifts a separate chassis above four wheel colliders with a constant force and keeps the
/// chassis trailing this object's position.
/// </summary>
public sealed class WheelCarController : Behaviour
{
    public WheelCollider? frontLeftWheel;
    public WheelCollider? frontRightWheel;
    public WheelCollider? rearLeftWheel;
    public WheelCollider? rearRightWheel;
    public Transform? chassis;
    public float suspensionHeight = 0.5f;
    public float suspensionForce = 5000f;

    protected override void FixedUpdate()
    {
        if (chassis is null || !chassis.IsAlive) return;
        float s = MeanTravel();
        var chassisBody = chassis.SceneObject.GetComponent<Rigidbody>();
        chassisBody?.AddForceAtPosition(chassis.Up * (suspensionForce * s), chassis.Position);
        var goal = Transform.Position - Transform.Up * (suspensionHeight * s);
        float k = Math.Clamp(Time.DeltaTime * 10f, 0, 1);
        chassis.Position += (goal - chassis.Position) * k;
    }

    /// <summary>Mean over the wheels of suspension distance minus force application point distance.</summary>
    internal float MeanTravel()
    {
        float sum = 0;
        int n = 0;
        Add(frontLeftWheel, ref sum, ref n);
        Add(frontRightWheel, ref sum, ref n);
        Add(rearLeftWheel, ref sum, ref n);
        Add(rearRightWheel, ref sum, ref n);
        return n == 0 ? 0 : sum / n;
    }

    private static void Add(WheelCollider? w, ref float sum, ref int n)
    {
        if (w is null) return;
        sum += w.SuspensionDistance - w.ForceAppPointDistance;
        n++;
    }
}
