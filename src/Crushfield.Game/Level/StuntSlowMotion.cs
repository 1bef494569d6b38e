using Crushfield.Platform.Hosting;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Timing;
using Crushfield.Platform.Vehicles;

namespace Crushfield.Game.Level;

/// <summary>
/// The stunt view's slow motion, held as a claim on the clock so a pause over it still stops
/// time and its end never restarts a paused game. It ends when the truck lands after being in
/// the air, flips, all but stops, or after a few real seconds: leaving the stunt-camera zone is
/// not the only way out, since a truck that flips beside a ramp may never leave it.
/// </summary>
public sealed class StuntSlowMotion
{
    public const float Scale = 0.25f;
    /// <summary>Real seconds the slow motion lasts at most.</summary>
    public const float MaxRealSeconds = 3f;
    /// <summary>Below this speed (km/h) the stunt is over.</summary>
    public const float StoppedSpeed = 5f;
    /// <summary>An up axis this low means the truck is on its side or roof.</summary>
    public const float FlippedUp = 0.3f;

    private TimeScaleClaim? _claim;
    private float _heldFor;
    private bool _leftGround;

    public bool IsActive => _claim is { IsHeld: true };

    public void Begin()
    {
        if (IsActive) return;
        _claim = Engine.Current.Clock.Claim(Scale, "stunt view");
        _heldFor = 0f;
        _leftGround = false;
    }

    /// <summary>Checks the truck once a frame; true in the frame the slow motion ends by itself.</summary>
    public bool Tick(CarController? car, float realDelta)
    {
        if (!IsActive) return false;
        _heldFor += realDelta;
        bool gone = !car.IsLive() || !car!.SceneObject.ActiveInHierarchy;
        bool grounded = !gone && car!.IsGrounded;
        if (!gone && !grounded) _leftGround = true;
        bool landed = _leftGround && grounded;
        bool flipped = !gone && car!.Transform.Up.Y < FlippedUp;
        bool stopped = !gone && car!.Speed < StoppedSpeed;
        if (!(gone || landed || flipped || stopped || _heldFor >= MaxRealSeconds)) return false;
        End();
        return true;
    }

    public void End()
    {
        _claim?.Release();
        _claim = null;
    }
}
