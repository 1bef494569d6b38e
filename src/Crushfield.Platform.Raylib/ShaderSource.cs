using System.Reflection;
using System.Text;

namespace Crushfield.Platform.Raylib;

/// <summary>
/// GLSL sources embedded in this assembly (Shaders/*.glsl). <c>#include "name.glsl"</c> lines are
/// replaced by that file (each file once per program, so shared code can include what it needs),
/// and variant switches become <c>#define</c> lines right after <c>#version</c>.
/// </summary>
internal static class ShaderSource
{
    private const string Prefix = "Shaders.";

    public static string Load(string file, params string[] defines)
    {
        var included = new HashSet<string>(StringComparer.Ordinal);
        var body = Expand(file, included, 0);
        if (defines.Length == 0) return body;
        // #version must stay the first line.
        int end = body.IndexOf('\n');
        if (!body.StartsWith("#version", StringComparison.Ordinal) || end < 0) throw new InvalidDataException($"{file} does not start with #version");
        var sb = new StringBuilder(body.Length + 64);
        sb.Append(body, 0, end + 1);
        foreach (var d in defines) sb.Append("#define ").Append(d).Append('\n');
        sb.Append(body, end + 1, body.Length - end - 1);
        return sb.ToString();
    }

    /// <summary>The raw text of an embedded file.</summary>
    public static string Read(string file)
    {
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream(Prefix + file)
            ?? throw new FileNotFoundException($"no embedded shader {file}");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    private static string Expand(string file, HashSet<string> included, int depth)
    {
        if (depth > 8) throw new InvalidDataException($"includes nest too deep at {file}");
        var sb = new StringBuilder();
        foreach (var line in Read(file).Split('\n'))
        {
            var trimmed = line.Trim();
            if (trimmed.StartsWith("#include", StringComparison.Ordinal))
            {
                int a = trimmed.IndexOf('"'), b = trimmed.LastIndexOf('"');
                if (a < 0 || b <= a) throw new InvalidDataException($"bad include in {file}: {trimmed}");
                var name = trimmed[(a + 1)..b];
                if (included.Add(name)) sb.Append(Expand(name, included, depth + 1));
                continue;
            }
            sb.Append(line.TrimEnd('\r')).Append('\n');
        }
        return sb.ToString();
    }
}
