/*
 * Starts Crushfield.dll under dotnet in a fresh temporary folder and lets a test follow what it
 * prints. The reader callbacks put each output line both in a queue that WaitForLine uses up and
 * in one that Output shows whole; error lines go to Errors only. Dispose kills a game that still
 * runs before it removes the folder.
 */
using System.Collections.Concurrent;
using System.Diagnostics;

namespace Crushfield.EndToEnd.Tests.Window;

/// <summary>The built game run as a child process, its output lines collected as they come.</summary>
internal sealed class GameProcess : IDisposable
{
    private readonly Process _process;
    /// <summary>
    /// WaitForLine takes lines out of here, those it passes over included, so waits must come in
    /// the order the game prints.
    /// </summary>
    private readonly BlockingCollection<string> _lines = new();
    private readonly ConcurrentQueue<string> _all = new();
    private readonly ConcurrentQueue<string> _errors = new();

    public GameProcess(IEnumerable<string> args, string? display = null, Action<ProcessStartInfo>? env = null)
    {
        DataDir = Directory.CreateTempSubdirectory("cf-e2e-").FullName;
        var psi = new ProcessStartInfo(Tools.Find("dotnet") ?? "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = DataDir,
        };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Crushfield.dll"));
        psi.ArgumentList.Add("--data-dir");
        psi.ArgumentList.Add(DataDir);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (display is not null) psi.Environment["DISPLAY"] = display;
        // Runs last, so a caller can override the working folder or DISPLAY set above.
        env?.Invoke(psi);
        _process = Process.Start(psi)!;
        // Null data marks the end of the output; completing the collection ends a pending wait at
        // once. _all is filled first, so a line WaitForLine has found is already in Output.
        _process.OutputDataReceived += (_, e) => { if (e.Data is null) _lines.CompleteAdding(); else { _all.Enqueue(e.Data); _lines.Add(e.Data); } };
        _process.ErrorDataReceived += (_, e) => { if (e.Data is not null) _errors.Enqueue(e.Data); };
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public string DataDir { get; }
    public bool HasExited => _process.HasExited;
    public int Pid => _process.Id;
    public string Output => string.Join('\n', _all);
    public string Errors => string.Join('\n', _errors);

    /// <summary>Blocks until a line containing <paramref name="text"/> arrives; false if the game ends first.</summary>
    public bool WaitForLine(string text, int timeoutMs = 60_000)
    {
        var until = Environment.TickCount64 + timeoutMs;
        while (Environment.TickCount64 < until)
        {
            // The clock can pass the deadline after the loop's check; at least 1 keeps the timeout
            // from going negative.
            if (!_lines.TryTake(out var line, (int)Math.Max(1, until - Environment.TickCount64))) return false;
            if (line.Contains(text, StringComparison.Ordinal)) return true;
        }
        return false;
    }

    public int WaitForExit(int timeoutMs = 120_000)
    {
        if (!_process.WaitForExit(timeoutMs)) { _process.Kill(true); throw new TimeoutException($"the game did not exit:\n{Output}\n{Errors}"); }
        // Only the overload without a timeout also waits for the redirected output to be read to
        // its end.
        _process.WaitForExit();
        return _process.ExitCode;
    }

    public void Dispose()
    {
        if (!_process.HasExited) { _process.Kill(true); _process.WaitForExit(5000); }
        _process.Dispose();
        try { Directory.Delete(DataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
