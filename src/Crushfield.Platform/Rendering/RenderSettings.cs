using System.Numerics;

namespace Crushfield.Platform.Rendering;

public enum FogMode { Linear, Exponential }

/// <summary>
/// A sky: a vertical gradient with a sun disc (or stars for night), turned about Y by
/// <see cref="Rotation"/> degrees. Weathers swap whole sky objects.
/// </summary>
public sealed class Sky
{
    public string Name { get; set; } = "Sky";
    public Color Zenith { get; set; } = new(0.22f, 0.45f, 0.85f);
    public Color Horizon { get; set; } = new(0.72f, 0.84f, 0.95f);
    public Color Ground { get; set; } = new(0.35f, 0.38f, 0.36f);
    public Color SunColor { get; set; } = new(1f, 0.95f, 0.8f);
    /// <summary>Apparent sun size in degrees; 0 for none.</summary>
    public float SunSize { get; set; } = 3f;
    public bool Stars { get; set; }
    public float Rotation { get; set; }
    /// <summary>Degrees per second the sky turns by itself (slow drifting clouds).</summary>
    public float RotationSpeed { get; set; }
    public bool Clouds { get; set; } = true;

    public static Sky Sunny() => new() { Name = "Sunny" };

    public static Sky Night() => new()
    {
        Name = "Night",
        Zenith = new(0.01f, 0.02f, 0.07f),
        Horizon = new(0.08f, 0.1f, 0.2f),
        Ground = new(0.03f, 0.03f, 0.05f),
        SunColor = new(0.85f, 0.88f, 1f),
        SunSize = 2f,
        Stars = true,
        Clouds = false,
    };

    public static Sky Overcast() => new()
    {
        Name = "Overcast",
        Zenith = new(0.42f, 0.46f, 0.52f),
        Horizon = new(0.66f, 0.68f, 0.72f),
        Ground = new(0.3f, 0.31f, 0.33f),
        SunSize = 0,
    };
}

/// <summary>
/// The last touch on every lit pixel, after tone mapping: exposure, contrast, saturation and a
/// colour balance (the tint multiplies, the lift adds to the darks). Weathers set their own.
/// </summary>
public sealed record ColorGrade
{
    public static readonly ColorGrade Neutral = new();

    public float Exposure { get; init; } = 1f;
    public float Contrast { get; init; } = 1f;
    public float Saturation { get; init; } = 1f;
    public Color Tint { get; init; } = Color.White;
    public Color Lift { get; init; } = Color.Black;

    /// <summary>
    /// Contrast, saturation, tint and lift folded into one affine colour transform (rows of the
    /// matrix and an offset): what the shaders apply after the tone map.
    /// </summary>
    public (Vector3 R, Vector3 G, Vector3 B, Vector3 Offset) Matrix()
    {
        // Saturation mixes each channel with the luma; the weights sum to one, so grey stays grey.
        var w = new Vector3(0.299f, 0.587f, 0.114f);
        float s = Saturation;
        Vector3 Row(int i, float scale)
        {
            var row = w * (1 - s);
            if (i == 0) row.X += s; else if (i == 1) row.Y += s; else row.Z += s;
            return row * (scale * Contrast);
        }
        var span = new Vector3(Tint.R - Lift.R, Tint.G - Lift.G, Tint.B - Lift.B);
        var offset = span * (0.5f * (1 - Contrast)) + new Vector3(Lift.R, Lift.G, Lift.B);
        return (Row(0, span.X), Row(1, span.Y), Row(2, span.Z), offset);
    }

    /// <summary>Linear to the knee at 0.8, then a soft shoulder toward 1.</summary>
    public static float ToneMap(float x)
    {
        const float knee = 0.8f;
        float t = MathF.Max(x - knee, 0) / (1 - knee);
        return MathF.Min(x, knee) + (1 - knee) * t / (1 + t);
    }

    /// <summary>
    /// The shaders' final treatment of a lit colour, graded and then tone mapped (finish() in
    /// common.glsl), for the few colours drawn without them: the clear colour under the sky, the clouds.
    /// </summary>
    public Color Apply(Color c)
    {
        var v = new Vector3(c.R, c.G, c.B) * Exposure;
        var (r, g, b, o) = Matrix();
        return new Color(Out(Vector3.Dot(r, v) + o.X), Out(Vector3.Dot(g, v) + o.Y), Out(Vector3.Dot(b, v) + o.Z), c.A);
        static float Out(float x) => Math.Clamp(ToneMap(MathF.Max(x, 0)), 0, 1);
    }
}

/// <summary>The active scene's ambient light, fog and sky; reset to these defaults on every scene load.</summary>
public sealed class RenderSettingsData
{
    /// <summary>The sky's light, from above.</summary>
    public Color AmbientLight { get; set; } = new(0.42f, 0.45f, 0.5f);
    /// <summary>Light bounced up from the ground, seen by surfaces facing down; null for a warm share of the sky light.</summary>
    public Color? GroundAmbient { get; set; }
    /// <summary>A thin light on silhouettes (facing away from the view), so trucks stand out from the ground.</summary>
    public Color RimLight { get; set; } = new(0.22f, 0.24f, 0.28f);
    public ColorGrade Grade { get; set; } = ColorGrade.Neutral;
    /// <summary>0 dry to 1 soaked: wet surfaces darken a little and catch a sharper, stronger highlight.</summary>
    public float Wetness { get; set; }
    /// <summary>0 to 1: how strongly lamps with a beam (headlights) light the way — full at night, off by day.</summary>
    public float Lamps { get; set; }

    /// <summary>The bounce light actually used.</summary>
    public Color EffectiveGroundAmbient => GroundAmbient ?? new Color(AmbientLight.R * 0.62f, AmbientLight.G * 0.56f, AmbientLight.B * 0.5f);
    public bool Fog { get; set; }
    public Color FogColor { get; set; } = new(0.7f, 0.78f, 0.86f);
    public FogMode FogMode { get; set; } = FogMode.Linear;
    public float FogStart { get; set; } = 60f;
    public float FogEnd { get; set; } = 300f;
    public float FogDensity { get; set; } = 0.01f;
    public Sky? Sky { get; set; } = Rendering.Sky.Sunny();
    /// <summary>Draw a glare where the sun is in view.</summary>
    public bool SunFlare { get; set; } = true;

    /// <summary>How much fog covers a point at <paramref name="distance"/>: 0 clear to 1 hidden.</summary>
    public float FogFactor(float distance)
    {
        if (!Fog) return 0;
        return FogMode == FogMode.Linear
            ? Math.Clamp((distance - FogStart) / MathF.Max(1e-3f, FogEnd - FogStart), 0, 1)
            : 1 - MathF.Exp(-FogDensity * distance);
    }
}

/// <summary>Shorthand for the running engine's render settings.</summary>
public static class RenderSettings
{
    private static RenderSettingsData S => RenderWorld.Current.Settings;
    public static Color AmbientLight { get => S.AmbientLight; set => S.AmbientLight = value; }
    public static bool Fog { get => S.Fog; set => S.Fog = value; }
    public static Color FogColor { get => S.FogColor; set => S.FogColor = value; }
    public static FogMode FogMode { get => S.FogMode; set => S.FogMode = value; }
    public static float FogStart { get => S.FogStart; set => S.FogStart = value; }
    public static float FogEnd { get => S.FogEnd; set => S.FogEnd = value; }
    public static float FogDensity { get => S.FogDensity; set => S.FogDensity = value; }
    public static Sky? Sky { get => S.Sky; set => S.Sky = value; }
    public static bool SunFlare { get => S.SunFlare; set => S.SunFlare = value; }
    public static Color? GroundAmbient { get => S.GroundAmbient; set => S.GroundAmbient = value; }
    public static Color RimLight { get => S.RimLight; set => S.RimLight = value; }
    public static ColorGrade Grade { get => S.Grade; set => S.Grade = value; }
    public static float Wetness { get => S.Wetness; set => S.Wetness = value; }
    public static float Lamps { get => S.Lamps; set => S.Lamps = value; }
}
