using System.Numerics;
using Crushfield.Platform.Objects;

namespace Crushfield.Platform.Physics;

/// <summary>Base of the collision shapes. A trigger collider reports overlaps and gives no response.</summary>
public abstract class Collider : Component
{
    public bool IsTrigger { get; set; }
}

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

    /// <summary>The other object.</summary>
    public SceneObject SceneObject { get; }
    public Collider? Collider { get; }
    public Transform Transform => SceneObject.Transform;
    public Vector3 RelativeVelocity { get; }
    public Vector3 Point { get; }
    public Vector3 Normal { get; }
}
