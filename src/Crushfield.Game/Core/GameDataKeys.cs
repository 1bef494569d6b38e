/*
 * Holds key texts as compile-time constants and does no reading or writing itself. A stored value
 * is found by its exact text, so identifiers can be renamed freely, while a changed text points to
 * a different entry and leaves the player's saved value behind.
 */
namespace Crushfield.Game.Core;

/// <summary>The game-data key texts, spelled once; <see cref="DataManager"/> exposes them as its fields.</summary>
public static class GameDataKeys
{
    public const string CurrentVehiclePrefKey = "CurrentVehicle";
    public const string CurrentChangeVehiclePrefKey = "CurrentChangeVehicle";
    /// <summary>
    /// The odd one out: DataManager treats vehicle keys as a prefix plus a number, one entry per
    /// vehicle.
    /// </summary>
    public const string VehiclePrefKey = "Vehicle";
    public const string TotalVehiclePrefKey = "TotalVehicles";
    public const string CurrentModePrefKey = "CurrentMode";
    public const string CurrentWeatherPrefKey = "CurrentWeather";
    public const string CurrentLevelDemolitionPrefKey = "CurrentLevelDemolition";
    public const string TotalLevelsDemolitionPrefKey = "TotalLevelsDemolition";
    public const string UnlockedLevelDemolitionPrefKey = "UnlockedLevelDemolition";
    /// <summary>
    /// Text and identifier need not match, so use the constant instead of guessing the key from its
    /// name.
    /// </summary>
    public const string TotalEarningPrefKey = "Earning";
    public const string HitEarningPrefKey = "hit";
    public const string SoundVolumePrefKey = "SoundVolume";
    public const string MusicVolumePrefKey = "MusicVolume";
    public const string SFXVolumePrefKey = "SFXVolume";
    public const string LevelStatusPrefKey = "LevelStatus";
    public const string ControlsTypePrefKey = "ControlsType";
    public const string ControlsFlipPrefKey = "ControlsFlip";
    public const string GraphicStatusPrefKey = "GraphicStatus";
    public const string RemoveAdsPrefKey = "RemoveAds";
    public const string tutorialPrefKey = "tutorial";
    public const string RewardPrefKey = "RewardPref";
    public const string totalWinningsPrefKey = "totalWinnings";
    public const string totalKillsPrefKey = "totaKills";
    public const string totalHitsPrefKey = "totalHits";
}
