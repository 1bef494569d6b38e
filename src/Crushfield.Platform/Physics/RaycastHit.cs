/*
 * Carries the result of ray and sphere casts; object properties are read through Collider, so a
 * default value from a miss gives null for them.
 */
using System.Numerics;
using Crushfield.Platform.Objects;

namespace Crushfield.Platform.Physics;

/// <summary>What a ray cast found.</summary>
public struct RaycastHit
{
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
    public Collider? Collider;

    public readonly Rigidbody? Rigidbody => Collider?.AttachedRigidbody;
    public readonly SceneObject? SceneObject => Collider?.SceneObject;
    public readonly Transform? Transform => Collider?.Transform;
}
