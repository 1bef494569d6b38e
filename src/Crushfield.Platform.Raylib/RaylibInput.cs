/*
 * Copies raylib's device state into the InputState once per call of Poll, which
 * RaylibBackend.PollInput makes. Two tables built at type initialization drive the keyboard part:
 * one pairs game keys with raylib keys for the held state, the other looks a game key up by raylib
 * code for queued presses. The gamepad part reads pad 0 through a fixed button table and six axes.
 * Nothing is kept here between polls.
 */
using Crushfield.Platform.Input;
using Raylib_cs;
using PadButton = Crushfield.Platform.Input.GamepadButton;
using PadAxis = Crushfield.Platform.Input.GamepadAxis;
using RL = Raylib_cs.Raylib;

namespace Crushfield.Platform.Raylib;

/// <summary>Copies keyboard, mouse and the first gamepad into the engine's input state.</summary>
internal static class RaylibInput
{
    private static readonly (Key Key, KeyboardKey Raylib)[] Keys = BuildKeyTable();
    /// <summary>
    /// Built from Keys, so it must stay declared below it: static fields initialize in textual
    /// order. Two game keys sharing a raylib code would make ToDictionary throw and the whole type
    /// unusable.
    /// </summary>
    private static readonly Dictionary<int, Key> KeyByCode = Keys.ToDictionary(k => (int)k.Raylib, k => k.Key);

    /// <summary>
    /// Face buttons pair by position, so A is the lower one. The bumpers are raylib's Trigger1
    /// buttons; the analog triggers are read as axes in Poll.
    /// </summary>
    private static readonly (PadButton Button, Raylib_cs.GamepadButton Raylib)[] Buttons =
    [
        (PadButton.A, Raylib_cs.GamepadButton.RightFaceDown),
        (PadButton.B, Raylib_cs.GamepadButton.RightFaceRight),
        (PadButton.X, Raylib_cs.GamepadButton.RightFaceLeft),
        (PadButton.Y, Raylib_cs.GamepadButton.RightFaceUp),
        (PadButton.LeftBumper, Raylib_cs.GamepadButton.LeftTrigger1),
        (PadButton.RightBumper, Raylib_cs.GamepadButton.RightTrigger1),
        (PadButton.Back, Raylib_cs.GamepadButton.MiddleLeft),
        (PadButton.Start, Raylib_cs.GamepadButton.MiddleRight),
        (PadButton.LeftStick, Raylib_cs.GamepadButton.LeftThumb),
        (PadButton.RightStick, Raylib_cs.GamepadButton.RightThumb),
        (PadButton.DPadUp, Raylib_cs.GamepadButton.LeftFaceUp),
        (PadButton.DPadDown, Raylib_cs.GamepadButton.LeftFaceDown),
        (PadButton.DPadLeft, Raylib_cs.GamepadButton.LeftFaceLeft),
        (PadButton.DPadRight, Raylib_cs.GamepadButton.LeftFaceRight),
    ];

    /// <summary>
    /// Pairs keys by identical enum names, case included, so a renamed or unmatched key drops out
    /// silently and is never polled.
    /// </summary>
    private static (Key, KeyboardKey)[] BuildKeyTable()
    {
        var list = new List<(Key, KeyboardKey)>();
        string[] digits = ["Zero", "One", "Two", "Three", "Four", "Five", "Six", "Seven", "Eight", "Nine"];
        foreach (var k in Enum.GetValues<Key>())
        {
            if (k == Key.None) continue;
            var name = k.ToString();
            // Digit7, for example, has '7' at index 5, which picks "Seven", raylib's name for that
            // key.
            if (name.StartsWith("Digit", StringComparison.Ordinal)) name = digits[name[5] - '0'];
            if (Enum.TryParse<KeyboardKey>(name, out var rk)) list.Add((k, rk));
        }
        return list.ToArray();
    }

    public static void Poll(InputState input)
    {
        // The key queue keeps taps that went down and up again between two frames, which the
        // held state alone would miss.
        int code;
        while ((code = RL.GetKeyPressed()) != 0)
            if (KeyByCode.TryGetValue(code, out var pressed)) input.QueueKeyPress(pressed);
        foreach (var (k, rk) in Keys) input.SetKey(k, RL.IsKeyDown(rk));
        input.SetMouseButton(0, RL.IsMouseButtonDown(MouseButton.Left));
        input.SetMouseButton(1, RL.IsMouseButtonDown(MouseButton.Right));
        input.SetMouseButton(2, RL.IsMouseButtonDown(MouseButton.Middle));
        input.PointerPosition = RL.GetMousePosition();
        // Added rather than assigned, unlike the pointer position, so movement not yet consumed is
        // kept.
        input.ScrollDelta += RL.GetMouseWheelMove();

        int ch;
        while ((ch = RL.GetCharPressed()) != 0)
            if (ch >= 32 && ch <= 0x10FFFF && (ch < 0xD800 || ch > 0xDFFF)) input.AddTypedText(char.ConvertFromUtf32(ch));

        bool pad = RL.IsGamepadAvailable(0);
        input.GamepadConnected = pad;
        // With no pad, buttons are written as up and axes as 0, so unplugging one mid-press leaves
        // nothing held.
        foreach (var (b, rb) in Buttons) input.SetGamepadButton(b, pad && RL.IsGamepadButtonDown(0, rb));
        input.SetGamepadAxis(PadAxis.LeftX, pad ? RL.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.LeftX) : 0);
        input.SetGamepadAxis(PadAxis.LeftY, pad ? RL.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.LeftY) : 0);
        input.SetGamepadAxis(PadAxis.RightX, pad ? RL.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.RightX) : 0);
        input.SetGamepadAxis(PadAxis.RightY, pad ? RL.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.RightY) : 0);
        // Triggers rest at -1 and read 1 when pulled; the game wants 0..1.
        input.SetGamepadAxis(PadAxis.LeftTrigger, pad ? (RL.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.LeftTrigger) + 1) / 2 : 0);
        // A half-pulled trigger reads 0 and becomes 0.5, so the no-pad 0 must bypass the formula.
        input.SetGamepadAxis(PadAxis.RightTrigger, pad ? (RL.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.RightTrigger) + 1) / 2 : 0);
    }
}
