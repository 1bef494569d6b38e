namespace Crushfield.Platform.Timing;

/// <summary>
/// Game and real time. Game time follows <see cref="TimeScale"/> (1 normal, 0 paused); real time
/// does not. Frame deltas are clamped so a stall never throws the simulation far ahead.
/// </summary>
public sealed class Clock
{
    public const float DefaultFixedDeltaTime = 1f / 50f;
    private float _timeScale = 1f;
    private readonly List<TimeScaleClaim> _claims = new();

    /// <summary>
    /// The speed of game time. Reading gives the speed in effect (held claims included);
    /// setting changes the speed the game runs at once no claim holds it lower.
    /// </summary>
    public float TimeScale
    {
        get
        {
            float scale = _timeScale;
            foreach (var claim in _claims) scale = MathF.Min(scale, claim.Scale);
            return scale;
        }
        set => _timeScale = Sanitize(value);
    }

    /// <summary>The time scale last set, ignoring claims: what game time returns to when they are released.</summary>
    public float RequestedTimeScale => _timeScale;

    /// <summary>The claims held now, oldest first.</summary>
    public IReadOnlyList<TimeScaleClaim> Claims => _claims;

    /// <summary>
    /// Holds game time at <paramref name="scale"/> or slower until the claim is released (0 stops
    /// it). Setting <see cref="TimeScale"/> meanwhile does not undo the hold.
    /// </summary>
    public TimeScaleClaim Claim(float scale, string owner, bool keepAcrossScenes = false)
    {
        var claim = new TimeScaleClaim(this, Sanitize(scale), owner, keepAcrossScenes);
        _claims.Add(claim);
        return claim;
    }

    internal void Drop(TimeScaleClaim claim) => _claims.Remove(claim);

    /// <summary>A scene load: the claims of the scene that is going away end with it.</summary>
    internal void ReleaseSceneClaims()
    {
        for (int i = _claims.Count - 1; i >= 0; i--)
            if (!_claims[i].KeepAcrossScenes) _claims[i].Release();
    }

    private static float Sanitize(float value) => float.IsFinite(value) && value > 0 ? MathF.Min(value, 100f) : 0f;

    public float MaximumDeltaTime { get; set; } = 0.1f;
    public float FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;

    /// <summary>Scaled frame time, or the fixed step while fixed updates run.</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : FrameDeltaTime;
    public float FrameDeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Game time since start.</summary>
    public double Time { get; private set; }
    /// <summary>Unscaled frame time summed since start.</summary>
    public double UnscaledTime { get; private set; }
    /// <summary>Real (wall or simulated wall) seconds since start, straight from the backend's clock.</summary>
    public double RealtimeSinceStartup { get; private set; }
    public long FrameCount { get; private set; }
    public bool InFixedStep { get; internal set; }
    /// <summary>Game time at the start of the current fixed step.</summary>
    public double FixedTime { get; internal set; }

    private double _lastReal = double.NaN;
    private double _startReal;

    /// <summary>Sets the real time the clock counts from, so the first frame has a true delta.</summary>
    internal void StartAt(double realNow)
    {
        _lastReal = realNow;
        _startReal = realNow;
    }

    /// <summary>Starts a frame at the given real time (seconds on the backend's monotonic clock).</summary>
    internal void BeginFrame(double realNow)
    {
        if (double.IsNaN(_lastReal)) { _lastReal = realNow; _startReal = realNow; }
        float raw = (float)Math.Max(0, realNow - _lastReal);
        _lastReal = realNow;
        UnscaledDeltaTime = MathF.Min(raw, MaximumDeltaTime);
        FrameDeltaTime = UnscaledDeltaTime * TimeScale;
        Time += FrameDeltaTime;
        UnscaledTime += UnscaledDeltaTime;
        RealtimeSinceStartup = realNow - _startReal;
        FrameCount++;
    }
}
