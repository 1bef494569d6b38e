using Crushfield.Platform.Objects;
using LevelTimer = Crushfield.Game.Level.Timer;

namespace Crushfield.Game.Level;

/// <summary>Starts the level's countdown when play begins and stops it with the win.</summary>
public sealed class LevelClock
{
    private static LevelTimer? Timer => LevelTimer.Instance.IsLive() ? LevelTimer.Instance : null;

    public bool IsRunning => Timer?.isTimer ?? false;

    public void Start()
    {
        if (Timer is { } timer) timer.isTimer = true;
    }

    /// <summary>A stopped clock never reaches zero, so a won level cannot also fail on time.</summary>
    public void Stop()
    {
        if (Timer is { } timer) timer.isTimer = false;
    }
}
