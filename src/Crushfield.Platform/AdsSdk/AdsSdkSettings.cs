using System.Globalization;
using System.Text.Json;
using Crushfield.Platform.Serialization;

namespace Crushfield.Platform.AdsSdk;

/// <summary>
/// How the desktop ad network behaves: how long loads take, how often they fill, which errors it
/// injects, how long videos run. Read from ads.json in the data folder; the command line may
/// override single values afterwards.
/// </summary>
public sealed class AdsSdkSettings
{
    public const string FileName = "ads.json";

    /// <summary>The settings the next ads SDK is created with. The App fills it before the first frame.</summary>
    public static AdsSdkSettings Current { get; set; } = new();

    /// <summary>Seconds (real time) from a load request to its completion.</summary>
    public double LoadLatencySeconds { get; set; } = 1.0;
    /// <summary>Share of loads that return an ad (0 to 1); the rest fail with "no fill".</summary>
    public double FillRate { get; set; } = 1.0;
    /// <summary>When set, every load fails with this message (network down, bad account...).</summary>
    public string? LoadError { get; set; }
    /// <summary>When set, every show fails to open with this message.</summary>
    public string? ShowError { get; set; }
    /// <summary>Seconds a rewarded video (and a rewarded interstitial) must play to earn its reward.</summary>
    public double RewardedDurationSeconds { get; set; } = 8.0;
    /// <summary>Seconds before an interstitial's close button appears; 0 shows it at once.</summary>
    public double InterstitialCloseDelaySeconds { get; set; }
    /// <summary>
    /// Freezes game time while a full-screen ad is up, as a phone does when the ad covers the game.
    /// Unset: in a window yes, headless (tests, bots) no.
    /// </summary>
    public bool? PauseGameWhileShowing { get; set; }
    /// <summary>
    /// Frequency cap, as real networks apply one: at most one interstitial or app-open ad per this
    /// many seconds (real time); a load inside the window comes back as no fill. Rewarded videos
    /// the player asks for are never capped. 0 turns the cap off.
    /// </summary>
    public double FullScreenCapSeconds { get; set; } = 90;
    /// <summary>Whether the start-up reports its adapters as ready.</summary>
    public bool InitializationFails { get; set; }
    /// <summary>Revenue per paid event, micro-units of <see cref="Currency"/>.</summary>
    public long PaidValueMicros { get; set; } = 1200;
    public string Currency { get; set; } = "USD";
    /// <summary>Seed of the fill decisions; the same seed gives the same fills.</summary>
    public int Seed { get; set; } = 1;

    /// <summary>Whether the player's region needs a consent form at all.</summary>
    public bool ConsentRequired { get; set; } = true;
    /// <summary>When set, the consent information update fails with this message (offline).</summary>
    public string? ConsentUpdateError { get; set; }
    /// <summary>Seconds the consent information update takes.</summary>
    public double ConsentLatencySeconds { get; set; } = 0.2;

    /// <summary>Folder of the consent answer; null keeps it in memory only (tests).</summary>
    public string? DataDirectory { get; set; }

    public AdsSdkSettings Clone() => (AdsSdkSettings)MemberwiseClone();

    /// <summary>
    /// Reads ads.json from the folder. A missing or unreadable file gives the defaults; a value of
    /// the wrong type or range gives its default, each with a log line.
    /// </summary>
    public static AdsSdkSettings Load(string? dataDirectory)
    {
        var settings = new AdsSdkSettings { DataDirectory = dataDirectory };
        if (dataDirectory is null) return settings;
        var file = SettingsFile.Read(Path.Combine(dataDirectory, FileName), "ads settings");
        if (file is not null) settings.Apply(file);
        return settings;
    }

    /// <summary>Applies the members of a JSON object; unknown members are ignored. Throws on a malformed document.</summary>
    public void Apply(string json) => Apply(SettingsFile.Parse(FileName, json));

    private void Apply(SettingsFile file)
    {
        foreach (var (name, value) in file.Members)
        {
            var (text, problem) = FileValue(name, value);
            if (problem is not null) file.Refuse(name, problem, "the default");
            else if (text is not null) Set(name, text == NullText ? null : text);
        }
    }

    private const string NullText = "\0null";

    /// <summary>
    /// A member's value as <see cref="Set"/> takes it once its type checks out, and its range by
    /// the same limits as the command line; or why it cannot be used. Neither for a name Set
    /// does not know.
    /// </summary>
    private static (string? Text, string? Problem) FileValue(string name, JsonElement v)
    {
        var c = CultureInfo.InvariantCulture;
        switch (Normalize(name))
        {
            case "loadlatency": case "loadlatencyseconds": case "rewardedduration": case "rewardeddurationseconds":
            case "interstitialclosedelay": case "interstitialclosedelayseconds": case "consentlatency": case "consentlatencyseconds":
            case "fullscreencap": case "fullscreencapseconds":
            case "fill": case "fillrate":
                if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out var d)) return (null, "must be a number");
                return Limited(name, d.ToString("R", c));
            case "paidvaluemicros":
                if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt64(out var micros)) return (null, $"must be a whole number from 0 to {long.MaxValue}");
                return Limited(name, micros.ToString(c));
            case "seed":
                return v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var seed)
                    ? (seed.ToString(c), null) : (null, $"must be a whole number from {int.MinValue} to {int.MaxValue}");
            case "initializationfails": case "pausegame": case "pausegamewhileshowing": case "consentrequired":
                return v.ValueKind is JsonValueKind.True or JsonValueKind.False ? (v.GetBoolean() ? "true" : "false", null) : (null, "must be true or false");
            case "loaderror": case "showerror": case "consentupdateerror":
                if (v.ValueKind == JsonValueKind.Null) return (NullText, null);
                return v.ValueKind == JsonValueKind.String && SettingsFile.TryText(v.GetString, out var e)
                    ? (e.Length == 0 ? NullText : e, null) : (null, "must be a text or null");
            case "currency":
                return v.ValueKind == JsonValueKind.String && SettingsFile.TryText(v.GetString, out var cur) && cur.Length > 0
                    ? (cur, null) : (null, "must be a currency code");
            default:
                return (null, null);
        }
    }

    private static (string? Text, string? Problem) Limited(string name, string text)
        => AdsSettingLimits.Check(name, text) is { } problem ? (null, "value " + problem) : (text, null);

    private static string Normalize(string name) => name.ToLowerInvariant().Replace("-", "").Replace("_", "");

    /// <summary>The names <see cref="Set"/> knows, as the command line spells them.</summary>
    public static readonly string[] OptionNames =
    {
        "load-latency", "fill", "load-error", "show-error", "rewarded-duration", "interstitial-close-delay",
        "initialization-fails", "pause-game", "full-screen-cap", "paid-value-micros", "currency", "seed", "consent-required", "consent-update-error", "consent-latency",
    };

    /// <summary>
    /// Sets one value by name (case-insensitive, dashes and underscores ignored), as the command
    /// line gives it. False for an unknown name; FormatException for a bad value.
    /// </summary>
    public bool Set(string name, string? value)
    {
        var c = CultureInfo.InvariantCulture;
        string v = value ?? "";
        switch (name.ToLowerInvariant().Replace("-", "").Replace("_", ""))
        {
            case "loadlatency": case "loadlatencyseconds": LoadLatencySeconds = Math.Max(0, double.Parse(v, c)); break;
            case "fill": case "fillrate": FillRate = Math.Clamp(double.Parse(v, c), 0, 1); break;
            case "loaderror": LoadError = NullIfEmpty(value); break;
            case "showerror": ShowError = NullIfEmpty(value); break;
            case "rewardedduration": case "rewardeddurationseconds": RewardedDurationSeconds = Math.Max(0, double.Parse(v, c)); break;
            case "interstitialclosedelay": case "interstitialclosedelayseconds": InterstitialCloseDelaySeconds = Math.Max(0, double.Parse(v, c)); break;
            case "initializationfails": InitializationFails = bool.Parse(v); break;
            case "fullscreencap": case "fullscreencapseconds": FullScreenCapSeconds = NonNegative(double.Parse(v, c)); break;
            case "pausegame": case "pausegamewhileshowing": PauseGameWhileShowing = bool.Parse(v); break;
            case "paidvaluemicros": PaidValueMicros = long.Parse(v, c); break;
            case "currency": Currency = v; break;
            case "seed": Seed = int.Parse(v, c); break;
            case "consentrequired": ConsentRequired = bool.Parse(v); break;
            case "consentupdateerror": ConsentUpdateError = NullIfEmpty(value); break;
            case "consentlatency": case "consentlatencyseconds": ConsentLatencySeconds = Math.Max(0, double.Parse(v, c)); break;
            default: return false;
        }
        return true;
    }

    private static double NonNegative(double x) => double.IsFinite(x) ? Math.Max(0, x) : 0;

    private static string? NullIfEmpty(string? s) => string.IsNullOrEmpty(s) || s == "null" ? null : s;
}
