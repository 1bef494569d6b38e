using System.Globalization;

namespace Crushfield.Platform.Diagnostics;

/// <summary>
/// One presented frame in the frame log: its time present to present and the parts of it (the
/// game's update, the 3D view, the UI, the present), what it drew, and its notes.
/// </summary>
public readonly record struct FrameRecord(long Frame, double Ms, double GameMs, double SceneMs, double UiMs, double PresentMs, int Draws, int Triangles, string? Notes)
{
    /// <summary>Processor time of the game's thread in its update and in the whole frame (NaN where unknown): work, not waiting.</summary>
    public double GameCpuMs { get; init; } = double.NaN;
    public double FrameCpuMs { get; init; } = double.NaN;

    public const string Header = "frame\tms\tgame\t3d\tui\tpresent\tgame_cpu\tframe_cpu\tdraws\ttriangles\tnotes";

    public string ToLine() => string.Create(CultureInfo.InvariantCulture,
        $"{Frame}\t{Ms:0.00}\t{GameMs:0.00}\t{SceneMs:0.00}\t{UiMs:0.00}\t{PresentMs:0.00}\t{GameCpuMs:0.00}\t{FrameCpuMs:0.00}\t{Draws}\t{Triangles}\t{Notes}");

    /// <summary>
    /// The longest frame once <paramref name="settle"/> seconds have passed since the last frame
    /// noted with <paramref name="start"/> (a level's scene loading), and where it lies; null
    /// without such a frame.
    /// </summary>
    public static FrameRecord? LongestAfter(IReadOnlyList<FrameRecord> log, string start, double settle = 1.0)
    {
        int from = -1;
        for (int i = log.Count - 1; i >= 0 && from < 0; i--)
            if (log[i].Notes?.Contains(start, StringComparison.Ordinal) == true) from = i;
        if (from < 0) return null;
        double elapsed = 0;
        FrameRecord? worst = null;
        for (int i = from + 1; i < log.Count; i++)
        {
            elapsed += log[i].Ms / 1000.0;
            if (elapsed <= settle) continue;
            if (worst is null || log[i].Ms > worst.Value.Ms) worst = log[i];
        }
        return worst;
    }
}
