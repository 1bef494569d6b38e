/*
 * Compares GameDataKeys.All with a table written out by hand, so that adding, removing or altering
 * a key fails until the table is changed as well. A second test covers the key families, whose
 * names are built from an index or a name.
 */
using Crushfield.Game.SaveData;

namespace Crushfield.Game.Tests.Core;

/// <summary>The stored key texts are players' saves: a typo, a changed default or a lost key shows here.</summary>
public sealed class GameDataKeysTests
{
    // Text, default (its type is the key's kind), kept when progress is erased.
    private static readonly (string Name, object Default, bool Kept)[] Expected =
    [
        ("CurrentVehicle", 0, false), ("CurrentChangeVehicle", 0, false), ("TotalVehicles", 0, false),
        ("CurrentMode", 0, false), ("CurrentWeather", 0, false), ("CurrentLevelDemolition", 0, false),
        ("TotalLevelsDemolition", 0, false), ("UnlockedLevelDemolition", 0, false), ("Earning", 0, false),
        ("hit", 0, false), ("SoundVolume", 1f, true), ("MusicVolume", 0.05f, true), ("SFXVolume", 1f, true),
        ("LevelStatus", 0, false), ("ControlsType", 0, true), ("ControlsFlip", 0, true), ("GraphicStatus", 0, true),
        ("RemoveAds", 0, true), ("tutorial", 0, false), ("RewardPref", "", false), ("totalWinnings", 0, false),
        ("totaKills", 0, false), ("totalHits", 0, false),
        ("gameplayEnter", 0, false), ("onground", 0, false), ("Level", 0, false),
        ("NewInstalled", 0, true), ("SetShadow", 0, true),
        ("privacyClick", 0, true), ("PrivacyPanel", 0, true), ("firstInstall", 0, false), ("MY_REWARD_KEY", 0, false),
        ("Coin", 0, false), ("Car", 0, false), ("Car1", 0, false), ("Car2", 0, false),
        ("playerName", "", false), ("playerAge", "", false), ("gender", 0, false), ("photo", 0, false),
        ("flag", 0, false), ("logo", 0, false), ("profileID", 0, false),
        ("AdsRemoved", 0, true),
        ("DesktopFullscreen", 0, true), ("DesktopWindowWidth", 0, true), ("DesktopWindowHeight", 0, true),
        ("DesktopVSync", 1, true), ("DesktopFrameRateCap", 0, true),
    ];

    [Fact]
    public void Every_key_keeps_its_text_kind_default_and_reset_rule()
    {
        // Both sides are sorted by name, so the order of declaration does not matter.
        var actual = GameDataKeys.All.Select(k => (k.Name, k.DefaultValue, k.KeptOnReset)).OrderBy(k => k.Name, StringComparer.Ordinal);
        var expected = Expected.Select(e => (e.Name, e.Default, e.Kept)).OrderBy(k => k.Name, StringComparer.Ordinal);
        // Defaults are compared as boxed objects, so the type counts too: an int 1 does not equal
        // a float 1.
        Assert.Equal(expected, actual);
        // Compares the count of keys with the count of distinct names, so two keys cannot share
        // one stored value.
        Assert.Equal(GameDataKeys.All.Count, GameDataKeys.All.Select(k => k.Name).Distinct(StringComparer.Ordinal).Count());
    }

    [Fact]
    public void Key_families_append_the_plain_decimal_index_or_the_name()
    {
        // The index is not padded: 0 gives Vehicle0 and 12 gives Vehicle12.
        Assert.Equal(("Vehicle0", "Vehicle12", "weatherunlock3", "DesktopKeyGas"),
            (GameDataKeys.Vehicle[0].Name, GameDataKeys.Vehicle[12].Name, GameDataKeys.WeatherUnlock[3].Name,
             GameDataKeys.DesktopKey["Gas"].Name));
        // A vehicle never written thus reads 0, which DataManager treats as not owned.
        Assert.Equal(0, GameDataKeys.Vehicle[4].Default);
    }
}
