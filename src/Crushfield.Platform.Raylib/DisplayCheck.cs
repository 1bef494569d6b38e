using System.Runtime.InteropServices;
using Crushfield.Platform.Diagnostics;

namespace Crushfield.Platform.Raylib;

/// <summary>
/// Makes sure the X display answers before raylib opens the window on Linux. raylib carries on
/// after GLFW fails to open the display and crashes in its first GL call, so a display that
/// cannot be opened must be found out here. It talks to the server through libxcb, on a
/// connection of its own: Xlib calls here would come before GLFW's XInitThreads.
/// </summary>
public static unsafe class DisplayCheck
{
    /// <summary>
    /// The window is opened through X11 (raylib's GLFW is built without Wayland), so a Wayland
    /// session without XWayland has nothing to open it on: it would crash inside GLFW.
    /// </summary>
    public const string NoXDisplay = "Crushfield needs an X display. On Wayland, run it under XWayland (DISPLAY is unset).";

    /// <summary>How long a display that takes connections but drops them is given to come round.</summary>
    public static readonly TimeSpan DroppedGrace = TimeSpan.FromSeconds(10);

    private static readonly TimeSpan RetryPause = TimeSpan.FromMilliseconds(100);

    // xcb_connection_has_error: the socket or the handshake failed (the server closed it, or refused us).
    private const int XcbConnError = 1;

    /// <summary>True on Linux when DISPLAY is unset (a bare Wayland session, or no desktop at all).</summary>
    public static bool XDisplayUnset
        => OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    /// <summary>
    /// Connects to the display and holds the connection until disposed; dispose it once the window
    /// is open. An X server with no clients resets itself (Xvfb does unless told -noreset) and
    /// drops every connection that comes in meanwhile; while this one is held it cannot reset
    /// under GLFW. A server that drops the handshake is retried for <see cref="DroppedGrace"/>.
    /// Throws <see cref="InvalidOperationException"/> saying why when the display cannot be opened.
    /// </summary>
    public static IDisposable Hold()
    {
        if (!OperatingSystem.IsLinux()) return new Held(0);
        // Nothing listening fails at once; only a server that is there is waited for.
        if (Problem() is { } problem) throw new InvalidOperationException(problem);
        var display = Environment.GetEnvironmentVariable("DISPLAY")!;
        nint connection = 0;
        int error = 0, attempts = 0;
        try
        {
            var started = System.Diagnostics.Stopwatch.StartNew();
            bool open = Retry(() =>
            {
                attempts++;
                var c = Connect(display, out error);
                if (error == 0) { connection = c; return true; }
                return error == XcbConnError ? null : false;
            }, DroppedGrace, () => started.Elapsed, Thread.Sleep);
            if (open && attempts > 1) Log.Info($"display {display}: {attempts - 1} connection(s) dropped before one held ({started.Elapsed.TotalMilliseconds:0} ms)");
            if (open) return new Held(connection);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return new Held(0); // no libxcb: the knock above is all that can be told
        }
        throw new InvalidOperationException(error == XcbConnError
            ? $"cannot open the display {display}: the X server drops the connection (or refuses it: check XAUTHORITY)"
            : $"cannot open the display {display} (xcb error {error})");
    }

    /// <summary>
    /// Runs <paramref name="attempt"/> until it answers true (done) or false (no use trying again);
    /// null tries again after a pause, until <paramref name="grace"/> has gone by.
    /// </summary>
    public static bool Retry(Func<bool?> attempt, TimeSpan grace, Func<TimeSpan> elapsed, Action<TimeSpan> pause)
    {
        while (true)
        {
            if (attempt() is { } answer) return answer;
            if (elapsed() + RetryPause > grace) return false;
            pause(RetryPause);
        }
    }

    /// <summary>Why no window can be opened, or null when one can (as far as can be told beforehand).</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux()) return null;
        if (XDisplayUnset) return NoXDisplay;
        var display = Environment.GetEnvironmentVariable("DISPLAY")!;
        // Only local displays (":N", ":N.S", "unix:N") are knocked on; remote ones are left to xcb.
        int colon = display.LastIndexOf(':');
        string host = colon >= 0 ? display[..colon] : "";
        if (colon < 0 || (host.Length > 0 && host != "unix")) return null;
        var number = display[(colon + 1)..].Split('.')[0];
        if (!int.TryParse(number, out _)) return $"cannot open the display {display}";
        var path = $"/tmp/.X11-unix/X{number}";
        // X servers listen on the socket file and, on Linux, on the same name in the abstract namespace.
        return CanConnect(path) || CanConnect("\0" + path) ? null : $"cannot open the display {display}";
    }

    private static bool CanConnect(string path)
    {
        try
        {
            using var socket = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.Unix, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Unspecified);
            socket.Connect(new System.Net.Sockets.UnixDomainSocketEndPoint(path));
            return true;
        }
        catch (System.Net.Sockets.SocketException) { return false; }
        catch (ArgumentException) { return false; }
    }

    private static nint Connect(string display, out int error)
    {
        var name = System.Text.Encoding.UTF8.GetBytes(display + "\0");
        nint c;
        fixed (byte* p = name) c = xcb_connect(p, null);
        error = xcb_connection_has_error(c);
        if (error != 0) xcb_disconnect(c); // a failed connection is still an object to free
        return error == 0 ? c : 0;
    }

    private sealed class Held(nint connection) : IDisposable
    {
        private nint _connection = connection;

        public void Dispose()
        {
            if (_connection == 0) return;
            xcb_disconnect(_connection);
            _connection = 0;
        }
    }

    [DllImport("libxcb.so.1", ExactSpelling = true)] private static extern nint xcb_connect(byte* displayName, int* screen);
    [DllImport("libxcb.so.1", ExactSpelling = true)] private static extern int xcb_connection_has_error(nint connection);
    [DllImport("libxcb.so.1", ExactSpelling = true)] private static extern void xcb_disconnect(nint connection);
}
