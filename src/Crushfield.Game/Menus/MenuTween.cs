using System.Collections;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Timing;

namespace Crushfield.Game.Menus;

public enum MenuEase { Linear, OutQuad, OutBack, OutSine }

/// <summary>
/// The few value tweens the menus need (fills, counters, scales, scroll), run as routines of the
/// panel that owns them so they stop with it.
/// </summary>
public static class MenuTween
{
    public static float Evaluate(MenuEase ease, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        switch (ease)
        {
            case MenuEase.Linear: return t;
            case MenuEase.OutSine: return MathF.Sin(t * MathF.PI / 2f);
            case MenuEase.OutBack:
                {
                    const float c1 = 1.70158f, c3 = c1 + 1f;
                    float u = t - 1f;
                    return 1f + c3 * u * u * u + c1 * u * u;
                }
            default: return 1f - (1f - t) * (1f - t);
        }
    }

    /// <summary>Tweens from → to over <paramref name="seconds"/>, calling <paramref name="onUpdate"/> each frame (and once with the end value).</summary>
    public static Routine Value(Behaviour owner, float from, float to, float seconds, MenuEase ease,
        Action<float> onUpdate, Action? onComplete = null, float delay = 0f, bool unscaled = false)
        => owner.StartRoutine(Run(from, to, seconds, ease, onUpdate, onComplete, delay, unscaled, loops: false));

    /// <summary>Back and forth between from and to for ever, after a delay.</summary>
    public static Routine YoYo(Behaviour owner, float from, float to, float seconds, MenuEase ease, Action<float> onUpdate, float delay = 0f)
        => owner.StartRoutine(Run(from, to, seconds, ease, onUpdate, null, delay, false, loops: true));

    private static IEnumerator Run(float from, float to, float seconds, MenuEase ease, Action<float> onUpdate,
        Action? onComplete, float delay, bool unscaled, bool loops)
    {
        if (delay > 0f) yield return unscaled ? new WaitForSecondsRealtime(delay) : new WaitForSeconds(delay);
        do
        {
            float elapsed = 0f;
            while (elapsed < seconds)
            {
                onUpdate(from + (to - from) * Evaluate(ease, elapsed / seconds));
                yield return null;
                elapsed += unscaled ? Time.UnscaledDeltaTime : Time.DeltaTime;
            }
            onUpdate(to);
            if (loops) (from, to) = (to, from);
        } while (loops);
        onComplete?.Invoke();
    }
}
