using System.Numerics;
using Crushfield.Platform.Objects;
using Crushfield.Platform.UI;
using Crushfield.Platform.Vehicles;

namespace Crushfield.Game.Presentation;

/// <summary>
/// The on-screen steering wheel of the wheel steering mode: turning it with the pointer steers up
/// to <see cref="MaxAngle"/> either way; let go, it springs back to straight.
/// </summary>
public class TouchControlSteeringWheel : Behaviour, IPointerDownHandler, IPointerUpHandler, IDragHandler
{
    public MobileButtons? buttons;
    /// <summary>The wheel graphic that turns.</summary>
    public Transform? wheel;
    public float MaxAngle = 120f;
    /// <summary>Degrees per second the wheel turns back when released.</summary>
    public float ReturnSpeed = 400f;

    public float angle;
    public bool holding;

    private float _lastPointerAngle;
    private long _turnedFrame = -10;

    /// <summary>Turns the wheel from elsewhere (keys, a stick); it springs back only once nothing turns it.</summary>
    public void TurnTowards(float targetAngle, float step)
    {
        _turnedFrame = Platform.Timing.Time.FrameCount;
        float to = Math.Clamp(targetAngle, -MaxAngle, MaxAngle);
        angle = MathF.Abs(to - angle) <= step ? to : angle + MathF.Sign(to - angle) * step;
    }

    public float Input => Math.Clamp(angle / MaxAngle, -1f, 1f);

    protected override void OnDisable()
    {
        holding = false;
        angle = 0f;
        Apply();
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        holding = true;
        _lastPointerAngle = PointerAngle(eventData.ScreenPosition);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!holding) return;
        float a = PointerAngle(eventData.ScreenPosition);
        // Clockwise on screen (y down) is a right turn.
        float delta = Platform.Mathematics.MathUtil.WrapAngle(a - _lastPointerAngle);
        _lastPointerAngle = a;
        angle = Math.Clamp(angle + delta, -MaxAngle, MaxAngle);
    }

    public void OnPointerUp(PointerEventData eventData) => holding = false;

    protected override void Update()
    {
        bool turnedElsewhere = Platform.Timing.Time.FrameCount - _turnedFrame <= 1;
        if (!holding && !turnedElsewhere && angle != 0f)
        {
            float step = ReturnSpeed * Platform.Timing.Time.UnscaledDeltaTime;
            angle = MathF.Abs(angle) <= step ? 0f : angle - MathF.Sign(angle) * step;
        }
        Apply();
    }

    private void Apply()
    {
        if (wheel is not null) wheel.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -angle * MathF.PI / 180f);
        if (buttons.IsLive() && VehicleSettings.Current.SteeringMode == SteeringMode.SteeringWheel)
            buttons!.SteeringWheelInput = Input;
    }

    private float PointerAngle(Vector2 screen)
    {
        var centre = RectTransform.Of(SceneObject).ScreenCenter;
        var d = screen - centre;
        return MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
    }
}
