using Crushfield.Platform.Input;
using InputAxes = Crushfield.Platform.Input.Input;

namespace Crushfield.Platform.Vehicles;

/// <summary>
/// The pad's analog driving: right trigger gas, left trigger brake, left stick steering, each
/// with the dead zone taken out, so a half-pulled trigger gives half throttle.
/// </summary>
public readonly record struct PadDriveAxes(float Gas, float Brake, float Steer)
{
    public static PadDriveAxes Read(InputState s) => new(
        Trigger(s.GetGamepadAxis(GamepadAxis.RightTrigger)),
        Trigger(s.GetGamepadAxis(GamepadAxis.LeftTrigger)),
        InputAxes.WithoutDeadZone(s.GetGamepadAxis(GamepadAxis.LeftX)));

    // A trigger reads 0 at rest and 1 pulled; a released one some pads report below 0.
    private static float Trigger(float value) => InputAxes.WithoutDeadZone(Math.Clamp(value, 0f, 1f));
}
