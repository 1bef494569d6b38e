using System.Numerics;
using Crushfield.Game.Core;
using Crushfield.Game.Level;
using Crushfield.Game.Presentation;
using Crushfield.Game.Tests.Ads;
using Crushfield.Platform.Hosting;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Physics;
using Crushfield.Platform.Rendering;
using Crushfield.Platform.Vehicles;

namespace Crushfield.Game.Tests.Presentation;

/// <summary>Counts how often its object is shown.</summary>
internal sealed class ShowCounter : Behaviour
{
    public int Shows;
    protected override void OnEnable() => Shows++;
}

/// <summary>
/// A small level on the headless host: the ad network of the ads tests, the data singleton, and a
/// level controller with plain objects for its panels, weather groups, trucks and one cut scene.
/// </summary>
internal sealed class LevelRig : IDisposable
{
    public AdsFixture Ads { get; }
    public GamePlayHandler Handler { get; }
    public DataManager Data { get; }
    public SceneObject CutScene { get; }
    public SceneObject[] Thunder { get; } = new SceneObject[5];
    public Sky Sunny { get; } = new() { Name = "SunnyTest" };
    public Sky Night { get; } = new() { Name = "NightTest" };
    public static readonly Color SunnyAmbient = new(0.5f, 0.5f, 0.5f), NightAmbient = new(0.1f, 0.1f, 0.2f), SnowAmbient = new(0.7f, 0.7f, 0.8f);

    public TestHost Host => Ads.Host;

    /// <param name="configureCutScene">Sets up the cut-scene player; none is added without it.</param>
    public LevelRig(int weather = 0, Action<CutSceneManager>? configureCutScene = null, bool holdAds = true)
    {
        Ads = new AdsFixture(holdSdkStart: holdAds);
        var dataObj = new SceneObject("DataManager");
        Data = new DataManager();
        dataObj.AddComponent(Data);
        Data.Current_Weather = weather;
        // A player who plays a weather has unlocked it.
        if (weather is > 0 and < WeatherUnlocks.Count) WeatherUnlocks.Unlock(weather);

        var ground = new SceneObject("Ground");
        ground.AddComponent(new BoxCollider { Size = new Vector3(200, 2, 200), Center = new Vector3(0, -1, 0) });

        var obj = new SceneObject("GamePlayHandler");
        obj.SetActive(false);
        var h = obj.AddComponent<GamePlayHandler>();
        h.fadeInfadeOutPanel = Plain("Fade");
        h.MiniMap = Plain("MiniMap", true);
        h.VideoNotPopUp = Plain("VideoNotPopUp");
        h.ObjectivePanel = Plain("Objective");
        h.cutscenePanel = Plain("CutscenePanel", true);
        h.Levels = [Plain("Level1")];
        h.totalEnemyCounts = [1];
        h.sunnySkybox = Sunny;
        h.nightSkybox = Night;
        h.sunnyAmbientColor = SunnyAmbient;
        h.nightAmbientColor = NightAmbient;
        h.SnowAmbientColor = SnowAmbient;
        h.SunnyWeatherItems = Plain("Sunny");
        h.NightWeatherItems = Plain("Night");
        h.rainWeatherItems = Plain("Rain");
        h.SnowWeatherItems = Plain("Snow");
        h.rainWeatherLight = Plain("RainLight");
        h.simpleEnvironment = Plain("PlainEnv", true);
        h.SnowEviroenemnt = Plain("SnowEnv");
        h.gamePlayPropsSimple = Plain("PlainProps", true);
        h.gamePlayPropsSnow = Plain("SnowProps");
        h.cutScenePropsSimple = Plain("CutPlainProps");
        h.cutScenePropsSnow = Plain("CutSnowProps");
        for (int i = 0; i < 5; i++)
        {
            Thunder[i] = Plain("Thunder" + i);
            Thunder[i].AddComponent<ShowCounter>();
        }
        h.thnuderClips = Thunder;
        h.thunderRandom = new Random(3);
        h.Cars = [Truck("TruckA", new Vector3(0, 1.2f, 0)), Truck("TruckB", new Vector3(10, 1.2f, 0))];

        CutScene = Plain("CutScene");
        if (configureCutScene is not null) configureCutScene(CutScene.AddComponent<CutSceneManager>());
        h.CutScenes = [CutScene];
        Handler = h;
        obj.SetActive(true);
        Ads.Host.Step();
    }

    public static SceneObject Plain(string name, bool active = false)
    {
        var o = new SceneObject(name);
        o.SetActive(active);
        return o;
    }

    private static SceneObject Truck(string name, Vector3 at)
    {
        var car = VehicleRig.Build(name, at, Quaternion.Identity, new VehicleRigSettings());
        car.SceneObject.SetActive(false);
        return car.SceneObject;
    }

    /// <summary>Makes the next rewarded request show a video that is watched to the end.</summary>
    public void LoadVideo()
    {
        Ads.Manager.RequestAndLoadRewardedAd(0);
        Ads.Settle();
    }

    /// <summary>Watches the video that is showing to the end and closes it.</summary>
    public void WatchVideo()
    {
        Ads.Host.StepSeconds(2.2f);
        Ads.CloseShowing();
    }

    public void Dispose() => Ads.Dispose();
}
