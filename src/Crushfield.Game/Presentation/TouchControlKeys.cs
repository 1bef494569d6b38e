using Crushfield.Platform.Input;
using Crushfield.Platform.Objects;
using Crushfield.Platform.UI;
using Crushfield.Platform.Vehicles;

namespace Crushfield.Game.Presentation;

/// <summary>
/// Keyboard and gamepad drive the on-screen controls themselves, as if a finger pressed them:
/// W/Up gas, S/Down brake, A/D/Left/Right steer, Shift nitrous (or the keys the player bound);
/// gamepad right/left trigger, left stick and the nitrous button. The pad is analog: a
/// half-pulled trigger or a half-tilted stick holds its control at half input, ramping at the
/// same sensitivity and gravity as a finger. A key held while its control gets released by the
/// game (the nitrous letting go of the gas) presses it again.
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

    private readonly bool[] _held = new bool[5];

    protected override void Update()
    {
        var input = Platform.Hosting.Engine.Current.Input;
        var keys = DriveBindings.Current;
        var pad = PadDriveAxes.Read(input);
        Drive(0, gas, Amount(keys.IsDown(input, DriveAction.Gas) || keys.IsPadDown(input, DriveAction.Gas), pad.Gas));
        Drive(1, brake, Amount(keys.IsDown(input, DriveAction.Brake) || keys.IsPadDown(input, DriveAction.Brake), pad.Brake));
        bool leftDown = keys.IsDown(input, DriveAction.Left) || keys.IsPadDown(input, DriveAction.Left);
        bool rightDown = keys.IsDown(input, DriveAction.Right) || keys.IsPadDown(input, DriveAction.Right);
        var mode = VehicleSettings.Current.SteeringMode;
        bool arrows = mode == SteeringMode.TouchButtons;
        Drive(2, left, arrows ? Amount(leftDown, -pad.Steer) : 0);
        Drive(3, right, arrows ? Amount(rightDown, pad.Steer) : 0);
        if (!arrows) SteerOther(mode, pad.Steer != 0 ? pad.Steer : (rightDown ? 1f : 0f) - (leftDown ? 1f : 0f));
        Drive(4, nitrous, keys.IsDown(input, DriveAction.Nitrous) || keys.IsPadDown(input, DriveAction.Nitrous) ? 1 : 0);
    }

    /// <summary>How hard a control is held: fully by a key or button, else as far as the trigger or stick goes.</summary>
    private static float Amount(bool digital, float analog) => digital ? 1f : MathF.Max(0f, analog);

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

    private void Drive(int slot, TouchControlButton? control, float amount)
    {
        bool live = control.IsLive() && control!.SceneObject.ActiveInHierarchy;
        if (amount > 0)
        {
            // A fresh press always goes through, like a finger on a locked button; a held key
            // re-presses only a control that accepts input, so it does not fire every frame.
            if (live && (!_held[slot] || (!control!.pressing && control.IsInteractable))) PressControl(slot, control!);
            if (live) control!.pressLimit = amount;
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
        if (control.IsLive()) control!.pressLimit = 1f;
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
