using Crushfield.Platform.Objects;

namespace Crushfield.Game.Presentation;

/// <summary>Hides its object a while after each activation (real time, so pauses and slow motion don't keep it up).</summary>
public class SelfHide : Behaviour
{
    public float Seconds = 2f;

    protected override void OnEnable()
    {
        CancelInvoke();
        InvokeRealtime(() => SceneObject.SetActive(false), Seconds);
    }
}
