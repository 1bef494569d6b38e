using System.Globalization;
using System.Text;

namespace Crushfield.Platform.Diagnostics;

/// <summary>
/// Appends log lines to a file in the data folder. The previous run's log is kept as
/// "&lt;name&gt;.1"; the file stops growing at a size cap; a failing disk silences the sink, never the game.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const string DefaultFileName = "crushfield.log";
    private readonly StreamWriter? _writer;
    private readonly long _maxBytes;
    private long _written;
    private bool _failed;
    private bool _capped;

    public FileLogSink(string path, long maxBytes = 8 * 1024 * 1024)
    {
        Path = System.IO.Path.GetFullPath(path);
        _maxBytes = maxBytes;
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
            if (File.Exists(Path) && new FileInfo(Path).Length > 0) File.Move(Path, Path + ".1", true);
            _writer = new StreamWriter(new FileStream(Path, FileMode.Create, FileAccess.Write, FileShare.Read), new UTF8Encoding(false))
            {
                AutoFlush = true,
            };
        }
        catch (Exception ex)
        {
            _failed = true;
            Console.Error.WriteLine($"log file {Path} cannot be opened: {ex.Message}");
        }
    }

    public string Path { get; }
    public bool IsWriting => _writer is not null && !_failed && !_capped;

    /// <summary>Opens the log of a data folder and adds it to the platform log.</summary>
    public static FileLogSink Start(string dataFolder)
    {
        var sink = new FileLogSink(System.IO.Path.Combine(dataFolder, DefaultFileName));
        Log.AddSink(sink);
        return sink;
    }

    public void Write(LogEntry entry)
    {
        if (!IsWriting) return;
        try
        {
            string line = $"{Timing.WallClock.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture)} [{entry.Level}] {entry.Message}";
            _written += Encoding.UTF8.GetByteCount(line) + 1;
            if (_written > _maxBytes)
            {
                _capped = true;
                _writer!.WriteLine("(log size limit reached; further lines dropped)");
                return;
            }
            _writer!.WriteLine(line);
        }
        catch (Exception)
        {
            _failed = true;
        }
    }

    public void Dispose()
    {
        Log.RemoveSink(this);
        try { _writer?.Dispose(); } catch (IOException) { }
    }
}
