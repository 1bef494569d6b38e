using Crushfield.Platform.Input;

namespace Crushfield.Platform.Hosting;

/// <summary>
/// No window and a simulated clock: each frame advances real time by <see cref="FrameSeconds"/>,
/// plus whatever a test adds with <see cref="AdvanceRealTime"/>. Input comes from the test.
/// </summary>
public sealed class HeadlessBackend : IBackend
{
    private double _now;
    private double _extra;
    private readonly List<(Key Key, bool Down)> _keyEvents = new();

    public HeadlessBackend(int width = 1920, int height = 1080)
    {
        ScreenWidth = width;
        ScreenHeight = height;
    }

    public float FrameSeconds { get; set; } = 1f / 60f;
    public bool IsHeadless => true;
    public double RealTimeSeconds => _now;
    public int ScreenWidth { get; set; }
    public int ScreenHeight { get; set; }
    public bool HasFocus { get; set; } = true;
    public bool IsMinimized { get; set; }
    public bool CloseRequested { get; set; }
    public int RenderedFrames { get; private set; }

    /// <summary>
    /// A key going down or up between frames, delivered at the next frame the way a window's
    /// key queue delivers it: a press and release queued together still read as a press.
    /// </summary>
    public void QueueKey(Key key, bool down) => _keyEvents.Add((key, down));

    /// <summary>Lets real time pass without game frames (applied at the next frame).</summary>
    public void AdvanceRealTime(double seconds) => _extra += seconds;

    public void Initialize(Engine engine) { }

    public void PollInput(InputState input)
    {
        _now += FrameSeconds + _extra;
        _extra = 0;
        foreach (var (key, down) in _keyEvents)
        {
            if (down) input.QueueKeyPress(key);
            input.SetKey(key, down);
        }
        _keyEvents.Clear();
    }

    public void Render(Engine engine)
    {
        // No GPU: queued pictures keep their placeholders, but the scene's set-up still runs.
        engine.GetService<Rendering.SceneSnapshots>()?.ServeNext(_ => false);
        RenderedFrames++;
    }

    public void Dispose() { }
}
