using System.Text;

namespace Crushfield.Platform.Serialization;

/// <summary>
/// Reads outside text with a size cap, whatever the source claims about its length: a file that
/// never ends (a device, a pipe) or an endless download stops at the cap instead of filling memory.
/// </summary>
internal static class BoundedRead
{
    /// <summary>The text of a stream, or InvalidDataException once it passes <paramref name="maxBytes"/>.</summary>
    public static async Task<string> ReadAllTextAsync(Stream stream, int maxBytes, CancellationToken cancel = default)
    {
        var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        while (true)
        {
            int n = await stream.ReadAsync(chunk, cancel).ConfigureAwait(false);
            if (n == 0) break;
            if (buffer.Length + n > maxBytes) throw TooLarge(maxBytes);
            buffer.Write(chunk, 0, n);
        }
        return Decode(buffer);
    }

    /// <summary>The text of a file, or InvalidDataException once it passes <paramref name="maxBytes"/>.</summary>
    public static string ReadAllText(string path, int maxBytes)
    {
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int n;
        while ((n = file.Read(chunk, 0, chunk.Length)) > 0)
        {
            if (buffer.Length + n > maxBytes) throw TooLarge(maxBytes);
            buffer.Write(chunk, 0, n);
        }
        return Decode(buffer);
    }

    private static InvalidDataException TooLarge(int maxBytes)
        => new($"larger than the limit of {maxBytes / 1024} KB");

    private static string Decode(MemoryStream buffer)
    {
        var bytes = buffer.GetBuffer().AsSpan(0, (int)buffer.Length);
        if (bytes.StartsWith(Encoding.UTF8.Preamble)) bytes = bytes[Encoding.UTF8.Preamble.Length..];
        return Encoding.UTF8.GetString(bytes);
    }
}
