namespace Crushfield.Platform.Timing;

/// <summary>
/// A hold on game time: while it is held the clock runs no faster than <see cref="Scale"/>
/// (0 stops it), whatever anyone sets <see cref="Clock.TimeScale"/> to meanwhile. Releasing it
/// gives back whatever the time scale is by then, so a pause, an ad and a hit-stop can overlap
/// without one of them restoring a value another one is still relying on.
/// </summary>
public sealed class TimeScaleClaim : IDisposable
{
    private readonly Clock _clock;

    internal TimeScaleClaim(Clock clock, float scale, string owner, bool keepAcrossScenes)
    {
        _clock = clock;
        Scale = scale;
        Owner = owner;
        KeepAcrossScenes = keepAcrossScenes;
    }

    public float Scale { get; }
    /// <summary>Who holds it, for the log and tests.</summary>
    public string Owner { get; }
    /// <summary>False for claims of the level or menu in play; a scene load drops those.</summary>
    public bool KeepAcrossScenes { get; }
    public bool IsHeld { get; private set; } = true;

    /// <summary>Lets go; a second call does nothing.</summary>
    public void Release()
    {
        if (!IsHeld) return;
        IsHeld = false;
        _clock.Drop(this);
    }

    public void Dispose() => Release();

    public override string ToString() => $"{Owner} x{Scale}";
}
