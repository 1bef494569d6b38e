/*
 * Steps behaviours through a frame and tears down what was destroyed in it. Behaviours come in
 * through Register when attached and MarkRunning when activated; RunPendingStarts then sets
 * Started, without which the three update passes skip them. Destroy calls mark things dead and
 * queue them here, and ProcessDestruction later runs the teardown and drops dead behaviours from
 * the list.
 */
using Crushfield.Platform.Diagnostics;
using Crushfield.Platform.Timing;

namespace Crushfield.Platform.Objects;

/// <summary>
/// The engine's list of behaviours in creation order, their pending starts, and the queue of
/// deferred destruction.
/// </summary>
public sealed class ObjectRegistry
{
    private readonly List<Behaviour> _behaviours = new();
    private readonly List<Behaviour> _pendingStart = new();
    private readonly List<SceneObject> _destroyObjects = new();
    private readonly List<Component> _destroyComponents = new();
    private readonly List<(SceneObject obj, double due)> _destroyLater = new();
    private readonly Clock _clock;
    /// <summary>
    /// Set by teardown, so frames that destroy nothing skip the scan for dead behaviours.
    /// </summary>
    private bool _needsCompact;

    internal ObjectRegistry(Clock clock) { _clock = clock; }

    public int Created { get; internal set; }
    public int BehaviourCount => _behaviours.Count;
    internal List<Behaviour> Behaviours => _behaviours;
    internal TagIndex Tags { get; } = new();

    internal void Register(Behaviour b)
    {
        if (b.Registered) return;
        b.Registered = true;
        _behaviours.Add(b);
    }

    internal void MarkRunning(Behaviour b)
    {
        // A behaviour disabled and enabled again before its Start is still in the list;
        // StartPending keeps it from being queued twice.
        if (b.Started || b.StartPending) return;
        b.StartPending = true;
        _pendingStart.Add(b);
    }

    internal void QueueDestroy(SceneObject obj) => _destroyObjects.Add(obj);
    internal void QueueDestroy(Component c) => _destroyComponents.Add(c);
    internal void DestroyLater(SceneObject obj, float delay) => _destroyLater.Add((obj, _clock.Time + delay));

    /// <summary>Runs Start for every behaviour that is running and has not started yet.</summary>
    internal void RunPendingStarts()
    {
        if (_pendingStart.Count == 0) return;
        // Starts may add behaviours: those run in this pass too. Waiting ones (inactive) stay.
        int write = 0;
        for (int read = 0; read < _pendingStart.Count; read++)
        {
            var b = _pendingStart[read];
            if (b.Started || !b.IsAlive) { b.StartPending = false; continue; }
            // Waiting entries are packed to the front in place. With A waiting, B ready and C
            // waiting, A goes to 0, B starts, C goes to 1, and the final RemoveRange drops the one
            // slot left over.
            if (!b.IsRunning) { _pendingStart[write++] = b; continue; }
            // Set before the call, so a Start that throws is not retried and the behaviour still
            // gets its updates.
            b.Started = true;
            b.StartPending = false;
            Lifecycle.Guard(b, static x => ((Behaviour)x).Start(), "Start");
        }
        _pendingStart.RemoveRange(write, _pendingStart.Count - write);
    }

    internal void RunFixedUpdates()
    {
        // Behaviours added during the pass wait for the next one; the second loop test covers a
        // list that shrinks meanwhile.
        int count = _behaviours.Count;
        for (int i = 0; i < count && i < _behaviours.Count; i++)
        {
            var b = _behaviours[i];
            if (!b.Started || !b.IsRunning) continue;
            try { b.FixedUpdate(); }
            catch (Exception ex) { Log.Error($"{b.GetType().Name}.FixedUpdate on '{b.SceneObject.Name}' failed: {ex}"); }
        }
    }

    internal void RunUpdates()
    {
        int count = _behaviours.Count;
        for (int i = 0; i < count && i < _behaviours.Count; i++)
        {
            var b = _behaviours[i];
            // Checked per behaviour at its turn, so one disabled or destroyed earlier in this pass
            // is skipped.
            if (!b.Started || !b.IsRunning) continue;
            try { b.Update(); }
            catch (Exception ex) { Log.Error($"{b.GetType().Name}.Update on '{b.SceneObject.Name}' failed: {ex}"); }
        }
    }

    internal void RunLateUpdates()
    {
        int count = _behaviours.Count;
        for (int i = 0; i < count && i < _behaviours.Count; i++)
        {
            var b = _behaviours[i];
            if (!b.Started || !b.IsRunning) continue;
            try { b.LateUpdate(); }
            catch (Exception ex) { Log.Error($"{b.GetType().Name}.LateUpdate on '{b.SceneObject.Name}' failed: {ex}"); }
        }
    }

    /// <summary>Sends a notification to every running behaviour (focus changes, quitting).</summary>
    internal void Broadcast(Action<Behaviour> step)
    {
        foreach (var b in _behaviours.ToArray())
        {
            // Neither Enabled nor Started is tested, so disabled behaviours and those still
            // waiting for Start are told too.
            if (!b.IsAlive || !b.SceneObject.ActiveInHierarchy) continue;
            try { step(b); }
            catch (Exception ex) { Log.Error($"{b.GetType().Name} on '{b.SceneObject.Name}' failed: {ex}"); }
        }
    }

    /// <summary>Frame step 7: everything destroyed during the frame is torn down now.</summary>
    internal void ProcessDestruction()
    {
        if (_destroyLater.Count > 0)
        {
            for (int i = 0; i < _destroyLater.Count; i++)
            {
                if (_clock.Time < _destroyLater[i].due) continue;
                // Only queues the object, which the loop below then tears down in this same call;
                // an object already dead is ignored.
                SceneObject.Destroy(_destroyLater[i].obj);
                // Steps back over the gap: removing entry 1 of 3 sets i to 0, and the loop's
                // increment returns to 1, where the old entry 2 now sits.
                _destroyLater.RemoveAt(i--);
            }
        }
        // Repeats because OnDisable and OnDestroy may destroy more.
        while (_destroyComponents.Count > 0 || _destroyObjects.Count > 0)
        {
            // Components go before objects, so one queued along with its own object has left that
            // object's list before DestroyNow and gets OnDestroy once.
            if (_destroyComponents.Count > 0)
            {
                using var comps = Snapshot<Component>.Of(_destroyComponents);
                // Emptied before the teardown runs, so whatever that destroys is kept for the next
                // round.
                _destroyComponents.Clear();
                foreach (var c in comps.Items) c.SceneObject?.RemoveComponentNow(c);
                _needsCompact = true;
            }
            if (_destroyObjects.Count > 0)
            {
                using var objs = Snapshot<SceneObject>.Of(_destroyObjects);
                _destroyObjects.Clear();
                foreach (var o in objs.Items) o.DestroyNow();
                _needsCompact = true;
            }
        }
        if (_needsCompact)
        {
            _behaviours.RemoveAll(static b => !b.IsAlive);
            _needsCompact = false;
        }
    }

    /// <summary>Destroys a whole set of objects at once (scene unload), with their destruction steps.</summary>
    internal void DestroyImmediately(IEnumerable<SceneObject> roots)
    {
        foreach (var o in roots.ToArray())
        {
            if (!o.DestroyQueued) SceneObject.Destroy(o);
        }
        // Drains the whole queue, so objects and components destroyed earlier in the frame are
        // torn down here as well.
        ProcessDestruction();
    }
}
