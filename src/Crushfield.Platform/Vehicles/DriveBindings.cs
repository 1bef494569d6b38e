using Crushfield.Platform.Hosting;
using Crushfield.Platform.Input;

namespace Crushfield.Platform.Vehicles;

/// <summary>The driving actions a key can be bound to.</summary>
public enum DriveAction { Gas, Brake, Left, Right, Nitrous, Handbrake, Reset }

/// <summary>
/// Which keys press which driving action: a main key the player can rebind and a fixed second key
/// (the arrows, the right shift), plus a gamepad button the player can rebind beside them (the
/// triggers and the stick always drive too). One per engine.
/// </summary>
public sealed class DriveBindings
{
    public static readonly IReadOnlyList<DriveAction> Actions = Enum.GetValues<DriveAction>();

    private static readonly Key[] DefaultKeys = [Key.W, Key.S, Key.A, Key.D, Key.LeftShift, Key.Space, Key.R];
    private static readonly Key[] SecondKeys = [Key.Up, Key.Down, Key.Left, Key.Right, Key.RightShift, Key.None, Key.None];
    private static readonly GamepadButton?[] DefaultPad = [null, null, null, null, GamepadButton.A, GamepadButton.X, GamepadButton.Y];
    /// <summary>What drives an action on the pad besides its button: a trigger or the stick.</summary>
    private static readonly string[] PadAxisLabels = ["RT", "LT", "STICK LEFT", "STICK RIGHT", "", "", ""];

    /// <summary>
    /// Keys that stay with the game and the window: back, play/next, pause, camera, reset,
    /// fullscreen, screenshot. Only the action they belong to by default may keep one (reset on R).
    /// </summary>
    public static readonly IReadOnlySet<Key> Reserved = new HashSet<Key> { Key.None, Key.Escape, Key.Enter, Key.P, Key.C, Key.R, Key.F11, Key.F12 };

    /// <summary>Pad buttons that stay with the game: pause and back.</summary>
    public static readonly IReadOnlySet<GamepadButton> ReservedPad = new HashSet<GamepadButton> { GamepadButton.Start, GamepadButton.Back, GamepadButton.B };

    private readonly Key[] _keys = (Key[])DefaultKeys.Clone();
    private readonly GamepadButton?[] _pad = (GamepadButton?[])DefaultPad.Clone();

    public static DriveBindings Current
    {
        get
        {
            var engine = Engine.Current;
            var b = engine.GetService<DriveBindings>();
            if (b is null) { b = new DriveBindings(); engine.SetService(b); }
            return b;
        }
    }

    /// <summary>Raised after any change, so a screen showing the keys can refresh.</summary>
    public event Action? Changed;

    public Key KeyFor(DriveAction action) => _keys[(int)action];
    public static Key DefaultKeyFor(DriveAction action) => DefaultKeys[(int)action];
    public static Key SecondKeyFor(DriveAction action) => SecondKeys[(int)action];
    public GamepadButton? PadButtonFor(DriveAction action) => _pad[(int)action];

    /// <summary>The pad's control for an action as the settings and hints show it: its trigger or stick, its button, or both.</summary>
    public string GamepadLabel(DriveAction action)
    {
        string axis = PadAxisLabels[(int)action];
        string button = _pad[(int)action] is { } b ? PadButtonLabel(b) : "";
        if (axis.Length == 0) return button.Length == 0 ? "-" : button;
        return button.Length == 0 ? axis : axis + " / " + button;
    }

    /// <summary>A pad button's name as printed on common pads.</summary>
    public static string PadButtonLabel(GamepadButton b) => b switch
    {
        GamepadButton.LeftBumper => "LB",
        GamepadButton.RightBumper => "RB",
        GamepadButton.LeftStick => "L3",
        GamepadButton.RightStick => "R3",
        GamepadButton.DPadUp => "D-UP",
        GamepadButton.DPadDown => "D-DOWN",
        GamepadButton.DPadLeft => "D-LEFT",
        GamepadButton.DPadRight => "D-RIGHT",
        _ => b.ToString().ToUpperInvariant(),
    };

    /// <summary>
    /// Binds a key; a key already bound to another action swaps over to this action's old key,
    /// so no key drives two actions. Reserved keys are refused (false), except the one an action
    /// has by default.
    /// </summary>
    public bool Bind(DriveAction action, Key key)
    {
        if (!Enum.IsDefined(action) || !Enum.IsDefined(key)) return false;
        if (Reserved.Contains(key) && key != DefaultKeyFor(action)) return false;
        int i = (int)action;
        int other = Array.IndexOf(_keys, key);
        if (other >= 0 && other != i) _keys[other] = _keys[i];
        _keys[i] = key;
        Changed?.Invoke();
        return true;
    }

    /// <summary>
    /// Binds a pad button the same way: swaps with the action that had it, refuses pause and
    /// back. Null leaves the action to its trigger or stick alone.
    /// </summary>
    public bool BindPad(DriveAction action, GamepadButton? button)
    {
        if (!Enum.IsDefined(action)) return false;
        if (button is { } b && (!Enum.IsDefined(b) || ReservedPad.Contains(b))) return false;
        int i = (int)action;
        int other = button is null ? -1 : Array.IndexOf(_pad, button);
        if (other >= 0 && other != i) _pad[other] = _pad[i];
        _pad[i] = button;
        Changed?.Invoke();
        return true;
    }

    public void ResetToDefaults()
    {
        DefaultKeys.CopyTo(_keys, 0);
        DefaultPad.CopyTo(_pad, 0);
        Changed?.Invoke();
    }

    /// <summary>The action's main key, or its fixed second key when no other action took that over.</summary>
    public bool IsDown(InputState input, DriveAction action)
    {
        if (input.GetKey(KeyFor(action))) return true;
        var second = SecondKeyFor(action);
        return second != Key.None && Array.IndexOf(_keys, second) < 0 && input.GetKey(second);
    }

    public bool IsPressed(InputState input, DriveAction action)
    {
        if (input.GetKeyDown(KeyFor(action))) return true;
        var second = SecondKeyFor(action);
        return second != Key.None && Array.IndexOf(_keys, second) < 0 && input.GetKeyDown(second);
    }

    /// <summary>Whether the action's pad button is held.</summary>
    public bool IsPadDown(InputState input, DriveAction action) => _pad[(int)action] is { } b && input.GetGamepadButton(b);

    public bool IsPadPressed(InputState input, DriveAction action) => _pad[(int)action] is { } b && input.GetGamepadButtonDown(b);
}
