using System.Numerics;
using Crushfield.Platform.Input;

namespace Crushfield.Platform.UI;

/// <summary>
/// Which way the player asks the focus to move: the arrows, the d-pad or the left stick, once
/// when pressed and then repeating while held. A stick counts again once it comes back to the
/// middle or swings straight over to another direction.
/// </summary>
internal sealed class NavigationDirection
{
    private const float StickPress = 0.5f, StickRelease = 0.3f;
    private const float RepeatDelay = 0.4f, RepeatInterval = 0.12f;

    private Vector2 _heldDirection;
    private float _heldFor, _sinceRepeat;
    private bool _stickCentred = true;
    private Vector2 _stickDirection;

    /// <summary>
    /// This frame's direction (window pixels, y down) from the arrows, the d-pad or the left
    /// stick: once when pressed, then repeating while held.
    /// </summary>
    public Vector2 Read(InputState input, float dt)
    {
        Vector2 pressed = Vector2.Zero;
        if (input.GetKeyDown(Key.Up) || input.GetGamepadButtonDown(GamepadButton.DPadUp)) pressed = new(0, -1);
        else if (input.GetKeyDown(Key.Down) || input.GetGamepadButtonDown(GamepadButton.DPadDown)) pressed = new(0, 1);
        else if (input.GetKeyDown(Key.Left) || input.GetGamepadButtonDown(GamepadButton.DPadLeft)) pressed = new(-1, 0);
        else if (input.GetKeyDown(Key.Right) || input.GetGamepadButtonDown(GamepadButton.DPadRight)) pressed = new(1, 0);

        var stick = new Vector2(input.GetGamepadAxis(GamepadAxis.LeftX), input.GetGamepadAxis(GamepadAxis.LeftY));
        Vector2 stickDir = Vector2.Zero;
        if (MathF.Max(MathF.Abs(stick.X), MathF.Abs(stick.Y)) > StickPress)
            stickDir = MathF.Abs(stick.X) >= MathF.Abs(stick.Y) ? new(MathF.Sign(stick.X), 0) : new(0, MathF.Sign(stick.Y));
        else if (MathF.Max(MathF.Abs(stick.X), MathF.Abs(stick.Y)) < StickRelease) _stickCentred = true;
        // A push from the centre, or a swing straight over to another direction, is a new press.
        if (pressed == Vector2.Zero && stickDir != Vector2.Zero && (_stickCentred || stickDir != _stickDirection)) { pressed = stickDir; _stickCentred = false; }
        if (stickDir != Vector2.Zero) _stickDirection = stickDir;

        if (pressed != Vector2.Zero)
        {
            _heldDirection = pressed;
            _heldFor = _sinceRepeat = 0;
            return pressed;
        }
        if (_heldDirection == Vector2.Zero || !StillHeld(input, _heldDirection, stickDir)) { _heldDirection = Vector2.Zero; return Vector2.Zero; }
        _heldFor += dt;
        if (_heldFor < RepeatDelay) return Vector2.Zero;
        _sinceRepeat += dt;
        if (_sinceRepeat < RepeatInterval) return Vector2.Zero;
        _sinceRepeat = 0;
        return _heldDirection;
    }

    private static bool StillHeld(InputState input, Vector2 dir, Vector2 stickDir)
    {
        if (stickDir == dir) return true;
        if (dir.Y < 0) return input.GetKey(Key.Up) || input.GetGamepadButton(GamepadButton.DPadUp);
        if (dir.Y > 0) return input.GetKey(Key.Down) || input.GetGamepadButton(GamepadButton.DPadDown);
        if (dir.X < 0) return input.GetKey(Key.Left) || input.GetGamepadButton(GamepadButton.DPadLeft);
        return input.GetKey(Key.Right) || input.GetGamepadButton(GamepadButton.DPadRight);
    }
}
