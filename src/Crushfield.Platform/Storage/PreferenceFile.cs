using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Crushfield.Platform.Storage;

/// <summary>
/// The preference file: one JSON line per entry, {"k":key,"t":"i|f|s","v":value}, so a file cut
/// short loses only its broken tail. Writes go to a temporary file that is flushed and renamed
/// over the old one.
/// </summary>
internal static class PreferenceFile
{
    public static IEnumerable<(string key, PreferenceKind kind, object value)> Read(string path)
    {
        if (!File.Exists(path)) yield break;
        foreach (var line in File.ReadAllLines(path))
        {
            if (string.IsNullOrWhiteSpace(line)) continue;
            (string, PreferenceKind, object)? entry = null;
            try { entry = ParseLine(line); } catch (JsonException) { }
            if (entry is { } e) yield return e;
        }
    }

    private static (string, PreferenceKind, object)? ParseLine(string line)
    {
        using var doc = JsonDocument.Parse(line);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) return null;
        if (!root.TryGetProperty("k", out var k) || k.ValueKind != JsonValueKind.String) return null;
        if (!root.TryGetProperty("t", out var t) || !root.TryGetProperty("v", out var v)) return null;
        string key = k.GetString()!;
        switch (t.GetString())
        {
            case "i" when v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i): return (key, PreferenceKind.Int, i);
            case "f" when v.ValueKind == JsonValueKind.Number: return (key, PreferenceKind.Float, (float)v.GetDouble());
            case "s" when v.ValueKind == JsonValueKind.String: return (key, PreferenceKind.Text, v.GetString()!);
            default: return null;
        }
    }

    public static void Write(string path, Dictionary<string, (PreferenceKind kind, object value)> values)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        var sb = new StringBuilder();
        foreach (var (key, (kind, value)) in values)
        {
            sb.Append("{\"k\":").Append(JsonSerializer.Serialize(key)).Append(",\"t\":\"");
            switch (kind)
            {
                case PreferenceKind.Int: sb.Append("i\",\"v\":").Append(((int)value).ToString(CultureInfo.InvariantCulture)); break;
                case PreferenceKind.Float: sb.Append("f\",\"v\":").Append(((float)value).ToString("R", CultureInfo.InvariantCulture)); break;
                default: sb.Append("s\",\"v\":").Append(JsonSerializer.Serialize((string)value)); break;
            }
            sb.Append("}\n");
        }
        string tmp = path + ".tmp";
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            var bytes = Encoding.UTF8.GetBytes(sb.ToString());
            fs.Write(bytes);
            fs.Flush(true);
        }
        File.Move(tmp, path, true);
    }
}
