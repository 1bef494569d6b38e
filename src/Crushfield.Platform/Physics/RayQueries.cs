/*
 * Answers ray casts by querying Jitter2's dynamic tree and mapping each shape hit back to its
 * collider through the body registry. Raycast and RaycastAll store the mask, ignored body and
 * trigger choice in fields, then the tree calls RayPreFilter, and for RaycastAll also RayCollect,
 * which read them. Because that state is shared by the whole instance, one cast must finish before
 * the next begins.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Crushfield.Platform.Physics;

/// <summary>Ray casts against the world's shapes, answered with the colliders that own them.</summary>
internal sealed class RayQueries
{
    private readonly World _world;
    private readonly BodyRegistry _bodies;

    // Ray-cast state, read by filter delegates made once so casts do not allocate.
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayCollect;
    private int _rayMask;
    private PhysicsBody? _rayIgnore;
    private bool _rayTriggers;
    private List<RaycastHit>? _rayHits;
    private Vector3 _rayOrigin, _rayDirection;

    public RayQueries(World world, BodyRegistry bodies)
    {
        _world = world;
        _bodies = bodies;
        _rayPre = RayPreFilter;
        _rayCollect = RayCollect;
    }

    /// <summary>Nearest hit along a ray; triggers are skipped unless asked for.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, PhysicsBody? ignore, bool hitTriggers)
    {
        hit = default;
        float len = direction.Length();
        // The negated comparisons also reject NaN, which a plain len <= 1e-9f would let through.
        // One NaN or infinite origin component makes the sum non-finite.
        if (!(len > 1e-9f) || !(maxDistance > 0) || !float.IsFinite(origin.X + origin.Y + origin.Z)) return false;
        // With a unit direction, lambda is a world distance: a direction of (0, 0, 2) and a hit 5
        // units away give lambda 5, not 2.5.
        var dir = direction / len;
        _rayMask = layerMask;
        _rayIgnore = ignore;
        _rayTriggers = hitTriggers;
        bool found;
        IDynamicTreeProxy? proxy;
        JVector normal;
        float lambda;
        if (float.IsPositiveInfinity(maxDistance))
            found = _world.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), _rayPre, null, out proxy, out normal, out lambda);
        else
            found = _world.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), maxDistance, _rayPre, null, out proxy, out normal, out lambda);
        // Dropped so this object does not keep a removed body alive between casts.
        _rayIgnore = null;
        if (!found || proxy is not RigidBodyShape shape || !_bodies.TryGetOwner(shape, out var c)) return false;
        hit = new RaycastHit { Point = origin + dir * lambda, Normal = normal.ToN(), Distance = lambda, Collider = c };
        return true;
    }

    /// <summary>Every hit along a ray, nearest first.</summary>
    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, bool hitTriggers)
    {
        float len = direction.Length();
        if (!(len > 1e-9f) || !(maxDistance > 0)) return Array.Empty<RaycastHit>();
        var dir = direction / len;
        _rayMask = layerMask;
        _rayIgnore = null;
        _rayTriggers = hitTriggers;
        _rayHits = new List<RaycastHit>();
        _rayOrigin = origin;
        _rayDirection = dir;
        if (float.IsPositiveInfinity(maxDistance))
            _world.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), _rayPre, _rayCollect, out _, out _, out _);
        else
            _world.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), maxDistance, _rayPre, _rayCollect, out _, out _, out _);
        var hits = _rayHits;
        _rayHits = null;
        // Hits arrive in the tree's visiting order, not by distance. The sort is unstable, so
        // equal distances may come out in either order.
        hits.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        return hits.ToArray();
    }

    /// <summary>
    /// Decides per candidate shape, before the exact ray test, so a rejected shape can neither be
    /// reported nor block what lies behind it.
    /// </summary>
    private bool RayPreFilter(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape shape || !_bodies.TryGetOwner(shape, out var c)) return false;
        if (c.IsTrigger && !_rayTriggers) return false;
        if (_rayIgnore is not null && ReferenceEquals(c.Body, _rayIgnore)) return false;
        // Layer 3 tests bit 8 of the mask. The & 31 keeps the shift in range, so layer 35 would
        // share layer 3's bit.
        return (_rayMask & (1 << (c.SceneObject.Layer & 31))) != 0;
    }

    /// <summary>
    /// Records the hit, then refuses it, so the tree does not shorten the ray to it and farther
    /// shapes are still reported.
    /// </summary>
    private bool RayCollect(DynamicTree.RayCastResult result)
    {
        if (result.Entity is RigidBodyShape s && _bodies.TryGetOwner(s, out var c))
            _rayHits!.Add(new RaycastHit { Point = _rayOrigin + _rayDirection * result.Lambda, Normal = result.Normal.ToN(), Distance = result.Lambda, Collider = c });
        return false; // keep looking
    }
}
