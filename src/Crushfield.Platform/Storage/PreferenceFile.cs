using System.Globalization;
using System.Text;
using System.Text.Json;
using Crushfield.Platform.Serialization;

namespace Crushfield.Platform.Storage;

/// <summary>What reading a preference file found.</summary>
internal sealed class PreferenceFileContents
{
    public readonly Dictionary<string, (PreferenceKind kind, object value)> Values = new(StringComparer.Ordinal);
    /// <summary>Header, every line and the closing count all check out.</summary>
    public bool IsClean;
    public string Problem = "";
}

/// <summary>
/// The preference file: a header line, one JSON line per entry {"k":key,"t":"i|f|s","v":value},
/// and a closing line with the entry count. A file cut short or damaged keeps every line that
/// still parses, and the missing count tells a clean end from a cut at a line boundary.
/// </summary>
internal static class PreferenceFile
{
    public const string Header = "{\"format\":\"crushfield-prefs\",\"version\":1}";

    public static PreferenceFileContents Read(string path)
    {
        var result = new PreferenceFileContents();
        byte[] bytes = File.ReadAllBytes(path);
        if (bytes.Length == 0) { result.Problem = "the file is empty"; return result; }

        string text;
        try { text = new UTF8Encoding(false, true).GetString(bytes); }
        catch (DecoderFallbackException) { text = Encoding.UTF8.GetString(bytes); result.Problem = "the file is not text"; }

        var lines = text.Split('\n');
        bool headerOk = lines.Length > 0 && lines[0].TrimEnd('\r') == Header;
        int badLines = 0;
        int? declaredCount = null;
        int entries = 0;
        for (int i = headerOk ? 1 : 0; i < lines.Length; i++)
        {
            var line = lines[i].TrimEnd('\r');
            if (line.Length == 0) continue;
            if (declaredCount is not null) { badLines++; continue; } // nothing may follow the count
            var parsed = ParseLine(line, out int? count);
            if (count is not null) { declaredCount = count; continue; }
            if (parsed is { } e) { result.Values[e.key] = (e.kind, e.value); entries++; }
            else badLines++;
        }

        if (result.Problem.Length > 0) { }
        else if (!headerOk) result.Problem = "it is not a preference file of this game";
        else if (badLines > 0) result.Problem = $"{badLines} damaged line(s)";
        else if (declaredCount is null) result.Problem = "it was cut short";
        else if (declaredCount != entries) result.Problem = $"it holds {entries} of {declaredCount} entries";
        else if (!text.EndsWith('\n')) result.Problem = "it was cut short";
        result.IsClean = result.Problem.Length == 0;
        return result;
    }

    private static (string key, PreferenceKind kind, object value)? ParseLine(string line, out int? count)
    {
        count = null;
        try
        {
            using var doc = JsonDocument.Parse(line);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return null;
            if (root.TryGetProperty("count", out var c) && c.TryGetInt32(out var n)) { count = n; return null; }
            if (!root.TryGetProperty("k", out var k) || k.ValueKind != JsonValueKind.String) return null;
            if (!root.TryGetProperty("t", out var t) || !root.TryGetProperty("v", out var v)) return null;
            string key = k.GetString()!;
            switch (t.GetString())
            {
                case "i" when v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i):
                    return (key, PreferenceKind.Int, i);
                case "f" when v.ValueKind == JsonValueKind.Number:
                    return (key, PreferenceKind.Float, (float)v.GetDouble());
                case "f" when v.ValueKind == JsonValueKind.String
                              && float.TryParse(v.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var special):
                    return (key, PreferenceKind.Float, special);
                case "s" when v.ValueKind == JsonValueKind.String:
                    return (key, PreferenceKind.Text, v.GetString()!);
                default:
                    return null;
            }
        }
        catch (JsonException) { return null; }
    }

    public static string Serialize(Dictionary<string, (PreferenceKind kind, object value)> values)
    {
        var sb = new StringBuilder(64 + values.Count * 48);
        sb.Append(Header).Append('\n');
        foreach (var (key, (kind, value)) in values)
        {
            sb.Append("{\"k\":").Append(PlatformJson.Quote(key)).Append(",\"t\":\"");
            switch (kind)
            {
                case PreferenceKind.Int:
                    sb.Append("i\",\"v\":").Append(((int)value).ToString(CultureInfo.InvariantCulture));
                    break;
                case PreferenceKind.Float:
                    float f = (float)value;
                    // JSON has no NaN or infinity: those go as text.
                    if (float.IsFinite(f)) sb.Append("f\",\"v\":").Append(f.ToString("R", CultureInfo.InvariantCulture));
                    else sb.Append("f\",\"v\":\"").Append(f.ToString(CultureInfo.InvariantCulture)).Append('"');
                    break;
                default:
                    sb.Append("s\",\"v\":").Append(PlatformJson.Quote((string)value));
                    break;
            }
            sb.Append("}\n");
        }
        sb.Append("{\"count\":").Append(values.Count.ToString(CultureInfo.InvariantCulture)).Append("}\n");
        return sb.ToString();
    }

    /// <summary>
    /// Writes a temporary file, flushes it to disk, moves the current file to the backup and the
    /// temporary file into place. Each step is a whole-file rename, so a crash leaves either the
    /// old file, the backup, or the flushed temporary file.
    /// </summary>
    public static void Write(string path, string backupPath, string content)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        string tmp = path + ".tmp";
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            fs.Write(Encoding.UTF8.GetBytes(content));
            fs.Flush(true);
        }
        if (File.Exists(path)) File.Move(path, backupPath, true);
        File.Move(tmp, path, true);
    }
}
