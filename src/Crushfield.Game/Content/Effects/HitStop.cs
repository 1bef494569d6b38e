using Crushfield.Platform.AdsSdk;
using Crushfield.Platform.Hosting;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Timing;

namespace Crushfield.Game.Content.Effects;

/// <summary>
/// A few frames of near-freeze on a hard ram, so the hit lands with weight. It is a claim on the
/// clock for a moment of real time: the time scale anyone sets meanwhile (a wreck's slow motion,
/// the pause) is the one in effect when the claim lets go, so nothing is restored over anyone.
/// Never while the game is paused, out of focus or under a full-screen advert.
/// </summary>
public sealed class HitStop : Behaviour
{
    /// <summary>The time scale during the stop, as a share of the one in effect before it.</summary>
    public const float Freeze = 0.05f;

    private static HitStop? _current;

    private TimeScaleClaim? _claim;
    private double _until;

    /// <summary>The hit-stop of the running level, if it has one.</summary>
    public static HitStop? Current => _current.IsLive() ? _current : null;

    public bool IsStopped => _claim is { IsHeld: true };

    protected override void OnEnable() => _current = this;

    protected override void OnDisable()
    {
        End();
        if (ReferenceEquals(_current, this)) _current = null;
    }

    /// <summary>Freezes time for <paramref name="seconds"/> of real time; a stop already running is extended instead.</summary>
    public bool Request(float seconds)
    {
        if (seconds <= 0) return false;
        double now = Time.UnscaledTime;
        if (IsStopped)
        {
            _until = Math.Max(_until, now + seconds);
            return true;
        }
        float scale = Time.TimeScale;
        if (scale <= 0f || Engine.Current.IsPaused || AdShowing()) return false;
        _claim = Engine.Current.Clock.Claim(scale * Freeze, "hit-stop");
        _until = now + seconds;
        return true;
    }

    private static bool AdShowing() => Engine.Current.GetService<MobileAds>()?.Showing is not null;

    protected override void Update()
    {
        if (IsStopped && Time.UnscaledTime >= _until) End();
    }

    private void End()
    {
        _claim?.Release();
        _claim = null;
    }
}
