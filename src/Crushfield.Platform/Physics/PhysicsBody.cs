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

    public bool IsStatic => Rigidbody is null;
    /// <summary>Neither moving nor able to move by itself: asleep, or static.</summary>
    public bool IsResting => IsStatic || !J.IsActive;
}
