using Crushfield.Game.Core;
using Crushfield.Game.SaveData;
using Crushfield.Platform.Objects;

namespace Crushfield.Game.Menus;

/// <summary>
/// The weather panel: pick a weather; locked ones open for good after a video, which also
/// chooses them. A locked weather cannot be chosen, whatever reaches the choice.
/// </summary>
public class WeatherSelection : PanelHandler
{
    public SceneObject?[] unlockbuttons = Array.Empty<SceneObject?>();
    private int currentUnlockID;

    public static string UnlockKey(int id) => WeatherUnlocks.Key(id);

    protected override void Start() => checkUnlocking();

    public void checkUnlocking()
    {
        for (int i = 0; i < unlockbuttons.Length; i++)
            if (WeatherUnlocks.IsUnlocked(i)) unlockbuttons[i]?.SetActive(false);
    }

    public void SelectMode(int weather_ID)
    {
        if (!WeatherUnlocks.IsUnlocked(weather_ID)) return;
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
        WeatherUnlocks.Unlock(currentUnlockID);
        if (currentUnlockID >= 0 && currentUnlockID < unlockbuttons.Length) unlockbuttons[currentUnlockID]?.SetActive(false);
        // The player paid with a video for this weather: it is the one they want.
        SelectMode(currentUnlockID);
    }
}
