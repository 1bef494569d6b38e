namespace Crushfield.Platform.Tweening;

/// <summary>Easing curves. Out-quad is what a tween uses unless told otherwise.</summary>
public enum Ease
{
    Linear,
    OutQuad,
    InQuad,
    InOutQuad,
    OutCubic,
    OutSine,
    InSine,
    InOutSine,
    OutBack,
    InBack,
    /// <summary>Swings between start and end a number of times (the ease parameter, default 1) and settles on the end.</summary>
    InOutFlash,
}

public enum LoopType
{
    /// <summary>Every cycle starts again from the start value.</summary>
    Restart,
    /// <summary>Odd cycles play backwards.</summary>
    Yoyo,
    /// <summary>Every cycle continues from where the last one ended (start + n × change).</summary>
    Incremental,
}

/// <summary>Maps a 0..1 time fraction to an eased 0..1 (or overshooting) progress.</summary>
public static class Eases
{
    public const float DefaultOvershoot = 1.70158f;

    /// <param name="parameter">Overshoot for the back eases; number of flashes for the flash ease (NaN = the ease's default).</param>
    public static float Evaluate(Ease ease, float t, float parameter = float.NaN)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.OutQuad: return 1f - (1f - t) * (1f - t);
            case Ease.InQuad: return t * t;
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t);
            case Ease.OutCubic: { float u = 1f - t; return 1f - u * u * u; }
            case Ease.OutSine: return MathF.Sin(t * MathF.PI / 2f);
            case Ease.InSine: return 1f - MathF.Cos(t * MathF.PI / 2f);
            case Ease.InOutSine: return 0.5f * (1f - MathF.Cos(t * MathF.PI));
            case Ease.OutBack:
            {
                float s = float.IsNaN(parameter) ? DefaultOvershoot : parameter;
                float u = t - 1f;
                return 1f + (s + 1f) * u * u * u + s * u * u;
            }
            case Ease.InBack:
            {
                float s = float.IsNaN(parameter) ? DefaultOvershoot : parameter;
                return (s + 1f) * t * t * t - s * t * t;
            }
            case Ease.InOutFlash:
            {
                // n flashes are 2n-1 half swings of a cosine: slow at both ends, ends on 1.
                int n = float.IsNaN(parameter) ? 1 : Math.Max(1, (int)MathF.Round(parameter));
                return 0.5f * (1f - MathF.Cos(MathF.PI * (2 * n - 1) * t));
            }
            default: return t;
        }
    }
}
