namespace Crushfield.Platform.Rendering;

public enum ShadowQuality { None, Blob, ShadowMap }

/// <summary>How much of the light model a level pays for.</summary>
public enum ShadingDetail
{
    /// <summary>Sun, sky and bounce light, lamps and fog: no highlights, rim light, clouds or lamp beams.</summary>
    Basic,
    /// <summary>Everything: highlights, rim light, wet sheen, cloudy skies and lamp beams at night.</summary>
    Full,
}

/// <summary>One graphics level: what it trades for speed.</summary>
public sealed record QualityLevel(string Name, float ResolutionScale, ShadowQuality Shadows, float ParticleBudget)
{
    public ShadingDetail Shading { get; init; } = ShadingDetail.Full;
    /// <summary>Texels per side of the shadow map.</summary>
    public int ShadowMapSize { get; init; } = 1024;
    /// <summary>Side in metres of the square around the view that the shadow map covers.</summary>
    public float ShadowDistance { get; init; } = 64f;
    /// <summary>Objects smaller than this many pixels on screen are not drawn.</summary>
    public float MinObjectPixels { get; init; } = 2f;
    /// <summary>Textures blend between texels; off samples the nearest one (a quarter of the texel reads).</summary>
    public bool SmoothTextures { get; init; } = true;
}

/// <summary>The quality levels and the chosen one, per engine.</summary>
public sealed class QualityState
{
    public static readonly IReadOnlyList<QualityLevel> DefaultLevels =
    [
        new("Low", 1f, ShadowQuality.Blob, 0.35f) { Shading = ShadingDetail.Basic, MinObjectPixels = 5f, SmoothTextures = false },
        new("Medium", 1f, ShadowQuality.Blob, 0.7f) { MinObjectPixels = 3f },
        new("High", 1f, ShadowQuality.ShadowMap, 1f) { ShadowMapSize = 1024, ShadowDistance = 64f, MinObjectPixels = 2f },
    ];

    private int _level = 1;

    public IReadOnlyList<QualityLevel> Levels { get; } = DefaultLevels;
    public int Level => _level;
    public QualityLevel Current => Levels[_level];
    /// <summary>The shadows switch of the settings; off means no shadows at any level.</summary>
    public bool ShadowsEnabled { get; set; } = true;
    /// <summary>What the renderer draws: the level's shadows unless shadows are switched off.</summary>
    public ShadowQuality EffectiveShadows => ShadowsEnabled ? Current.Shadows : ShadowQuality.None;

    public event Action? Changed;

    /// <summary>Out-of-range indices are clamped to the nearest level.</summary>
    public void SetLevel(int index)
    {
        int clamped = Math.Clamp(index, 0, Levels.Count - 1);
        if (clamped == _level) return;
        _level = clamped;
        Changed?.Invoke();
    }
}

/// <summary>Shorthand for the running engine's quality state.</summary>
public static class QualitySettings
{
    private static QualityState S => RenderWorld.Current.Quality;
    public static IReadOnlyList<QualityLevel> Levels => S.Levels;
    public static IReadOnlyList<string> Names => S.Levels.Select(l => l.Name).ToList();
    public static int GetQualityLevel() => S.Level;
    public static void SetQualityLevel(int index) => S.SetLevel(index);
    public static QualityLevel Current => S.Current;
    public static bool ShadowsEnabled { get => S.ShadowsEnabled; set => S.ShadowsEnabled = value; }
    public static ShadowQuality Shadows => S.EffectiveShadows;
}
