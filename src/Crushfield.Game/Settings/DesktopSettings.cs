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
    public const string FullscreenKey = "DesktopFullscreen";
    public const string WindowWidthKey = "DesktopWindowWidth";
    public const string WindowHeightKey = "DesktopWindowHeight";
    public const string VSyncKey = "DesktopVSync";
    public const string FrameRateCapKey = "DesktopFrameRateCap";
    /// <summary>Followed by the action's name ("DesktopKeyGas"); the value is the key's name.</summary>
    public const string KeyBindingPrefix = "DesktopKey";
    /// <summary>Followed by the action's name ("DesktopPadNitrous"); the value is the pad button's name, or "None".</summary>
    public const string PadBindingPrefix = "DesktopPad";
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
        if (Prefs.HasKey(FullscreenKey)) window.Fullscreen = Prefs.GetInt(FullscreenKey) == 1;
        if (Prefs.HasKey(VSyncKey)) window.VSync = Prefs.GetInt(VSyncKey) == 1;
        if (Prefs.HasKey(WindowWidthKey) && Prefs.HasKey(WindowHeightKey))
            window.Size = (Prefs.GetInt(WindowWidthKey), Prefs.GetInt(WindowHeightKey));
        if (Prefs.HasKey(FrameRateCapKey)) PlatformServices.For(engine).TargetFrameRate = Math.Clamp(Prefs.GetInt(FrameRateCapKey), 15, 1000);

        // Saved graphics hold from the start of a run, not only once the settings panel has been opened.
        if (Prefs.HasKey("GraphicStatus")) QualitySettings.SetQualityLevel(Prefs.GetInt("GraphicStatus"));
        int shadows = Prefs.GetInt(StoredSettings.SetShadowKey, -1);
        if (shadows is 0 or 1) QualitySettings.ShadowsEnabled = shadows == 1;

        var keys = DriveBindings.Current;
        foreach (var action in DriveBindings.Actions)
        {
            string stored = Prefs.GetString(KeyBindingPrefix + action, "");
            if (stored.Length > 0 && Enum.TryParse<Key>(stored, out var key) && Enum.IsDefined(key)) keys.Bind(action, key);
        }
        foreach (var action in DriveBindings.Actions)
        {
            string stored = Prefs.GetString(PadBindingPrefix + action, "");
            if (stored == NoPadButton) keys.BindPad(action, null);
            else if (stored.Length > 0 && Enum.TryParse<GamepadButton>(stored, out var button) && Enum.IsDefined(button)) keys.BindPad(action, button);
        }
    }

    public static bool Fullscreen
    {
        get => WindowSettings.Current.Fullscreen ?? Prefs.GetInt(FullscreenKey, 0) == 1;
        set { Write(FullscreenKey, value ? 1 : 0); WindowSettings.Current.Fullscreen = value; }
    }

    public static bool VSync
    {
        get => WindowSettings.Current.VSync ?? Prefs.GetInt(VSyncKey, 1) == 1;
        set { Write(VSyncKey, value ? 1 : 0); WindowSettings.Current.VSync = value; }
    }

    /// <summary>The chosen size, or the window's own when none was chosen.</summary>
    public static (int Width, int Height) WindowSize
    {
        get => WindowSettings.Current.Size ?? (Engine.Current.ScreenWidth, Engine.Current.ScreenHeight);
        set
        {
            WindowSettings.Current.Size = value;
            var s = WindowSettings.Current.Size!.Value;
            Prefs.SetInt(WindowWidthKey, s.Width);
            Write(WindowHeightKey, s.Height);
        }
    }

    /// <summary>Frames a second; 60 until one is chosen.</summary>
    public static int FrameRateCap
    {
        get => PlatformServices.For(Engine.Current).TargetFrameRate is > 0 and var fps ? fps : 60;
        set
        {
            int fps = Math.Clamp(value, 15, 1000);
            Write(FrameRateCapKey, fps);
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
            Prefs.DeleteKey(KeyBindingPrefix + action);
            Prefs.DeleteKey(PadBindingPrefix + action);
        }
        Prefs.Save();
    }

    private static void StoreKeys(DriveBindings keys)
    {
        foreach (var action in DriveBindings.Actions)
        {
            Prefs.SetString(KeyBindingPrefix + action, keys.KeyFor(action).ToString());
            Prefs.SetString(PadBindingPrefix + action, keys.PadButtonFor(action)?.ToString() ?? NoPadButton);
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

    private static void Write(string key, int value) { Prefs.SetInt(key, value); Prefs.Save(); }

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
