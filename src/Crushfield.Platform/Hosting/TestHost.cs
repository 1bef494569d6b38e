using System.Numerics;
using Crushfield.Platform.Diagnostics;
using Crushfield.Platform.Input;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Scenes;

namespace Crushfield.Platform.Hosting;

/// <summary>
/// Drives an engine on the headless backend for tests, bots and benchmarks: build a scene or a
/// fixture, step frames on simulated time, press keys and pointers, read the log.
/// </summary>
public sealed class TestHost : IDisposable
{
    public TestHost(int width = 1920, int height = 1080, float frameSeconds = 1f / 60f)
    {
        Backend = new HeadlessBackend(width, height) { FrameSeconds = frameSeconds };
        Engine = new Engine(Backend);
        // Tests are repeatable: every host starts from the same chance (CRUSHFIELD_TEST_SEED picks another).
        Engine.Random = new Random(int.TryParse(Environment.GetEnvironmentVariable("CRUSHFIELD_TEST_SEED"), out var seed) ? seed : 3);
        Log.AddSink(LogSink);
        PlatformServices.For(Engine).UrlOpener = Urls;
    }

    /// <summary>Every link the game opened, instead of a browser.</summary>
    public RecordingUrlOpener Urls { get; } = new();

    public HeadlessBackend Backend { get; }
    public Engine Engine { get; }
    public MemoryLogSink LogSink { get; } = new(Environment.CurrentManagedThreadId);
    public InputState Input => Engine.Input;

    /// <summary>Registers a throwaway scene and loads it at once.</summary>
    public Scene LoadFixture(Action<Scene> build, string name = "Fixture")
    {
        Engine.Scenes.Registry.Register(900 + Engine.Scenes.Registry.Count, name, build);
        Engine.Scenes.LoadImmediately(name);
        return Engine.Scenes.ActiveScene;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Engine.RunFrame();
    }

    /// <summary>Steps frames until <paramref name="seconds"/> of real (simulated) time have passed.</summary>
    public void StepSeconds(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / Backend.FrameSeconds - 1e-4f);
        Step(Math.Max(1, frames));
    }

    /// <summary>Steps until the condition holds; false if it did not within <paramref name="maxFrames"/>.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Engine.RunFrame();
        }
        return condition();
    }

    public void AdvanceRealTime(double seconds) => Backend.AdvanceRealTime(seconds);

    public void KeyDown(Key key) => Input.SetKey(key, true);
    public void KeyUp(Key key) => Input.SetKey(key, false);

    /// <summary>Presses and releases a key over two frames.</summary>
    public void TapKey(Key key)
    {
        KeyDown(key);
        Step();
        KeyUp(key);
        Step();
    }

    /// <summary>A key pressed and let go between two frames (a quick tap), then one frame.</summary>
    public void QuickTap(Key key)
    {
        Backend.QueueKey(key, true);
        Backend.QueueKey(key, false);
        Step();
    }

    public void PointerMove(Vector2 position) => Input.PointerPosition = position;
    public void PointerDown(Vector2 position) { Input.PointerPosition = position; Input.SetMouseButton(0, true); }
    public void PointerUp() => Input.SetMouseButton(0, false);

    /// <summary>Presses and releases the pointer at a window position over two frames.</summary>
    public void Click(Vector2 position)
    {
        PointerDown(position);
        Step();
        PointerUp();
        Step();
    }

    public void Dispose()
    {
        Log.RemoveSink(LogSink);
        Engine.Dispose();
    }
}
