using System.Globalization;
using Crushfield.Game.Core;
using Crushfield.Game.SaveData;
using Crushfield.Platform.Objects;

namespace Crushfield.Game.Menus;

/// <summary>The weather panel: pick a weather; locked ones open for good after a video.</summary>
public class WeatherSelection : PanelHandler
{
    public SceneObject?[] unlockbuttons = Array.Empty<SceneObject?>();
    private int currentUnlockID;

    public static string UnlockKey(int id) => GameDataKeys.WeatherUnlock[id].Name;

    protected override void Start() => checkUnlocking();

    public void checkUnlocking()
    {
        for (int i = 0; i < unlockbuttons.Length; i++)
            if (GameDataKeys.WeatherUnlock[i].Read() == 1) unlockbuttons[i]?.SetActive(false);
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
        GameDataKeys.WeatherUnlock[currentUnlockID].Write(1);
        if (currentUnlockID >= 0 && currentUnlockID < unlockbuttons.Length) unlockbuttons[currentUnlockID]?.SetActive(false);
    }
}
