using System.Diagnostics;
using System.Text;

namespace Crushfield.Platform.Diagnostics;

/// <summary>
/// Milestones of start-up (window, GL, fonts, shaders, first frame, menu), kept as timestamps
/// and reported in milliseconds since the process began. Marking is cheap; the process's start
/// time is read only when a report is written, so tracing never slows what it measures.
/// </summary>
public static class StartupTrace
{
    private static readonly object Gate = new();
    private static readonly List<(string Name, long Ticks, int Frame)> Marks = new();
    private static int _framesPresented;

    /// <summary>Also print each report, and the frame of each milestone, to standard error (--startup-trace).</summary>
    public static bool Print { get; set; }

    /// <summary>Called once the menu (or whatever ends start-up) has been drawn and reported.</summary>
    public static Action? Finished { get; set; }

    /// <summary>Records a milestone once (a name marked again keeps its first time).</summary>
    public static void Mark(string name)
    {
        long now = Stopwatch.GetTimestamp();
        lock (Gate)
        {
            foreach (var m in Marks) if (m.Name == name) return;
            Marks.Add((name, now, _framesPresented));
        }
    }

    public static bool Has(string name)
    {
        lock (Gate) foreach (var m in Marks) if (m.Name == name) return true;
        return false;
    }

    /// <summary>Milliseconds from the process's start to each milestone, in the order marked.</summary>
    public static IReadOnlyList<(string Name, double Ms)> Snapshot()
    {
        double startTicks = ProcessStartTicks();
        lock (Gate)
            return Marks.Select(m => (m.Name, (m.Ticks - startTicks) * 1000.0 / Stopwatch.Frequency)).ToList();
    }

    /// <summary>How many frames had been presented when each milestone was marked.</summary>
    public static IReadOnlyList<(string Name, int Frame)> Frames()
    {
        lock (Gate) return Marks.Select(m => (m.Name, m.Frame)).ToList();
    }

    /// <summary>Writes one line "start-up: name=ms …" to the log (and standard error when printing).</summary>
    public static void Report(string heading)
    {
        var sb = new StringBuilder("start-up ").Append(heading).Append(':');
        foreach (var (name, ms) in Snapshot()) sb.Append(' ').Append(name).Append('=').Append(ms.ToString("0", System.Globalization.CultureInfo.InvariantCulture));
        var line = sb.ToString();
        Log.Info(line);
        if (!Print) return;
        Console.Error.WriteLine(line);
        var frames = new StringBuilder("start-up frames:");
        foreach (var (name, frame) in Frames()) frames.Append(' ').Append(name).Append('=').Append(frame);
        Console.Error.WriteLine(frames.ToString());
    }

    private static string? _nextFrame;
    private static bool _firstFrameDone, _reportNext;

    /// <summary>Marks <paramref name="name"/> when the next frame has been presented, and reports then when asked.</summary>
    public static void AtNextFrame(string name, bool report = false)
    {
        _nextFrame = name;
        _reportNext = report;
    }

    /// <summary>The engine's call after each frame is presented.</summary>
    public static void FramePresented()
    {
        _framesPresented++;
        if (!_firstFrameDone)
        {
            _firstFrameDone = true;
            Mark("first-frame");
            Report("first frame");
        }
        if (_nextFrame is not { } name) return;
        _nextFrame = null;
        Mark(name);
        if (!_reportNext) return;
        Report(name);
        Finished?.Invoke();
    }

    /// <summary>Forgets every milestone (tests; a second engine in one process).</summary>
    public static void Reset() { lock (Gate) Marks.Clear(); _firstFrameDone = false; _nextFrame = null; _framesPresented = 0; }

    // The process's start on the stopwatch's scale: now, less how long the process has run.
    private static double ProcessStartTicks()
    {
        long now = Stopwatch.GetTimestamp();
        try
        {
            using var self = Process.GetCurrentProcess();
            double ranMs = (Timing.WallClock.Now - self.StartTime).TotalMilliseconds;
            return now - ranMs * Stopwatch.Frequency / 1000.0;
        }
        catch (Exception ex) when (ex is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            // Without a start time the first milestone stands in for it.
            lock (Gate) return Marks.Count > 0 ? Marks[0].Ticks : now;
        }
    }
}
