/*
 * Compares the JSON that the storage, advertising and services code writes with literal text,
 * character for character. Preferences are serialised and parsed in memory. The consent, analytics
 * and remote configuration files are written to a temporary directory and read back from there.
 * That directory is handed over through static settings, which are set before the host and the
 * service instances are used and replaced with defaults in Dispose.
 */
using Crushfield.Platform.AdsSdk;
using Crushfield.Platform.Hosting;
using Crushfield.Platform.ServicesSdk;
using Crushfield.Platform.Storage;

namespace Crushfield.Platform.Tests.Serialization;

/// <summary>
/// The files the game writes keep their exact text, whichever way the JSON is produced: a save of
/// an older build must read the same, and a native build must write what the JIT build writes.
/// </summary>
public sealed class JsonFormatTests : IDisposable
{
    /// <summary>
    /// A directory of its own for each test case keeps files of one from being read by another.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("crushfield-json-").FullName;

    public void Dispose()
    {
        // The settings are static and outlive the test, so they are replaced before the directory
        // they point at is deleted.
        AdsSdkSettings.Current = new AdsSdkSettings();
        ServicesSettings.Current = new ServicesSettings();
        Directory.Delete(_dir, true);
    }

    [Fact]
    public void Preference_file_text_is_stable_and_reads_back()
    {
        // There is a value of each kind written here, plus a float that JSON can't hold as a
        // number and a text that needs escaping. The keys are already in ordinal order, the order
        // the lines are expected in.
        var values = new Dictionary<string, (PreferenceKind, object)>(StringComparer.Ordinal)
        {
            ["Earning"] = (PreferenceKind.Int, 1200),
            ["MusicVolume"] = (PreferenceKind.Float, 0.05f),
            ["odd"] = (PreferenceKind.Float, float.NegativeInfinity),
            ["playerName"] = (PreferenceKind.Text, "Ava \"<Crusher>\"\nSmith é 🚚"),
        };
        // Infinity becomes a string because JSON has no number for it. Characters outside ASCII
        // are escaped, and the lorry, being beyond 16 bits, takes two escapes.
        string entries = PreferenceFile.Header + "\n"
            + "{\"k\":\"Earning\",\"t\":\"i\",\"v\":1200}\n"
            + "{\"k\":\"MusicVolume\",\"t\":\"f\",\"v\":0.05}\n"
            + "{\"k\":\"odd\",\"t\":\"f\",\"v\":\"-Infinity\"}\n"
            + "{\"k\":\"playerName\",\"t\":\"s\",\"v\":\"Ava \\u0022\\u003CCrusher\\u003E\\u0022\\nSmith \\u00E9 \\uD83D\\uDE9A\"}\n";
        string text = PreferenceFile.Serialize(values);
        Assert.Equal(entries + "{\"count\":4,\"sum\":\"f2fc489616b127b4\"}\n", text);

        // Files of older builds close without the checksum; they read clean too.
        foreach (var file in new[] { text, entries + "{\"count\":4}\n" })
        {
            var read = PreferenceFile.Parse(System.Text.Encoding.UTF8.GetBytes(file));
            Assert.True(read.IsClean, read.Problem);
            Assert.Equal(values, read.Values);
        }
    }

    [Fact]
    public async Task Consent_analytics_and_remote_cache_files_keep_their_shape()
    {
        AdsSdkSettings.Current = new AdsSdkSettings { DataDirectory = _dir };
        File.WriteAllText(Path.Combine(_dir, "remote.json"), "{\"Admob_AppOpen_ANDROID\":\"ca-app-pub-1/2\",\"n\":3}");
        ServicesSettings.Current = new ServicesSettings { DataDirectory = _dir, RemoteConfigSource = "remote.json" };
        using var host = new TestHost();
        var ads = MobileAds.Instance;
        // The form is opened first, and the test then answers it in the user's place.
        ads.ConsentForm.ShowPrivacyOptionsForm(_ => { });
        ads.ConsentForm.Answer(false);
        Assert.Equal("{\"status\":\"obtained\",\"personalized\":false}", File.ReadAllText(Path.Combine(_dir, ConsentInformation.FileName)));

        var analytics = Analytics.Instance;
        analytics.SetAnalyticsCollectionEnabled(true);
        analytics.LogEvent("ad \"show\"", "slot", "0");
        string line = File.ReadAllText(Path.Combine(_dir, Analytics.FileName));
        // The time of the event can't be known beforehand, so only the text before it and the zero
        // UTC offset after it are compared.
        Assert.StartsWith("{\"name\":\"ad \\u0022show\\u0022\",\"parameters\":{\"slot\":\"0\"},\"time\":\"20", line);
        Assert.EndsWith("\\u002B00:00\"}\n", line); // the serialiser escapes '+'; older files hold the same

        var rc = RemoteConfig.DefaultInstance;
        await rc.FetchAsync(TimeSpan.Zero);
        Assert.True(await rc.ActivateAsync());
        // The source holds the number 3 but the cache holds the text "3", as values are kept as
        // strings.
        Assert.Equal("{\"Admob_AppOpen_ANDROID\":\"ca-app-pub-1/2\",\"n\":\"3\"}", File.ReadAllText(Path.Combine(_dir, RemoteConfig.CacheFileName)));
    }
}
