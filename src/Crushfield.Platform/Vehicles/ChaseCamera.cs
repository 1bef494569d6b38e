using System.Numerics;
using Crushfield.Platform.Mathematics;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Physics;
using Crushfield.Platform.Timing;

namespace Crushfield.Platform.Vehicles;

/// <summary>
/// Follows a vehicle from behind: keeps <see cref="Distance"/> behind and <see cref="Height"/> above
/// it, looking down at <see cref="Pitch"/> degrees, and swings round to the vehicle's heading with
/// <see cref="RotationDamping"/>. It moves its own transform (the rig); the camera sits below it.
/// Anything solid between the vehicle and the camera (a wall, a rival truck) moves the camera up
/// over it or in front of it at once (<see cref="Clearance"/>); once clear it eases back.
/// </summary>
public sealed class ChaseCamera : Behaviour
{
    public Transform? Target { get; set; }
    /// <summary>Degrees below the horizon.</summary>
    public float Pitch { get; set; } = 21.1f;
    public float Distance { get; set; } = 7.16f;
    public float Height { get; set; } = 2.77f;
    /// <summary>How quickly the view turns to the heading (per second); 0 does not turn.</summary>
    public float RotationDamping { get; set; } = 0.7f;
    public float HeightDamping { get; set; } = 4f;
    /// <summary>Position smoothing time, seconds; 0 sticks.</summary>
    public float FollowSmoothTime { get; set; } = 0.05f;
    /// <summary>Where the camera itself sits in the rig's frame: the point kept clear.</summary>
    public Vector3 ViewOffset { get; set; }
    public ChaseClearance Clearance { get; } = new();

    private float _yaw;
    private float _height;
    private Vector3 _velocity;
    private Vector3 _follow;
    private bool _placed;

    /// <summary>Jumps straight to the resting view behind the target.</summary>
    public void Snap()
    {
        var t = Target;
        if (t is null) return;
        _yaw = CarController.HeadingOf(t);
        _height = t.Position.Y + Height;
        _follow = Desired(t);
        _velocity = Vector3.Zero;
        Clearance.Reset();
        Place(t, 0f);
        _placed = true;
    }

    protected internal override void LateUpdate()
    {
        var t = Target;
        if (t is null || !t.IsAlive) return;
        if (!_placed) { Snap(); return; }
        float dt = Time.DeltaTime;
        if (dt <= 0) return;
        float heading = CarController.HeadingOf(t);
        // Reversing: keep looking the way the truck faces rather than spinning round.
        float k = 1f - MathF.Exp(-RotationDamping * 3f * dt);
        _yaw += MathUtil.WrapAngle((heading - _yaw) * 180f / MathF.PI) * MathF.PI / 180f * k;
        float kh = 1f - MathF.Exp(-HeightDamping * dt);
        _height += (t.Position.Y + Height - _height) * kh;
        var desired = Desired(t);
        _follow = FollowSmoothTime > 0
            ? MathUtil.SmoothDamp(_follow, desired, ref _velocity, FollowSmoothTime, dt)
            : desired;
        Place(t, dt);
    }

    /// <summary>Puts the rig where its camera has a clear view of the target.</summary>
    private void Place(Transform t, float dt)
    {
        var view = ViewRotation();
        var lift = Vector3.Transform(ViewOffset, view);
        var (camera, turned) = Clearance.Apply(t.Position, _follow + lift, view, t.SceneObject.GetComponent<Rigidbody>(), dt);
        Transform.SetPositionAndRotation(camera - Vector3.Transform(ViewOffset, turned), turned);
    }

    private Vector3 Desired(Transform t)
    {
        var back = Vector3.Transform(Vector3.UnitZ, Quaternion.CreateFromAxisAngle(Vector3.UnitY, _yaw));
        var p = t.Position + back * Distance;
        p.Y = _height;
        return p;
    }

    private Quaternion ViewRotation()
        => Quaternion.CreateFromAxisAngle(Vector3.UnitY, _yaw) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -Pitch * MathF.PI / 180f);
}
