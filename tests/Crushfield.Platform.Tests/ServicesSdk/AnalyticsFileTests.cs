/*
 * Logs one hundred events under a 2000-byte cap, then checks the live file, the rotated part and
 * the in-memory list. The settings are static, so they point at a temporary folder before the test
 * and go back to defaults in Dispose.
 */
using Crushfield.Platform.Hosting;
using Crushfield.Platform.ServicesSdk;

namespace Crushfield.Platform.Tests.ServicesSdk;

public sealed class AnalyticsFileTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("crushfield-analytics-").FullName;

    public void Dispose()
    {
        ServicesSettings.Current = new ServicesSettings();
        Directory.Delete(_dir, true);
    }

    [Fact]
    public void The_file_rotates_at_its_cap_and_keeps_the_previous_part()
    {
        ServicesSettings.Current = new ServicesSettings { DataDirectory = _dir };
        using var host = new TestHost();
        var analytics = Analytics.Instance;
        analytics.MaxFileBytes = 2000;
        analytics.SetAnalyticsCollectionEnabled(true);
        for (int i = 0; i < 100; i++) analytics.LogEvent("ad_paid", "value", i.ToString(System.Globalization.CultureInfo.InvariantCulture));

        string path = Path.Combine(_dir, Analytics.FileName);
        Assert.InRange(new FileInfo(path).Length, 1, 2000);
        Assert.InRange(new FileInfo(path + ".1").Length, 1, 2000);
        // Cuts the last line just before its time field, which differs from run to run. The loop
        // counts from 0 to 99, so the newest event must carry 99.
        Assert.EndsWith("\"value\":\"99\"},", File.ReadLines(path).Last()[..(File.ReadLines(path).Last().IndexOf("\"time\"", StringComparison.Ordinal))]);
        Assert.Equal(100, analytics.Events.Count);
    }
}
