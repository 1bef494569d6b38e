using System.Numerics;
using Crushfield.Game.Content.Level;
using Crushfield.Game.Content.Level.Stadium;
using Crushfield.Game.Content.Presentation;
using Crushfield.Game.Core;
using Crushfield.Game.SaveData;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Rendering;

namespace Crushfield.Game.Content.Menu;

/// <summary>
/// The stadium the menus stand in, put together from the level's own pieces: a dirt floor, the
/// concrete walls with their boards, grandstands with painted crowds, floodlight towers and hills,
/// in a plain and a snowy version, with the four weathers' moods, the night floodlights and the
/// falling rain and snow. Smaller than a level's arena so the stands frame the turntable, and
/// without the tyre stacks along the walls: thousands of triangles for a few black shapes.
/// </summary>
internal sealed class MenuStadium
{
    public const float HalfSize = 46f;
    // Falling weather is scenery here: a third of what a level drops is enough to read.
    private const float FallingShare = 0.35f;

    private readonly SceneObject _plain, _snowy;
    private readonly SceneObject[] _moods;
    private readonly SceneObject _rainLight;
    private readonly Sky _sunnySky = WeatherSets.SunnySky(), _nightSky = WeatherSets.NightSky();

    /// <summary>The weather on show, 0 sunny to 3 snow.</summary>
    public int Weather { get; private set; } = -1;

    private MenuStadium(SceneObject plain, SceneObject snowy, SceneObject[] moods, SceneObject rainLight)
    {
        _plain = plain;
        _snowy = snowy;
        _moods = moods;
        _rainLight = rainLight;
    }

    /// <summary>The menu's arena: the first level's dirt and walls, at the menu's size.</summary>
    public static LevelDefinition Arena { get; } = LevelDefinitions.Get(0) with { Look = LevelDefinitions.Get(0).Look with { HalfSize = HalfSize, Rocks = 0 } };

    public static MenuStadium Build(Light sun)
    {
        var def = Arena;
        var look = def.Look;
        const float h = HalfSize;
        var root = new SceneObject("MenuStadium");

        var plain = new SceneObject("StadiumPlain", root);
        var groundMat = StadiumBuilder.GroundMaterial(look, h);
        var ground = MeshObjects.Create("Ground", StadiumBuilder.Ground(look, h * 2.6f, 7), groundMat, plain);
        ground.GetComponent<MeshRenderer>()!.CastShadows = false;
        var surfaces = root.AddComponent(new StadiumSurfaces { Ground = groundMat });
        var tracks = new Material(Color.White, Art.ArtTextures.Tracks, "TyreTracks") { Transparent = true, Unlit = true };
        surfaces.Tracks = tracks;
        var plainTracks = MeshObjects.Create("TyreTracks", StadiumBuilder.Tracks(h, 11, WeatherSets.TrackColour), tracks, plain);
        plainTracks.GetComponent<MeshRenderer>()!.CastShadows = false;
        plainTracks.AddComponent<Effects.QualityDetail>();
        ScenerySets.Surroundings("Surroundings", h, 5, snowy: false, plain);
        ScenerySets.Finish(plain, show: true, shadows: false);

        // The walls stand in both versions; snow puts caps on them.
        var walls = new SceneObject("Walls", root);
        StadiumBuilder.WallLooks(walls, look, 0);
        ScenerySets.Finish(walls, show: true, shadows: false);

        var snowy = WeatherBuilder.SnowyArena(def);
        snowy.Transform.SetParent(root.Transform);
        ScenerySets.Finish(snowy, show: false, shadows: false);

        // Blended over the whole floor, the tyre tracks cost the menu more than anything else it
        // shows: here they are for High only.
        foreach (var detail in root.GetComponentsInChildren<Effects.QualityDetail>(includeInactive: true)) detail.MinLevel = 2;

        var weather = new SceneObject("MenuWeather", root);
        var moods = new[]
        {
            WeatherBuilder.Group("Sunny", weather, sun, WeatherSets.Sunny),
            WeatherBuilder.Group("Night", weather, sun, WeatherSets.Night),
            WeatherBuilder.Group("Rain", weather, sun, WeatherSets.Rain),
            WeatherBuilder.Group("Snow", weather, sun, WeatherSets.Snow),
        };
        WeatherBuilder.Floodlights(moods[1], h);
        WeatherBuilder.Falling(moods[2], ParticlePreset.Rain, WeatherSets.RainPerSecond * FallingShare);
        WeatherBuilder.Falling(moods[3], ParticlePreset.Snow, WeatherSets.SnowPerSecond * FallingShare);
        foreach (var ps in weather.GetComponentsInChildren<ParticleSystem>(includeInactive: true)) ps.MaxParticles = (int)(ps.MaxParticles * FallingShare);
        moods[2].AddComponent<WetGround>().Surfaces = surfaces;

        var rainLight = new SceneObject("RainLight", weather);
        rainLight.Transform.Rotation = Platform.Mathematics.MathUtil.FromEuler(WeatherSets.RainLight.Euler);
        var light = rainLight.AddComponent<Light>();
        light.Intensity = WeatherSets.RainLight.Intensity;
        light.Color = WeatherSets.RainLight.Color;
        light.CastShadows = false;
        rainLight.SetActive(false);

        return new MenuStadium(plain, snowy, moods, rainLight);
    }

    /// <summary>Lights and dresses the stadium for a weather (0 sunny, 1 night, 2 rain, 3 snow; anything else reads as sunny).</summary>
    public void Apply(int weather)
    {
        if ((uint)weather >= (uint)_moods.Length) weather = WeatherUnlocks.Sunny;
        if (weather == Weather) return;
        Weather = weather;
        // Hide every mood first, so the one shown last sets the light.
        foreach (var m in _moods) m.SetActive(false);
        _rainLight.SetActive(weather == 2);
        _plain.SetActive(weather != 3);
        _snowy.SetActive(weather == 3);
        RenderSettings.Sky = weather == 1 ? _nightSky : _sunnySky;
        RenderSettings.AmbientLight = weather switch { 1 => WeatherSets.NightAmbient, 3 => WeatherSets.SnowAmbient, _ => WeatherSets.SunnyAmbient };
        _moods[weather].SetActive(true);
    }

    /// <summary>
    /// The weather the menu shows: the stored choice when it is a weather the player has opened,
    /// else sunny. Only reads: the level, not the menu, puts a locked choice right.
    /// </summary>
    public static int BackdropWeather()
    {
        int stored = GameDataKeys.CurrentWeather.Read();
        return stored is >= 0 and < WeatherUnlocks.Count && WeatherUnlocks.IsUnlocked(stored) ? stored : WeatherUnlocks.Sunny;
    }
}

/// <summary>Keeps the menu's stadium in the weather the player has chosen, so picking one on the weather panel lights the stadium at once.</summary>
internal sealed class MenuBackdrop : Behaviour
{
    public MenuStadium? Stadium;
    private int _stored = int.MinValue;
    private bool _held;

    /// <summary>While set, pictures are being made and the light is theirs.</summary>
    public bool Held
    {
        get => _held;
        set { _held = value; _stored = int.MinValue; }
    }

    protected override void Update()
    {
        // Looked at again only when the stored choice changes: the lock test builds a key.
        int stored = GameDataKeys.CurrentWeather.Read();
        if (_held || Stadium is null || stored == _stored) return;
        _stored = stored;
        Stadium.Apply(MenuStadium.BackdropWeather());
    }
}
