using System.Globalization;
using Crushfield.Platform.Diagnostics;
using Crushfield.Game.SaveData;
using Crushfield.Platform.Storage;

namespace Crushfield.Game.Core;

/// <summary>
/// Which weathers can be played: sunny always, the others once a video has unlocked them. The
/// weather panel and the level both ask here, so a locked weather cannot be chosen or started.
/// </summary>
public static class WeatherUnlocks
{
    public static readonly string KeyPrefix = GameDataKeys.WeatherUnlock.Prefix;
    public const int Sunny = 0;
    /// <summary>Sunny, night, rain, snow.</summary>
    public const int Count = 4;

    /// <summary>Weathers open from the start (ids, as stored under "CurrentWeather").</summary>
    public static readonly IReadOnlyList<int> Free = [Sunny];

    public static string Key(int id) => KeyPrefix + id.ToString(CultureInfo.InvariantCulture);

    public static bool IsFree(int id) => Free.Contains(id);

    public static bool IsUnlocked(int id) => IsFree(id) || Prefs.GetInt(Key(id), 0) == 1;

    public static void Unlock(int id)
    {
        Prefs.SetInt(Key(id), 1);
        Prefs.Save();
    }

    /// <summary>
    /// The stored choice unless it is a locked weather, which gives way to sunny, stored in its
    /// place. A value that is no weather at all is left to the level's own handling.
    /// </summary>
    public static int Playable(DataManager? data)
    {
        int stored = data?.Current_Weather ?? Prefs.GetInt(GameDataKeys.CurrentWeather.Name, Sunny);
        if (stored is < 0 or >= Count || IsUnlocked(stored)) return stored;
        Log.Warning($"weather {stored} is locked; playing sunny");
        if (data is not null) data.Current_Weather = Sunny;
        else { Prefs.SetInt(GameDataKeys.CurrentWeather.Name, Sunny); Prefs.Save(); }
        return Sunny;
    }
}
