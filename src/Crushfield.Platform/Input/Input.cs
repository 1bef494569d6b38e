using System.Numerics;
using Crushfield.Platform.Hosting;

namespace Crushfield.Platform.Input;

/// <summary>Shorthand for the running engine's input state.</summary>
public static class Input
{
    /// <summary>Stick and trigger travel below this is drift, not the player.</summary>
    public const float DeadZone = 0.15f;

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
    /// <summary>The device the player used last (the on-screen controls show for the pointer only).</summary>
    public static InputDevice LastDevice => S.LastDevice;

    /// <summary>
    /// An axis with the dead zone taken out and the rest stretched back to the full range, so
    /// the smallest deliberate push gives a small value and a full push gives 1 (signs kept).
    /// </summary>
    public static float WithoutDeadZone(float value, float deadZone = DeadZone)
    {
        if (float.IsNaN(value)) return 0;
        float size = MathF.Abs(value);
        if (size <= deadZone) return 0;
        return MathF.Sign(value) * MathF.Min(1f, (size - deadZone) / (1f - deadZone));
    }

    /// <summary>Steering from -1 (left) to 1 (right): A/D, the arrows or the left stick.</summary>
    public static float Horizontal => Axis(S.GetKey(Key.A) || S.GetKey(Key.Left), S.GetKey(Key.D) || S.GetKey(Key.Right), S.GetGamepadAxis(GamepadAxis.LeftX));

    /// <summary>Throttle from -1 (brake) to 1 (gas): W/S, the arrows, or the triggers.</summary>
    public static float Vertical => Axis(S.GetKey(Key.S) || S.GetKey(Key.Down), S.GetKey(Key.W) || S.GetKey(Key.Up),
        S.GetGamepadAxis(GamepadAxis.RightTrigger) - S.GetGamepadAxis(GamepadAxis.LeftTrigger));

    private static float Axis(bool negative, bool positive, float analog)
    {
        float keys = (positive ? 1 : 0) - (negative ? 1 : 0);
        return Math.Clamp(keys + WithoutDeadZone(analog), -1f, 1f);
    }

    /// <summary>
    /// The back key: Escape on the keyboard, B or Back on a gamepad; false in a frame where the
    /// UI already used it (an input field cancelled its edit, a screen's back button was pressed).
    /// </summary>
    public static bool BackPressed => BackKeyDown(S) && !S.BackKeyConsumed;

    /// <summary>Whether the back key went down this frame, used or not.</summary>
    public static bool BackKeyDown(InputState s) => s.GetKeyDown(Key.Escape) || s.GetGamepadButtonDown(GamepadButton.Back) || s.GetGamepadButtonDown(GamepadButton.B);
}
