using System.Numerics;
using Crushfield.Platform.Hosting;

namespace Crushfield.Platform.Input;

/// <summary>Shorthand for the running engine's input state.</summary>
public static class Input
{
    private static InputState S => Engine.Current.Input;
    public static bool GetKey(Key key) => S.GetKey(key);
    public static bool GetKeyDown(Key key) => S.GetKeyDown(key);
    public static bool GetKeyUp(Key key) => S.GetKeyUp(key);
    public static bool GetMouseButton(int button) => S.GetMouseButton(button);
    public static bool GetMouseButtonDown(int button) => S.GetMouseButtonDown(button);
    public static bool GetMouseButtonUp(int button) => S.GetMouseButtonUp(button);
    public static Vector2 PointerPosition => S.PointerPosition;
    /// <summary>How far the pointer moved since the last frame, in pixels (drags).</summary>
    public static Vector2 PointerDelta => S.PointerPosition - S.PreviousPointerPosition;
    public static float ScrollDelta => S.ScrollDelta;
    public static bool AnyKeyDown => S.AnyKeyDown;
    public static string TypedText => S.TypedText;
    public static float GetGamepadAxis(GamepadAxis axis) => S.GetGamepadAxis(axis);
    public static bool GetGamepadButton(GamepadButton b) => S.GetGamepadButton(b);
    public static bool GetGamepadButtonDown(GamepadButton b) => S.GetGamepadButtonDown(b);

    /// <summary>Steering from -1 (left) to 1 (right): A/D, the arrows or the left stick.</summary>
    public static float Horizontal => Axis(S.GetKey(Key.A) || S.GetKey(Key.Left), S.GetKey(Key.D) || S.GetKey(Key.Right), S.GetGamepadAxis(GamepadAxis.LeftX));

    /// <summary>Throttle from -1 (brake) to 1 (gas): W/S, the arrows, or the triggers.</summary>
    public static float Vertical => Axis(S.GetKey(Key.S) || S.GetKey(Key.Down), S.GetKey(Key.W) || S.GetKey(Key.Up),
        S.GetGamepadAxis(GamepadAxis.RightTrigger) - S.GetGamepadAxis(GamepadAxis.LeftTrigger));

    private static float Axis(bool negative, bool positive, float analog)
    {
        float keys = (positive ? 1 : 0) - (negative ? 1 : 0);
        // Small stick drift must not steer.
        float pad = MathF.Abs(analog) < 0.15f ? 0 : analog;
        return Math.Clamp(keys + pad, -1f, 1f);
    }
    /// <summary>The back key: Escape on the keyboard, B or Back on a gamepad.</summary>
    public static bool BackPressed => S.GetKeyDown(Key.Escape) || S.GetGamepadButtonDown(GamepadButton.Back) || S.GetGamepadButtonDown(GamepadButton.B);
}
