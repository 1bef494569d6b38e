using System.Collections;
using Crushfield.Platform.Physics;
using Crushfield.Platform.Timing;

namespace Crushfield.Platform.Objects;

/// <summary>
/// A game component with per-frame steps. Order each frame: fixed updates (with the physics step),
/// update, routines and delayed calls, tweens, late update. <see cref="Start"/> runs once before
/// the first fixed update or update after the behaviour is first running.
/// </summary>
public abstract class Behaviour : Component
{
    internal bool Started { get; set; }
    internal bool StartPending { get; set; }
    internal bool Registered { get; set; }
    internal List<Routine>? Routines;

    /// <summary>Enabled, alive, on an active object, and started: what the frame loop steps.</summary>
    internal bool IsRunning => IsActiveAndEnabled;

    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void LateUpdate() { }

    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnCollisionStay(Collision collision) { }
    protected internal virtual void OnCollisionExit(Collision collision) { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }

    /// <summary>Called when the window loses (false) or regains (true) focus: the app going to the background and back.</summary>
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationQuit() { }

    /// <summary>
    /// Starts a timed routine. Its first part runs at once, up to its first yield; it then
    /// resumes after the frame's updates. It stops when the object is deactivated or destroyed.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        var r = Engine.Routines.Start(this, routine);
        return r;
    }

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines()
    {
        if (Routines is null) return;
        for (int i = Routines.Count - 1; i >= 0; i--) Routines[i].Stop();
        Routines.Clear();
    }

    /// <summary>Calls <paramref name="action"/> after <paramref name="delaySeconds"/> of game time.</summary>
    public void Invoke(Action action, float delaySeconds) => Engine.Routines.Delay(this, action, delaySeconds, false, 0f);

    /// <summary>Calls <paramref name="action"/> after a delay and then every <paramref name="repeatSeconds"/> of game time.</summary>
    public void InvokeRepeating(Action action, float delaySeconds, float repeatSeconds)
        => Engine.Routines.Delay(this, action, delaySeconds, false, MathF.Max(0.0001f, repeatSeconds));

    /// <summary>Calls <paramref name="action"/> after a delay of real time (not affected by the time scale).</summary>
    public void InvokeRealtime(Action action, float delaySeconds) => Engine.Routines.Delay(this, action, delaySeconds, true, 0f);

    public void CancelInvoke() { if (Hosting.Engine.HasCurrent) Engine.Routines.CancelDelays(this); }

    public bool IsInvoking() => Engine.Routines.HasDelays(this);
}
