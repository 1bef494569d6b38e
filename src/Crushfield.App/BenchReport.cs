namespace Crushfield.App;

/// <summary>The --bench report: frame-time percentiles over the whole run.</summary>
internal static class BenchReport
{
    public static string Format(List<double> seconds, int width, int height, string scene)
    {
        if (seconds.Count == 0) return "bench: no frames";
        var ms = seconds.Select(s => s * 1000).OrderBy(x => x).ToArray();
        double P(double q) => ms[Math.Clamp((int)Math.Ceiling(q * ms.Length) - 1, 0, ms.Length - 1)];
        double total = seconds.Sum();
        return $"bench: scene={scene} size={width}x{height} frames={ms.Length} p50={P(0.5):0.00}ms p95={P(0.95):0.00}ms p99={P(0.99):0.00}ms fps={ms.Length / total:0.0}";
    }

    /// <summary>Set to 1 to count the fragments shaded per frame in a bench run.</summary>
    public const string FragmentsVariable = "CRUSHFIELD_BENCH_FRAGMENTS";

    /// <summary>
    /// The worst frame of the ten that follow the objective panel's appearance (the intro's end)
    /// and of the ten that follow PLAY: the moments new things first come into view.
    /// </summary>
    public static string Marks(List<double> seconds, IReadOnlyList<long>? objective, IReadOnlyList<long>? driving, long frameCount)
    {
        // The first frame has no time of its own: frame F's time is entry F - 2.
        long offset = frameCount - seconds.Count + 1;
        List<int> Index(IReadOnlyList<long>? frames) => frames?.Select(f => (int)(f - offset)).ToList() ?? [];
        return WorstAfter("intro_end", seconds, Index(objective)) + WorstAfter("handover", seconds, Index(driving));
    }

    /// <summary>
    /// The longest of the <paramref name="window"/> frames after each mark (frame indices into
    /// <paramref name="seconds"/>), as a bench key; nothing when there is no mark.
    /// </summary>
    public static string WorstAfter(string key, List<double> seconds, IReadOnlyList<int> marks, int window = 10)
    {
        double worst = -1;
        foreach (int start in marks)
            for (int i = Math.Max(0, start); i < Math.Min(seconds.Count, start + window); i++) worst = Math.Max(worst, seconds[i] * 1000);
        return worst < 0 ? "" : $" {key}={worst:0.00}ms";
    }

    /// <summary>
    /// Processor time the run used per frame: all threads (the driver's rasterising threads
    /// included) and the game's own thread. Work, not waiting: steadier than frame times on a
    /// busy machine.
    /// </summary>
    public sealed class CpuMeter
    {
        private readonly TimeSpan _process = System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime;
        private readonly double _thread = ThreadSeconds();

        public string Report(int frames)
        {
            double all = (System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime - _process).TotalMilliseconds;
            double main = (ThreadSeconds() - _thread) * 1000;
            frames = Math.Max(1, frames);
            return main < 0 ? $" cpu={all / frames:0.00}ms" : $" cpu={all / frames:0.00}ms main_cpu={main / frames:0.00}ms";
        }

        // utime + stime of the calling thread, in seconds; -1 where /proc has no such file.
        private static double ThreadSeconds()
        {
            try
            {
                var stat = File.ReadAllText("/proc/thread-self/stat");
                var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
                // Fields 14 and 15 of stat; the two before the split are pid and name.
                return (long.Parse(fields[11]) + long.Parse(fields[12])) / 100.0;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or FormatException or IndexOutOfRangeException) { return -1e9; }
        }
    }

    /// <summary>Average milliseconds per frame spent in each part of the frame.</summary>
    public static string Split(int frames, long scene, long ui, long present, long game)
    {
        double k = 1000.0 / System.Diagnostics.Stopwatch.Frequency / Math.Max(1, frames);
        return $" split: game={game * k:0.00}ms 3d={scene * k:0.00}ms ui={ui * k:0.00}ms present={present * k:0.00}ms";
    }
}
