using Crushfield.Platform.Input;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Timing;

namespace Crushfield.Platform.Vehicles;

/// <summary>
/// Presses the on-screen controls from the keyboard and a gamepad, so the vehicle sees one input
/// path: W/↑ gas, S/↓ brake, A/D/←/→ steer, Shift nitrous, Space handbrake, R reset (the keys
/// as rebound in <see cref="DriveBindings"/>); gamepad
/// triggers and left stick (analog: half a pull is half the input), A nitrous, Y reset (buttons
/// as rebound). Only changes are written, so a mouse or touch press on
/// the same control is not undone. In the wheel and tilt modes the steering keys and the stick
/// move the wheel or the tilt instead.
/// </summary>
public sealed class KeyboardDriveMapper : Behaviour
{
    private readonly bool[] _held = new bool[6];

    public MobileButtons? Buttons { get; set; }
    /// <summary>Called on R or the gamepad's Y (the game decides what a reset costs).</summary>
    public Action? ResetRequested { get; set; }
    /// <summary>How fast the keys turn the on-screen wheel, units per second.</summary>
    public float WheelSpeed { get; set; } = 3f;

    protected internal override void Start()
    {
        Buttons ??= GetComponent<MobileButtons>() ?? SceneObject.FindComponent<MobileButtons>();
    }

    protected internal override void Update()
    {
        var buttons = Buttons;
        if (buttons is null || !buttons.IsAlive) return;
        var s = Engine.Input;
        var pad = s.GamepadConnected ? PadDriveAxes.Read(s) : default;
        float padX = pad.Steer;

        var keys = DriveBindings.Current;
        float gas = Amount(keys.IsDown(s, DriveAction.Gas) || keys.IsPadDown(s, DriveAction.Gas), pad.Gas);
        float brake = Amount(keys.IsDown(s, DriveAction.Brake) || keys.IsPadDown(s, DriveAction.Brake), pad.Brake);
        bool leftKey = keys.IsDown(s, DriveAction.Left) || keys.IsPadDown(s, DriveAction.Left);
        bool rightKey = keys.IsDown(s, DriveAction.Right) || keys.IsPadDown(s, DriveAction.Right);
        bool nitrous = keys.IsDown(s, DriveAction.Nitrous) || keys.IsPadDown(s, DriveAction.Nitrous);
        bool hand = keys.IsDown(s, DriveAction.Handbrake) || keys.IsPadDown(s, DriveAction.Handbrake);

        var mode = VehicleSettings.Current.SteeringMode;
        bool buttonSteer = mode == SteeringMode.TouchButtons;
        Set(buttons, DriveControl.Gas, gas);
        Set(buttons, DriveControl.Brake, brake);
        Set(buttons, DriveControl.Left, buttonSteer ? Amount(leftKey, -padX) : 0);
        Set(buttons, DriveControl.Right, buttonSteer ? Amount(rightKey, padX) : 0);
        Set(buttons, DriveControl.Nitrous, nitrous ? 1 : 0);
        Set(buttons, DriveControl.Handbrake, hand ? 1 : 0);

        if (!buttonSteer)
        {
            float target = padX != 0 ? padX : (rightKey ? 1 : 0) - (leftKey ? 1 : 0);
            float current = mode == SteeringMode.SteeringWheel ? buttons.SteeringWheelInput : buttons.TiltInput;
            float step = WheelSpeed * Time.UnscaledDeltaTime;
            float next = MathF.Abs(target - current) <= step ? target : current + MathF.Sign(target - current) * step;
            if (leftKey || rightKey || padX != 0 || _steering)
            {
                if (mode == SteeringMode.SteeringWheel) buttons.SteeringWheelInput = next;
                else buttons.TiltInput = next;
            }
            _steering = next != 0 && target != next || leftKey || rightKey || padX != 0;
        }

        if (keys.IsPressed(s, DriveAction.Reset) || keys.IsPadPressed(s, DriveAction.Reset)) ResetRequested?.Invoke();
    }

    private bool _steering;

    /// <summary>How hard a control is held: fully by a key or button, else as far as the trigger or stick goes.</summary>
    private static float Amount(bool digital, float analog) => digital ? 1f : MathF.Max(0f, analog);

    private void Set(MobileButtons buttons, DriveControl control, float amount)
    {
        int i = (int)control;
        bool held = amount > 0;
        var button = buttons.Get(control);
        if (held) button.PressLimit = amount;
        if (_held[i] == held) return;
        _held[i] = held;
        buttons.SetPressed(control, held);
        if (!held) button.PressLimit = 1f;
    }

    protected internal override void OnDisable()
    {
        var buttons = Buttons;
        for (int i = 0; i < _held.Length; i++)
        {
            if (_held[i] && buttons is not null && buttons.IsAlive) buttons.SetPressed((DriveControl)i, false);
            _held[i] = false;
        }
    }
}
