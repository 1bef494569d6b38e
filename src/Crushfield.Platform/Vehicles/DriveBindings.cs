using Crushfield.Platform.Hosting;
using Crushfield.Platform.Input;

namespace Crushfield.Platform.Vehicles;

/// <summary>The driving actions a key can be bound to.</summary>
public enum DriveAction { Gas, Brake, Left, Right, Nitrous, Handbrake, Reset }

/// <summary>
/// Which keys press which driving action: a main key the player can rebind and a fixed second key
/// (the arrows, the right shift), plus the gamepad control shown beside them. One per engine.
/// </summary>
public sealed class DriveBindings
{
    public static readonly IReadOnlyList<DriveAction> Actions = Enum.GetValues<DriveAction>();

    private static readonly Key[] DefaultKeys = [Key.W, Key.S, Key.A, Key.D, Key.LeftShift, Key.Space, Key.R];
    private static readonly Key[] SecondKeys = [Key.Up, Key.Down, Key.Left, Key.Right, Key.RightShift, Key.None, Key.None];

    /// <summary>Keys that stay with the game and the window (back, fullscreen, screenshot).</summary>
    public static readonly IReadOnlySet<Key> Reserved = new HashSet<Key> { Key.None, Key.Escape, Key.F11, Key.F12 };

    private readonly Key[] _keys = (Key[])DefaultKeys.Clone();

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

    public static string GamepadLabel(DriveAction action) => action switch
    {
        DriveAction.Gas => "RT",
        DriveAction.Brake => "LT",
        DriveAction.Left => "STICK LEFT",
        DriveAction.Right => "STICK RIGHT",
        DriveAction.Nitrous => "A",
        DriveAction.Handbrake => "X",
        DriveAction.Reset => "Y",
        _ => "",
    };

    /// <summary>
    /// Binds a key; a key already bound to another action swaps over to this action's old key,
    /// so no key drives two actions. Reserved keys are refused (false).
    /// </summary>
    public bool Bind(DriveAction action, Key key)
    {
        if (Reserved.Contains(key) || !Enum.IsDefined(action)) return false;
        int i = (int)action;
        int other = Array.IndexOf(_keys, key);
        if (other >= 0 && other != i) _keys[other] = _keys[i];
        _keys[i] = key;
        Changed?.Invoke();
        return true;
    }

    public void ResetToDefaults()
    {
        DefaultKeys.CopyTo(_keys, 0);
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
}
