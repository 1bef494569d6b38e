/*
 * Checks that a crash report calls the save callback before it returns its file, notes how that
 * save went, and that a run stops after a fixed number of reports. Each test has its own instance
 * and so its own temporary folder, which Dispose deletes with the reports in it.
 */
using Crushfield.Platform.Diagnostics;

namespace Crushfield.Platform.Tests.Logging;

public sealed class CrashReportTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("crushfield-crash-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    private static Exception Thrown()
    {
        // Thrown and caught rather than just constructed, since only a thrown exception carries a
        // stack trace; the first test looks for this method's name in it.
        try { throw new InvalidOperationException("the frame went wrong"); }
        catch (InvalidOperationException ex) { return ex; }
    }

    [Fact]
    public void A_crash_saves_first_then_leaves_a_report_beside_the_log()
    {
        var order = new List<string>();
        var report = new CrashReport(_dir, "1.2.3-test", () => order.Add("saved"));
        string path = report.Write(Thrown(), "frame loop")!;
        order.Add("reported");

        Assert.Equal(new[] { "saved", "reported" }, order);
        Assert.Matches(@"crash-\d{8}T\d{6}Z(-\d+)?\.txt$", Path.GetFileName(path));
        string text = File.ReadAllText(path);
        Assert.Contains("version: 1.2.3-test", text);
        Assert.Contains("where: frame loop", text);
        Assert.Contains("saved first: yes", text);
        Assert.Contains("the frame went wrong", text);
        Assert.Contains(nameof(Thrown), text); // the stack
    }

    [Fact]
    public void A_failing_save_is_noted_and_a_run_writes_only_a_few_reports()
    {
        var report = new CrashReport(_dir, "v", () => throw new IOException("disk gone"));
        Assert.Contains("saved first: failed: disk gone", File.ReadAllText(report.Write(Thrown(), "x")!));
        // Starts at 1 because the report with the failed save already counts towards the limit;
        // the loop uses up the rest, so the next Write returns null.
        for (int i = 1; i < CrashReport.MaxReportsPerRun; i++) Assert.NotNull(report.Write(Thrown(), "x"));
        Assert.Null(report.Write(Thrown(), "x"));
        Assert.Equal(CrashReport.MaxReportsPerRun, Directory.GetFiles(_dir, "crash-*.txt").Length);
    }
}
