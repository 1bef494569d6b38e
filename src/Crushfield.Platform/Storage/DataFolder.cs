namespace Crushfield.Platform.Storage;

/// <summary>
/// Where the game keeps its files: the --data-dir folder when given, else
/// $XDG_DATA_HOME/crushfield, else ~/.local/share/crushfield.
/// </summary>
public static class DataFolder
{
    public const string AppFolderName = "crushfield";

    public static string Resolve(string? overrideDir) => Resolve(overrideDir, Environment.GetEnvironmentVariable);

    internal static string Resolve(string? overrideDir, Func<string, string?> env)
    {
        if (!string.IsNullOrWhiteSpace(overrideDir)) return Path.GetFullPath(overrideDir);
        // A relative XDG_DATA_HOME is invalid and ignored.
        var xdg = env("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, AppFolderName);
        var home = env("HOME");
        if (string.IsNullOrWhiteSpace(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrWhiteSpace(home)) return Path.Combine(Path.GetTempPath(), AppFolderName);
        return Path.Combine(home, ".local", "share", AppFolderName);
    }

    /// <summary>Resolves and creates the folder; null (with the reason in <paramref name="error"/>) when it cannot be created.</summary>
    public static string? Ensure(string? overrideDir, out string? error)
    {
        var path = Resolve(overrideDir);
        try
        {
            Directory.CreateDirectory(path);
            error = null;
            return path;
        }
        catch (Exception ex)
        {
            error = $"data folder {path} cannot be created: {ex.Message}";
            return null;
        }
    }
}
