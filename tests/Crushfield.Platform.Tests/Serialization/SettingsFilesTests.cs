/*
 * Feeds malformed settings and cache files to their loaders and checks both the resulting state
 * and the warning. Each row of Files is written to a temporary directory, then StateOf loads it in
 * the way that suits its name and flattens the result into one string. The host is created before
 * the load, so the warning lands in its log. A separate theory checks the limits of the fetch
 * timeout without a file.
 */
using System.Globalization;
using Crushfield.Platform.AdsSdk;
using Crushfield.Platform.Diagnostics;
using Crushfield.Platform.Hosting;
using Crushfield.Platform.ServicesSdk;

namespace Crushfield.Platform.Tests.Serialization;

/// <summary>
/// Settings and cache files of the wrong shape: each loads without an exception into a sound
/// state, and the log names the file (and the key, where one is at fault).
/// </summary>
public sealed class SettingsFilesTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("crushfield-settings-").FullName;

    public void Dispose()
    {
        // The static settings must stop pointing at the directory before it is deleted.
        AdsSdkSettings.Current = new AdsSdkSettings();
        ServicesSettings.Current = new ServicesSettings();
        Directory.Delete(_dir, true);
    }

    public static TheoryData<string, string, string, string> Files => new()
    {
        // file, content, the state it loads into, what the log line names
        { "services.json", "{\"fetchTimeoutSeconds\":\"10\"}", "source=none timeout=10", "\"fetchTimeoutSeconds\"" },
        { "services.json", "{\"fetchTimeoutSeconds\":\"\"}", "source=none timeout=10", "\"fetchTimeoutSeconds\"" },
        { "services.json", "{\"fetchTimeoutSeconds\":null}", "source=none timeout=10", "\"fetchTimeoutSeconds\"" },
        { "services.json", "{\"fetchTimeoutSeconds\":true}", "source=none timeout=10", "\"fetchTimeoutSeconds\"" },
        { "services.json", "{\"fetchTimeoutSeconds\":[]}", "source=none timeout=10", "\"fetchTimeoutSeconds\"" },
        { "services.json", "{\"fetchTimeoutSeconds\":1e20,\"remoteConfig\":\"rc.json\"}", "source=rc.json timeout=10", "\"fetchTimeoutSeconds\"" },
        { "services.json", "{\"fetchTimeoutSeconds\":-3}", "source=none timeout=10", "\"fetchTimeoutSeconds\"" },
        { "services.json", "{\"remoteConfig\":\"\\ud800\",\"fetchTimeoutSeconds\":2}", "source=none timeout=2", "\"remoteConfig\"" },
        { "services.json", "{\"remoteConfig\":7}", "source=none timeout=10", "\"remoteConfig\"" },
        { "services.json", "[\"remoteConfig\"]", "source=none timeout=10", "services.json unreadable" },
        { "ads.json", "{\"seed\":2147483648}", "seed=1 micros=1200 fill=1 latency=1 currency=USD", "\"seed\"" },
        { "ads.json", "{\"paidValueMicros\":99999999999999999999999}", "seed=1 micros=1200 fill=1 latency=1 currency=USD", "\"paidValueMicros\"" },
        { "ads.json", "{\"paidValueMicros\":1e300,\"seed\":7}", "seed=7 micros=1200 fill=1 latency=1 currency=USD", "\"paidValueMicros\"" },
        { "ads.json", "{\"fill\":\"lots\",\"loadLatency\":2.5}", "seed=1 micros=1200 fill=1 latency=2.5 currency=USD", "\"fill\"" },
        { "ads.json", "{\"fill\":1.5}", "seed=1 micros=1200 fill=1 latency=1 currency=USD", "\"fill\"" },
        { "ads.json", "{\"loadLatency\":-1}", "seed=1 micros=1200 fill=1 latency=1 currency=USD", "\"loadLatency\"" },
        { "ads.json", "{\"currency\":\"\\ud800\"}", "seed=1 micros=1200 fill=1 latency=1 currency=USD", "\"currency\"" },
        { "ads.json", "{\"\\ud800\":1,\"fill\":0.5}", "seed=1 micros=1200 fill=0.5 latency=1 currency=USD", "not valid text" },
        { "ads.json", "{ \"fill\": ", "seed=1 micros=1200 fill=1 latency=1 currency=USD", "ads.json unreadable" },
        { "consent.json", "{\"personalized\":\"yes\"}", "consent=Unknown", "\"personalized\"" },
        { "consent.json", "{\"personalized\":\"\\ud800\"}", "consent=Unknown", "\"personalized\"" },
        { "consent.json", "[]", "consent=Unknown", "consent.json unreadable" },
        { "remote_config.json", "{\"\\ud800\":\"x\",\"a\":\"b\"}", "a=b", "not valid text" },
        { "remote_config.json", "{\"a\":\"\\udc00\",\"b\":1}", "b=1", "not valid text" },
        { "remote_config.json", "[1]", "", "remote configuration cache unreadable" },
        { "remote_config.json", "{\"a\":\"" + new string('x', 300 * 1024) + "\"}", "", "limit of 256 KB" },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void A_bad_file_loads_into_a_sound_state_and_says_what_was_wrong(string file, string content, string state, string logged)
    {
        File.WriteAllText(Path.Combine(_dir, file), content);
        using var host = new TestHost();
        // The load happens inside StateOf, so this line has to come before the look at the log.
        Assert.Equal(state, StateOf(file));
        // One entry must be a warning that names both the fault and the file. The remote cache is
        // logged as "remote configuration" and not by its file name, hence the exception.
        Assert.Contains(host.LogSink.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains(logged, StringComparison.Ordinal)
                                                    && e.Message.Contains(file == "remote_config.json" ? "remote configuration" : file, StringComparison.Ordinal));
    }

    /// <summary>
    /// One string per file kind lets a single theory compare four unrelated types. The text must
    /// match the third column of Files exactly.
    /// </summary>
    private string StateOf(string file)
    {
        // With the machine's own culture, 2.5 could print as "2,5" and fail the comparison.
        var c = CultureInfo.InvariantCulture;
        switch (file)
        {
            case "services.json":
                var s = ServicesSettings.Load(_dir);
                // A missing source is null, shown as "none" so that it can be told from an empty
                // name.
                return $"source={s.RemoteConfigSource ?? "none"} timeout={s.FetchTimeoutSeconds.ToString(c)}";
            case "ads.json":
                var a = AdsSdkSettings.Load(_dir);
                return $"seed={a.Seed} micros={a.PaidValueMicros} fill={a.FillRate.ToString(c)} latency={a.LoadLatencySeconds.ToString(c)} currency={a.Currency}";
            case "consent.json":
                // Consent is read through the shared instance and not by a Load call, so the
                // directory has to be set beforehand.
                AdsSdkSettings.Current = new AdsSdkSettings { DataDirectory = _dir };
                return "consent=" + MobileAds.Instance.Consent.ConsentStatus;
            default:
                ServicesSettings.Current = new ServicesSettings { DataDirectory = _dir };
                var rc = RemoteConfig.DefaultInstance;
                // Keys are sorted so that the result doesn't depend on the order in which they are
                // stored. With no keys it is an empty string, which is what the unreadable and
                // oversized caches expect.
                return string.Join(",", rc.Keys.Order(StringComparer.Ordinal).Select(k => k + "=" + rc.GetValue(k).StringValue));
        }
    }

    /// <summary>
    /// Finite values are clamped to 0.05 to 120 seconds: 1e20 gives 120, -5 gives 0.05 and 3 stays
    /// 3. NaN and infinity give 10, so infinity is not treated as a very large number. These limits
    /// are apart from those on loading, where 1e20 or -3 in the file already falls back to 10.
    /// </summary>
    [Theory]
    [InlineData(1e20, 120)]
    [InlineData(double.NaN, 10)]
    [InlineData(double.PositiveInfinity, 10)]
    [InlineData(-5, 0.05)]
    [InlineData(3, 3)]
    public void The_fetch_timeout_stays_in_a_sane_range(double seconds, double used)
        => Assert.Equal(used, RemoteConfig.FetchTimeout(seconds).TotalSeconds, 6);
}
