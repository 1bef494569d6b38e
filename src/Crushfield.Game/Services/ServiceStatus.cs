using Crushfield.Platform.Diagnostics;

namespace Crushfield.Game.Services;

/// <summary>
/// The services' status lines. They reach the log only while the ad facade's debug switch is on;
/// the facade sits above the services, so it hands them the switch rather than being looked up.
/// </summary>
public static class ServiceStatus
{
    public static Func<bool> DebugMode { get; set; } = () => false;

    public static void Print(string line)
    {
        if (DebugMode()) Log.Info(line);
    }
}
