using System.Globalization;
using System.Security.Cryptography;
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
/// and a closing line with the entry count and a checksum. A file cut short or damaged keeps
/// every line that still parses, and the missing count tells a clean end from a cut at a line
/// boundary.
/// </summary>
internal static class PreferenceFile
{
    public const string Header = "{\"format\":\"crushfield-prefs\",\"version\":1}";

    public static PreferenceFileContents Read(string path) => Parse(File.ReadAllBytes(path));

    /// <summary>
    /// Reads the bytes of a preference file. Anything that is not exactly a line of the expected
    /// shape counts as damage, whatever form it takes, and never throws.
    /// </summary>
    public static PreferenceFileContents Parse(ReadOnlySpan<byte> bytes)
    {
        var result = new PreferenceFileContents();
        if (bytes.Length == 0) { result.Problem = "the file is empty"; return result; }

        var whole = bytes;
        int lineNumber = 0, badLines = 0, entries = 0, offset = 0;
        bool headerOk = false, sumOk = true;
        int? declaredCount = null;
        bool endsWithNewline = bytes[^1] == (byte)'\n';
        while (bytes.Length > 0)
        {
            int lineStart = offset;
            int cut = bytes.IndexOf((byte)'\n');
            var raw = cut < 0 ? bytes : bytes[..cut];
            bytes = cut < 0 ? ReadOnlySpan<byte>.Empty : bytes[(cut + 1)..];
            offset += cut < 0 ? raw.Length : cut + 1;
            if (raw.Length > 0 && raw[^1] == (byte)'\r') raw = raw[..^1];
            if (raw.Length == 0) continue;
            string? line = DecodeLine(raw);
            if (lineNumber++ == 0 && line == Header) { headerOk = true; continue; }
            if (line is null || declaredCount is not null) { badLines++; continue; } // nothing may follow the count
            switch (ParseLine(line))
            {
                case { Count: { } n } closing:
                    declaredCount = n;
                    // Files of older builds close without a checksum.
                    sumOk = closing.Sum is null || closing.Sum == Checksum(whole[..lineStart]);
                    break;
                case { Entry: { } e } when !result.Values.ContainsKey(e.Key):
                    result.Values[e.Key] = (e.Kind, e.Value);
                    entries++;
                    break;
                default:
                    badLines++; // a damaged line, or a key written twice, which a save never does
                    break;
            }
        }

        if (!headerOk) result.Problem = "it is not a preference file of this game";
        else if (badLines > 0) result.Problem = $"{badLines} damaged line(s)";
        else if (declaredCount is null) result.Problem = "it was cut short";
        else if (declaredCount != entries) result.Problem = $"it holds {entries} of {declaredCount} entries";
        else if (!sumOk) result.Problem = "its checksum does not match";
        else if (!endsWithNewline) result.Problem = "it was cut short";
        result.IsClean = result.Problem.Length == 0;
        return result;
    }

    private static readonly UTF8Encoding StrictUtf8 = new(false, true);

    private static string? DecodeLine(ReadOnlySpan<byte> raw)
    {
        try { return StrictUtf8.GetString(raw); }
        catch (DecoderFallbackException) { return null; }
    }

    private readonly record struct Entry(string Key, PreferenceKind Kind, object Value);
    private readonly record struct ParsedLine(Entry? Entry, int? Count, string? Sum = null);

    /// <summary>
    /// A checksum of every byte before the closing line, so a changed byte that still reads as
    /// JSON (a key renamed by one letter) is found as damage too.
    /// </summary>
    internal static string Checksum(ReadOnlySpan<byte> bytes) => Convert.ToHexStringLower(SHA256.HashData(bytes))[..16];

    /// <summary>
    /// An entry {"k":text,"t":"i|f|s","v":value} or the closing {"count":n,"sum":hex}, each member
    /// once; anything else is damage.
    /// </summary>
    private static ParsedLine ParseLine(string line)
    {
        try
        {
            using var doc = JsonDocument.Parse(line);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return default;
            JsonElement? k = null, t = null, v = null, count = null, sum = null;
            int members = 0;
            foreach (var p in root.EnumerateObject())
            {
                members++;
                switch (p.Name)
                {
                    case "k" when k is null: k = p.Value; break;
                    case "t" when t is null: t = p.Value; break;
                    case "v" when v is null: v = p.Value; break;
                    case "count" when count is null: count = p.Value; break;
                    case "sum" when sum is null: sum = p.Value; break;
                    default: return default;
                }
            }
            if (count is { } c)
            {
                bool sumShape = sum is null ? members == 1 : members == 2 && sum.Value.ValueKind == JsonValueKind.String;
                return sumShape && c.ValueKind == JsonValueKind.Number && c.TryGetInt32(out int n) && n >= 0
                    ? new ParsedLine(null, n, sum?.GetString()) : default;
            }
            if (sum is not null) return default;
            if (members != 3 || k is not { ValueKind: JsonValueKind.String } key || t is not { ValueKind: JsonValueKind.String } type || v is not { } value)
                return default;
            var entry = ParseValue(key.GetString()!, type.GetString()!, value);
            return entry is null ? default : new ParsedLine(entry, null);
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or FormatException or ArgumentException)
        {
            // Malformed JSON, or text that is not valid UTF-16 (a lone surrogate escape).
            return default;
        }
    }

    private static Entry? ParseValue(string key, string type, JsonElement v)
    {
        switch (type)
        {
            case "i" when v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i):
                return new Entry(key, PreferenceKind.Int, i);
            case "f" when v.ValueKind == JsonValueKind.Number:
                float f = (float)v.GetDouble();
                return float.IsFinite(f) ? new Entry(key, PreferenceKind.Float, f) : null;
            case "f" when v.ValueKind == JsonValueKind.String:
                // Only NaN and the infinities are written as text.
                return float.TryParse(v.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out float special) && !float.IsFinite(special)
                    ? new Entry(key, PreferenceKind.Float, special) : null;
            case "s" when v.ValueKind == JsonValueKind.String:
                return new Entry(key, PreferenceKind.Text, v.GetString()!);
            default:
                return null;
        }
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
        string body = sb.ToString();
        return body + "{\"count\":" + values.Count.ToString(CultureInfo.InvariantCulture)
            + ",\"sum\":\"" + Checksum(Encoding.UTF8.GetBytes(body)) + "\"}\n";
    }

    /// <summary>
    /// Writes a temporary file, flushes it to disk, moves the current file to the backup (when
    /// <paramref name="backupPath"/> is given) and the temporary file into place. Each step is a
    /// whole-file rename, so a crash leaves either the old file, the backup, or the flushed
    /// temporary file. A failed write removes its temporary file, so a full disk gets its space back.
    /// </summary>
    public static void Write(string path, string? backupPath, string content)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        string tmp = path + ".tmp";
        try
        {
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(Encoding.UTF8.GetBytes(content));
                fs.Flush(true);
            }
            if (backupPath is not null && File.Exists(path)) File.Move(path, backupPath, true);
            File.Move(tmp, path, true);
        }
        catch
        {
            try { File.Delete(tmp); } catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }
}
