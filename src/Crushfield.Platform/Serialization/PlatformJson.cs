using System.Text.Json;
using System.Text.Json.Serialization;

namespace Crushfield.Platform.Serialization;

/// <summary>The consent answer as kept in consent.json.</summary>
internal sealed record ConsentAnswerFile(string Status, bool Personalized);

/// <summary>One line of analytics.jsonl.</summary>
internal sealed record AnalyticsLine(string Name, Dictionary<string, string> Parameters, string Time);

/// <summary>
/// Every shape the platform writes as JSON, generated at build time so trimmed and native builds
/// serialise exactly as the JIT build does, without reflection.
/// </summary>
[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase)]
[JsonSerializable(typeof(string))]
[JsonSerializable(typeof(Dictionary<string, string>))]
[JsonSerializable(typeof(ConsentAnswerFile))]
[JsonSerializable(typeof(AnalyticsLine))]
internal sealed partial class PlatformJsonContext : JsonSerializerContext;

/// <summary>Shorthands over the generated context.</summary>
internal static class PlatformJson
{
    /// <summary>A JSON string literal, quotes included, escaped as the serialiser does.</summary>
    public static string Quote(string? text) => JsonSerializer.Serialize(text, PlatformJsonContext.Default.String);
}
