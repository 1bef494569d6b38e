using System.Numerics;
using Crushfield.Platform.Objects;
using Jitter2.Dynamics;

namespace Crushfield.Platform.Physics;

/// <summary>One Jitter body: a rigid body's, or a static collider's own.</summary>
internal sealed class PhysicsBody
{
    public PhysicsBody(RigidBody j, Transform transform, int entityId)
    {
        J = j;
        Transform = transform;
        EntityId = entityId;
        j.Tag = this;
    }

    public readonly RigidBody J;
    public readonly Transform Transform;
    public readonly int EntityId;
    public Rigidbody? Rigidbody;
    public readonly List<Collider> Colliders = new();
    public int SyncedVersion = int.MinValue;
    public Vector3 BuiltScale;
    public float DampingFor = -1, AngularDampingFor = -1, DampingDt;
    public Vector3 KinematicPosition;
    public Quaternion KinematicRotation = Quaternion.Identity;

    // Poses of the last two steps for drawing in between; the interpolated one is on the
    // transform from the tween stage until the next step puts the true pose back.
    public Vector3 PreviousPosition, CurrentPosition;
    public Quaternion PreviousRotation = Quaternion.Identity, CurrentRotation = Quaternion.Identity;
    public bool HasPose, Teleported, ShowingInterpolated;
    public int InterpolatedVersion;

    public bool IsStatic => Rigidbody is null;
    /// <summary>Neither moving nor able to move by itself: asleep, or static.</summary>
    public bool IsResting => IsStatic || !J.IsActive;
}
