/*
 * Forwards ray and sphere queries to the world of the current engine, so callers need no reference
 * to it. Without a world the queries answer as a miss: false with a default hit, or an empty
 * array. Reading gravity then gives a default too, while setting it goes through PhysicsWorld.For.
 */
using System.Numerics;

namespace Crushfield.Platform.Physics;

/// <summary>Scene queries and global settings of the current engine's physics.</summary>
public static class Physics
{
    public const int DefaultLayer = 0;
    public const int IgnoreRaycastLayer = 2;
    public const int AllLayers = ~0;
    /// <summary>
    /// A layer mask holds one bit per layer. Clearing bit 2 leaves ~4, so queries skip that layer
    /// unless the caller passes another mask.
    /// </summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycastLayer);

    /// <summary>Gravity of the current engine's world (created if needed).</summary>
    public static Vector3 Gravity
    {
        // Reading creates no world; until there is one, the answer is 9.81 downwards.
        get => PhysicsWorld.Current?.Gravity ?? new Vector3(0, -9.81f, 0);
        set => PhysicsWorld.For(Hosting.Engine.Current).Gravity = value;
    }

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        var world = PhysicsWorld.Current;
        if (world is null) { hit = default; return false; }
        return world.Raycast(origin, direction, out hit, maxDistance, layerMask);
    }

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
        => Raycast(origin, direction, out _, maxDistance, layerMask);

    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        var world = PhysicsWorld.Current;
        if (world is null) { hit = default; return false; }
        return world.SphereCast(origin, radius, direction, out hit, maxDistance, layerMask);
    }

    /// <summary>
    /// Without a world the result is an empty array, not null, so callers can loop over it
    /// unchecked.
    /// </summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
        => PhysicsWorld.Current?.RaycastAll(origin, direction, maxDistance, layerMask) ?? Array.Empty<RaycastHit>();
}
