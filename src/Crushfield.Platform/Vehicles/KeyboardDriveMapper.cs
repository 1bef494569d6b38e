using Crushfield.Platform.Input;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Timing;

namespace Crushfield.Platform.Vehicles;

/// <summary>
/// Presses the on-screen controls from the keyboard and a gamepad, so the vehicle sees one input
/// path: W/↑ gas, S/↓ brake, A/D/←/→ steer, Shift nitrous, Space handbrake, R reset (the keys
/// as rebound in <see cref="DriveBindings"/>); gamepad
/// triggers, left stick, A nitrous, Y reset. Only changes are written, so a mouse or touch press on
/// the same control is not undone. In the wheel and tilt modes the steering keys and the stick
/// move the wheel or the tilt instead.
/// </summary>
public sealed class KeyboardDriveMapper : Behaviour
{
    private const float PadThreshold = 0.3f;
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
        float padX = s.GamepadConnected ? s.GetGamepadAxis(GamepadAxis.LeftX) : 0;
        float padGas = s.GamepadConnected ? s.GetGamepadAxis(GamepadAxis.RightTrigger) : 0;
        float padBrake = s.GamepadConnected ? s.GetGamepadAxis(GamepadAxis.LeftTrigger) : 0;

        var keys = DriveBindings.Current;
        bool gas = keys.IsDown(s, DriveAction.Gas) || padGas > PadThreshold;
        bool brake = keys.IsDown(s, DriveAction.Brake) || padBrake > PadThreshold;
        bool leftKey = keys.IsDown(s, DriveAction.Left);
        bool rightKey = keys.IsDown(s, DriveAction.Right);
        bool nitrous = keys.IsDown(s, DriveAction.Nitrous) || s.GetGamepadButton(GamepadButton.A);
        bool hand = keys.IsDown(s, DriveAction.Handbrake) || s.GetGamepadButton(GamepadButton.X);

        var mode = VehicleSettings.Current.SteeringMode;
        bool buttonSteer = mode == SteeringMode.TouchButtons;
        Set(buttons, DriveControl.Gas, gas);
        Set(buttons, DriveControl.Brake, brake);
        Set(buttons, DriveControl.Left, buttonSteer && (leftKey || padX < -PadThreshold));
        Set(buttons, DriveControl.Right, buttonSteer && (rightKey || padX > PadThreshold));
        Set(buttons, DriveControl.Nitrous, nitrous);
        Set(buttons, DriveControl.Handbrake, hand);

        if (!buttonSteer)
        {
            float target = MathF.Abs(padX) > 0.1f ? padX : (rightKey ? 1 : 0) - (leftKey ? 1 : 0);
            float current = mode == SteeringMode.SteeringWheel ? buttons.SteeringWheelInput : buttons.TiltInput;
            float step = WheelSpeed * Time.UnscaledDeltaTime;
            float next = MathF.Abs(target - current) <= step ? target : current + MathF.Sign(target - current) * step;
            if (leftKey || rightKey || MathF.Abs(padX) > 0.1f || _steering)
            {
                if (mode == SteeringMode.SteeringWheel) buttons.SteeringWheelInput = next;
                else buttons.TiltInput = next;
            }
            _steering = next != 0 && target != next || leftKey || rightKey || MathF.Abs(padX) > 0.1f;
        }

        if (keys.IsPressed(s, DriveAction.Reset) || s.GetGamepadButtonDown(GamepadButton.Y)) ResetRequested?.Invoke();
    }

    private bool _steering;

    private void Set(MobileButtons buttons, DriveControl control, bool held)
    {
        int i = (int)control;
        if (_held[i] == held) return;
        _held[i] = held;
        buttons.SetPressed(control, held);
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
