using System.Numerics;
using Crushfield.Platform.Rendering;

namespace Crushfield.Game.Content.Presentation;

/// <summary>The light and air of one weather, as the designers set it.</summary>
public sealed record WeatherMoodSettings(float SunIntensity, Color SunColor, bool Fog, Color FogColor, float FogStart, float FogEnd)
{
    /// <summary>The weather's colour grade, applied to every lit pixel.</summary>
    public ColorGrade Grade { get; init; } = ColorGrade.Neutral;
    /// <summary>Silhouette light; null keeps the renderer's default.</summary>
    public Color? RimLight { get; init; }
    /// <summary>Light bounced up from the ground; null for a share of the ambient light.</summary>
    public Color? GroundAmbient { get; init; }
    /// <summary>0 dry to 1 soaked: the wet sheen of rain.</summary>
    public float Wetness { get; init; }
    /// <summary>How strongly headlight beams show and light the ground (night).</summary>
    public float Lamps { get; init; }
}

/// <summary>The four weathers' designer settings: skies, ambient colours, moods, falling weather, thunder and night lamps.</summary>
public static class WeatherSets
{
    public static readonly string[] Names = ["SUNNY", "NIGHT", "RAIN", "SNOW"];

    public static readonly Color SunnyAmbient = new(0.46f, 0.47f, 0.52f);
    // Moonlit, not pitch black: the truck and what lies ahead must stay readable away from the floodlights.
    public static readonly Color NightAmbient = new(0.22f, 0.25f, 0.38f);
    public static readonly Color SnowAmbient = new(0.66f, 0.70f, 0.78f);

    public static Sky SunnySky() => Sky.Sunny();

    public static Sky NightSky()
    {
        var sky = Sky.Night();
        sky.RotationSpeed = 0.3f;
        return sky;
    }

    // Sunny is warm and saturated; night cool and moonlit with the lamps on; rain grey-green and
    // wet; snow bright and cool.
    public static readonly WeatherMoodSettings Sunny = new(1.0f, new(1f, 0.96f, 0.88f), true, new(0.74f, 0.82f, 0.9f), 120f, 420f)
    {
        Grade = new ColorGrade { Exposure = 1.02f, Contrast = 1.06f, Saturation = 1.1f, Tint = new(1.04f, 1f, 0.93f), Lift = new(0.012f, 0.006f, 0f) },
        GroundAmbient = new(0.34f, 0.28f, 0.2f),
    };
    public static readonly WeatherMoodSettings Night = new(0.45f, new(0.6f, 0.68f, 1f), true, new(0.03f, 0.04f, 0.09f), 40f, 260f)
    {
        Grade = new ColorGrade { Exposure = 1.08f, Contrast = 1.05f, Saturation = 0.82f, Tint = new(0.88f, 0.96f, 1.12f), Lift = new(0f, 0.008f, 0.03f) },
        RimLight = new(0.16f, 0.2f, 0.34f),
        GroundAmbient = new(0.1f, 0.1f, 0.14f),
        Lamps = 1f,
    };
    public static readonly WeatherMoodSettings Rain = new(0.35f, new(0.72f, 0.77f, 0.86f), true, new(0.4f, 0.43f, 0.48f), 15f, 170f)
    {
        Grade = new ColorGrade { Exposure = 1.02f, Contrast = 1.04f, Saturation = 0.76f, Tint = new(0.93f, 1f, 0.95f), Lift = new(0.01f, 0.022f, 0.016f) },
        RimLight = new(0.2f, 0.23f, 0.24f),
        Wetness = 0.85f,
        Lamps = 0.45f,
    };
    public static readonly WeatherMoodSettings Snow = new(0.8f, new(1f, 0.98f, 0.95f), true, new(0.86f, 0.89f, 0.94f), 20f, 220f)
    {
        Grade = new ColorGrade { Exposure = 1.04f, Contrast = 1.05f, Saturation = 0.9f, Tint = new(0.95f, 1f, 1.06f), Lift = new(0.008f, 0.01f, 0.02f) },
        GroundAmbient = new(0.5f, 0.53f, 0.6f),
    };

    /// <summary>The extra, cold light of rain.</summary>
    public static readonly (Vector3 Euler, float Intensity, Color Color) RainLight = (new(-70f, 150f, 0f), 0.35f, new(0.62f, 0.7f, 0.85f));

    public const int ThunderSounds = 5;
    public const float ThunderVolume = 0.9f;

    public const float RainPerSecond = 600f;
    /// <summary>Streaks alive at once; the window's renderer loses whole frames much above this many.</summary>
    public const int RainMaxDrops = 700;
    public const float SnowPerSecond = 220f;
    public const int SnowMaxFlakes = 1000;

    /// <summary>Floodlight towers at night, as fractions of the arena's half size (x, z) with a height.</summary>
    public static readonly (float X, float Z)[] FloodlightCorners = [(-0.9f, -0.9f), (0.9f, -0.9f), (-0.9f, 0.9f), (0.9f, 0.9f)];
    public const float FloodlightHeight = 16f;
    public const float FloodlightRange = 95f;
    public const float FloodlightIntensity = 1.6f;
    public static readonly Color FloodlightColor = new(1f, 0.9f, 0.72f);

    /// <summary>Ground colours of the snowy arena.</summary>
    public static readonly (Color A, Color B) SnowGround = (new(0.93f, 0.95f, 0.98f), new(0.8f, 0.85f, 0.92f));
    public static readonly Color SnowCap = new(0.96f, 0.97f, 1f);

    /// <summary>Tyre tracks: dark churned dirt, and the grey-blue of packed snow.</summary>
    public static readonly Color TrackColour = new(0.22f, 0.16f, 0.1f, 0.7f);
    public static readonly Color SnowTrackColour = new(0.62f, 0.67f, 0.76f, 0.75f);

    /// <summary>How light each weather leaves the (unlit) tyre tracks, against the lit dirt around them.</summary>
    public const float NightTrackShade = 0.3f;
    public const float RainTrackShade = 0.62f;
    public const float SnowTrackShade = 1f;

    /// <summary>How rain changes the dirt: darker, and glossy.</summary>
    public const float WetDarkening = 0.72f;
    public const float WetSpecular = 0.55f;
}
