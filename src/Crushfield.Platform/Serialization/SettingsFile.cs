using System.Globalization;
using System.Text.Json;
using Crushfield.Platform.Diagnostics;

namespace Crushfield.Platform.Serialization;

/// <summary>
/// A small JSON settings object from the data folder, read so that nothing in it can stop the
/// game: a value of the wrong type or outside its range gives the caller's default and one log
/// line naming the file and the key; a file that is not a JSON object gives every default.
/// </summary>
internal sealed class SettingsFile
{
    /// <summary>Settings files are small; anything bigger is not one of ours.</summary>
    public const int MaxBytes = 256 * 1024;

    private readonly Dictionary<string, JsonElement> _members;

    private SettingsFile(string name, Dictionary<string, JsonElement> members)
    {
        Name = name;
        _members = members;
    }

    public string Name { get; }
    public IReadOnlyDictionary<string, JsonElement> Members => _members;

    /// <summary>The file's members; null when it is missing, or unusable (with one log line).</summary>
    public static SettingsFile? Read(string path, string description)
    {
        string name = Path.GetFileName(path);
        try
        {
            if (!File.Exists(path)) return null;
            return Parse(name, BoundedRead.ReadAllText(path, MaxBytes));
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException or FormatException or InvalidDataException)
        {
            Log.Warning($"{description} {name} unreadable, using defaults: {ex.Message}");
            return null;
        }
    }

    /// <summary>The members of a JSON object; FormatException or JsonException when the text is not one.</summary>
    public static SettingsFile Parse(string name, string json)
    {
        using var doc = JsonDocument.Parse(json);
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException("the settings are not a JSON object");
        var members = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        int unnamed = 0;
        foreach (var p in doc.RootElement.EnumerateObject())
        {
            // A name that is not valid text (a lone surrogate escape) cannot be any of our keys.
            if (!TryText(() => p.Name, out var key)) { unnamed++; continue; }
            members[key] = p.Value.Clone();
        }
        if (unnamed > 0) Log.Warning($"{name}: {unnamed} member(s) with a name that is not valid text ignored");
        return new SettingsFile(name, members);
    }

    /// <summary>Logs that a key's value is unusable, what it must be, and which value is used instead.</summary>
    public void Reject(string key, string expected, object? fallback) => Refuse(key, "must be " + expected, Describe(fallback));

    /// <summary>Logs why a key's value is unusable and what is used instead (in words).</summary>
    public void Refuse(string key, string reason, string instead)
        => Log.Warning($"{Name}: \"{key}\" {reason}; using {instead}");

    /// <summary>A number within [min, max], else <paramref name="fallback"/>.</summary>
    public double Number(string key, double min, double max, double fallback)
    {
        if (!_members.TryGetValue(key, out var v)) return fallback;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out var d) && double.IsFinite(d) && d >= min && d <= max) return d;
        Reject(key, $"a number from {Describe(min)} to {Describe(max)}", fallback);
        return fallback;
    }

    /// <summary>A text or null, else <paramref name="fallback"/>.</summary>
    public string? Text(string key, string? fallback)
    {
        if (!_members.TryGetValue(key, out var v)) return fallback;
        if (v.ValueKind == JsonValueKind.Null) return null;
        if (v.ValueKind == JsonValueKind.String && TryText(v.GetString, out var s)) return s;
        Reject(key, "a text", fallback);
        return fallback;
    }

    /// <summary>true or false, else <paramref name="fallback"/>.</summary>
    public bool Bool(string key, bool fallback)
    {
        if (!_members.TryGetValue(key, out var v)) return fallback;
        if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) return v.GetBoolean();
        Reject(key, "true or false", fallback);
        return fallback;
    }

    /// <summary>Reads a JSON text, false when it is not valid UTF-16 (a lone surrogate escape).</summary>
    internal static bool TryText(Func<string?> read, out string text)
    {
        try { text = read() ?? ""; return true; }
        catch (InvalidOperationException) { text = ""; return false; }
    }

    private static string Describe(object? value) => value switch
    {
        null => "none",
        string s => "\"" + s + "\"",
        bool b => b ? "true" : "false",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };
}
