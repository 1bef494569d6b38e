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

    /// <summary>Average milliseconds per frame spent in each part of the frame.</summary>
    public static string Split(int frames, long scene, long ui, long present, long game)
    {
        double k = 1000.0 / System.Diagnostics.Stopwatch.Frequency / Math.Max(1, frames);
        return $" split: game={game * k:0.00}ms 3d={scene * k:0.00}ms ui={ui * k:0.00}ms present={present * k:0.00}ms";
    }
}
