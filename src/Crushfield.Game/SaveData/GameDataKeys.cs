namespace Crushfield.Game.SaveData;

/// <summary>
/// Every key of the preference store, spelled once with its kind and default. The texts are the
/// saved data: changing one loses what players have stored under it.
/// </summary>
public static class GameDataKeys
{
    // Game data, offered as typed properties by DataManager.
    public static readonly IntKey CurrentVehicle = new("CurrentVehicle");
    public static readonly IntKey CurrentChangeVehicle = new("CurrentChangeVehicle");
    public static readonly IndexedIntKey Vehicle = new("Vehicle");
    public static readonly IntKey TotalVehicles = new("TotalVehicles");
    public static readonly IntKey CurrentMode = new("CurrentMode");
    public static readonly IntKey CurrentWeather = new("CurrentWeather");
    public static readonly IntKey CurrentLevelDemolition = new("CurrentLevelDemolition");
    public static readonly IntKey TotalLevelsDemolition = new("TotalLevelsDemolition");
    public static readonly IntKey UnlockedLevelDemolition = new("UnlockedLevelDemolition");
    public static readonly IntKey Earning = new("Earning");
    public static readonly IntKey Hit = new("hit");
    public static readonly FloatKey SoundVolume = new("SoundVolume", 1f) { KeptOnReset = true };
    public static readonly FloatKey MusicVolume = new("MusicVolume", 0.05f) { KeptOnReset = true };
    public static readonly FloatKey SFXVolume = new("SFXVolume", 1f) { KeptOnReset = true };
    public static readonly IntKey LevelStatus = new("LevelStatus");
    public static readonly IntKey ControlsType = new("ControlsType") { KeptOnReset = true };
    public static readonly IntKey ControlsFlip = new("ControlsFlip") { KeptOnReset = true };
    public static readonly IntKey GraphicStatus = new("GraphicStatus") { KeptOnReset = true };
    public static readonly IntKey RemoveAds = new("RemoveAds") { KeptOnReset = true };
    public static readonly IntKey Tutorial = new("tutorial");
    public static readonly TextKey RewardPref = new("RewardPref");
    public static readonly IntKey TotalWinnings = new("totalWinnings");
    public static readonly IntKey TotalKills = new("totaKills");
    public static readonly IntKey TotalHits = new("totalHits");

    // The level scene's own marks.
    public static readonly IntKey GameplayEnter = new("gameplayEnter");
    public static readonly IntKey OnGround = new("onground");
    public static readonly IntKey Level = new("Level");

    // Settings.
    public static readonly IntKey NewInstalled = new("NewInstalled") { KeptOnReset = true };
    public static readonly IntKey SetShadow = new("SetShadow") { KeptOnReset = true };

    // Start-up and menus.
    public static readonly IntKey PrivacyClick = new("privacyClick") { KeptOnReset = true };
    public static readonly IntKey PrivacyPanel = new("PrivacyPanel") { KeptOnReset = true };
    public static readonly IntKey FirstInstall = new("firstInstall");
    public static readonly IndexedIntKey WeatherUnlock = new("weatherunlock");
    public static readonly IntKey MyReward = new("MY_REWARD_KEY");

    // The legacy truck selector's coins and trucks.
    public static readonly IntKey Coin = new("Coin");
    public static readonly IntKey Car = new("Car");
    public static readonly IntKey Car1 = new("Car1");
    public static readonly IntKey Car2 = new("Car2");

    // Player profile.
    public static readonly TextKey PlayerName = new("playerName");
    public static readonly TextKey PlayerAge = new("playerAge");
    public static readonly IntKey Gender = new("gender");
    public static readonly IntKey Photo = new("photo");
    public static readonly IntKey Flag = new("flag");
    public static readonly IntKey Logo = new("logo");
    public static readonly IntKey ProfileId = new("profileID");

    // Advertising: the facade's own ads-removed flag.
    public static readonly IntKey AdsRemoved = new("AdsRemoved") { KeptOnReset = true };

    // Desktop-only settings; every key under this prefix survives a progress reset.
    public const string DesktopPrefix = "Desktop";
    public static readonly IntKey DesktopFullscreen = new(DesktopPrefix + "Fullscreen") { KeptOnReset = true };
    public static readonly IntKey DesktopWindowWidth = new(DesktopPrefix + "WindowWidth") { KeptOnReset = true };
    public static readonly IntKey DesktopWindowHeight = new(DesktopPrefix + "WindowHeight") { KeptOnReset = true };
    public static readonly IntKey DesktopVSync = new(DesktopPrefix + "VSync", 1) { KeptOnReset = true };
    public static readonly IntKey DesktopFrameRateCap = new(DesktopPrefix + "FrameRateCap") { KeptOnReset = true };
    /// <summary>Followed by the action's name ("DesktopKeyGas"); the value is the key's name.</summary>
    public static readonly NamedTextKey DesktopKey = new(DesktopPrefix + "Key");
    /// <summary>Followed by the action's name ("DesktopPadNitrous"); the value is the pad button's name, or "None".</summary>
    public static readonly NamedTextKey DesktopPad = new(DesktopPrefix + "Pad");

    /// <summary>Every single key above (the indexed families are not in it).</summary>
    public static readonly IReadOnlyList<StoredKey> All =
    [
        CurrentVehicle, CurrentChangeVehicle, TotalVehicles, CurrentMode, CurrentWeather, CurrentLevelDemolition,
        TotalLevelsDemolition, UnlockedLevelDemolition, Earning, Hit, SoundVolume, MusicVolume, SFXVolume, LevelStatus,
        ControlsType, ControlsFlip, GraphicStatus, RemoveAds, Tutorial, RewardPref, TotalWinnings, TotalKills, TotalHits,
        GameplayEnter, OnGround, Level,
        NewInstalled, SetShadow,
        PrivacyClick, PrivacyPanel, FirstInstall, MyReward,
        Coin, Car, Car1, Car2,
        PlayerName, PlayerAge, Gender, Photo, Flag, Logo, ProfileId,
        AdsRemoved,
        DesktopFullscreen, DesktopWindowWidth, DesktopWindowHeight, DesktopVSync, DesktopFrameRateCap,
    ];
}
