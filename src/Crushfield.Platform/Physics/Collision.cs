using System.Numerics;
using Crushfield.Platform.Objects;

namespace Crushfield.Platform.Physics;

/// <summary>What a collision callback is told: the other object (its tag works) and the impact.</summary>
public sealed class Collision
{
    public Collision(SceneObject other, Collider? collider, Vector3 relativeVelocity, Vector3 point, Vector3 normal)
    {
        SceneObject = other;
        Collider = collider;
        RelativeVelocity = relativeVelocity;
        Point = point;
        Normal = normal;
    }

    /// <summary>The object carrying the other collider.</summary>
    public SceneObject SceneObject { get; }
    public Collider? Collider { get; }
    /// <summary>The other collider's rigid body; null when it is static.</summary>
    public Rigidbody? Rigidbody => Collider?.AttachedRigidbody;
    public Transform Transform => SceneObject.Transform;
    /// <summary>This body's velocity minus the other's, just before the impact.</summary>
    public Vector3 RelativeVelocity { get; }
    /// <summary>A point of the contact, world frame.</summary>
    public Vector3 Point { get; }
    /// <summary>Contact normal, pointing from the other object towards this one.</summary>
    public Vector3 Normal { get; }
}
