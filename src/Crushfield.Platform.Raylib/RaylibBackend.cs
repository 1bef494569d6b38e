using System.Diagnostics;
using Crushfield.Platform.Diagnostics;
using Crushfield.Platform.Hosting;
using Crushfield.Platform.Input;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Crushfield.Platform.Raylib;

/// <summary>How the window opens.</summary>
public sealed record WindowOptions
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool Fullscreen { get; init; }
    public bool VSync { get; init; } = true;
    /// <summary>0 for unlimited (benchmarks).</summary>
    public int TargetFps { get; init; } = 60;
    public bool Audio { get; init; } = true;
    public string Title { get; init; } = "Crushfield";
    /// <summary>Folder for F12 screenshots; null picks the pictures folder.</summary>
    public string? ScreenshotFolder { get; init; }
    /// <summary>Where F12 screenshots go when there is no pictures folder (the data folder).</summary>
    public string? FallbackFolder { get; init; }
    /// <summary>The window icon (RGBA), drawn while the window opens; none leaves the window manager's default.</summary>
    public Task<Rendering.Texture>? Icon { get; init; }
}

/// <summary>
/// The real window: raylib for the window, input, GPU drawing and the sound card. Frame step 1
/// reads the devices; step 8 draws the cameras, then the UI, then overlays, and presents.
/// </summary>
public sealed class RaylibBackend : IBackend
{
    private readonly WindowOptions _options;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private SceneRenderer? _scene;
    private readonly RaylibAudio _audio = new();
    private bool _everFocused;
    private bool _initialized;
    private string? _capturePath;

    public RaylibBackend(WindowOptions? options = null) => _options = options ?? new WindowOptions();

    public bool IsHeadless => false;
    public double RealTimeSeconds => _clock.Elapsed.TotalSeconds;
    public int ScreenWidth => _initialized ? RL.GetRenderWidth() : _options.Width;
    public int ScreenHeight => _initialized ? RL.GetRenderHeight() : _options.Height;
    public bool CloseRequested { get; private set; }
    public bool AudioRunning => _audio.IsRunning;

    /// <summary>
    /// Focus as the game sees it. A window that has never had focus (no window manager, as under
    /// Xvfb) counts as focused, so the game is not paused from the start.
    /// </summary>
    public bool HasFocus
    {
        get
        {
            if (!_initialized) return true;
            bool f = RL.IsWindowFocused();
            if (f) _everFocused = true;
            return f || !_everFocused;
        }
    }

    public bool IsMinimized => _initialized && RL.IsWindowMinimized();

    /// <summary>Extra drawing after the 3D view and the UI (ads, consent form, debug), in order.</summary>
    public List<Action<Engine>> Overlays { get; } = new();

    /// <summary>False to leave the UI canvases undrawn (a bare 3D benchmark).</summary>
    public bool DrawUi { get; set; } = true;

    /// <summary>Draw calls, triangles and binds of the 3D pass and the UI.</summary>
    public RenderStats? Stats => _scene?.Stats;
    /// <summary>Milliseconds per stage of the 3D pass over the whole run, for the bench report.</summary>
    public string StageReport(int frames)
    {
        if (_scene is null) return "";
        double k = 1000.0 / Stopwatch.Frequency / Math.Max(1, frames);
        return string.Join(' ', SceneRenderer.StageNames.Select((n, i) => $"{n}={_scene.StageTicks[i] * k:0.00}"));
    }

    private long _frame;
    private long _captureFrame;
    private string? _capturePlanned;
    private long _lastPresent;
    private double _lastCpu;

    /// <summary>Writes the next frame presented to a PNG (folders are created).</summary>
    public void CaptureNextFrame(string path) => _capturePath = path;

    /// <summary>Writes frame <paramref name="frame"/> (1-based), or the last frame if the game quits first.</summary>
    public void CaptureFrame(long frame, string path) { _captureFrame = frame; _capturePlanned = path; }

    /// <summary>Where frame time went while <see cref="FrameTimes"/> is recorded (stopwatch ticks).</summary>
    public long Spent3D, SpentUi, SpentPresent, SpentOutside;

    /// <summary>Counts the fragments shaded each frame (bench only: waiting for the count stalls every frame).</summary>
    public bool CountFragments { get; set; }
    private uint _fragmentQuery;

    /// <summary>When set, the time of every frame (present to present) in seconds is kept here.</summary>
    public List<double>? FrameTimes { get; set; }

    /// <summary>When set, one record per frame for the frame log: its parts, its draws and its notes.</summary>
    public List<FrameRecord>? FrameLog { get; set; }

    private const int BatchBuffers = 16, BatchQuads = 4096;
    private unsafe RenderBatch* _batch;

    public unsafe void Initialize(Engine engine)
    {
        var flags = ConfigFlags.ResizableWindow;
        if (_options.VSync && _options.TargetFps > 0) flags |= ConfigFlags.VSyncHint;
        RL.SetConfigFlags(flags);
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        // raylib crashes rather than failing when the display cannot be opened; the hold keeps
        // an idle X server from resetting under GLFW while it connects.
        StartupTrace.Mark("window-begin");
        using (DisplayCheck.Hold())
            RL.InitWindow(_options.Width, _options.Height, _options.Title);
        StartupTrace.Mark("window");
        Ui.UiFonts.SearchInBackground();
        if (!RL.IsWindowReady()) throw new InvalidOperationException("could not open a window (is there a display?)");
        _initialized = true;
        _engine = engine;
        RaylibScreenCapture.Install();
        RL.SetExitKey(KeyboardKey.Null); // Escape is the game's back key
        RL.SetWindowMinSize(640, 360);
        // Set in the first frame that finds it drawn, so the window never waits for it.
        if (_options.Icon is { } icon) engine.MainThread.PostWhenDone(icon, () => { if (icon.IsCompletedSuccessfully) SetIcon(icon.Result); });
        RL.SetTargetFPS(Math.Max(0, _options.TargetFps));
        if (_options.Fullscreen) ToggleFullscreen();
        // Several vertex buffers for raylib's batch, used in turn: rewriting the one buffer that
        // earlier draws of the frame still read would make a software driver finish them first.
        // raylib keeps the pointer, so the batch lives outside the managed heap.
        _batch = (RenderBatch*)System.Runtime.InteropServices.NativeMemory.Alloc((nuint)sizeof(RenderBatch));
        *_batch = Rlgl.LoadRenderBatch(BatchBuffers, BatchQuads);
        Rlgl.SetRenderBatchActive(_batch);
        StartupTrace.Mark("gl");
        // The 3D renderer (its shaders and textures) waits until after the first frame unless
        // that frame has something 3D to draw; its textures are drawn on a worker meanwhile.
        _rendererTextures = Task.Run(RendererTextures.Make);
        LoadingWork.For(engine).OnGameThreadAfter("renderer", _rendererTextures, () => EnsureSceneRenderer());
        Ui.UiRenderer.Attach(engine);
        if (_options.Audio) _audio.Start(engine);
        else Log.Info("audio off");
        StartupTrace.Mark("audio");
        Log.Info($"window {RL.GetRenderWidth()}x{RL.GetRenderHeight()}, OpenGL {Rlgl.GetVersion()}");
    }

    private Task<RendererTextures>? _rendererTextures;

    private SceneRenderer EnsureSceneRenderer()
    {
        if (_scene is not null) return _scene;
        RendererTextures? textures = null;
        try { textures = _rendererTextures?.GetAwaiter().GetResult(); }
        catch (Exception ex) { Log.Warning($"renderer textures made again on the game thread: {ex.Message}"); }
        _scene = new SceneRenderer(textures);
        StartupTrace.Mark("shaders");
        return _scene;
    }

    /// <summary>Whether this frame has anything for the 3D renderer: meshes, particles, flares, shadows or a sky.</summary>
    private static bool Needs3D(Rendering.RenderWorld world)
    {
        if (world.Renderers.Count > 0 || world.ParticleSystems.Count > 0 || world.Flares.Count > 0 || world.BlobShadows.Count > 0) return true;
        foreach (var c in world.Cameras) if (c.IsActiveAndEnabled && c.ClearFlags == Rendering.CameraClear.Sky) return true;
        return false;
    }

    /// <summary>A frame with nothing 3D: the cameras' clear colour, without the renderer.</summary>
    private static void ClearOnly(Rendering.RenderWorld world)
    {
        Rendering.Camera? first = null;
        foreach (var c in world.Cameras)
            if (c.IsActiveAndEnabled && c.ClearFlags == Rendering.CameraClear.SolidColor && (first is null || c.Depth < first.Depth)) first = c;
        var color = first?.BackgroundColor ?? new Rendering.Color(0, 0, 0, 1);
        RL.ClearBackground(new Color(color.R8, color.G8, color.B8, color.A8));
    }

    private int _appliedFps = int.MinValue;

    // The game's target frame rate wins; without one, the window's default (60; vsync does nothing under Xvfb).
    private void ApplyFrameRate(Engine engine)
    {
        int fps = _options.TargetFps;
        if (fps > 0 && engine.GetService<PlatformServices>() is { TargetFrameRate: > 0 } services) fps = services.TargetFrameRate;
        if (fps == _appliedFps) return;
        _appliedFps = fps;
        RL.SetTargetFPS(Math.Max(0, fps));
    }

    public void PollInput(InputState input)
    {
        if (RL.WindowShouldClose()) CloseRequested = true;
        RaylibInput.Poll(input);
        // From the key queue, so a quick tap counts too.
        if (input.GetKeyDown(Key.F11))
        {
            ToggleFullscreen();
            // The settings show the mode F11 chose.
            if (_engine?.GetService<Rendering.WindowSettings>() is { } w) w.Fullscreen = RL.IsWindowState(ConfigFlags.BorderlessWindowMode);
        }
        // F12 is the game's screenshot, not a game key (raylib is kept from seeing it, see RaylibScreenCapture).
        if (RaylibScreenCapture.F12Released(input)) _capturePath ??= ScreenshotPath();
        input.SetKey(Key.F12, false);
    }

    private void SetIcon(Rendering.Texture icon)
    {
        if (!_initialized) return;
        unsafe
        {
            fixed (byte* p = icon.Pixels)
                RL.SetWindowIcon(new Image { Data = p, Width = icon.Width, Height = icon.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
        }
    }

    private int _appliedWindowVersion;
    private Engine? _engine;

    // The player's window choices from the settings; the command line's size and mode win.
    private void ApplyWindowSettings(Engine engine)
    {
        if (engine.GetService<Rendering.WindowSettings>() is not { } w || w.Version == _appliedWindowVersion) return;
        _appliedWindowVersion = w.Version;
        if (w.VSync is { } vsync)
        {
            if (vsync) RL.SetWindowState(ConfigFlags.VSyncHint); else RL.ClearWindowState(ConfigFlags.VSyncHint);
        }
        if (w.FixedByCommandLine) return;
        bool borderless = RL.IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (w.Fullscreen is { } full && full != borderless) { ToggleFullscreen(); borderless = full; }
        if (w.Size is { } size && !borderless) RL.SetWindowSize(size.Width, size.Height);
    }

    private static void ToggleFullscreen()
    {
        // Borderless fullscreen keeps the desktop's video mode, which is quicker and safer to switch.
        RL.ToggleBorderlessWindowed();
    }

    public void Render(Engine engine)
    {
        ApplyFrameRate(engine);
        ApplyWindowSettings(engine);
        long t0 = _clock.ElapsedTicks;
        double cpu0 = FrameLog is not null ? ThreadCpuClock.NowMs() : 0;
        RL.BeginDrawing();
        if (CountFragments && _fragmentQuery == 0) _fragmentQuery = Gl.NewFragmentQuery();
        if (CountFragments) Gl.BeginFragmentQuery(_fragmentQuery);
        int w = RL.GetRenderWidth(), h = RL.GetRenderHeight();
        // At most one queued picture per frame, before the frame's own view; last frame's lands in its sprite first.
        try { _scene?.FinishSnapshot(); }
        catch (Exception ex) { Log.Error($"a picture could not be read back: {ex.Message}"); }
        if (engine.GetService<Rendering.SceneSnapshots>() is { Pending: > 0 } pictures) ServePicture(pictures, engine, w, h);
        try
        {
            var world = Rendering.RenderWorld.For(engine);
            if (_scene is null && !Needs3D(world)) ClearOnly(world);
            else EnsureSceneRenderer().Draw(engine, w, h);
        }
        catch (Exception ex) { Log.Error($"3D drawing failed: {ex}"); }
        try { UploadAhead(Rendering.RenderWorld.For(engine)); }
        catch (Exception ex) { Log.Error($"uploading ahead failed: {ex.Message}"); }
        long t1 = _clock.ElapsedTicks;

        // UI canvases after the 3D view.
        _scene?.Stats.BeginUi();
        if (DrawUi)
        {
            try { Ui.UiRenderer.Draw(engine, _scene?.Stats); }
            catch (Exception ex) { Log.Error($"UI drawing failed: {ex}"); }
        }

        foreach (var overlay in Overlays)
        {
            try { overlay(engine); }
            catch (Exception ex) { Log.Error($"overlay failed: {ex}"); }
        }

        _frame++;
        if (_capturePlanned is not null && (_frame == _captureFrame || engine.QuitRequested || CloseRequested))
        {
            _capturePath = _capturePlanned;
            _capturePlanned = null;
        }
        if (_capturePath is { } path)
        {
            _capturePath = null;
            Capture(path);
        }
        long t2 = _clock.ElapsedTicks;
        if (CountFragments && _fragmentQuery != 0)
        {
            Gl.EndFragmentQuery(_fragmentQuery);
            if (_scene is not null) _scene.Stats.Fragments = Gl.FragmentQueryResult(_fragmentQuery);
        }
        _scene?.Stats.EndFrame();
        RaylibScreenCapture.HideF12();
        RL.EndDrawing();
        long now = _clock.ElapsedTicks;
        if (FrameTimes is not null)
        {
            Spent3D += t1 - t0; SpentUi += t2 - t1; SpentPresent += now - t2;
            if (_lastPresent != 0) SpentOutside += t0 - _lastPresent;
        }
        if (FrameTimes is not null && _lastPresent != 0) FrameTimes.Add((now - _lastPresent) / (double)Stopwatch.Frequency);
        if (FrameLog is not null && _lastPresent != 0)
        {
            double k = 1000.0 / Stopwatch.Frequency;
            double cpu = ThreadCpuClock.NowMs();
            FrameLog.Add(new FrameRecord(engine.Clock.FrameCount, (now - _lastPresent) * k, (t0 - _lastPresent) * k, (t1 - t0) * k, (t2 - t1) * k, (now - t2) * k,
                _scene?.Stats.LastDraws ?? 0, _scene?.Stats.LastTriangles ?? 0, FrameNotes.Take()) { GameCpuMs = cpu0 - _lastCpu, FrameCpuMs = cpu - _lastCpu });
            _lastCpu = cpu;
        }
        else if (FrameLog is not null) _lastCpu = ThreadCpuClock.NowMs();
        _lastPresent = now;
    }

    // What a frame spends on meshes and textures handed over ahead of their scene: a slice, never a stall.
    private static readonly long UploadAheadTicks = Stopwatch.Frequency * 2 / 1000;

    private void UploadAhead(Rendering.RenderWorld world)
    {
        if (_scene is null || world.UploadsAheadPending == 0) return;
        long until = _clock.ElapsedTicks + UploadAheadTicks;
        // Textures first: their mipmaps cost the most.
        while (world.TryTakeUploadAhead(out Rendering.Texture? texture))
        {
            _scene.Cache.GetTexture(texture);
            if (_clock.ElapsedTicks >= until) return;
        }
        while (world.TryTakeUploadAhead(out Rendering.Mesh? mesh))
        {
            _scene.Cache.TryGetMesh(mesh, out _);
            if (_clock.ElapsedTicks >= until) return;
        }
    }

    // Apart from Render, so a frame with no picture waiting builds no closure.
    private void ServePicture(Rendering.SceneSnapshots pictures, Engine engine, int w, int h)
        => pictures.ServeNext(shot => { EnsureSceneRenderer().DrawSnapshot(engine, shot.Camera, shot.Sprite, w, h); return true; });

    private static void Capture(string path)
    {
        try
        {
            if (RaylibScreenCapture.SaveScreen(path)) Log.Info($"screenshot saved: {path}");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"screenshot failed: {ex.Message}");
        }
    }

    private string ScreenshotPath()
    {
        var folder = _options.ScreenshotFolder ?? PicturesFolder(_options.FallbackFolder);
        return Path.Combine(folder, $"crushfield-{Timing.WallClock.Now:yyyyMMdd-HHmmss-fff}.png");
    }

    /// <summary>
    /// The pictures folder: $XDG_PICTURES_DIR, else the XDG_PICTURES_DIR line of
    /// user-dirs.dirs, else ~/Pictures; the fallback only when there is no home folder.
    /// </summary>
    internal static string PicturesFolder(string? fallback)
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_PICTURES_DIR");
        if (!string.IsNullOrWhiteSpace(xdg)) return xdg;
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home)) return fallback ?? Path.GetTempPath();
        var config = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        if (string.IsNullOrWhiteSpace(config)) config = Path.Combine(home, ".config");
        return UserDirsPictures(Path.Combine(config, "user-dirs.dirs"), home) ?? Path.Combine(home, "Pictures");
    }

    /// <summary>The XDG_PICTURES_DIR="$HOME/..." line of a user-dirs.dirs file, or null.</summary>
    internal static string? UserDirsPictures(string file, string home)
    {
        try
        {
            if (!File.Exists(file)) return null;
            foreach (var raw in File.ReadLines(file))
            {
                var line = raw.Trim();
                if (!line.StartsWith("XDG_PICTURES_DIR=", StringComparison.Ordinal)) continue;
                var value = line["XDG_PICTURES_DIR=".Length..].Trim().Trim('"');
                value = value.Replace("$HOME", home, StringComparison.Ordinal);
                // "$HOME/" alone means the home folder itself; relative paths are not valid there.
                return Path.IsPathRooted(value) ? value.TrimEnd('/') is { Length: > 0 } v ? v : home : null;
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"user-dirs.dirs unreadable: {ex.Message}");
        }
        return null;
    }

    public void Dispose()
    {
        if (!_initialized) return;
        Ui.UiRenderer.Shutdown();
        _scene?.Dispose();
        unsafe
        {
            if (_batch != null)
            {
                Rlgl.SetRenderBatchActive(null);
                Rlgl.UnloadRenderBatch(*_batch);
                System.Runtime.InteropServices.NativeMemory.Free(_batch);
                _batch = null;
            }
        }
        _audio.Dispose();
        RL.CloseWindow();
        _initialized = false;
    }
}
