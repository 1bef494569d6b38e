using Crushfield.Platform.Objects;
using Crushfield.Platform.Timing;

namespace Crushfield.Platform.Vehicles;

/// <summary>One control of the on-screen set: pressed or not, and the input it gives (0 to 1).</summary>
public interface IDriveButton
{
    bool Pressing { get; set; }
    float Input { get; }
    /// <summary>
    /// What a held press climbs to: 1 for a finger or a key, a trigger's or the stick's travel
    /// for the pad. A control that only knows pressed or not ignores it.
    /// </summary>
    float PressLimit { get => 1f; set { } }
}

/// <summary>The controls of the on-screen set.</summary>
public enum DriveControl
{
    Gas,
    Brake,
    Left,
    Right,
    Nitrous,
    Handbrake,
}

/// <summary>
/// A plain on-screen button: while pressed its input rises at the UI-button sensitivity (up to
/// its press limit), when released it falls at the UI-button gravity.
/// </summary>
public sealed class DriveButton : IDriveButton
{
    public bool Pressing { get; set; }
    public float Input { get; private set; }
    public float PressLimit { get; set; } = 1f;
    /// <summary>False makes the button give nothing, even while pressed.</summary>
    public bool Interactable { get; set; } = true;

    public void Tick(float dt, float sensitivity, float gravity)
    {
        if (!Interactable) { Pressing = false; Input = 0; return; }
        float limit = Math.Clamp(PressLimit, 0, 1);
        if (!Pressing) Input = MathF.Max(0, Input - gravity * dt);
        else Input = Input < limit ? MathF.Min(limit, Input + sensitivity * dt) : MathF.Max(limit, Input - gravity * dt);
    }

    public void Release()
    {
        Pressing = false;
        Input = 0;
        PressLimit = 1f;
    }
}

/// <summary>
/// The player's on-screen controls as one input source. Each control is a <see cref="DriveButton"/>
/// unless the game binds its own (its touch buttons), so touch, mouse, keyboard and gamepad all press
/// the same controls. Steering follows <see cref="VehicleSettings.SteeringMode"/>: left and right
/// buttons, the on-screen wheel, or tilt.
/// </summary>
public sealed class MobileButtons : Behaviour, IVehicleInput
{
    private readonly DriveButton[] _own = { new(), new(), new(), new(), new(), new() };
    private readonly IDriveButton?[] _bound = new IDriveButton?[6];
    private float _throttle, _steeringWheel, _tilt;

    /// <summary>The control in use for a slot: the game's bound button, or the built-in one.</summary>
    public IDriveButton Get(DriveControl control) => _bound[(int)control] ?? _own[(int)control];

    /// <summary>Makes the game's own button (for example a touch button) the source of a control; null restores the built-in one.</summary>
    public void Bind(DriveControl control, IDriveButton? button) => _bound[(int)control] = button;

    public IDriveButton GasButton => Get(DriveControl.Gas);
    public IDriveButton BrakeButton => Get(DriveControl.Brake);
    public IDriveButton LeftButton => Get(DriveControl.Left);
    public IDriveButton RightButton => Get(DriveControl.Right);
    public IDriveButton NitrousButton => Get(DriveControl.Nitrous);
    public IDriveButton HandbrakeButton => Get(DriveControl.Handbrake);

    /// <summary>Press or release a control (keyboard, gamepad, pointer).</summary>
    public void SetPressed(DriveControl control, bool pressed) => Get(control).Pressing = pressed;

    /// <summary>
    /// The throttle the vehicle reads: the gas control's input, refreshed each frame. Setting it
    /// holds a value until the next frame (nitrous holds the throttle through the gas control).
    /// </summary>
    public float ThrottleInput
    {
        get => _throttle;
        set => _throttle = Math.Clamp(value, 0, 1);
    }

    /// <summary>The on-screen wheel's position, −1 to 1.</summary>
    public float SteeringWheelInput { get => _steeringWheel; set => _steeringWheel = Math.Clamp(value, -1, 1); }

    /// <summary>The device tilt as steering, −1 to 1.</summary>
    public float TiltInput { get => _tilt; set => _tilt = Math.Clamp(value, -1, 1); }

    public SteeringMode SteeringMode => VehicleSettings.Current.SteeringMode;

    public float Gas => MathF.Max(_throttle, GasButton.Input);
    public float Brake => BrakeButton.Input;
    public float Handbrake => HandbrakeButton.Input;
    public float Nitrous => NitrousButton.Input;

    public float Steer => SteeringMode switch
    {
        SteeringMode.SteeringWheel => _steeringWheel,
        SteeringMode.Tilt => _tilt,
        _ => Math.Clamp(RightButton.Input - LeftButton.Input, -1, 1),
    };

    protected internal override void Update()
    {
        var settings = VehicleSettings.Current;
        float dt = Time.DeltaTime;
        foreach (var b in _own) b.Tick(dt, settings.UiSensitivity, settings.UiGravity);
        _throttle = GasButton.Input;
    }

    protected internal override void OnDisable()
    {
        foreach (var b in _own) b.Release();
        _throttle = 0;
        _steeringWheel = 0;
        _tilt = 0;
    }
}
