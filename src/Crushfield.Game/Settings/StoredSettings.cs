using Crushfield.Game.Core;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Storage;

namespace Crushfield.Game.Settings;

/// <summary>
/// The settings' stored values, through the data singleton when it is up (its keys and defaults),
/// else straight from the store under the same keys, so a panel works in any scene.
/// </summary>
internal static class StoredSettings
{
    public const string NewInstalledKey = "NewInstalled";
    public const string SetShadowKey = "SetShadow";

    private static DataManager? Data => DataManager.Instance.IsLive() ? DataManager.Instance : null;

    public static float Music_Volume
    {
        get => Data?.Music_Volume ?? Prefs.GetFloat(GameDataKeys.MusicVolumePrefKey, 0.05f);
        set { if (Data is { } d) d.Music_Volume = value; else Write(GameDataKeys.MusicVolumePrefKey, value); }
    }

    public static float Sound_Volume
    {
        get => Data?.Sound_Volume ?? Prefs.GetFloat(GameDataKeys.SoundVolumePrefKey, 1f);
        set { if (Data is { } d) d.Sound_Volume = value; else Write(GameDataKeys.SoundVolumePrefKey, value); }
    }

    public static float SFX_Volume
    {
        get => Data?.SFX_Volume ?? Prefs.GetFloat(GameDataKeys.SFXVolumePrefKey, 1f);
        set { if (Data is { } d) d.SFX_Volume = value; else Write(GameDataKeys.SFXVolumePrefKey, value); }
    }

    public static int ControlsType
    {
        get => Data?.ControlsType ?? Prefs.GetInt(GameDataKeys.ControlsTypePrefKey, 0);
        set { if (Data is { } d) d.ControlsType = value; else Write(GameDataKeys.ControlsTypePrefKey, value); }
    }

    public static int Controls_Flip
    {
        get => Data?.Controls_Flip ?? Prefs.GetInt(GameDataKeys.ControlsFlipPrefKey, 0);
        set { if (Data is { } d) d.Controls_Flip = value; else Write(GameDataKeys.ControlsFlipPrefKey, value); }
    }

    public static int graphic_Status
    {
        get => Data?.graphic_Status ?? Prefs.GetInt(GameDataKeys.GraphicStatusPrefKey, 0);
        set { if (Data is { } d) d.graphic_Status = value; else Write(GameDataKeys.GraphicStatusPrefKey, value); }
    }

    public static int Current_Level_Demolition => Data?.Current_Level_Demolition ?? Prefs.GetInt(GameDataKeys.CurrentLevelDemolitionPrefKey, 0);

    public static int GetInt(string key, int fallback = 0) => Prefs.GetInt(key, fallback);
    public static float GetFloat(string key, float fallback) => Prefs.GetFloat(key, fallback);

    public static void Write(string key, int value) { Prefs.SetInt(key, value); Prefs.Save(); }
    public static void Write(string key, float value) { Prefs.SetFloat(key, value); Prefs.Save(); }
}
