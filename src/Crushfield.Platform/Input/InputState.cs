using System.Numerics;

namespace Crushfield.Platform.Input;

/// <summary>
/// The devices' state for the current frame, written by the backend at the start of a frame
/// (or by a test), with edges (pressed / released this frame) derived from the previous frame.
/// The mouse is pointer 0; a held button is one touch.
/// </summary>
public sealed class InputState
{
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;
    private static readonly int PadButtonCount = Enum.GetValues<GamepadButton>().Length;
    private static readonly int PadAxisCount = Enum.GetValues<GamepadAxis>().Length;

    private readonly bool[] _keys = new bool[KeyCount];
    private readonly bool[] _prevKeys = new bool[KeyCount];
    private readonly bool[] _pad = new bool[PadButtonCount];
    private readonly bool[] _prevPad = new bool[PadButtonCount];
    private readonly float[] _axes = new float[PadAxisCount];
    private readonly bool[] _mouse = new bool[3];
    private readonly bool[] _prevMouse = new bool[3];
    private readonly System.Text.StringBuilder _typed = new();

    /// <summary>Pointer position in window pixels, origin top-left.</summary>
    public Vector2 PointerPosition { get; set; }
    public Vector2 PreviousPointerPosition { get; private set; }
    public float ScrollDelta { get; set; }
    public bool GamepadConnected { get; set; }

    /// <summary>
    /// Called by the engine at the end of every frame: the current state becomes the previous
    /// one, so whatever the devices (or a test) set before the next frame shows up as edges.
    /// </summary>
    public void EndFrame()
    {
        Array.Copy(_keys, _prevKeys, _keys.Length);
        Array.Copy(_pad, _prevPad, _pad.Length);
        Array.Copy(_mouse, _prevMouse, _mouse.Length);
        PreviousPointerPosition = PointerPosition;
        ScrollDelta = 0;
        if (_typed.Length > 0) _typed.Clear();
    }

    public void SetKey(Key key, bool down) => _keys[(int)key] = down;
    public void SetMouseButton(int button, bool down) { if ((uint)button < 3) _mouse[button] = down; }
    public void SetGamepadButton(GamepadButton b, bool down) => _pad[(int)b] = down;
    public void SetGamepadAxis(GamepadAxis a, float value) => _axes[(int)a] = value;
    /// <summary>Text typed since the last frame (for input fields), read this frame as <see cref="TypedText"/>.</summary>
    public void AddTypedText(string text) => _typed.Append(text);

    public bool GetKey(Key key) => _keys[(int)key];
    public bool GetKeyDown(Key key) => _keys[(int)key] && !_prevKeys[(int)key];
    public bool GetKeyUp(Key key) => !_keys[(int)key] && _prevKeys[(int)key];
    public bool GetMouseButton(int b) => (uint)b < 3 && _mouse[b];
    public bool GetMouseButtonDown(int b) => (uint)b < 3 && _mouse[b] && !_prevMouse[b];
    public bool GetMouseButtonUp(int b) => (uint)b < 3 && !_mouse[b] && _prevMouse[b];
    public bool GetGamepadButton(GamepadButton b) => _pad[(int)b];
    public bool GetGamepadButtonDown(GamepadButton b) => _pad[(int)b] && !_prevPad[(int)b];
    public float GetGamepadAxis(GamepadAxis a) => _axes[(int)a];
    public string TypedText => _typed.ToString();
    public bool HasTypedText => _typed.Length > 0;
    public bool AnyKeyDown { get { for (int i = 1; i < _keys.Length; i++) if (_keys[i] && !_prevKeys[i]) return true; return false; } }
}
