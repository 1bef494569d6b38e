namespace Crushfield.Platform.Timing;

/// <summary>
/// The computer's calendar clock, read here and nowhere else: timestamps in logs, saves and
/// analytics, ad expiry, reward countdowns. Game time is <see cref="Clock"/>'s, never this.
/// </summary>
public static class WallClock
{
#pragma warning disable RS0030 // the one place that reads the system clock
    public static DateTime Now => DateTime.Now;
    public static DateTime UtcNow => DateTime.UtcNow;
    public static DateTimeOffset UtcNowOffset => DateTimeOffset.UtcNow;
#pragma warning restore RS0030
}
