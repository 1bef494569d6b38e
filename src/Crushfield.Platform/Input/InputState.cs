using System.Numerics;

namespace Crushfield.Platform.Input;

/// <summary>The device the player used last: the pointer (mouse or touch), the keyboard or a gamepad.</summary>
public enum InputDevice { Pointer, Keyboard, Gamepad }

/// <summary>
/// The devices' state for the current frame, written by the backend at the start of a frame
/// (or by a test), with edges (pressed / released this frame) derived from the previous frame.
/// Key presses are also queued as they happen, so a key pressed and released between two frames
/// still reads as pressed, and as held, for the frame that follows; two presses of one key
/// between two frames read as pressed in two frames running. The mouse is pointer 0; a held
/// button is one touch.
/// </summary>
public sealed class InputState
{
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;
    private static readonly int PadButtonCount = Enum.GetValues<GamepadButton>().Length;
    private static readonly int PadAxisCount = Enum.GetValues<GamepadAxis>().Length;

    /// <summary>How far a stick or trigger must move before it counts as the pad being used.</summary>
    private const float PadActivity = 0.5f;
    /// <summary>Window pixels the pointer must travel in a frame to count as the mouse being used.</summary>
    private const float PointerActivity = 2f;

    private readonly bool[] _keys = new bool[KeyCount];
    /// <summary>Presses queued and not yet read out: one reads as pressed this frame, the rest in the frames after.</summary>
    private readonly int[] _queuedPresses = new int[KeyCount];
    private readonly bool[] _prevKeys = new bool[KeyCount];
    private readonly bool[] _pad = new bool[PadButtonCount];
    private readonly bool[] _prevPad = new bool[PadButtonCount];
    private readonly float[] _axes = new float[PadAxisCount];
    private readonly bool[] _mouse = new bool[3];
    private readonly bool[] _prevMouse = new bool[3];
    private readonly bool[] _keyUsed = new bool[KeyCount];
    private readonly bool[] _padUsed = new bool[PadButtonCount];
    private readonly System.Text.StringBuilder _typed = new();
    private bool _pointerKnown;

    /// <summary>Pointer position in window pixels, origin top-left.</summary>
    public Vector2 PointerPosition { get; set; }
    public Vector2 PreviousPointerPosition { get; private set; }
    public float ScrollDelta { get; set; }
    public bool GamepadConnected { get; set; }

    /// <summary>The device used most recently; the pointer until a key or the pad is used.</summary>
    public InputDevice LastDevice { get; private set; } = InputDevice.Pointer;

    /// <summary>True in a frame where the UI used the back key (cancelled an edit, pressed a back button).</summary>
    public bool BackKeyConsumed { get; private set; }

    /// <summary>The UI took this frame's back key; the game's own back handling leaves it alone.</summary>
    public void ConsumeBackKey() => BackKeyConsumed = true;

    /// <summary>
    /// The UI used this press (Enter on a focused button): from now until the key is let go it
    /// reads as up, so the same press does not also drive (Space bound to nitrous).
    /// </summary>
    public void ConsumeUntilReleased(Key key) { if (key != Key.None) _keyUsed[(int)key] = true; }

    /// <summary>The same for a pad button (A pressing PLAY must not also fire the nitrous).</summary>
    public void ConsumeUntilReleased(GamepadButton button) => _padUsed[(int)button] = true;

    /// <summary>
    /// Called by the engine once the devices have been read: notes which device was used this
    /// frame. The window keys (fullscreen, screenshot) do not count as playing with the keyboard.
    /// </summary>
    public void BeginFrame()
    {
        BackKeyConsumed = false;
        if (UsedKeyboard()) LastDevice = InputDevice.Keyboard;
        else if (UsedGamepad()) LastDevice = InputDevice.Gamepad;
        else if (UsedPointer()) LastDevice = InputDevice.Pointer;
        _pointerKnown = true;
    }

    private bool UsedKeyboard()
    {
        if (_typed.Length > 0) return true;
        for (int i = 1; i < _keys.Length; i++)
            if (GetKeyDown((Key)i) && (Key)i is not (Key.F11 or Key.F12)) return true;
        return false;
    }

    private bool UsedGamepad()
    {
        for (int i = 0; i < _pad.Length; i++) if (_pad[i] && !_prevPad[i]) return true;
        for (int i = 0; i < _axes.Length; i++) if (MathF.Abs(_axes[i]) > PadActivity) return true;
        return false;
    }

    private bool UsedPointer()
    {
        for (int i = 0; i < _mouse.Length; i++) if (_mouse[i] && !_prevMouse[i]) return true;
        if (ScrollDelta != 0) return true;
        // The first reading only says where the pointer starts.
        return _pointerKnown && Vector2.Distance(PointerPosition, PreviousPointerPosition) > PointerActivity;
    }

    /// <summary>
    /// Called by the engine at the end of every frame: the current state becomes the previous
    /// one, so whatever the devices (or a test) set before the next frame shows up as edges.
    /// </summary>
    public void EndFrame()
    {
        for (int i = 0; i < _keys.Length; i++)
        {
            _prevKeys[i] = _keys[i] || _queuedPresses[i] > 0;
            if (_queuedPresses[i] > 0) _queuedPresses[i]--;
            if (!_keys[i]) _keyUsed[i] = false;
        }
        Array.Copy(_pad, _prevPad, _pad.Length);
        for (int i = 0; i < _pad.Length; i++) if (!_pad[i]) _padUsed[i] = false;
        Array.Copy(_mouse, _prevMouse, _mouse.Length);
        PreviousPointerPosition = PointerPosition;
        ScrollDelta = 0;
        if (_typed.Length > 0) _typed.Clear();
    }

    public void SetKey(Key key, bool down) => _keys[(int)key] = down;

    /// <summary>
    /// A key went down since the last frame (the device's key queue). It reads as pressed and
    /// held this frame even when it has been let go again already.
    /// </summary>
    public void QueueKeyPress(Key key)
    {
        // A handful at most: a key stuck in a loop must not keep pressing for seconds.
        if (key != Key.None && _queuedPresses[(int)key] < 4) _queuedPresses[(int)key]++;
    }

    public void SetMouseButton(int button, bool down) { if ((uint)button < 3) _mouse[button] = down; }
    public void SetGamepadButton(GamepadButton b, bool down) => _pad[(int)b] = down;
    public void SetGamepadAxis(GamepadAxis a, float value) => _axes[(int)a] = value;
    /// <summary>Text typed since the last frame (for input fields), read this frame as <see cref="TypedText"/>.</summary>
    public void AddTypedText(string text) => _typed.Append(text);

    public bool GetKey(Key key) => !_keyUsed[(int)key] && (_keys[(int)key] || _queuedPresses[(int)key] > 0);
    public bool GetKeyDown(Key key) => !_keyUsed[(int)key] && (_queuedPresses[(int)key] > 0 || (_keys[(int)key] && !_prevKeys[(int)key]));
    public bool GetKeyUp(Key key) => !GetKey(key) && _prevKeys[(int)key];
    public bool GetMouseButton(int b) => (uint)b < 3 && _mouse[b];
    public bool GetMouseButtonDown(int b) => (uint)b < 3 && _mouse[b] && !_prevMouse[b];
    public bool GetMouseButtonUp(int b) => (uint)b < 3 && !_mouse[b] && _prevMouse[b];
    public bool GetGamepadButton(GamepadButton b) => !_padUsed[(int)b] && _pad[(int)b];
    public bool GetGamepadButtonDown(GamepadButton b) => !_padUsed[(int)b] && _pad[(int)b] && !_prevPad[(int)b];
    public float GetGamepadAxis(GamepadAxis a) => _axes[(int)a];
    public string TypedText => _typed.ToString();
    public bool HasTypedText => _typed.Length > 0;
    public bool AnyKeyDown { get { for (int i = 1; i < _keys.Length; i++) if (GetKeyDown((Key)i)) return true; return false; } }
}
