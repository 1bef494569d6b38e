using Crushfield.Platform.Input;
using Crushfield.Platform.Objects;
using Crushfield.Platform.UI;
using Crushfield.Platform.Vehicles;

namespace Crushfield.Game.Presentation;

/// <summary>
/// Keyboard and gamepad drive the on-screen controls themselves, as if a finger pressed them:
/// W/Up gas, S/Down brake, A/D/Left/Right steer, Shift nitrous (or the keys the player bound); gamepad right/left trigger,
/// left stick, A. A key held while its control gets released by the game (the nitrous letting go
/// of the gas) presses it again.
/// </summary>
public class TouchControlKeys : Behaviour
{
    public TouchControlButton? gas;
    public TouchControlButton? brake;
    public TouchControlButton? left;
    public TouchControlButton? right;
    public TouchControlButton? nitrous;
    /// <summary>In the wheel and tilt modes the steering keys and the stick turn these instead of the arrows.</summary>
    public MobileButtons? buttons;
    public TouchControlSteeringWheel? wheel;
    /// <summary>Full lock per second when steering with keys in the wheel and tilt modes.</summary>
    public float SteerSpeed = 3f;

    /// <summary>How far a trigger or the stick must move to count as a press.</summary>
    public float AnalogThreshold = 0.35f;

    private readonly bool[] _held = new bool[5];

    protected override void Update()
    {
        var input = Platform.Hosting.Engine.Current.Input;
        var keys = DriveBindings.Current;
        Drive(0, gas, keys.IsDown(input, DriveAction.Gas)
            || input.GetGamepadAxis(GamepadAxis.RightTrigger) > AnalogThreshold);
        Drive(1, brake, keys.IsDown(input, DriveAction.Brake)
            || input.GetGamepadAxis(GamepadAxis.LeftTrigger) > AnalogThreshold);
        float stick = input.GetGamepadAxis(GamepadAxis.LeftX);
        bool leftDown = keys.IsDown(input, DriveAction.Left) || stick < -AnalogThreshold;
        bool rightDown = keys.IsDown(input, DriveAction.Right) || stick > AnalogThreshold;
        var mode = VehicleSettings.Current.SteeringMode;
        bool arrows = mode == SteeringMode.TouchButtons;
        Drive(2, left, arrows && leftDown);
        Drive(3, right, arrows && rightDown);
        if (!arrows) SteerOther(mode, MathF.Abs(stick) > 0.1f ? stick : (rightDown ? 1f : 0f) - (leftDown ? 1f : 0f));
        Drive(4, nitrous, keys.IsDown(input, DriveAction.Nitrous)
            || input.GetGamepadButton(GamepadButton.A));
    }

    private void SteerOther(SteeringMode mode, float target)
    {
        float step = SteerSpeed * Platform.Timing.Time.UnscaledDeltaTime;
        if (mode == SteeringMode.SteeringWheel && wheel.IsLive())
        {
            // Released keys leave the wheel to spring back by itself.
            if (target != 0f && !wheel!.holding)
                wheel.TurnTowards(target * wheel.MaxAngle, step * wheel.MaxAngle);
        }
        else if (mode == SteeringMode.Tilt && buttons.IsLive())
        {
            buttons!.TiltInput = MoveTowards(buttons.TiltInput, target, step);
        }
    }

    private static float MoveTowards(float from, float to, float step)
        => MathF.Abs(to - from) <= step ? to : from + MathF.Sign(to - from) * step;

    private void Drive(int slot, TouchControlButton? control, bool down)
    {
        bool live = control.IsLive() && control!.SceneObject.ActiveInHierarchy;
        if (down)
        {
            // A fresh press always goes through, like a finger on a locked button; a held key
            // re-presses only a control that accepts input, so it does not fire every frame.
            if (live && (!_held[slot] || (!control!.pressing && control.IsInteractable))) PressControl(slot, control!);
            _held[slot] = live || _held[slot];
        }
        else if (_held[slot])
        {
            _held[slot] = false;
            ReleaseControl(slot, control);
        }
    }

    // Keys press the control through the UI, as a second finger: the button shows pressed too.
    private static void PressControl(int slot, TouchControlButton control)
    {
        var ui = UiModule.TryGet();
        if (ui is null || !ui.PressVirtual(control.SceneObject, PointerId(slot))) control.Press();
    }

    private static void ReleaseControl(int slot, TouchControlButton? control)
    {
        var ui = UiModule.TryGet();
        if (ui is not null && ui.IsVirtuallyPressed(PointerId(slot))) ui.ReleaseVirtual(PointerId(slot));
        else if (control.IsLive()) control!.Release();
    }

    private static int PointerId(int slot) => 10 + slot;

    protected override void OnDisable()
    {
        TouchControlButton?[] controls = [gas, brake, left, right, nitrous];
        for (int i = 0; i < _held.Length; i++)
        {
            if (_held[i]) ReleaseControl(i, controls[i]);
            _held[i] = false;
        }
    }
}
