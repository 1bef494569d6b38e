/*
 * Gives the audio manager and the settings panels one place to read and write their values.
 * Nothing is cached: each access asks Data again, so the route can change between two calls as the
 * singleton comes and goes. Values pass through unchecked, and range checks are left to the
 * callers.
 */
using Crushfield.Game.Core;
using Crushfield.Game.SaveData;
using Crushfield.Platform.Objects;

namespace Crushfield.Game.Settings;

/// <summary>
/// The settings' stored values, through the data singleton when it is up (its keys and defaults),
/// else straight from the store under the same keys, so a panel works in any scene.
/// </summary>
internal static class StoredSettings
{
    /// <summary>
    /// Null selects the direct store route in the properties below.
    /// </summary>
    private static DataManager? Data => DataManager.Instance.IsLive() ? DataManager.Instance : null;

    public static float Music_Volume
    {
        // Data?. makes the float nullable, so the fallback is taken only when Data is null; a
        // stored 0 is returned as 0.
        get => Data?.Music_Volume ?? GameDataKeys.MusicVolume.Read();
        // The pattern holds the instance in d, so the check and the write use the same one.
        set { if (Data is { } d) d.Music_Volume = value; else GameDataKeys.MusicVolume.Write(value); }
    }

    /// <summary>
    /// A linear factor: AudioManager converts it to decibels, while Settings uses it directly as
    /// the click source's volume.
    /// </summary>
    public static float Sound_Volume
    {
        get => Data?.Sound_Volume ?? GameDataKeys.SoundVolume.Read();
        set { if (Data is { } d) d.Sound_Volume = value; else GameDataKeys.SoundVolume.Write(value); }
    }

    public static float SFX_Volume
    {
        get => Data?.SFX_Volume ?? GameDataKeys.SFXVolume.Read();
        set { if (Data is { } d) d.SFX_Volume = value; else GameDataKeys.SFXVolume.Write(value); }
    }

    /// <summary>
    /// An index into the layouts; Settings selects nothing outside 0 to 2.
    /// </summary>
    public static int ControlsType
    {
        get => Data?.ControlsType ?? GameDataKeys.ControlsType.Read();
        set { if (Data is { } d) d.ControlsType = value; else GameDataKeys.ControlsType.Write(value); }
    }

    /// <summary>
    /// SettingManager writes 1 for mirrored layouts and 0 otherwise.
    /// </summary>
    public static int Controls_Flip
    {
        get => Data?.Controls_Flip ?? GameDataKeys.ControlsFlip.Read();
        set { if (Data is { } d) d.Controls_Flip = value; else GameDataKeys.ControlsFlip.Write(value); }
    }

    public static int graphic_Status
    {
        get => Data?.graphic_Status ?? GameDataKeys.GraphicStatus.Read();
        set { if (Data is { } d) d.graphic_Status = value; else GameDataKeys.GraphicStatus.Write(value); }
    }

    public static int Current_Level_Demolition => Data?.Current_Level_Demolition ?? GameDataKeys.CurrentLevelDemolition.Read();

}
