using Crushfield.Platform.Objects;

namespace Crushfield.Platform.Timing;

/// <summary>
/// Game time stands still while this object is shown (a pause panel, a pop-up over play) and
/// returns to whatever it would be when the object is hidden again. It holds a claim on the
/// clock, so an ad closing or a button setting the time scale meanwhile cannot start it early.
/// </summary>
public sealed class StopsGameTime : Component
{
    private TimeScaleClaim? _claim;

    public bool IsHolding => _claim is { IsHeld: true };

    protected internal override void OnEnable()
    {
        if (IsHolding) return;
        _claim = Engine.Clock.Claim(0f, SceneObject.Name);
    }

    protected internal override void OnDisable() => Let();

    protected internal override void OnDestroy() => Let();

    private void Let()
    {
        _claim?.Release();
        _claim = null;
    }
}
