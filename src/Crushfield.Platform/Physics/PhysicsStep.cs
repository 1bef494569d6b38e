/*
 * Moves poses and velocities between transforms and solver bodies around each solver run, and
 * blends drawn poses in between. Transform versions tell this code's own writes from the game's: a
 * version that differs from the recorded one means the object was moved, and the body follows it.
 * Step prepares bodies, runs the solver and writes the results back; Interpolate then shows a
 * blended pose, which the next Step replaces with the true one before using the transform. Body
 * positions are centres of mass, so the offset is added going in and taken off coming out.
 */
using System.Numerics;
using Crushfield.Platform.Diagnostics;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Timing;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Crushfield.Platform.Physics;

/// <summary>
/// One fixed step: objects to bodies, the pre-step hooks (wheels), the solver, bodies back to
/// objects, the post-step hooks; and between steps, interpolated bodies drawn where they were.
/// </summary>
internal sealed class PhysicsStep
{
    private readonly PhysicsWorld _owner;
    private readonly World _world;
    private readonly BodyRegistry _bodies;
    private readonly ContactDispatch _contacts;
    private readonly List<IPhysicsStepHook> _hooks = new();

    public PhysicsStep(PhysicsWorld owner, World world, BodyRegistry bodies, ContactDispatch contacts)
    {
        _owner = owner;
        _world = world;
        _bodies = bodies;
        _contacts = contacts;
    }

    public long StepCount { get; private set; }

    /// <summary>
    /// Adding a hook twice has no effect, so it runs once per step; hooks run in the order they
    /// were added.
    /// </summary>
    public void AddHook(IPhysicsStepHook hook) { if (!_hooks.Contains(hook)) _hooks.Add(hook); }
    public void RemoveHook(IPhysicsStepHook hook) => _hooks.Remove(hook);

    public T? FindHook<T>() where T : class, IPhysicsStepHook
    {
        for (int i = 0; i < _hooks.Count; i++) if (_hooks[i] is T hook) return hook;
        return null;
    }

    public void Step(float dt)
    {
        _world.Gravity = _owner.Gravity.ToJ();
        var statics = _bodies.Static;
        var dynamics = _bodies.Dynamic;
        foreach (var body in statics) SyncStatic(body);
        foreach (var body in dynamics) PrepareDynamic(body, dt);
        for (int i = 0; i < _hooks.Count; i++) _hooks[i].BeforeSolve(_owner, dt);

        // Must come before the solver, whose narrow phase records this step's pairs; clearing
        // afterwards would lose them.
        _contacts.BeginStep();
        _world.Step(dt, false);
        StepCount++;
        _stepsThisFrame++;

        // Comes before the contact pass and the hooks: the kinematic overlap test reads body
        // poses, which are only final once written back.
        foreach (var body in dynamics) WriteBack(body);
        _contacts.AfterSolve();
        for (int i = 0; i < _hooks.Count; i++) _hooks[i].AfterSolve(_owner, dt);
    }

    private void SyncStatic(PhysicsBody body)
    {
        var t = body.Transform;
        if (t.Version == body.SyncedVersion) return;
        body.SyncedVersion = t.Version;
        // Scale is baked into the shapes, so a changed scale needs new ones, while a plain move
        // only needs the pose below.
        if (Vector3.DistanceSquared(t.LossyScale, body.BuiltScale) > 1e-10f) _bodies.RebuildBody(body);
        body.J.Position = t.Position.ToJ();
        body.J.Orientation = t.Rotation.ToJ();
    }

    private static void PrepareDynamic(PhysicsBody body, float dt)
    {
        var rb = body.Rigidbody!;
        var j = body.J;
        var t = body.Transform;
        var com = rb.CenterOfMass;
        if (body.ShowingInterpolated)
        {
            // Put the true pose back, unless someone placed the object since it was drawn.
            body.ShowingInterpolated = false;
            if (t.Version == body.InterpolatedVersion)
            {
                t.SetPositionAndRotation(body.CurrentPosition, body.CurrentRotation);
                body.SyncedVersion = t.Version;
            }
        }
        if (rb.IsKinematic)
        {
            var targetP = rb.HasMoveTarget ? rb.MoveTarget : t.Position;
            var targetQ = rb.HasRotateTarget ? rb.RotateTarget : t.Rotation;
            rb.HasMoveTarget = rb.HasRotateTarget = false;
            var targetCom = targetP + Vector3.Transform(com, targetQ);
            var pos = j.Position.ToN();
            var q = j.Orientation.ToN();
            // The velocity that covers the distance in one step: 0.1 m in 0.02 s gives 5 m/s, so
            // touched bodies are pushed by a real motion rather than a jump.
            j.Velocity = ((targetCom - pos) / dt).ToJ();
            var dq = Quaternion.Normalize(targetQ * Quaternion.Inverse(q));
            // q and -q are the same turn; flipping picks the short way round. W = -0.5 would read
            // as 240 degrees, flipped it is 120.
            if (dq.W < 0) dq = -dq;
            float angle = 2 * MathF.Acos(Math.Clamp(dq.W, -1, 1));
            var axis = new Vector3(dq.X, dq.Y, dq.Z);
            float len = axis.Length();
            j.AngularVelocity = (len > 1e-6f ? axis / len * (angle / dt) : Vector3.Zero).ToJ();
            body.KinematicPosition = targetCom;
            body.KinematicRotation = targetQ;
            rb.PreviousVelocity = j.Velocity.ToN();
            // Forces do not act on a kinematic body; dropping them keeps them from piling up and
            // striking once it turns dynamic.
            rb.ClearForces();
            return;
        }

        // A move target on a dynamic body is written to the transform, and the version check below
        // carries it to the body.
        if (rb.HasMoveTarget || rb.HasRotateTarget)
        {
            var p = rb.HasMoveTarget ? rb.MoveTarget : t.Position;
            var r = rb.HasRotateTarget ? rb.RotateTarget : t.Rotation;
            rb.HasMoveTarget = rb.HasRotateTarget = false;
            t.SetPositionAndRotation(p, r);
        }
        if (t.Version != body.SyncedVersion)
        {
            // Someone moved the object: the body jumps there and keeps its velocity.
            var q = t.Rotation;
            j.Position = (t.Position + Vector3.Transform(com, q)).ToJ();
            j.Orientation = q.ToJ();
            j.SetActivationState(true);
            body.SyncedVersion = t.Version;
            body.Teleported = true;
        }

        if (rb.Drag != body.DampingFor || rb.AngularDrag != body.AngularDampingFor || dt != body.DampingDt)
        {
            body.DampingFor = rb.Drag;
            body.AngularDampingFor = rb.AngularDrag;
            body.DampingDt = dt;
            // The share of velocity lost per step, which stays below 1 however large the drag:
            // drag 1 at 0.02 s gives 1 - 1/1.02, about 0.0196.
            j.Damping = (1f - 1f / (1f + rb.Drag * dt), 1f - 1f / (1f + rb.AngularDrag * dt));
        }

        if (rb.HasPending)
        {
            // Impulses are divided by mass, velocity changes are not: 10 Ns on 5 kg adds 2 m/s.
            // Angular impulses go through the world inverse inertia in the same way.
            var v = j.Velocity.ToN() + rb.PendingImpulse / rb.Mass + rb.PendingVelocityChange;
            var l = rb.PendingAngularImpulse.ToJ();
            JVector.Transform(l, j.Data.InverseInertiaWorld, out var dw);
            var w = j.AngularVelocity.ToN() + dw.ToN() + rb.PendingAngularVelocityChange;
            rb.ClearForces();
            j.Velocity = v.ToJ();
            j.AngularVelocity = w.ToJ();
            j.SetActivationState(true);
        }
        // Taken after pending forces but before the solver, so enter and exit handling can still
        // read the speed before the impact.
        rb.PreviousVelocity = j.Velocity.ToN();
    }

    private static void WriteBack(PhysicsBody body)
    {
        var rb = body.Rigidbody!;
        var j = body.J;
        var t = body.Transform;
        if (rb.IsKinematic)
        {
            // Lands exactly on the target, leaving no integration error to build up.
            j.Position = body.KinematicPosition.ToJ();
            j.Orientation = body.KinematicRotation.ToJ();
        }
        var q = Quaternion.Normalize(j.Orientation.ToN());
        var p = j.Position.ToN() - Vector3.Transform(rb.CenterOfMass, q);
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z))
        {
            // A blown-up body would poison everything it touches: put it back where it was, at rest.
            Log.Warning($"body '{t.SceneObject.Name}' left the numeric range; reset to its last pose");
            j.Velocity = JVector.Zero;
            j.AngularVelocity = JVector.Zero;
            j.Position = (t.Position + Vector3.Transform(rb.CenterOfMass, t.Rotation)).ToJ();
            j.Orientation = t.Rotation.ToJ();
            // The transform still holds the last good pose; recording its version keeps the next
            // step from taking this for a move.
            body.SyncedVersion = t.Version;
            return;
        }
        t.SetPositionAndRotation(p, q);
        // Read after the write above, or the next step would see its own change as a teleport.
        body.SyncedVersion = t.Version;
        // Both poses are made equal, so a teleported body is not drawn sliding across the gap.
        if (!body.HasPose || body.Teleported || rb.IsKinematic)
        {
            body.PreviousPosition = p;
            body.PreviousRotation = q;
        }
        else
        {
            body.PreviousPosition = body.CurrentPosition;
            body.PreviousRotation = body.CurrentRotation;
        }
        body.CurrentPosition = p;
        body.CurrentRotation = q;
        body.HasPose = true;
        body.Teleported = false;
    }

    private float _sinceStep;
    private int _stepsThisFrame;

    /// <summary>Between steps: interpolated bodies are drawn where they were that far between their last two steps.</summary>
    public void Interpolate(float dt)
    {
        float fixedDt = Time.FixedDeltaTime;
        // Time left over since the last step. With 0.02 s steps, a 0.03 s frame that ran one step
        // leaves 0.01 s, so alpha is 0.5.
        _sinceStep = Math.Clamp(_sinceStep + dt - _stepsThisFrame * fixedDt, 0, fixedDt);
        _stepsThisFrame = 0;
        float alpha = fixedDt > 0 ? _sinceStep / fixedDt : 1;
        foreach (var body in _bodies.Dynamic)
        {
            var rb = body.Rigidbody!;
            if (!rb.Interpolate || rb.IsKinematic || !body.HasPose) continue;
            var t = body.Transform;
            // Moved by the game since it was last drawn or stepped: leave it where it was put.
            if (t.Version != (body.ShowingInterpolated ? body.InterpolatedVersion : body.SyncedVersion)) continue;
            var p = Vector3.Lerp(body.PreviousPosition, body.CurrentPosition, alpha);
            var q = Quaternion.Slerp(body.PreviousRotation, body.CurrentRotation, alpha);
            t.SetPositionAndRotation(p, q);
            // Lets the next step recognise the drawn pose as its own and swap the true one back
            // in.
            body.InterpolatedVersion = t.Version;
            body.ShowingInterpolated = true;
        }
    }
}
