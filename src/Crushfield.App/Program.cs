using System.Reflection;
using Crushfield.Game.Ads;
using Crushfield.Game.Content;
using Crushfield.Game.Content.Menu;
using Crushfield.Game.Content.Showcase;
using Crushfield.Game.Core;
using Crushfield.Game.SaveData;
using Crushfield.Platform.AdsSdk;
using Crushfield.Platform.Audio;
using Crushfield.Platform.Diagnostics;
using Crushfield.Platform.Hosting;
using Crushfield.Platform.Raylib;
using Crushfield.Platform.Rendering;
using Crushfield.Platform.ServicesSdk;
using Crushfield.Platform.Storage;

namespace Crushfield.App;

public static class Program
{
    public static int Main(string[] args)
    {
        StartupTrace.Mark("runtime");
        var options = Options.Parse(args, out var error);
        if (options is null)
        {
            Console.Error.WriteLine($"crushfield: {error}");
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(Options.Usage);
            return 0;
        }
        if (options.Version)
        {
            Console.WriteLine($"Crushfield {Version}");
            return 0;
        }
        if (options.ExportIconDir is { } iconDir) return ExportIcons(iconDir);

        Log.AddSink(new ConsoleLogSink());
        string dataDir = DataFolder.Resolve(options.DataDir);

        if (options.Seed is { } seed) { ParticleSystem.Seed = seed; Crushfield.Platform.Mathematics.GameRandom.DefaultSeed = seed; }

        IBackend backend;
        RaylibBackend? window = null;
        if (options.Headless)
        {
            backend = new HeadlessBackend(options.Width ?? 1920, options.Height ?? 1080);
        }
        else
        {
            // Said plainly, before raylib would crash on a missing display.
            if (DisplayCheck.XDisplayUnset)
            {
                Console.Error.WriteLine(DisplayCheck.NoXDisplay);
                return 2;
            }
            // The splash's pictures are drawn on a worker while the window opens.
            _ = Task.Run(SplashSceneBuilder.DrawPicturesAhead);
            backend = window = new RaylibBackend(new WindowOptions
            {
                Width = options.Width ?? 1280,
                Height = options.Height ?? 720,
                Fullscreen = options.Fullscreen ?? false,
                VSync = !options.Bench,
                TargetFps = options.Bench ? 0 : 60,
                Audio = !options.NoAudio,
                FallbackFolder = dataDir,
                ScreenshotFolder = options.ScreenshotDir,
                Icon = Task.Run(() => AppIcon.Draw(64)),
            });
        }

        StartupTrace.Mark("options");
        StartupTrace.Print = options.StartupTrace;
        Engine engine;
        try { engine = new Engine(backend); }
        catch (Exception ex) when (ex is InvalidOperationException or DllNotFoundException)
        {
            Console.Error.WriteLine($"crushfield: {ex.Message} (try --headless)");
            backend.Dispose();
            return 1;
        }
        using (engine)
        {
            // Log file and preference store; without a usable folder the game runs without saving.
            StartupTrace.Mark("engine");
            var services = PlatformServices.For(engine);
            WindowSettings.For(engine).FixedByCommandLine = options.Width is not null || options.Height is not null || options.Fullscreen is not null;
            var folder = services.UseDataFolder(options.DataDir);
            if (services.DataFolderInUse)
            {
                // Leave the other game's files alone: no log, no saves, no settings read.
                Console.Error.WriteLine($"crushfield: {DataFolderLock.InUseMessage}: {dataDir}");
                if (window is not null)
                {
                    if (options.Screenshot is { } inUseShot) window.CaptureFrame(options.Frames > 0 ? options.Frames : 30, inUseShot);
                    FolderInUseScreen.Show(engine, DataFolderLock.InUseMessage, dataDir, options.Frames);
                }
                return 2;
            }
            StartupTrace.Mark("data");
            var crashes = CrashReport.Install(folder, Version, () => engine.GetService<PreferenceStore>()?.Save());
            // The desktop ad network and services read their settings from the data folder; --seed fixes the fills.
            var ads = AdsSdkSettings.Load(folder);
            if (options.Seed is { } adSeed) ads.Seed = adSeed;
            foreach (var (name, value) in options.AdsOverrides) ads.Set(name, value);
            AdsSdkSettings.Current = ads;
            ServicesSettings.Current = ServicesSettings.Load(folder);
            if (options.RemoteConfig is { } remote) ServicesSettings.Current.RemoteConfigSource = remote;
            if (options.AdsLive) AdUnitSettings.TestMode = false;
            if (options.AdsDebug) AdUnitSettings.DebugMode = true;
            // Behind the splash, never in front of it: the splash's bar waits for the short clips (the music plays once it is made).
            LoadingWork.For(engine).Add("sounds", SoundBank.WarmUpInBackground());
            if (window is not null)
                engine.AddModule(new CodeWarmup(typeof(SceneIds).Assembly, typeof(Engine).Assembly, typeof(RaylibBackend).Assembly));
            var audio = AudioSystem.For(engine);
            // Command-line levels win over the stored ones the game applies as it starts.
            foreach (var (name, db) in options.MixerLevels)
                if (!audio.Mixer.Override(name, db)) Log.Warning($"no mixer level called '{name}'");

            if (options.Quality is { } q) RenderWorld.For(engine).Quality.SetLevel(q);

            var registry = engine.Scenes.Registry;
            GameScenes.Register(registry);
            ShowcaseScene.Register(registry);
            Crushfield.Game.Content.Arena.ArenaScene.Register(registry);

            if (options.UiDump is { } dump) engine.AddModule(new UiDump(engine, Path.GetFullPath(dump)));
            // Before the first scene, so its presses land ahead of the UI reading the frame's input.
            // First of the game's modules, so each frame it measures runs from one input step to the next.
            var meter = options.Bench ? engine.AddModule(new AllocationMeter { FrameTimes = window is null ? new List<double>(4096) : null }) : null;
            var autopilot = options.AutopilotLevels is { } levels ? AutopilotRun.Start(engine, levels, meter) : null;
            bool cued = window is not null && options.ScreenshotWhen is not null;
            if (options.Presses.Count > 0 || cued)
                engine.AddModule(new ShotDirector(engine, options.Presses, cued ? options.ScreenshotWhen : null, options.Screenshot, p => window!.CaptureNextFrame(p)));

            engine.Scenes.SceneLoaded += scene =>
            {
                if (scene.Name == SceneIds.MenuName && !StartupTrace.Has("menu")) StartupTrace.AtNextFrame("menu", report: true);
            };
            // Before the first scene, so its loading is in the log.
            var frameLog = window is not null && (options.Bench || options.FrameLog is not null) ? new List<FrameRecord>(1 << 16) : null;
            FrameNotes.Enabled = frameLog is not null;
            if (!StartScene(engine, options, out var startError))
            {
                Console.Error.WriteLine($"crushfield: {startError}");
                return 2;
            }

            StartupTrace.Mark("splash-built");
            if (options.StartupTrace) StartupTrace.Finished = engine.Quit;
            if (cued) { }
            else if (window is not null && options.Screenshot is { } shot)
                window.CaptureFrame(options.Frames > 0 ? options.Frames : long.MaxValue, shot);
            else if (options.Screenshot is not null)
                Log.Warning("--screenshot needs a window; ignored with --headless");

            var times = options.Bench && window is not null ? new List<double>(4096) : null;
            if (window is not null) window.FrameTimes = times;
            if (window is not null) window.FrameLog = frameLog;
            if (window is not null) window.CountFragments = options.Bench && Environment.GetEnvironmentVariable(BenchReport.FragmentsVariable) == "1";
            var cpu = times is not null ? new BenchReport.CpuMeter() : null;
            try { engine.Run(options.Frames); }
            catch (Exception ex)
            {
                // The loop's own catch: save what can be saved, leave a report, end with a failure code.
                crashes.Write(ex, "frame loop");
                return 1;
            }
            // A counter bumped in the last moments of play is still waiting for its background save.
            engine.GetService<PreferenceStore>()?.Flush();
            if (times is not null)
                Console.WriteLine(BenchReport.Format(times, engine.ScreenWidth, engine.ScreenHeight, BenchScene(options))
                    + " " + window!.Stats?.Report(window.CountFragments) + cpu!.Report(times.Count)
                    + BenchReport.Marks(times, autopilot?.ObjectiveFrames, autopilot?.DrivingFrames, engine.Clock.FrameCount)
                    + BenchReport.Split(times.Count, window.Spent3D, window.SpentUi, window.SpentPresent, window.SpentOutside)
                    + $" ({window.StageReport(times.Count)})"
                    + (frameLog is not null && FrameRecord.LongestAfter(frameLog, LevelSceneNote) is { } worst
                        ? $" worst_after_1s={worst.Ms:0.00}ms worst_frame={worst.Frame}" : "")
                    + meter!.Report(autopilot is not null));
            else if (meter?.FrameTimes is { } headlessTimes)
                Console.WriteLine(BenchReport.Format(headlessTimes, engine.ScreenWidth, engine.ScreenHeight, BenchScene(options)) + meter.Report(autopilot is not null));
            if (frameLog is not null && options.FrameLog is { } logPath) WriteFrameLog(logPath, frameLog);
        }
        return 0;
    }

    // The level's scene, as the render world notes its loading.
    private const string LevelSceneNote = "scene:GamePlay";

    private static void WriteFrameLog(string path, List<FrameRecord> log)
    {
        try
        {
            using var w = new StreamWriter(path);
            w.WriteLine(FrameRecord.Header);
            foreach (var r in log) w.WriteLine(r.ToLine());
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { Log.Error($"frame log not written: {ex.Message}"); }
    }

    private static string BenchScene(Options options) => options.Scene ?? (options.Level is { } lv ? $"level-{lv + 1}" : "default");

    /// <summary>The assembly's informational version (the build's Version, with the source revision when known).</summary>
    private static string Version =>
        typeof(Program).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(Program).Assembly.GetName().Version?.ToString() ?? "unknown";

    /// <summary>Writes the icon at every desktop size into the hicolor layout under <paramref name="root"/>.</summary>
    private static int ExportIcons(string root)
    {
        try
        {
            foreach (int size in AppIcon.DesktopSizes)
            {
                var path = Path.Combine(root, $"{size}x{size}", "apps", AppIcon.Name + ".png");
                PngEncoder.Write(AppIcon.Draw(size), path);
                Console.WriteLine(path);
            }
            return 0;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"crushfield: cannot write the icons into '{root}': {ex.Message}");
            return 1;
        }
    }

    private static bool StartScene(Engine engine, Options options, out string? error)
    {
        error = null;
        if (options.Weather is { } weather)
        {
            // A picture run asks for a weather outright, so it is unlocked as a video would.
            GameDataKeys.WeatherUnlock[weather].Set(1);
            GameDataKeys.CurrentWeather.Write(weather);
        }
        var registry = engine.Scenes.Registry;
        if (options.Level is { } level)
        {
            PersistentObjects.EnsureCreated();
            DataManager.Instance!.Current_Mode = 1;
            DataManager.Instance.Current_Level_Demolition = level;
            engine.Scenes.LoadImmediately(GameScenes.LevelIndex);
            return true;
        }
        if (options.Scene is { } s)
        {
            var def = int.TryParse(s, out int index) ? registry.Get(index) : registry.Get(s);
            if (def is null)
            {
                error = $"unknown scene '{s}'; known: {string.Join(", ", registry.All.Select(d => $"{d.BuildIndex} {d.Name}"))}";
                return false;
            }
            // Game scenes start the same way the splash does; the test grounds (showcase, arena, empty) need none of it.
            if (def.BuildIndex < ShowcaseScene.BuildIndex) PersistentObjects.EnsureCreated();
            engine.Scenes.LoadImmediately(def.BuildIndex);
            return true;
        }
        engine.Scenes.LoadImmediately(GameScenes.SplashIndex);
        return true;
    }
}
