using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Crushfield.Platform.Physics;

/// <summary>Sphere casts (a ball swept along a line) against the world's shapes, answered with the colliders that own them.</summary>
internal sealed class SphereQueries
{
    private readonly World _world;
    private readonly BodyRegistry _bodies;

    // Filter state, read by a delegate made once so casts do not allocate.
    private readonly DynamicTree.SweepCastFilterPre _pre;
    private int _mask;
    private PhysicsBody? _ignore;
    private bool _triggers;

    public SphereQueries(World world, BodyRegistry bodies)
    {
        _world = world;
        _bodies = bodies;
        _pre = PreFilter;
    }

    /// <summary>
    /// First shape a sphere of <paramref name="radius"/> touches moving from <paramref name="origin"/>
    /// along <paramref name="direction"/>; the hit's distance is how far the centre got. Triggers are
    /// skipped unless asked for.
    /// </summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, PhysicsBody? ignore, bool hitTriggers)
    {
        hit = default;
        float len = direction.Length();
        if (!(len > 1e-9f) || !(maxDistance > 0) || !(radius > 0) || !float.IsFinite(origin.X + origin.Y + origin.Z)) return false;
        var dir = (direction / len).ToJ();
        var from = origin.ToJ();
        _mask = layerMask;
        _ignore = ignore;
        _triggers = hitTriggers;
        bool found = float.IsPositiveInfinity(maxDistance)
            ? _world.DynamicTree.SweepCastSphere(radius, from, dir, _pre, null, out var proxy, out _, out var pointB, out var normal, out float lambda)
            : _world.DynamicTree.SweepCastSphere(radius, from, dir, maxDistance, _pre, null, out proxy, out _, out pointB, out normal, out lambda);
        _ignore = null;
        if (!found || proxy is not RigidBodyShape shape || !_bodies.TryGetOwner(shape, out var c)) return false;
        hit = new RaycastHit { Point = pointB.ToN(), Normal = normal.ToN(), Distance = lambda, Collider = c };
        return true;
    }

    private bool PreFilter(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape shape || !_bodies.TryGetOwner(shape, out var c)) return false;
        if (c.IsTrigger && !_triggers) return false;
        if (_ignore is not null && ReferenceEquals(c.Body, _ignore)) return false;
        return (_mask & (1 << (c.SceneObject.Layer & 31))) != 0;
    }
}
