/*
 * Switches the level between sunny, night, rain and snow. ChnageWeather turns the weather objects
 * off, then sets the sky, ambient light and objects for the given id and starts or stops the
 * thunder. Terrain and props are chosen from the stored weather instead, so
 * WatchVideoForChangeWeather stores the choice before ChnageWeatherNow applies it behind the fade
 * panel. The thunder routine and StopRain share israin, rainRoutine and currentThnderClip.
 */
using System.Collections;
using Crushfield.Game.Ads;
using Crushfield.Game.Core;
using Crushfield.Game.SaveData;
using Crushfield.Platform.Mathematics;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Rendering;
using Crushfield.Platform.Timing;

namespace Crushfield.Game.Level;

/// <summary>The level's weather: sky, ambient light, weather objects, snowy scenery and rain thunder.</summary>
public partial class GamePlayHandler
{
    /// <summary>
    /// These values are also the stored form and the index into WeatherNames, so the order of both
    /// must stay the same.
    /// </summary>
    public const int WeatherSunny = 0, WeatherNight = 1, WeatherRain = 2, WeatherSnow = 3;

    public SceneObject? cutScenePropsSimple, cutScenePropsSnow;
    public SceneObject? gamePlayPropsSimple, gamePlayPropsSnow;
    public SceneObject? simpleEnvironment, SnowEviroenemnt;
    public Sky? sunnySkybox;
    public Color sunnyAmbientColor = new(0.45f, 0.46f, 0.5f);
    public Sky? nightSkybox;
    public Color nightAmbientColor = new(0.12f, 0.14f, 0.24f);
    public SceneObject? SunnyWeatherItems, NightWeatherItems, rainWeatherItems;
    public SceneObject? rainWeatherLight;
    public SceneObject?[] thnuderClips = [];
    public SceneObject? currentThnderClip;
    public Color SnowAmbientColor = new(0.62f, 0.66f, 0.74f);
    public SceneObject? SnowWeatherItems;
    /// <summary>
    /// Keeps the startThunder loop going and tells StopRain whether there is thunder to stop, so it
    /// must be set before the routine starts.
    /// </summary>
    public bool israin;
    public Routine? rainRoutine;

    /// <summary>Picks the thunder sound: the game's own chance unless a test sets one.</summary>
    internal Random? thunderRandom;

    /// <summary>The stored weather as a level may start it: a locked one gives way to sunny.</summary>
    private static int StartingWeather() => WeatherUnlocks.Playable(DataManager.Instance.IsLive() ? DataManager.Instance : null);

    /// <summary>
    /// Reads the live DataManager first and the saved key otherwise, the same choice of place that
    /// WatchVideoForChangeWeather makes when it writes.
    /// </summary>
    private static int StoredWeather => DataManager.Instance.IsLive()
        ? DataManager.Instance!.Current_Weather
        : GameDataKeys.CurrentWeather.Read();

    private static readonly string[] WeatherNames = ["sunny", "night", "rain", "snow"];

    public void ChnageWeather(int id)
    {
        // The clamp only protects the name lookup: an id of 7 is noted as "snow" but still counts
        // as out of range below.
        Crushfield.Platform.Diagnostics.FrameNotes.Note("weather:", WeatherNames[Math.Clamp(id, 0, WeatherNames.Length - 1)]);
        SunnyWeatherItems?.SetActive(false);
        NightWeatherItems?.SetActive(false);
        rainWeatherItems?.SetActive(false);
        SnowWeatherItems?.SetActive(false);
        rainWeatherLight?.SetActive(false);
        // An unknown id leaves the weather objects off, while the sky, ambient light, props and
        // any running thunder stay as they were.
        if (id is < WeatherSunny or > WeatherSnow) return;

        ChnageSnowProps();
        switch (id)
        {
            case WeatherSunny:
                SetSky(sunnySkybox, sunnyAmbientColor);
                SunnyWeatherItems?.SetActive(true);
                StopRain();
                break;
            case WeatherNight:
                SetSky(nightSkybox, nightAmbientColor);
                NightWeatherItems?.SetActive(true);
                StopRain();
                break;
            case WeatherRain:
                SetSky(sunnySkybox, sunnyAmbientColor);
                rainWeatherLight?.SetActive(true);
                rainWeatherItems?.SetActive(true);
                // A routine already running keeps going, so rain applied twice thunders twice as often.
                israin = true;
                rainRoutine = StartRoutine(startThunder());
                break;
            case WeatherSnow:
                SetSky(sunnySkybox, SnowAmbientColor);
                SnowWeatherItems?.SetActive(true);
                StopRain();
                break;
        }
    }

    private static void SetSky(Sky? sky, Color ambient)
    {
        // A missing sky keeps the one in place, but the ambient light changes either way.
        if (sky is not null) RenderSettings.Sky = sky;
        RenderSettings.AmbientLight = ambient;
    }

    private void StopRain()
    {
        if (israin)
        {
            // The routine is usually stopped during its ten-second wait, before it can switch its
            // clip off, so that is done here.
            currentThnderClip?.SetActive(false);
            StopRoutine(rainRoutine);
        }
        israin = false;
    }

    /// <summary>Snowy terrain and props follow the stored weather, not the one being applied.</summary>
    public void ChnageSnowProps()
    {
        bool snow = StoredWeather == WeatherSnow;
        simpleEnvironment?.SetActive(!snow);
        gamePlayPropsSimple?.SetActive(!snow);
        SnowEviroenemnt?.SetActive(snow);
        gamePlayPropsSnow?.SetActive(snow);
    }

    public IEnumerator startThunder()
    {
        while (israin)
        {
            // Draws 0 to 4 whatever the number of clips. With three clips, a draw of 3 or 4 gives
            // ten seconds without new thunder.
            int index = (thunderRandom ?? GameRandom.Shared).Next(0, 5);
            if (index < thnuderClips.Length)
            {
                currentThnderClip = thnuderClips[index];
                currentThnderClip?.SetActive(true);
            }
            yield return new WaitForSeconds(10f);
            currentThnderClip?.SetActive(false);
        }
    }

    /// <summary>Weather buttons: the choice is stored first, and changes whether or not the video plays.</summary>
    public void WatchVideoForChangeWeather(int weatherID)
    {
        // Must come before the ad call, because ChnageWeatherNow takes no id and reads the choice
        // back from the store.
        if (DataManager.Instance.IsLive()) DataManager.Instance!.Current_Weather = weatherID;
        else { GameDataKeys.CurrentWeather.Write(weatherID); }
        if (AdsController.Instance.IsLive()) AdsController.Instance!.ShowRewardedAd_Admob(ChnageWeatherNow, ChnageWeatherNow);
        else ChnageWeatherNow();
    }

    public void ChnageWeatherNow()
    {
        MiniMap?.SetActive(false);
        fadeInfadeOutPanel?.SetActive(true);
        InvokeRealtime(() =>
        {
            // Read when the second is over, so if rain and then snow are chosen within it, both
            // calls apply snow. The minimap returns half a second later, 1.5 seconds after it was
            // hidden.
            ChnageWeather(StoredWeather);
            InvokeRealtime(() => MiniMap?.SetActive(true), 0.5f);
        }, 1f);
    }
}
