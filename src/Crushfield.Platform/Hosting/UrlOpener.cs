using System.Diagnostics;
using Crushfield.Platform.Diagnostics;

namespace Crushfield.Platform.Hosting;

/// <summary>Hands a checked web address to whatever shows it.</summary>
public interface IUrlOpener
{
    bool Open(string url);
}

/// <summary>
/// The desktop's own opener (xdg-open, open, explorer) started directly with the address as its
/// single argument: no shell ever sees it.
/// </summary>
public sealed class DesktopUrlOpener : IUrlOpener
{
    public bool Open(string url)
    {
        string program = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var info = new ProcessStartInfo(program) { UseShellExecute = false };
        info.ArgumentList.Add(url);
        try
        {
            using var process = Process.Start(info);
            return process is not null;
        }
        catch (Exception ex)
        {
            Log.Warning($"could not open {url}: {program} failed: {ex.Message}");
            return false;
        }
    }
}

/// <summary>Records addresses instead of opening them (tests, headless runs).</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    private readonly List<string> _opened = new();
    public IReadOnlyList<string> Opened => _opened;
    public bool Open(string url)
    {
        _opened.Add(url);
        return true;
    }
}

/// <summary>Which links may leave the game: http and https addresses, and store links.</summary>
public static class UrlPolicy
{
    public const int MaxLength = 2048;
    private const string StoreWeb = "https://play.google.com/store/";

    /// <summary>
    /// The address to open for <paramref name="url"/>, or null with the reason. Store links
    /// ("market://details?id=…") become the store's web page: desktops have no handler for them.
    /// </summary>
    public static string? Check(string? url, out string reason)
    {
        reason = "";
        if (string.IsNullOrWhiteSpace(url)) { reason = "the link is empty"; return null; }
        url = url.Trim();
        if (url.Length > MaxLength) { reason = "the link is too long"; return null; }
        foreach (char c in url)
            if (char.IsControl(c) || char.IsWhiteSpace(c)) { reason = "the link contains spaces or control characters"; return null; }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) { reason = "the link is not an absolute address"; return null; }

        switch (uri.Scheme)
        {
            case "http":
            case "https":
                if (string.IsNullOrEmpty(uri.Host)) { reason = "the link has no host"; return null; }
                return uri.AbsoluteUri;
            case "market":
                string action = uri.Host;
                if (action is not ("details" or "search") || uri.Query.Length < 2) { reason = "unsupported store link"; return null; }
                return StoreWeb + (action == "details" ? "apps/details" : "search") + uri.Query;
            default:
                reason = $"links of kind '{uri.Scheme}' are not opened";
                return null;
        }
    }
}
