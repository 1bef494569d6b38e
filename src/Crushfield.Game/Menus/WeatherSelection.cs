using System.Globalization;
using Crushfield.Game.Core;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Storage;

namespace Crushfield.Game.Menus;

/// <summary>The weather panel: pick a weather; locked ones open for good after a video.</summary>
public class WeatherSelection : PanelHandler
{
    public const string WeatherUnlockKey = "weatherunlock";

    public SceneObject?[] unlockbuttons = Array.Empty<SceneObject?>();
    private int currentUnlockID;

    public static string UnlockKey(int id) => WeatherUnlockKey + id.ToString(CultureInfo.InvariantCulture);

    protected override void Start() => checkUnlocking();

    public void checkUnlocking()
    {
        for (int i = 0; i < unlockbuttons.Length; i++)
            if (Prefs.GetInt(UnlockKey(i), 0) == 1) unlockbuttons[i]?.SetActive(false);
    }

    public void SelectMode(int weather_ID)
    {
        var data = DataManager.Instance.IsLive() ? DataManager.Instance : null;
        if (data is not null) data.Current_Weather = weather_ID;
    }

    public void WatchVideoToUnlock(int id)
    {
        currentUnlockID = id;
        MenuServices.Ads?.ShowRewardedAd_Admob(UnlockWeather, () => HeaderManager.Live?.ShowVideoNotAvailable());
    }

    public void UnlockWeather()
    {
        Prefs.SetInt(UnlockKey(currentUnlockID), 1);
        Prefs.Save();
        if (currentUnlockID >= 0 && currentUnlockID < unlockbuttons.Length) unlockbuttons[currentUnlockID]?.SetActive(false);
    }
}
