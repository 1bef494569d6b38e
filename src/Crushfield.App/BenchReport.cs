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
}
