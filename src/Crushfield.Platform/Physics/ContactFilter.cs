using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Crushfield.Platform.Physics;

/// <summary>
/// Sits in the solver's narrow phase: trigger overlaps are recorded and given no response, and
/// solid contacts are recorded for the callbacks after the step.
/// </summary>
internal sealed class ContactFilter : INarrowPhaseFilter
{
    private readonly BodyRegistry? _bodies;
    private readonly ContactDispatch? _contacts;
    private readonly INarrowPhaseFilter? _inner;

    /// <summary>Without bodies and contacts (the warm-up world) it only chains to the usual filter.</summary>
    public ContactFilter(BodyRegistry? bodies, ContactDispatch? contacts, INarrowPhaseFilter? inner)
    {
        _bodies = bodies;
        _contacts = contacts;
        _inner = inner;
    }

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        if (_bodies is null || _contacts is null) return _inner?.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration) ?? true;
        _bodies.TryGetOwner(shapeA, out var ca);
        _bodies.TryGetOwner(shapeB, out var cb);
        if (ca is not null && cb is not null && (ca.IsTrigger || cb.IsTrigger))
        {
            if (penetration >= 0)
            {
                if (ca.IsTrigger) _contacts.RecordTrigger(ca, cb, pointA.ToN());
                else _contacts.RecordTrigger(cb, ca, pointB.ToN());
            }
            return false;
        }
        bool keep = _inner?.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration) ?? true;
        if (keep && ca is not null && cb is not null && penetration > -0.02f)
            _contacts.RecordContact(ca, cb, ((pointA + pointB) * 0.5f).ToN(), normal.ToN());
        return keep;
    }
}
