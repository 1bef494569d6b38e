using System.Globalization;

namespace Crushfield.Platform.AdsSdk;

/// <summary>
/// The range of each numeric ad-network setting, so a value typed on the command line is refused
/// with a reason instead of being quietly clamped (or taken as NaN).
/// </summary>
public static class AdsSettingLimits
{
    // Keyed by the names as AdsSdkSettings.Set normalises them (lower case, no dashes or underscores).
    private static readonly Dictionary<string, (double Min, double Max, string Meaning)> Ranges = new(StringComparer.Ordinal)
    {
        ["loadlatency"] = (0, double.MaxValue, "seconds, 0 or more"),
        ["loadlatencyseconds"] = (0, double.MaxValue, "seconds, 0 or more"),
        ["fill"] = (0, 1, "a share from 0 to 1"),
        ["fillrate"] = (0, 1, "a share from 0 to 1"),
        ["rewardedduration"] = (0, double.MaxValue, "seconds, 0 or more"),
        ["rewardeddurationseconds"] = (0, double.MaxValue, "seconds, 0 or more"),
        ["interstitialclosedelay"] = (0, double.MaxValue, "seconds, 0 or more"),
        ["interstitialclosedelayseconds"] = (0, double.MaxValue, "seconds, 0 or more"),
        ["consentlatency"] = (0, double.MaxValue, "seconds, 0 or more"),
        ["consentlatencyseconds"] = (0, double.MaxValue, "seconds, 0 or more"),
        ["fullscreencap"] = (0, double.MaxValue, "seconds, 0 or more"),
        ["fullscreencapseconds"] = (0, double.MaxValue, "seconds, 0 or more"),
        ["paidvaluemicros"] = (0, long.MaxValue, "micro-units, 0 or more"),
    };

    /// <summary>Why <paramref name="value"/> is no good for the numeric setting <paramref name="name"/>; null when it is (or the setting is not numeric).</summary>
    public static string? Check(string name, string? value)
    {
        if (!Ranges.TryGetValue(Normalise(name), out var range)) return null;
        if (!double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out double v))
            return $"'{value}' is not a number ({range.Meaning})";
        if (!double.IsFinite(v)) return $"'{value}' is not a finite number ({range.Meaning})";
        if (v < range.Min || v > range.Max) return $"{value} is out of range ({range.Meaning})";
        return null;
    }

    private static string Normalise(string name) => name.ToLowerInvariant().Replace("-", "").Replace("_", "");
}
