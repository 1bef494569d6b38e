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
    /// <summary>The back key: Escape on the keyboard, B or Back on a gamepad.</summary>
    public static bool BackPressed => S.GetKeyDown(Key.Escape) || S.GetGamepadButtonDown(GamepadButton.Back) || S.GetGamepadButtonDown(GamepadButton.B);
}
