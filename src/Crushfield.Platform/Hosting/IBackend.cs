using Crushfield.Platform.Input;

namespace Crushfield.Platform.Hosting;

/// <summary>
/// The one seam between the engine and devices. The headless backend (tests, bots, benchmarks)
/// and the Raylib backend (the real window) both implement it; the same frame loop drives both.
/// </summary>
public interface IBackend : IDisposable
{
    bool IsHeadless { get; }

    /// <summary>Monotonic real time in seconds (simulated in the headless backend).</summary>
    double RealTimeSeconds { get; }

    /// <summary>Window (render) size in pixels.</summary>
    int ScreenWidth { get; }
    int ScreenHeight { get; }

    /// <summary>True while the window has focus; a change is the app going to the background or back.</summary>
    bool HasFocus { get; }

    /// <summary>True while the window is minimised: on the desktop, the app in the background.</summary>
    bool IsMinimized { get; }

    /// <summary>The user asked to close the window.</summary>
    bool CloseRequested { get; }

    void Initialize(Engine engine);

    /// <summary>Frame step 1: read devices into the input state and window events.</summary>
    void PollInput(InputState input);

    /// <summary>Frame step 8: draw the frame (cameras, canvases, overlays) and present it.</summary>
    void Render(Engine engine);
}
