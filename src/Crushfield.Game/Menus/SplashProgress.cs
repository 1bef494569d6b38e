namespace Crushfield.Game.Menus;

/// <summary>
/// Where the splash bar stands: three seconds of game time from its start value to 0.9, never
/// ahead of the loading work behind it and never going back. It is finished once both the time
/// and the work are, so the menu opens as soon as it is ready and not before the three seconds.
/// </summary>
public sealed class SplashProgress
{
    public const float Seconds = 3f;
    public const float Full = 0.9f;

    private readonly float _start;
    private float _elapsed, _work;

    public SplashProgress(float start)
    {
        _start = Math.Clamp(start, 0f, Full);
        Value = _start;
    }

    public float Value { get; private set; }
    public bool TimeIsUp => _elapsed >= Seconds;
    public bool IsFinished => TimeIsUp && _work >= 1f;

    /// <summary>Moves the bar on by <paramref name="gameSeconds"/> with <paramref name="workFraction"/> (0…1) of the loading done.</summary>
    public float Advance(float gameSeconds, float workFraction)
    {
        _elapsed += Math.Max(0f, gameSeconds);
        _work = Math.Clamp(workFraction, 0f, 1f);
        float timed = Math.Min(1f, _elapsed / Seconds);
        Value = Math.Max(Value, _start + (Full - _start) * Math.Min(timed, _work));
        return Value;
    }
}
