using Crushfield.Game.SaveData;
using Crushfield.Platform.Hosting;
using Crushfield.Platform.Input;
using Crushfield.Platform.Rendering;
using Crushfield.Platform.Storage;
using Crushfield.Platform.Vehicles;

namespace Crushfield.Game.Settings;

/// <summary>
/// The desktop's own settings: fullscreen, window size, vertical sync, frame-rate cap and the
/// driving keys. Each is stored under its own key only once the player chose it; until then the
/// window keeps what it opened with.
/// </summary>
public static class DesktopSettings
{
    /// <summary>The pad button a driving action has when none is bound (stored, so a swap away survives a restart).</summary>
    private const string NoPadButton = "None";

    public static readonly IReadOnlyList<(int Width, int Height)> WindowSizes = [(1280, 720), (1600, 900), (1920, 1080), (2560, 1440)];
    public static readonly IReadOnlyList<int> FrameRateCaps = [30, 60, 90, 120, 144, 240];

    /// <summary>The actions the level's controls use, in the order the settings list them.</summary>
    public static readonly IReadOnlyList<DriveAction> DrivingActions = [DriveAction.Gas, DriveAction.Brake, DriveAction.Left, DriveAction.Right, DriveAction.Nitrous];

    private sealed class Applied;

    /// <summary>Pushes the stored choices to the window, the frame pacing, the graphics and the key bindings, once per run.</summary>
    public static void ApplyStored()
    {
        var engine = Engine.Current;
        if (engine.GetService<Applied>() is not null) return;
        engine.SetService(new Applied());

        var window = WindowSettings.For(engine);
        if (GameDataKeys.DesktopFullscreen.IsStored) window.Fullscreen = GameDataKeys.DesktopFullscreen.Read() == 1;
        if (GameDataKeys.DesktopVSync.IsStored) window.VSync = GameDataKeys.DesktopVSync.Read() == 1;
        if (GameDataKeys.DesktopWindowWidth.IsStored && GameDataKeys.DesktopWindowHeight.IsStored)
            window.Size = (GameDataKeys.DesktopWindowWidth.Read(), GameDataKeys.DesktopWindowHeight.Read());
        if (GameDataKeys.DesktopFrameRateCap.IsStored) PlatformServices.For(engine).TargetFrameRate = Math.Clamp(GameDataKeys.DesktopFrameRateCap.Read(), 15, 1000);

        // Saved graphics hold from the start of a run, not only once the settings panel has been opened.
        if (GameDataKeys.GraphicStatus.IsStored) QualitySettings.SetQualityLevel(GameDataKeys.GraphicStatus.Read());
        int shadows = GameDataKeys.SetShadow.ReadOr(-1);
        if (shadows is 0 or 1) QualitySettings.ShadowsEnabled = shadows == 1;

        var keys = DriveBindings.Current;
        foreach (var action in DriveBindings.Actions)
        {
            string stored = GameDataKeys.DesktopKey[action.ToString()].Read();
            if (stored.Length > 0 && Enum.TryParse<Key>(stored, out var key) && Enum.IsDefined(key)) keys.Bind(action, key);
        }
        foreach (var action in DriveBindings.Actions)
        {
            string stored = GameDataKeys.DesktopPad[action.ToString()].Read();
            if (stored == NoPadButton) keys.BindPad(action, null);
            else if (stored.Length > 0 && Enum.TryParse<GamepadButton>(stored, out var button) && Enum.IsDefined(button)) keys.BindPad(action, button);
        }
    }

    public static bool Fullscreen
    {
        get => WindowSettings.Current.Fullscreen ?? GameDataKeys.DesktopFullscreen.Read() == 1;
        set { GameDataKeys.DesktopFullscreen.Write(value ? 1 : 0); WindowSettings.Current.Fullscreen = value; }
    }

    public static bool VSync
    {
        get => WindowSettings.Current.VSync ?? GameDataKeys.DesktopVSync.Read() == 1;
        set { GameDataKeys.DesktopVSync.Write(value ? 1 : 0); WindowSettings.Current.VSync = value; }
    }

    /// <summary>The chosen size, or the window's own when none was chosen.</summary>
    public static (int Width, int Height) WindowSize
    {
        get => WindowSettings.Current.Size ?? (Engine.Current.ScreenWidth, Engine.Current.ScreenHeight);
        set
        {
            WindowSettings.Current.Size = value;
            var s = WindowSettings.Current.Size!.Value;
            GameDataKeys.DesktopWindowWidth.Set(s.Width);
            GameDataKeys.DesktopWindowHeight.Write(s.Height);
        }
    }

    /// <summary>Frames a second; 60 until one is chosen.</summary>
    public static int FrameRateCap
    {
        get => PlatformServices.For(Engine.Current).TargetFrameRate is > 0 and var fps ? fps : 60;
        set
        {
            int fps = Math.Clamp(value, 15, 1000);
            GameDataKeys.DesktopFrameRateCap.Write(fps);
            PlatformServices.For(Engine.Current).TargetFrameRate = fps;
        }
    }

    /// <summary>Binds a driving key and stores every action's key (a bound key may have swapped over).</summary>
    public static bool Rebind(DriveAction action, Key key)
    {
        var keys = DriveBindings.Current;
        if (!keys.Bind(action, key)) return false;
        StoreKeys(keys);
        return true;
    }

    /// <summary>Binds a pad button (swapping like the keys) and stores every action's button.</summary>
    public static bool RebindPad(DriveAction action, GamepadButton button)
    {
        var keys = DriveBindings.Current;
        if (!keys.BindPad(action, button)) return false;
        StoreKeys(keys);
        return true;
    }

    public static void ResetKeys()
    {
        var keys = DriveBindings.Current;
        keys.ResetToDefaults();
        foreach (var action in DriveBindings.Actions)
        {
            GameDataKeys.DesktopKey[action.ToString()].Delete();
            GameDataKeys.DesktopPad[action.ToString()].Delete();
        }
        Prefs.Save();
    }

    private static void StoreKeys(DriveBindings keys)
    {
        foreach (var action in DriveBindings.Actions)
        {
            GameDataKeys.DesktopKey[action.ToString()].Set(keys.KeyFor(action).ToString());
            GameDataKeys.DesktopPad[action.ToString()].Set(keys.PadButtonFor(action)?.ToString() ?? NoPadButton);
        }
        Prefs.Save();
    }

    /// <summary>The next value in a list after <paramref name="current"/> (wrapping), or the first when it is not listed.</summary>
    public static T Next<T>(IReadOnlyList<T> list, T current)
    {
        int i = -1;
        for (int k = 0; k < list.Count; k++) if (EqualityComparer<T>.Default.Equals(list[k], current)) { i = k; break; }
        return list[(i + 1) % list.Count];
    }

    /// <summary>A key's name as the settings show it.</summary>
    public static string KeyLabel(Key key) => key switch
    {
        Key.Up => "UP", Key.Down => "DOWN", Key.Left => "LEFT", Key.Right => "RIGHT",
        Key.LeftShift => "L-SHIFT", Key.RightShift => "R-SHIFT", Key.LeftControl => "L-CTRL", Key.RightControl => "R-CTRL",
        Key.LeftAlt => "L-ALT", Key.RightAlt => "R-ALT", Key.None => "-",
        >= Key.Digit0 and <= Key.Digit9 => ((int)(key - Key.Digit0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => key.ToString().ToUpperInvariant(),
    };
}
