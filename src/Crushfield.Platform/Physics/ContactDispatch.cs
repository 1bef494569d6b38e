using System.Numerics;
using Crushfield.Platform.Diagnostics;
using Crushfield.Platform.Objects;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Crushfield.Platform.Physics;

/// <summary>
/// The step's contacts and trigger overlaps, paired per body and compared with the step before,
/// then delivered to the behaviours involved as enter, stay and exit after the fixed updates.
/// </summary>
internal sealed class ContactDispatch
{
    private readonly World _world;
    private readonly BodyRegistry _bodies;
    private Dictionary<long, ContactRecord> _current = new();
    private Dictionary<long, ContactRecord> _previous = new();
    private readonly List<long> _scratchKeys = new();

    public ContactDispatch(World world, BodyRegistry bodies)
    {
        _world = world;
        _bodies = bodies;
    }

    /// <summary>Before the solver runs: this step's pairs start empty, last step's are kept for comparison.</summary>
    public void BeginStep()
    {
        (_previous, _current) = (_current, _previous);
        _current.Clear();
    }


    private struct ContactRecord
    {
        public Collider A, B;
        public bool Trigger;
        public Vector3 Point, Normal;
    }

    private static long Key(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    public void RecordTrigger(Collider trigger, Collider other, Vector3 point)
    {
        if (trigger.Body is null || other.Body is null) return;
        // One pair per trigger and body, so a truck of several colliders enters a trigger once.
        long key = Key(trigger.Id, other.Body.EntityId) | (1L << 62);
        // The solver's pair order is not ours: report the earliest-made collider, whatever came first.
        if (_current.TryGetValue(key, out var seen) && seen.B.Id <= other.Id) return;
        _current[key] = new ContactRecord { A = trigger, B = other, Trigger = true, Point = point };
    }

    public void RecordContact(Collider a, Collider b, Vector3 point, Vector3 normal)
    {
        if (a.Body is null || b.Body is null) return;
        long key = Key(a.Body.EntityId, b.Body.EntityId);
        if (a.Body.EntityId > b.Body.EntityId) { (a, b) = (b, a); normal = -normal; }
        if (_current.TryGetValue(key, out var seen) && (seen.A.Id < a.Id || (seen.A.Id == a.Id && seen.B.Id <= b.Id))) return;
        _current[key] = new ContactRecord { A = a, B = b, Point = point, Normal = normal };
    }

    /// <summary>After the solver: the overlaps it does not report, and resting pairs it did not test.</summary>
    public void AfterSolve()
    {
        KinematicTriggers();
        KeepRestingContacts();
    }

    private readonly List<IDynamicTreeProxy> _queryHits = new();

    /// <summary>
    /// The solver never tests a kinematic body against static or kinematic shapes, so its trigger
    /// overlaps (a driven truck passing a checkpoint, a moving trigger sweeping props) are found here.
    /// </summary>
    private void KinematicTriggers()
    {
        foreach (var body in _bodies.Dynamic)
        {
            if (!body.Rigidbody!.IsKinematic) continue;
            var j = body.J;
            var pos = j.Position;
            var ori = j.Orientation;
            foreach (var c in body.Colliders)
            {
                foreach (var shape in c.Shapes)
                {
                    shape.CalculateBoundingBox(ori, pos, out var box);
                    _queryHits.Clear();
                    _world.DynamicTree.Query(_queryHits, box);
                    foreach (var proxy in _queryHits)
                    {
                        if (proxy is not RigidBodyShape other || ReferenceEquals(other.RigidBody, j)) continue;
                        if (other.RigidBody is not { MotionType: not MotionType.Dynamic } ob) continue; // dynamic pairs are the solver's
                        if (!_bodies.TryGetOwner(other, out var oc) || (!c.IsTrigger && !oc.IsTrigger)) continue;
                        var oPos = ob.Position;
                        var oOri = ob.Orientation;
                        var a = shape;
                        if (!NarrowPhase.Overlap(a, other, ori, oOri, pos, oPos)) continue;
                        if (c.IsTrigger) RecordTrigger(c, oc, pos.ToN());
                        else RecordTrigger(oc, c, pos.ToN());
                    }
                }
            }
        }
        _queryHits.Clear();
    }

    /// <summary>A body asleep against another is not tested: keep the pair rather than report an exit.</summary>
    private void KeepRestingContacts()
    {
        foreach (var (key, rec) in _previous)
        {
            if (_current.ContainsKey(key)) continue;
            var ba = rec.A.Body; var bb = rec.B.Body;
            if (ba is null || bb is null) continue;
            if (ba.IsResting && bb.IsResting && rec.A.IsActiveAndEnabled && rec.B.IsActiveAndEnabled)
                _current[key] = rec;
        }
    }

    public void DeliverContacts()
    {
        // In the order of our own ids, not the solver's pair order, which differs from run to run:
        // two crates smashed in one step must go the same way every time a seed is replayed.
        _scratchKeys.Clear();
        foreach (var key in _current.Keys) _scratchKeys.Add(key);
        _scratchKeys.Sort();
        foreach (var key in _scratchKeys)
        {
            var rec = _current[key];
            if (_previous.ContainsKey(key)) Send(rec, Phase.Stay);
            else Send(rec, Phase.Enter);
        }
        _scratchKeys.Clear();
        foreach (var key in _previous.Keys) if (!_current.ContainsKey(key)) _scratchKeys.Add(key);
        _scratchKeys.Sort();
        foreach (var key in _scratchKeys) Send(_previous[key], Phase.Exit);
        _scratchKeys.Clear();
    }

    private enum Phase { Enter, Stay, Exit }

    private static void Send(in ContactRecord rec, Phase phase)
    {
        if (rec.Trigger)
        {
            SendTrigger(rec.A, rec.B, phase);
            SendTrigger(rec.B, rec.A, phase);
        }
        else
        {
            SendCollision(rec.A, rec.B, rec.Point, -rec.Normal, phase);
            SendCollision(rec.B, rec.A, rec.Point, rec.Normal, phase);
        }
    }

    private static void SendTrigger(Collider self, Collider other, Phase phase)
    {
        var obj = self.SceneObject;
        if (!obj.IsAlive) return;
        DispatchTrigger(obj, other, phase);
        var rbObj = self.AttachedRigidbody?.SceneObject;
        if (rbObj is not null && !ReferenceEquals(rbObj, obj)) DispatchTrigger(rbObj, other, phase);
    }

    private static void DispatchTrigger(SceneObject obj, Collider other, Phase phase)
    {
        var list = obj.Components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not Behaviour b || !b.IsActiveAndEnabled) continue;
            try
            {
                switch (phase)
                {
                    case Phase.Enter: b.OnTriggerEnter(other); break;
                    case Phase.Stay: b.OnTriggerStay(other); break;
                    default: b.OnTriggerExit(other); break;
                }
            }
            catch (Exception ex) { Log.Error($"{b.GetType().Name}.OnTrigger{phase} on '{obj.Name}' failed: {ex}"); }
        }
    }

    private static void SendCollision(Collider self, Collider other, Vector3 point, Vector3 normal, Phase phase)
    {
        var obj = self.SceneObject;
        if (!obj.IsAlive) return;
        var rbObj = self.AttachedRigidbody?.SceneObject;
        bool onSelf = HasLiveBehaviour(obj);
        bool onBody = rbObj is not null && !ReferenceEquals(rbObj, obj) && HasLiveBehaviour(rbObj);
        if (!onSelf && !onBody) return;
        var selfV = self.AttachedRigidbody is { } ra ? (phase == Phase.Enter ? ra.PreviousVelocity : ra.Velocity) : Vector3.Zero;
        var otherV = other.AttachedRigidbody is { } rb ? (phase == Phase.Enter ? rb.PreviousVelocity : rb.Velocity) : Vector3.Zero;
        Collision collision;
        if (phase == Phase.Stay)
        {
            collision = StayCollision;
            collision.Set(other.SceneObject, other, selfV - otherV, point, normal);
        }
        else
        {
            // One object for every enter and exit too: behaviours read it during the call and keep nothing.
            collision = EventCollision;
            collision.Set(other.SceneObject, other, selfV - otherV, point, normal);
        }
        if (onSelf) DispatchCollision(obj, collision, phase);
        if (onBody) DispatchCollision(rbObj!, collision, phase);
    }

    [ThreadStatic] private static Collision? _stayCollision;
    private static Collision StayCollision => _stayCollision ??= new Collision(null!, null, default, default, default);
    [ThreadStatic] private static Collision? _eventCollision;
    private static Collision EventCollision => _eventCollision ??= new Collision(null!, null, default, default, default);

    private static bool HasLiveBehaviour(SceneObject obj)
    {
        var list = obj.Components;
        for (int i = 0; i < list.Count; i++) if (list[i] is Behaviour b && b.IsActiveAndEnabled) return true;
        return false;
    }

    private static void DispatchCollision(SceneObject obj, Collision collision, Phase phase)
    {
        var list = obj.Components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not Behaviour b || !b.IsActiveAndEnabled) continue;
            try
            {
                switch (phase)
                {
                    case Phase.Enter: b.OnCollisionEnter(collision); break;
                    case Phase.Stay: b.OnCollisionStay(collision); break;
                    default: b.OnCollisionExit(collision); break;
                }
            }
            catch (Exception ex) { Log.Error($"{b.GetType().Name}.OnCollision{phase} on '{obj.Name}' failed: {ex}"); }
        }
    }
}
