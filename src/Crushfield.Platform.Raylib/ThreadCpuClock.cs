using System.Runtime.InteropServices;

namespace Crushfield.Platform.Raylib;

/// <summary>
/// Processor time the calling thread has used, for the frame log: on a busy machine a long frame
/// may be the game's own work or only time it waited for a core, and this tells them apart.
/// </summary>
internal static partial class ThreadCpuClock
{
    private const int ThreadCpuTimeId = 3; // CLOCK_THREAD_CPUTIME_ID on Linux
    private static bool _unavailable = !OperatingSystem.IsLinux();

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec { public long Seconds; public long Nanoseconds; }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    /// <summary>Milliseconds of processor time, or NaN where the clock cannot be read.</summary>
    public static double NowMs()
    {
        if (_unavailable) return double.NaN;
        try
        {
            if (ClockGetTime(ThreadCpuTimeId, out var t) == 0) return t.Seconds * 1000.0 + t.Nanoseconds / 1e6;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { }
        _unavailable = true;
        return double.NaN;
    }
}
