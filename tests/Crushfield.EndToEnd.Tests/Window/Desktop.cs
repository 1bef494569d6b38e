using System.Diagnostics;
using System.Text;

namespace Crushfield.EndToEnd.Tests.Window;

/// <summary>
/// A display for real-window tests: the session's DISPLAY, else a private Xvfb started here
/// (it picks a free display number itself and reports it once it is ready). Null with a reason
/// when neither exists.
/// </summary>
public sealed class DisplayFixture : IDisposable
{
    private readonly Process? _xvfb;

    public DisplayFixture()
    {
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing)) { Display = existing; return; }
        if (Tools.Find("Xvfb") is not { } xvfb) { SkipReason = "no DISPLAY and no Xvfb installed"; return; }
        try
        {
            // -displayfd 1: Xvfb chooses a free number and prints it on stdout when it accepts clients.
            // -noreset: by default it resets whenever its last client leaves (a game exits, an
            // xdotool call ends) and drops the connections that come in meanwhile.
            _xvfb = Process.Start(new ProcessStartInfo(xvfb)
            {
                ArgumentList = { "-displayfd", "1", "-screen", "0", "1920x1080x24", "-nolisten", "tcp", "-noreset" },
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            });
            _xvfb!.BeginErrorReadLine();
            var line = _xvfb.StandardOutput.ReadLine();
            if (int.TryParse(line, out int n)) Display = $":{n}";
            else SkipReason = "Xvfb did not start";
        }
        catch (System.ComponentModel.Win32Exception ex) { SkipReason = $"Xvfb could not start: {ex.Message}"; }
    }

    public string? Display { get; }
    public string? SkipReason { get; }

    public void Dispose()
    {
        if (_xvfb is { HasExited: false }) { _xvfb.Kill(); _xvfb.WaitForExit(5000); }
        _xvfb?.Dispose();
    }
}

/// <summary>A private PulseAudio daemon with a null sink "cf" to record from.</summary>
public sealed class PulseFixture : IDisposable
{
    private readonly Process? _daemon;

    public PulseFixture()
    {
        if (Tools.Find("pulseaudio") is not { } pa || Tools.Find("parec") is null) { SkipReason = "pulseaudio or parec is not installed"; return; }
        RuntimePath = Directory.CreateTempSubdirectory("cf-pulse-").FullName;
        var psi = new ProcessStartInfo(pa)
        {
            ArgumentList =
            {
                "-n", "--daemonize=no", "--exit-idle-time=-1", "--log-target=stderr", "-v", "--disallow-exit",
                "-L", "module-native-protocol-unix auth-anonymous=1",
                "-L", "module-null-sink sink_name=cf rate=48000 channels=2",
            },
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        psi.Environment["PULSE_RUNTIME_PATH"] = RuntimePath;
        try
        {
            _daemon = Process.Start(psi)!;
            _daemon.BeginOutputReadLine();
            string? line;
            var log = new StringBuilder();
            while ((line = _daemon.StandardError.ReadLine()) is not null)
            {
                log.AppendLine(line);
                if (line.Contains("Daemon startup complete", StringComparison.Ordinal)) break;
            }
            if (line is null) { SkipReason = $"pulseaudio did not start: {log}"; return; }
            // Keep draining its log so it never blocks on a full pipe.
            _ = Task.Run(() => { while (_daemon.StandardError.ReadLine() is not null) { } });
        }
        catch (System.ComponentModel.Win32Exception ex) { SkipReason = $"pulseaudio could not start: {ex.Message}"; }
    }

    public string? RuntimePath { get; }
    public string? SkipReason { get; }

    public void Apply(ProcessStartInfo psi)
    {
        psi.Environment["PULSE_RUNTIME_PATH"] = RuntimePath;
        psi.Environment["PULSE_SERVER"] = $"unix:{Path.Combine(RuntimePath!, "native")}";
    }

    public void Dispose()
    {
        if (_daemon is { HasExited: false }) { _daemon.Kill(); _daemon.WaitForExit(5000); }
        _daemon?.Dispose();
        if (RuntimePath is not null) try { Directory.Delete(RuntimePath, true); } catch (IOException) { }
    }
}

[CollectionDefinition("desktop")]
public sealed class DesktopCollection : ICollectionFixture<DisplayFixture>, ICollectionFixture<PulseFixture>;

internal static class Tools
{
    public static string? Find(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            var p = Path.Combine(dir, name);
            if (File.Exists(p)) return p;
        }
        return null;
    }

    /// <summary>Runs a tool to completion and returns its exit code.</summary>
    public static int Run(string tool, string display, params string[] args) => Start(tool, display, args, out _);

    /// <summary>Runs a tool to completion and returns what it printed.</summary>
    public static string Output(string tool, string display, params string[] args)
    {
        Start(tool, display, args, out var output);
        return output;
    }

    private static int Start(string tool, string display, string[] args, out string output)
    {
        var psi = new ProcessStartInfo(Find(tool) ?? tool) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        var errors = p.StandardError.ReadToEndAsync();
        output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        errors.Wait();
        return p.ExitCode;
    }
}
