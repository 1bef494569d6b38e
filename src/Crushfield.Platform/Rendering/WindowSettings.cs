using Crushfield.Platform.Hosting;

namespace Crushfield.Platform.Rendering;

/// <summary>
/// What the player asked of the window: fullscreen, size, vertical sync. The window backend applies
/// each request once it changes; values left null keep what the window opened with. A window
/// whose size or mode came from the command line keeps that, whatever was stored.
/// </summary>
public sealed class WindowSettings
{
    private bool? _fullscreen;
    private (int Width, int Height)? _size;
    private bool? _vsync;

    public static WindowSettings For(Engine engine)
    {
        var s = engine.GetService<WindowSettings>();
        if (s is null) { s = new WindowSettings(); engine.SetService(s); }
        return s;
    }

    public static WindowSettings Current => For(Engine.Current);

    /// <summary>Set by the app when the command line chose the size or the mode.</summary>
    public bool FixedByCommandLine { get; set; }

    /// <summary>Bumped on every change; the backend compares it with the one it last applied.</summary>
    public int Version { get; private set; }

    public bool? Fullscreen { get => _fullscreen; set { if (_fullscreen != value) { _fullscreen = value; Version++; } } }
    public bool? VSync { get => _vsync; set { if (_vsync != value) { _vsync = value; Version++; } } }

    /// <summary>Window size in pixels; sizes under 640x360 are raised to it.</summary>
    public (int Width, int Height)? Size
    {
        get => _size;
        set
        {
            var v = value is { } s ? (Math.Max(640, s.Width), Math.Max(360, s.Height)) : ((int, int)?)null;
            if (_size != v) { _size = v; Version++; }
        }
    }
}
