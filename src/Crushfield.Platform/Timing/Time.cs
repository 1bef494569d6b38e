/*
 * Forwards static reads, and writes of the time scale, to the clock of Engine.Current, looked up
 * at each access.
 */
using Crushfield.Platform.Hosting;

namespace Crushfield.Platform.Timing;

/// <summary>Shorthand for the running engine's clock.</summary>
public static class Time
{
    private static Clock C => Engine.Current.Clock;
    public static float DeltaTime => C.DeltaTime;
    public static float UnscaledDeltaTime => C.UnscaledDeltaTime;
    public static float FixedDeltaTime => C.FixedDeltaTime;
    public static float TimeScale { get => C.TimeScale; set => C.TimeScale = value; }
    /// <summary>
    /// Narrowed from double, so steps grow coarser with time: near 100,000 seconds a float moves by
    /// about 0.008.
    /// </summary>
    public static float GameTime => (float)C.Time;
    public static float UnscaledTime => (float)C.UnscaledTime;
    public static float RealtimeSinceStartup => (float)C.RealtimeSinceStartup;
    public static long FrameCount => C.FrameCount;
}
