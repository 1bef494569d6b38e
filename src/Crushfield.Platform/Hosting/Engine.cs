using Crushfield.Platform.Diagnostics;
using Crushfield.Platform.Input;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Scenes;
using Crushfield.Platform.Timing;

namespace Crushfield.Platform.Hosting;

/// <summary>
/// Runs the frame on the one game thread, in a fixed order: input and queued continuations;
/// fixed steps (physics, fixed updates, contact callbacks); updates; routines and delayed calls;
/// tweens; late updates; deferred destruction and a pending scene load; drawing.
/// </summary>
public sealed class Engine : IDisposable
{
    private static Engine? _current;
    private readonly List<IEngineModule> _modules = new();
    private double _fixedAccumulator;
    private bool _hadFocus = true;

    public Engine(IBackend backend)
    {
        Backend = backend;
        Clock = new Clock();
        Objects = new ObjectRegistry(Clock);
        Routines = new RoutineScheduler(Clock);
        Scenes = new SceneManager(this);
        _current = this;
        MainThread.WaitForTasks = backend.IsHeadless;
        backend.Initialize(this);
        _hadFocus = backend.HasFocus;
        Clock.StartAt(backend.RealTimeSeconds);
    }

    /// <summary>The running engine. There is one per process at a time; tests create a fresh one each.</summary>
    public static Engine Current => _current ?? throw new InvalidOperationException("no engine is running");
    public static bool HasCurrent => _current is not null;

    public IBackend Backend { get; }
    public Clock Clock { get; }
    public InputState Input { get; } = new();
    public ObjectRegistry Objects { get; }
    public RoutineScheduler Routines { get; }
    public SceneManager Scenes { get; }
    public MainThreadQueue MainThread { get; } = new();
    public TemplateRegistry Templates { get; } = new();
    /// <summary>Chance for the game (see GameRandom); reseed it for a repeatable run.</summary>
    public Random Random { get; set; } = Mathematics.GameRandom.NewSource();
    public IReadOnlyList<IEngineModule> Modules => _modules;

    /// <summary>Services keyed by type, for platform systems that others look up (physics world, UI, audio).</summary>
    private readonly Dictionary<Type, object> _services = new();

    public bool QuitRequested { get; private set; }
    public int ScreenWidth => Backend.ScreenWidth;
    public int ScreenHeight => Backend.ScreenHeight;
    /// <summary>True while the window has lost focus (the level pauses itself then).</summary>
    public bool IsPaused => !_hadFocus;
    /// <summary>True while the window is minimised, as read at the start of this frame.</summary>
    public bool IsMinimized { get; private set; }

    public T AddModule<T>(T module) where T : IEngineModule
    {
        _modules.Add(module);
        _services[typeof(T)] = module;
        return module;
    }

    public void SetService<T>(T service) where T : class => _services[typeof(T)] = service;
    public T? GetService<T>() where T : class => _services.GetValueOrDefault(typeof(T)) as T;
    public T GetRequiredService<T>() where T : class
        => GetService<T>() ?? throw new InvalidOperationException($"{typeof(T).Name} is not set up");

    /// <summary>Asks the loop to stop after this frame.</summary>
    public void Quit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        Log.Info("quit requested");
    }

    /// <summary>Runs one whole frame.</summary>
    public void RunFrame()
    {
        _current = this;
        IsInFrame = true;
        try { RunFrameSteps(); }
        finally { IsInFrame = false; }
    }

    /// <summary>True while a frame runs (immediate scene loads are deferred then).</summary>
    public bool IsInFrame { get; private set; }

    private void RunFrameSteps()
    {
        // 1. Input, focus, queued continuations.
        Backend.PollInput(Input);
        Input.BeginFrame();
        Clock.BeginFrame(Backend.RealTimeSeconds);
        if (Backend.HasFocus != _hadFocus)
        {
            _hadFocus = Backend.HasFocus;
            bool paused = !_hadFocus;
            Objects.Broadcast(b => b.OnApplicationPause(paused));
        }
        IsMinimized = Backend.IsMinimized;
        if (Backend.CloseRequested) Quit();
        MainThread.Drain();
        for (int i = 0; i < _modules.Count; i++) Guard(_modules[i], static m => m.OnInput());

        // 2. Fixed steps on game time; none while paused by a zero time scale.
        Objects.RunPendingStarts();
        if (Clock.TimeScale > 0)
        {
            _fixedAccumulator += Clock.FrameDeltaTime;
            int steps = 0;
            float fixedDt = Clock.FixedDeltaTime;
            while (_fixedAccumulator >= fixedDt - 1e-7 && steps < 8)
            {
                _fixedAccumulator -= fixedDt;
                steps++;
                Clock.InFixedStep = true;
                for (int i = 0; i < _modules.Count; i++)
                {
                    try { _modules[i].OnFixedStep(fixedDt); }
                    catch (Exception ex) { LogModuleFailure(_modules[i], ex); }
                }
                Objects.RunFixedUpdates();
                for (int i = 0; i < _modules.Count; i++) Guard(_modules[i], static m => m.OnAfterFixedUpdate());
                Clock.FixedTime += fixedDt;
                Clock.InFixedStep = false;
                Routines.AfterFixedStep();
            }
            if (steps == 8) _fixedAccumulator = 0; // too far behind: drop the backlog rather than spiral
        }

        // 3. Updates.
        Objects.RunPendingStarts();
        Objects.RunUpdates();
        // 4. Routines and delayed calls.
        Routines.Tick();
        // 5. Tweens.
        float dt = Clock.FrameDeltaTime, udt = Clock.UnscaledDeltaTime;
        for (int i = 0; i < _modules.Count; i++)
        {
            try { _modules[i].OnTweens(dt, udt); }
            catch (Exception ex) { LogModuleFailure(_modules[i], ex); }
        }
        // 6. Late updates.
        Objects.RunLateUpdates();
        for (int i = 0; i < _modules.Count; i++) Guard(_modules[i], static m => m.OnLateFrame());
        Routines.EndOfFrame();
        // 7. Destruction, then a pending scene load.
        Objects.ProcessDestruction();
        Scenes.ProcessPendingLoad();
        // 8. Drawing.
        Backend.Render(this);
        if (!Backend.IsHeadless) StartupTrace.FramePresented();
        Input.EndFrame();
    }

    /// <summary>Runs frames until quit (or <paramref name="maxFrames"/> frames when positive).</summary>
    public void Run(long maxFrames = 0)
    {
        long frames = 0;
        while (!QuitRequested)
        {
            RunFrame();
            if (maxFrames > 0 && ++frames >= maxFrames) break;
        }
        Objects.Broadcast(static b => b.OnApplicationQuit());
    }

    internal void NotifySceneUnloading(Scene scene)
    {
        for (int i = 0; i < _modules.Count; i++) { var m = _modules[i]; try { m.OnSceneUnloading(scene); } catch (Exception ex) { Log.Error($"{m.GetType().Name}: {ex}"); } }
    }

    internal void NotifySceneLoaded(Scene scene)
    {
        for (int i = 0; i < _modules.Count; i++) { var m = _modules[i]; try { m.OnSceneLoaded(scene); } catch (Exception ex) { Log.Error($"{m.GetType().Name}: {ex}"); } }
    }

    private static void Guard(IEngineModule m, Action<IEngineModule> step)
    {
        try { step(m); }
        catch (Exception ex) { LogModuleFailure(m, ex); }
    }

    private static void LogModuleFailure(IEngineModule m, Exception ex) => Log.Error($"{m.GetType().Name} failed: {ex}");

    private bool _disposed;

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        // Tear every object down so static singletons of a finished run read as absent.
        _current = this;
        try { Objects.DestroyImmediately(Scenes.AllRoots().ToList()); }
        catch (Exception ex) { Log.Error($"shutdown: {ex.Message}"); }
        GetService<PlatformServices>()?.Shutdown();
        Backend.Dispose();
        if (ReferenceEquals(_current, this)) _current = null;
    }
}
