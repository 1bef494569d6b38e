using System.Numerics;
using Crushfield.Game.Content.Effects;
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
        // What the wheels throw up in each weather: this arena's dust, spray, powder snow.
        var g = def.Look.GroundColor;
        var dust = new Color(MathF.Min(1, g.X * 1.15f + 0.05f), MathF.Min(1, g.Y * 1.15f + 0.05f), MathF.Min(1, g.Z * 1.15f + 0.05f), 0.45f);
        var kinds = new List<SurfaceKind>();
        foreach (var (group, surface, shade) in new[] { (handler.SunnyWeatherItems, GroundSurface.Dirt, 1f), (handler.NightWeatherItems, GroundSurface.Dirt, WeatherSets.NightTrackShade),
                     (handler.rainWeatherItems, GroundSurface.Wet, WeatherSets.RainTrackShade), (handler.SnowWeatherItems, GroundSurface.Snow, WeatherSets.SnowTrackShade) })
            kinds.Add(group.AddComponent(new SurfaceKind { Surface = surface, Dust = dust, TrackShade = shade }));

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
        // Tyre tracks worn into the dirt; in snow, pressed into the snow instead.
        // Unlit: a track is only ever a darker dirt, and lighting it per pixel costs more than it shows.
        var tracks = new Material(Color.White, Art.ArtTextures.Tracks, "TyreTracks") { Transparent = true, Unlit = true };
        var plainTracks = MeshObjects.Create("TyreTracks", Level.Stadium.StadiumBuilder.Tracks(h, def.Index * 97 + 1, WeatherSets.TrackColour), tracks, plainEnv);
        plainTracks.GetComponent<MeshRenderer>()!.CastShadows = false;
        plainTracks.AddComponent(new QualityDetail { MinLevel = 1 });
        ScenerySets.Finish(plainEnv, show: false, shadows: false);
        var snowEnv = SnowyArena(def);
        ScenerySets.Finish(snowEnv, show: false, shadows: false);
        if (SceneObject.FindComponent<Level.Stadium.StadiumSurfaces>() is { } surfaces) surfaces.Tracks = tracks;
        foreach (var kind in kinds) kind.Tracks = kind.Surface == GroundSurface.Snow ? SnowTracks : tracks;
        // Rain darkens and wets the dirt while it falls.
        var wet = handler.rainWeatherItems!.AddComponent<Level.Stadium.WetGround>();
        wet.Surfaces = SceneObject.FindComponent<Level.Stadium.StadiumSurfaces>();
        handler.simpleEnvironment = plainEnv;
        handler.SnowEviroenemnt = snowEnv;
        var plainProps = ScenerySets.ArenaProps("gamePlayPropsSimple", h, def.Index * 17 + 5, snowy: false);
        ScenerySets.Finish(plainProps, show: false);
        var snowProps = ScenerySets.ArenaProps("gamePlayPropsSnow", h, def.Index * 17 + 5, snowy: true);
        ScenerySets.Finish(snowProps, show: false);
        handler.gamePlayPropsSimple = plainProps;
        handler.gamePlayPropsSnow = snowProps;
    }

    // The snowy arena's tracks, built with it; the snow weather sets how light they are.
    private static Material? SnowTracks;

    internal static SceneObject Group(string name, SceneObject parent, Light? sun, WeatherMoodSettings mood)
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

    internal static void Falling(SceneObject group, ParticlePreset preset, float perSecond)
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

    /// <summary>
    /// Night: the lamps on the corner towers glow and flare, and their light spills over the
    /// arena from where the designers put it, nearer the middle than the towers stand.
    /// </summary>
    internal static void Floodlights(SceneObject group, float halfSize)
    {
        var lamp = new Material(WeatherSets.FloodlightColor, null, "FloodlightLamp") { Emission = WeatherSets.FloodlightColor, Unlit = true };
        var glow = new ShapeBuilder { Occludes = false };
        var lamps = new SceneObject("FloodlightLamps", group);
        foreach (var foot in Level.Stadium.StadiumScenery.TowerCorners(halfSize))
            foreach (var (at, facing) in Level.Stadium.StadiumScenery.Lamps(foot))
            {
                var side = Vector3.Normalize(Vector3.Cross(facing, Vector3.UnitY));
                var up = Vector3.Cross(side, facing);
                var c = at + facing * 0.02f;
                glow.Paint(Color.White).Quad(c - side * 0.6f - up * 0.45f, c - side * 0.6f + up * 0.45f, c + side * 0.6f + up * 0.45f, c + side * 0.6f - up * 0.45f);
                var f = new SceneObject("Flare", lamps);
                f.Transform.Position = c;
                f.Transform.Rotation = MathUtil.LookRotation(facing);
                f.AddComponent(new LensFlare { Color = WeatherSets.FloodlightColor, Size = 3.2f, Brightness = 0.8f });
            }
        var panel = MeshObjects.Create("LampGlow", glow.Build("LampGlow"), lamp, lamps);
        panel.GetComponent<MeshRenderer>()!.CastShadows = false;
        foreach (var (fx, fz) in WeatherSets.FloodlightCorners)
        {
            var light = new SceneObject("Light", group);
            light.Transform.Position = new Vector3(fx * halfSize - fx * 4f, WeatherSets.FloodlightHeight, fz * halfSize - fz * 4f);
            var l = light.AddComponent<Light>();
            l.Type = LightType.Point;
            l.Range = WeatherSets.FloodlightRange;
            l.Intensity = WeatherSets.FloodlightIntensity;
            l.Color = WeatherSets.FloodlightColor;
            l.CastShadows = false;
        }
    }

    /// <summary>A snow blanket over the arena floor, caps on the walls and snowy trees around.</summary>
    internal static SceneObject SnowyArena(LevelDefinition def)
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
        var tracks = SnowTracks = new Material(Color.White, Art.ArtTextures.Tracks, "SnowTracks") { Transparent = true, Unlit = true };
        var snowTracks = MeshObjects.Create("SnowTracks", Level.Stadium.StadiumBuilder.Tracks(h, def.Index * 97 + 1, WeatherSets.SnowTrackColour, 0.06f), tracks, env);
        snowTracks.GetComponent<MeshRenderer>()!.CastShadows = false;
        snowTracks.AddComponent(new QualityDetail { MinLevel = 1 });
        return env;
    }
}
