using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Crushfield.Platform.Diagnostics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Crushfield.Platform.Raylib;

/// <summary>
/// F12 screenshots are the game's own, written to the pictures folder. raylib is built with its
/// own screen capture, which cannot be switched off at run time: inside EndDrawing it writes
/// "screenshotNNN.png" into the working folder on F12 and records a GIF on Ctrl+F12. Two guards
/// keep it quiet. raylib sees F12 as held down all the time, so its "pressed" test never fires
/// (the game takes its picture when the key comes up again), and every file raylib would write
/// by itself is refused; the game writes its pictures through .NET.
/// </summary>
internal static unsafe class RaylibScreenCapture
{
    // raylib's automation event type for a key going down (EVENT_NONE, INPUT_KEY_UP, INPUT_KEY_DOWN).
    private const uint InputKeyDown = 2;

    public static void Install() => RL.SetSaveFileDataCallback(&RefuseWrite);

    /// <summary>Before EndDrawing: F12 reads as still held, so raylib's own F12 capture never starts.</summary>
    public static void HideF12()
    {
        var e = new AutomationEvent { Type = InputKeyDown };
        e.Params[0] = (int)KeyboardKey.F12;
        RL.PlayAutomationEvent(e);
    }

    /// <summary>After the input poll: the player let go of F12 (a press is hidden from raylib, a release is not).</summary>
    public static bool F12Released(Input.InputState input) => RL.IsKeyReleased(KeyboardKey.F12) && !CtrlHeld(input);

    // Ctrl+F12 is raylib's GIF recording: it does nothing here.
    private static bool CtrlHeld(Input.InputState input)
        => RL.IsKeyDown(KeyboardKey.LeftControl) || RL.IsKeyDown(KeyboardKey.RightControl)
        || RL.IsKeyReleased(KeyboardKey.LeftControl) || RL.IsKeyReleased(KeyboardKey.RightControl)
        || input.GetKey(Input.Key.LeftControl) || input.GetKey(Input.Key.RightControl);

    /// <summary>Writes the frame on screen as a PNG; false (and a log line) when it could not be written.</summary>
    public static bool SaveScreen(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var img = RL.LoadImageFromScreen();
        try
        {
            int size = 0;
            byte* png;
            fixed (byte* ext = ".png\0"u8) png = RL.ExportImageToMemory(img, (sbyte*)ext, &size);
            if (png is null || size <= 0) { Log.Error($"screenshot could not be encoded: {path}"); return false; }
            try
            {
                var dir = Path.GetDirectoryName(Path.GetFullPath(path));
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                File.WriteAllBytes(path, new ReadOnlySpan<byte>(png, size));
                return true;
            }
            finally { RL.MemFree(png); }
        }
        finally { RL.UnloadImage(img); }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static CBool RefuseWrite(sbyte* fileName, void* data, int size)
    {
        var name = Marshal.PtrToStringUTF8((nint)fileName) ?? "?";
        Log.Warning($"raylib wanted to write {name} by itself; refused");
        return false;
    }
}
