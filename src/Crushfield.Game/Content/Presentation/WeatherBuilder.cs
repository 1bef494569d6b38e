using System.Numerics;
using Crushfield.Game.Content.Level;
using Crushfield.Game.Level;
using Crushfield.Platform.Audio;
using Crushfield.Platform.Mathematics;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Rendering;

namespace Crushfield.Game.Content.Presentation;

/// <summary>
/// Builds the level's weather: the four weather groups with their moods, rain and snow falling
/// around the camera, the rain light, five thunder claps with lightning, floodlights for the
/// night, and the plain and snowy surroundings and arena props. Hands them to the level controller.
/// </summary>
public static class WeatherBuilder
{
    /// <summary>Cells per side of the arena floor.</summary>
    public const int GroundCells = 48;

    public static void Build(GamePlayHandler handler, LevelDefinition def, Light? sun)
    {
        float h = def.Look.HalfSize;
        handler.sunnySkybox = WeatherSets.SunnySky();
        handler.nightSkybox = WeatherSets.NightSky();
        handler.sunnyAmbientColor = WeatherSets.SunnyAmbient;
        handler.nightAmbientColor = WeatherSets.NightAmbient;
        handler.SnowAmbientColor = WeatherSets.SnowAmbient;

        var root = new SceneObject("Weather");
        handler.SunnyWeatherItems = Group("SunnyWeatherItems", root, sun, WeatherSets.Sunny);
        handler.NightWeatherItems = Group("NightWeatherItems", root, sun, WeatherSets.Night);
        Floodlights(handler.NightWeatherItems, h);
        handler.rainWeatherItems = Group("rainWeatherItems", root, sun, WeatherSets.Rain);
        Falling(handler.rainWeatherItems, ParticlePreset.Rain, WeatherSets.RainPerSecond);
        handler.SnowWeatherItems = Group("SnowWeatherItems", root, sun, WeatherSets.Snow);
        Falling(handler.SnowWeatherItems, ParticlePreset.Snow, WeatherSets.SnowPerSecond);

        var rainLight = new SceneObject("rainWeatherLight", root);
        rainLight.Transform.Rotation = MathUtil.FromEuler(WeatherSets.RainLight.Euler);
        var light = rainLight.AddComponent<Light>();
        light.Intensity = WeatherSets.RainLight.Intensity;
        light.Color = WeatherSets.RainLight.Color;
        light.CastShadows = false;
        rainLight.SetActive(false);
        handler.rainWeatherLight = rainLight;

        var thunderRoot = new SceneObject("Thunder", root);
        handler.thnuderClips = new SceneObject?[WeatherSets.ThunderSounds];
        for (int i = 0; i < WeatherSets.ThunderSounds; i++)
        {
            var clap = new SceneObject("Thunder" + (i + 1), thunderRoot);
            var source = clap.AddComponent<AudioSource>();
            source.Clip = SoundBank.Thunder[i % SoundBank.Thunder.Count];
            source.Volume = WeatherSets.ThunderVolume;
            source.PlayOnAwake = true;
            var flash = clap.AddComponent<WeatherLightning>();
            flash.Strength = 0.7f + 0.06f * i;
            clap.SetActive(false);
            handler.thnuderClips[i] = clap;
        }

        // Surroundings and props: both versions are built; the stored weather picks one.
        var plainEnv = ScenerySets.Surroundings("simpleEnvironment", h, def.Index * 31 + 3, snowy: false);
        ScenerySets.Finish(plainEnv, show: false);
        var snowEnv = SnowyArena(def);
        ScenerySets.Finish(snowEnv, show: false);
        handler.simpleEnvironment = plainEnv;
        handler.SnowEviroenemnt = snowEnv;
        var plainProps = ScenerySets.ArenaProps("gamePlayPropsSimple", h, def.Index * 17 + 5, snowy: false);
        ScenerySets.Finish(plainProps, show: false);
        var snowProps = ScenerySets.ArenaProps("gamePlayPropsSnow", h, def.Index * 17 + 5, snowy: true);
        ScenerySets.Finish(snowProps, show: false);
        handler.gamePlayPropsSimple = plainProps;
        handler.gamePlayPropsSnow = snowProps;
    }

    private static SceneObject Group(string name, SceneObject parent, Light? sun, WeatherMoodSettings mood)
    {
        var group = new SceneObject(name, parent);
        var m = group.AddComponent<WeatherMood>();
        m.Sun = sun;
        m.SunIntensity = mood.SunIntensity;
        m.SunColor = mood.SunColor;
        m.Fog = mood.Fog;
        m.FogColor = mood.FogColor;
        m.FogStart = mood.FogStart;
        m.FogEnd = mood.FogEnd;
        m.Grade = mood.Grade;
        m.RimLight = mood.RimLight;
        m.GroundAmbient = mood.GroundAmbient;
        m.Wetness = mood.Wetness;
        m.Lamps = mood.Lamps;
        group.SetActive(false);
        return group;
    }

    private static void Falling(SceneObject group, ParticlePreset preset, float perSecond)
    {
        var obj = new SceneObject(preset + "Fall", group);
        var ps = obj.AddComponent<ParticleSystem>();
        ParticlePresets.Apply(ps, preset);
        ps.EmissionRate = perSecond;
        ps.MaxParticles = preset == ParticlePreset.Rain ? WeatherSets.RainMaxDrops : WeatherSets.SnowMaxFlakes;
        // A field from 3 m to 33 m in front of the camera, 40 m wide.
        ps.BoxSize = new Vector3(40f, 0.5f, 30f);
        var follow = obj.AddComponent<WeatherFollowCamera>();
        follow.Ahead = 18f;
        follow.Height = preset == ParticlePreset.Rain ? 12f : 8f;
        if (preset != ParticlePreset.Rain) return;
        // Streaks thick enough to read across the field.
        ps.StartSize = new ValueRange(0.06f, 0.09f);
        ps.StartColor = new Color(0.8f, 0.86f, 0.96f, 0.5f);
    }

    private static void Floodlights(SceneObject group, float halfSize)
    {
        var steel = new Material(new Color(0.4f, 0.42f, 0.45f), null, "FloodlightSteel");
        var lamp = new Material(WeatherSets.FloodlightColor, null, "FloodlightLamp") { Emission = WeatherSets.FloodlightColor, Unlit = true };
        foreach (var (fx, fz) in WeatherSets.FloodlightCorners)
        {
            var tower = new SceneObject("Floodlight", group);
            tower.Transform.Position = new Vector3(fx * halfSize, 0, fz * halfSize);
            MeshObjects.Create("Mast", MeshBuilder.Cylinder(0.3f, WeatherSets.FloodlightHeight, 8), steel, tower, new Vector3(0, WeatherSets.FloodlightHeight / 2, 0));
            MeshObjects.Create("Lamps", MeshBuilder.Box(3f, 1.4f, 0.5f), lamp, tower, new Vector3(0, WeatherSets.FloodlightHeight + 0.6f, 0),
                MathUtil.LookRotation(Vector3.Normalize(new Vector3(-fx, 0, -fz))));
            var glow = new SceneObject("Light", tower);
            glow.Transform.LocalPosition = new Vector3(-fx * 4f, WeatherSets.FloodlightHeight, -fz * 4f);
            var l = glow.AddComponent<Light>();
            l.Type = LightType.Point;
            l.Range = WeatherSets.FloodlightRange;
            l.Intensity = WeatherSets.FloodlightIntensity;
            l.Color = WeatherSets.FloodlightColor;
            l.CastShadows = false;
        }
    }

    /// <summary>A snow blanket over the arena floor, caps on the walls and snowy trees around.</summary>
    private static SceneObject SnowyArena(LevelDefinition def)
    {
        float h = def.Look.HalfSize;
        var env = new SceneObject("SnowEviroenemnt");
        var groundMat = new Material(Color.White, TextureGenerator.Noise(WeatherSets.SnowGround.A, WeatherSets.SnowGround.B, 128, 6, def.Index + 11))
        {
            MainTextureScale = new Vector2(h / 10f, h / 10f),
            Specular = 0.3f,
        };
        // Just above the arena floor, which keeps its collider.
        // A grid, not two triangles: lamps light the ground per vertex.
        var ground = MeshObjects.Create("SnowGround", MeshBuilder.Plane(h * 2.6f, h * 2.6f, GroundCells, 1f), groundMat, env, new Vector3(0, 0.03f, 0));
        ground.GetComponent<MeshRenderer>()!.IsStatic = true;
        var capMat = new Material(WeatherSets.SnowCap, null, "SnowCap");
        foreach (var (pos, size) in new[]
        {
            (new Vector3(0, 4.1f, -h), new Vector3(h * 2 + 4.4f, 0.35f, 2.4f)),
            (new Vector3(0, 4.1f, h), new Vector3(h * 2 + 4.4f, 0.35f, 2.4f)),
            (new Vector3(-h, 4.1f, 0), new Vector3(2.4f, 0.35f, h * 2)),
            (new Vector3(h, 4.1f, 0), new Vector3(2.4f, 0.35f, h * 2)),
        })
        {
            var cap = MeshObjects.Create("WallSnow", MeshBuilder.Box(size), capMat, env, pos);
            cap.GetComponent<MeshRenderer>()!.IsStatic = true;
        }
        ScenerySets.Surroundings("SnowyTrees", h, def.Index * 31 + 3, snowy: true, env);
        return env;
    }
}
