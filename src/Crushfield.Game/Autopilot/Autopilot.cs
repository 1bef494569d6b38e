using System.Numerics;
using Crushfield.Game.Content;
using Crushfield.Game.Level;
using Crushfield.Game.Presentation;
using Crushfield.Platform.Diagnostics;
using Crushfield.Platform.Hosting;
using Crushfield.Platform.Input;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Scenes;
using Crushfield.Platform.UI;
using LevelTimer = Crushfield.Game.Level.Timer;

namespace Crushfield.Game.Autopilot;

/// <summary>Where the autopilot thinks the run is.</summary>
public enum AutopilotPhase { Starting, Splash, Consent, Advert, Menu, Loading, Intro, Objective, Driving, Finishing, Result, Done }

/// <summary>
/// Plays the game like a person at the controls, for tests and demos: it looks at the screen and
/// the level, and acts only through the input a player has — pointer presses on buttons (moved to
/// the button's centre, pressed for a frame, released) and held driving keys. From launch it
/// answers the consent form, fills the profile wizard, walks the menus to the highest unlocked
/// level, plays the level's missions to the result screen and goes on with its next button.
/// The game never depends on it. Attach it before the first scene loads, so it writes the
/// frame's input ahead of the UI reading it.
/// </summary>
public sealed class Autopilot : IEngineModule
{
    private readonly Engine _engine;
    private readonly ScreenLook _screen;
    private readonly LevelDriver _driver = new();
    private readonly List<AutopilotResult> _results = new();
    private readonly AutopilotHands _hands;
    private readonly MenuWalk _menu;
    private readonly TutorialFollow _tutorial;

    private float _settle;
    private float _phaseTime;
    private int _failures;
    private Scene? _scene;
    private ResultScreenVisit? _visit;

    private Autopilot(Engine engine, AutopilotOptions options)
    {
        _engine = engine;
        Options = options;
        _screen = new ScreenLook(engine);
        _hands = new AutopilotHands(engine);
        _menu = new MenuWalk(_screen, _hands, options);
        _tutorial = new TutorialFollow(_screen, _hands);
    }

    /// <summary>Starts an autopilot on the engine; returns it so a caller can read what it did.</summary>
    public static Autopilot Attach(Engine engine, AutopilotOptions? options = null)
    {
        if (engine.GetService<Autopilot>() is { } running) return running;
        if (engine.GetService<UiModule>() is not null)
            Log.Warning("autopilot attached after the UI started: its pointer presses may be overridden by the mouse");
        var pilot = engine.AddModule(new Autopilot(engine, options ?? new AutopilotOptions()));
        Log.Info("autopilot: on");
        return pilot;
    }

    public AutopilotOptions Options { get; }
    public AutopilotPhase Phase { get; private set; } = AutopilotPhase.Starting;
    /// <summary>Every result screen seen, in order.</summary>
    public IReadOnlyList<AutopilotResult> Results => _results;
    /// <summary>The run is over (the last level was won and left); the autopilot no longer acts.</summary>
    public bool IsDone => Phase == AutopilotPhase.Done;
    /// <summary>Seconds (real time) a phase may last before the autopilot writes a warning and tries again.</summary>
    public static float TimeoutFor(AutopilotPhase phase, int level) => phase switch
    {
        AutopilotPhase.Driving => Content.Level.LevelDefinitions.Get(level).TimeLimitSeconds + 30f,
        AutopilotPhase.Intro or AutopilotPhase.Finishing => 90f,
        AutopilotPhase.Advert => 60f,
        _ => 45f,
    };

    void IEngineModule.OnInput()
    {
        if (IsDone) return;
        try
        {
            Tick();
            _failures = 0;
        }
        catch (Exception ex)
        {
            // Never into the game: drop what is held, note it, and look again next frame.
            _hands.ReleaseAll();
            if (++_failures <= 3) Log.Error($"autopilot: {ex.Message}");
            if (_failures > 600) { Log.Error("autopilot: giving up"); Phase = AutopilotPhase.Done; }
        }
    }

    private void Tick()
    {
        float udt = _engine.Clock.UnscaledDeltaTime;
        _phaseTime += udt;

        // A press in progress: down this frame, up the next, then a moment for the screen to react.
        if (_hands.FinishPending())
        {
            _settle = Options.SettleSeconds;
            return;
        }

        var phase = Decide(udt);
        if (phase != Phase)
        {
            if (Phase == AutopilotPhase.Driving) NoteEndOfDriving();
            Log.Info($"autopilot: {phase}{(phase == AutopilotPhase.Driving ? " level " + (LevelIndex() + 1) : "")}");
            Phase = phase;
            _phaseTime = 0;
        }
        else if (_phaseTime > TimeoutFor(phase, LevelIndex()))
        {
            // Nothing to force: say where it is stuck and keep looking.
            _phaseTime = 0;
            Log.Warning($"autopilot: still in {phase} after {TimeoutFor(phase, LevelIndex()):0} s; on screen: {_screen.Describe()}");
        }
        if (Phase == AutopilotPhase.Done)
        {
            _hands.ReleaseAll();
            Log.Info("autopilot: done");
            if (Options.QuitWhenDone) _engine.Quit();
        }
    }

    /// <summary>Looks at the screen, acts once, and names the phase it is in.</summary>
    private AutopilotPhase Decide(float udt)
    {
        bool driving = false;
        try
        {
            if (_settle > 0) { _settle -= udt; return Phase; }
            _screen.Refresh();

            // Whatever covers the game comes first: the consent form, then a full-screen ad.
            if (_screen.Pressable("ConsentAccept") is { } consent) { _hands.Press(consent); return AutopilotPhase.Consent; }
            if (_screen.Find("ConsentForm") is not null) return AutopilotPhase.Consent;
            if (_screen.Find("FullScreenAd") is not null)
            {
                // Close only once it says so: a video closed early earns nothing.
                if (_screen.Pressable("AdClose") is { } close && CloseLabel(close) == "Close") _hands.Press(close);
                return AutopilotPhase.Advert;
            }

            var scene = _engine.Scenes.ActiveScene;
            if (!ReferenceEquals(scene, _scene)) { _scene = scene; _visit = null; _driver.Reset(); }
            switch (scene.BuildIndex)
            {
                case GameScenes.SplashIndex:
                    if (_screen.Pressable("Accept") is { } accept) _hands.Press(accept);
                    return AutopilotPhase.Splash;
                case GameScenes.MenuIndex:
                    return _menu.Step(_results);
                case GameScenes.LevelIndex:
                    var phase = Level(udt);
                    driving = phase == AutopilotPhase.Driving;
                    return phase;
                default:
                    return Phase;
            }
        }
        finally
        {
            if (!driving) _hands.HoldKeys(null);
        }
    }

    // ---- the level -----------------------------------------------------------------------------

    private int LevelIndex()
    {
        var handler = GamePlayHandler.Instance;
        return handler.IsLive() ? handler!.levelNumber : 0;
    }

    private AutopilotPhase Level(float udt)
    {
        var handler = GamePlayHandler.Instance;
        var ui = UIManager.Instance;
        if (!handler.IsLive() || !ui.IsLive()) return AutopilotPhase.Loading;
        if (Shown(handler!.Loading)) return AutopilotPhase.Loading;

        if (Shown(ui!.buttonPanel)) return (_visit ??= new ResultScreenVisit(_screen, _hands, Options, _results)).Step(ui, udt);
        if (Shown(ui.GameOverPanel) || handler.finishes || handler.fail) return AutopilotPhase.Finishing;

        if (_screen.Pressable("OkButton") is { } ok) { _hands.Press(ok); return Phase; }
        if (Shown(handler.PausePanel) && _screen.Pressable("ResumeButton") is { } resume) { _hands.Press(resume); return Phase; }

        if (Shown(handler.ObjectivePanel))
        {
            if (_screen.Pressable("PlayButton") is { } play) _hands.Press(play);
            return AutopilotPhase.Objective;
        }

        var timer = LevelTimer.Instance;
        if (timer.IsLive() && timer!.isTimer && Shown(handler.ActivePlayerCar))
        {
            if (_tutorial.Step(udt)) return AutopilotPhase.Driving;
            var tracker = LevelPlayHandler._Instance.IsLive() ? LevelPlayHandler._Instance : null;
            _driver.Drive(handler, tracker, _engine.Clock.FrameDeltaTime);
            _hands.HoldKeys(_driver.Keys);
            return AutopilotPhase.Driving;
        }
        // Before play the intro runs; after it, the completion camera.
        return Phase is AutopilotPhase.Driving or AutopilotPhase.Finishing ? AutopilotPhase.Finishing : AutopilotPhase.Intro;
    }

    private static void NoteEndOfDriving()
    {
        var handler = GamePlayHandler.Instance;
        if (!handler.IsLive()) return;
        var truck = handler!.ActivePlayerCar;
        if (truck is null || !truck.IsAlive) Log.Info("autopilot: the truck was wrecked");
        else if (truck.GetComponent<PlayerTriggerController>() is { } contacts)
            Log.Info($"autopilot: done driving with {contacts.totalHealth:0}% health, {handler.remainingEnemy} enemies left, {LevelTimer.Instance?.timer ?? 0:0} s on the clock");
    }

    private static string? CloseLabel(Selectable close)
        => close.SceneObject.Transform.Find("Label")?.SceneObject.GetComponent<Text>()?.Value;

    private static bool Shown(SceneObject? obj) => obj is not null && obj.IsAlive && obj.ActiveInHierarchy;
}
