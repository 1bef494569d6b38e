using System.Collections;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Timing;

namespace Crushfield.Game.Settings;

/// <summary>Hides (or destroys) its object a set time after each activation; hiding wins when both are set.</summary>
public class AutoHide : Behaviour
{
    // Delegates for delayed calls made once, not on every call in play.
    private Action? _callCall;

    public bool Hide;
    public bool destroy;
    public float duration;

    protected override void OnEnable()
    {
        CancelInvoke();
        Invoke(_callCall ??= Call, duration);
    }

    public void Call()
    {
        if (Hide) SceneObject.SetActive(false);
        else if (destroy) SceneObject.Destroy(SceneObject);
        CancelInvoke();
    }
}

/// <summary>A hook for an event (such as the end of an animation) that destroys the object.</summary>
public class DisableObject : Behaviour
{
    public void AAAA() => SceneObject.Destroy(SceneObject);
}

/// <summary>A three-phase effect: cast, then loop alongside it, then the end burst alone. Restarts on each activation.</summary>
public class ParticleHandler : Behaviour
{
    public SceneObject? castParticle;
    public float castFXDuration;
    public SceneObject? loopingParticle;
    public float loopDuration;
    public SceneObject? endParticle;

    private Routine? _running;

    protected override void OnEnable()
    {
        _running?.Stop();
        _running = StartRoutine(Sequence());
    }

    private IEnumerator Sequence()
    {
        endParticle?.SetActive(false);
        castParticle?.SetActive(true);
        yield return new WaitForSeconds(castFXDuration);
        loopingParticle?.SetActive(true);
        yield return new WaitForSeconds(loopDuration);
        endParticle?.SetActive(true);
        castParticle?.SetActive(false);
        loopingParticle?.SetActive(false);
    }
}
