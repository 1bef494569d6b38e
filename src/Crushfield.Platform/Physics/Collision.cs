using System.Numerics;
using Crushfield.Platform.Objects;

namespace Crushfield.Platform.Physics;

/// <summary>
/// What a collision callback is told: the other object (its tag works) and the impact. The one given
/// to a stay callback is refilled for the next; keep what you need from it, not the object.
/// </summary>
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

    /// <summary>Refills a collision the physics reuses for stay callbacks (so resting contacts cost nothing).</summary>
    internal void Set(SceneObject other, Collider? collider, Vector3 relativeVelocity, Vector3 point, Vector3 normal)
    {
        SceneObject = other;
        Collider = collider;
        RelativeVelocity = relativeVelocity;
        Point = point;
        Normal = normal;
    }

    /// <summary>The object carrying the other collider.</summary>
    public SceneObject SceneObject { get; private set; }
    public Collider? Collider { get; private set; }
    /// <summary>The other collider's rigid body; null when it is static.</summary>
    public Rigidbody? Rigidbody => Collider?.AttachedRigidbody;
    public Transform Transform => SceneObject.Transform;
    /// <summary>This body's velocity minus the other's, just before the impact.</summary>
    public Vector3 RelativeVelocity { get; private set; }
    /// <summary>A point of the contact, world frame.</summary>
    public Vector3 Point { get; private set; }
    /// <summary>Contact normal, pointing from the other object towards this one.</summary>
    public Vector3 Normal { get; private set; }
}
