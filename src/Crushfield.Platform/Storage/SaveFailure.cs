/*
 * Turns an exception from a save into a short reason, looking first at the path, then at the
 * exception's type, error code and message.
 */
namespace Crushfield.Platform.Storage;

/// <summary>Puts the cause of a failed save in a few words a player can act on.</summary>
internal static class SaveFailure
{
    private const int NoSpaceErrno = 28, ReadOnlyFsErrno = 30;
    private const int WindowsDiskFull = unchecked((int)0x80070070);

    public static string Describe(Exception ex, string filePath)
    {
        string folder = Path.GetDirectoryName(filePath) ?? filePath;
        // Tested before the exception, whose type could otherwise put the blame on the parent
        // folder.
        if (Directory.Exists(filePath)) return $"{Path.GetFileName(filePath)} is a folder, not a file, in {folder}";
        // DirectoryNotFoundException derives from IOException, so it is matched ahead of the
        // IOException arms. Other messages are cut to 120 characters plus an ellipsis.
        return ex switch
        {
            UnauthorizedAccessException => $"the folder {folder} is not writable",
            DirectoryNotFoundException => $"the folder {folder} is missing",
            IOException io when io.HResult is NoSpaceErrno or WindowsDiskFull || io.Message.Contains("No space left", StringComparison.OrdinalIgnoreCase) => "the disk is full",
            IOException io when io.HResult == ReadOnlyFsErrno || io.Message.Contains("Read-only file system", StringComparison.OrdinalIgnoreCase) => $"the folder {folder} is read-only",
            _ => ex.Message.Length > 120 ? ex.Message[..120] + "…" : ex.Message,
        };
    }
}
