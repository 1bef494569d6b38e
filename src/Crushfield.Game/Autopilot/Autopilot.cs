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
using LevelTimer = Crushfield.Game.Presentation.Timer;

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
    private static readonly Key[] DrivingKeys = [Key.W, Key.S, Key.A, Key.D, Key.LeftShift];

    private readonly Engine _engine;
    private readonly ScreenLook _screen;
    private readonly LevelDriver _driver = new();
    private readonly List<AutopilotResult> _results = new();

    private Vector2? _pressAt;
    private float _settle;
    private string? _typePending;
    private bool _nameTyped;
    private float _phaseTime;
    private int _failures;
    private Scene? _scene;
    private ResultVisit? _visit;
    private float _tutorialTime;

    private Autopilot(Engine engine, AutopilotOptions options)
    {
        _engine = engine;
        Options = options;
        _screen = new ScreenLook(engine);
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
            ReleaseAll();
            if (++_failures <= 3) Log.Error($"autopilot: {ex.Message}");
            if (_failures > 600) { Log.Error("autopilot: giving up"); Phase = AutopilotPhase.Done; }
        }
    }

    private sealed class ResultVisit
    {
        public bool Recorded;
        public bool DoubleAsked;
        public bool Doubled;
        public float DoubleWait;
        public bool Left;
        public float SinceLeft;
        public AutopilotResult? Result;
    }

    private void Tick()
    {
        var input = _engine.Input;
        float udt = _engine.Clock.UnscaledDeltaTime;
        _phaseTime += udt;

        // A press in progress: down this frame, up the next, then a moment for the screen to react.
        if (_pressAt is { } at)
        {
            input.PointerPosition = at;
            input.SetMouseButton(0, false);
            ApplyKeys(null);
            _pressAt = null;
            _settle = Options.SettleSeconds;
            return;
        }
        if (_typePending is { } text)
        {
            input.AddTypedText(text);
            _typePending = null;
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
            ReleaseAll();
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
            if (_screen.Pressable("ConsentAccept") is { } consent) { Press(consent); return AutopilotPhase.Consent; }
            if (_screen.Find("ConsentForm") is not null) return AutopilotPhase.Consent;
            if (_screen.Find("FullScreenAd") is not null)
            {
                // Close only once it says so: a video closed early earns nothing.
                if (_screen.Pressable("AdClose") is { } close && CloseLabel(close) == "Close") Press(close);
                return AutopilotPhase.Advert;
            }

            var scene = _engine.Scenes.ActiveScene;
            if (!ReferenceEquals(scene, _scene)) { _scene = scene; _visit = null; _driver.Reset(); }
            switch (scene.BuildIndex)
            {
                case GameScenes.SplashIndex:
                    if (_screen.Pressable("Accept") is { } accept) Press(accept);
                    return AutopilotPhase.Splash;
                case GameScenes.MenuIndex:
                    return Menu();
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
            if (!driving) ApplyKeys(null);
        }
    }

    // ---- menus ---------------------------------------------------------------------------------

    private static readonly (string Copy, Key Key)[] TutorialSteps =
        [("TutorialGAS", Key.W), ("TutorialBRAKE", Key.S), ("TutorialRIGHT", Key.D), ("TutorialLEFT", Key.A), ("TutorialNOS", Key.LeftShift)];

    private static readonly string[] PopUpCloses = ["VideoOk", "NotEnoughClose", "ExitNo", "SettingsBack", "CareerBack", "RewardsBack"];

    // The panel chain in the order a player walks it.
    private static readonly string[] ChainButtons = ["PLAY", "CONTINUE", "CustomiseNext", "DEMOLITION", "WeatherNext"];

    private AutopilotPhase Menu()
    {
        if (_screen.Shown("LoadingPanel")) return AutopilotPhase.Loading;
        if (Options.StopAfterLastLevel && _results.Count > 0 && _results[^1] is { Complete: true } last
            && last.Level >= Content.Level.LevelDefinitions.Count - 1)
            return AutopilotPhase.Done;

        foreach (var name in PopUpCloses)
            if (_screen.Pressable(name) is { } close) { Press(close); return AutopilotPhase.Menu; }

        if (Wizard()) return AutopilotPhase.Menu;

        foreach (var name in ChainButtons)
            if (_screen.Pressable(name) is { } next) { Press(next); return AutopilotPhase.Menu; }

        // The garage showing a truck that is not ours: back to one that is.
        if (_screen.Shown("BUY") && _screen.Pressable("Previous") is { } previous) { Press(previous); return AutopilotPhase.Menu; }

        if (HighestLevelButton() is { } level) { Press(level); return AutopilotPhase.Loading; }
        return AutopilotPhase.Menu;
    }

    /// <summary>The first-visit profile wizard: a name, then next through the pages, then save.</summary>
    private bool Wizard()
    {
        if (_screen.Pressable("SAVE") is { } save) { Press(save); return true; }
        var next = _screen.Pressable("WizardNext");
        if (next is null) return false;
        if (!_nameTyped && _screen.Pressable("NameInput") is { } field)
        {
            Press(field);
            _typePending = Options.PlayerName;
            _nameTyped = true;
            return true;
        }
        Press(next);
        return true;
    }

    /// <summary>The level grid's button for the highest level the player may start.</summary>
    private Selectable? HighestLevelButton()
    {
        Selectable? best = null;
        int bestLevel = -1;
        foreach (var b in _screen.Controls("LevelButton"))
        {
            if (!_screen.CanPress(b)) continue;
            var label = b.SceneObject.Transform.Find("Number")?.SceneObject.GetComponent<Text>();
            int level = ScreenLook.Number(label) ?? 0;
            if (level > bestLevel) { bestLevel = level; best = b; }
        }
        return best;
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

        if (Shown(ui!.buttonPanel)) return Result(handler, ui, udt);
        if (Shown(ui.GameOverPanel) || handler.finishes || handler.fail) return AutopilotPhase.Finishing;

        if (_screen.Pressable("OkButton") is { } ok) { Press(ok); return Phase; }
        if (Shown(handler.PausePanel) && _screen.Pressable("ResumeButton") is { } resume) { Press(resume); return Phase; }

        if (Shown(handler.ObjectivePanel))
        {
            if (_screen.Pressable("PlayButton") is { } play) Press(play);
            return AutopilotPhase.Objective;
        }

        var timer = LevelTimer.Instance;
        if (timer.IsLive() && timer!.isTimer && Shown(handler.ActivePlayerCar))
        {
            if (Tutorial(udt)) return AutopilotPhase.Driving;
            var tracker = LevelPlayHandler._Instance.IsLive() ? LevelPlayHandler._Instance : null;
            _driver.Drive(handler, tracker, _engine.Clock.FrameDeltaTime);
            ApplyKeys(_driver.Keys);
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

    /// <summary>
    /// The first level's guided tutorial, followed as a newcomer would: tap the control each hint
    /// points at (gas, brake, right, left, nitrous), then press the closing shield. Skipped if it
    /// drags on. True while the tutorial has the controls.
    /// </summary>
    private bool Tutorial(float udt)
    {
        var tutorial = TutorialScript._instance;
        if (!tutorial.IsLive() || !tutorial!.IsGuiding) { _tutorialTime = 0; return false; }
        _tutorialTime += udt;
        if (_screen.Pressable("TutorialSHIELD") is { } shield) { Press(shield); return true; }
        if (_tutorialTime > 45f && _screen.Pressable("SkipTutorialButton") is { } skip)
        {
            Log.Info("autopilot: skipping the tutorial");
            Press(skip);
            return true;
        }
        // The step being taught is the first stand-in still up that takes presses; learned ones go away.
        Key? key = null;
        foreach (var (name, k) in TutorialSteps)
            if (_screen.Find(name)?.GetComponent<Button>() is { } copy && copy.IsInteractable()) { key = k; break; }
        // A tap, not a hold: a fresh press each second until the step moves on.
        bool down = key is not null && _tutorialTime % 1f < 0.3f;
        ApplyKeys(down ? new HashSet<Key> { key!.Value } : null);
        return true;
    }

    /// <summary>The result screen: read it, maybe take the double reward, then next (or restart after a failure).</summary>
    private AutopilotPhase Result(GamePlayHandler handler, UIManager ui, float udt)
    {
        var visit = _visit ??= new ResultVisit();
        if (!visit.Recorded)
        {
            visit.Recorded = true;
            visit.Result = Read(ui, doubled: false);
            Log.Info($"autopilot: level {visit.Result.Level + 1} {(visit.Result.Complete ? "complete" : "failed")}, "
                + $"earned {visit.Result.LevelEarning} + {visit.Result.HitEarning} = {visit.Result.TotalEarning}");
        }

        if (ui.isComplete && Options.TakeDoubleReward && !visit.DoubleAsked && _screen.Pressable(ui.DoubleRewardButton) is { } twice)
        {
            visit.DoubleAsked = true;
            Press(twice);
            return AutopilotPhase.Result;
        }
        if (visit.DoubleAsked && !visit.Doubled)
        {
            // The reward counts up for two seconds, then the restart button takes the button's place.
            if (Shown(ui.RestartButton) && !Shown(ui.DoubleRewardButton)) visit.Doubled = true;
            else if (_screen.Pressable("OkButton") is { } ok) { Press(ok); visit.DoubleWait = float.MaxValue; return AutopilotPhase.Result; }
            else if ((visit.DoubleWait += udt) < 30f) return AutopilotPhase.Result;
        }

        var go = ui.isComplete ? _screen.Pressable(ui.NextButtonComplete) : null;
        go ??= _screen.Pressable(ui.RestartButton);
        if (go is null) return AutopilotPhase.Result;
        if (visit.Left)
        {
            // Pressed already and still here: press again now and then, but count the screen once.
            if ((visit.SinceLeft += udt) > 3f) { visit.SinceLeft = 0; Press(go); }
            return AutopilotPhase.Result;
        }
        var result = visit.Result! with { Doubled = visit.Doubled, CoinsShown = ScreenLook.Number(ui.gameTotalEarningText) ?? 0 };
        _results.Add(result);
        visit.Left = true;
        Press(go);
        return AutopilotPhase.Loading;
    }

    private static AutopilotResult Read(UIManager ui, bool doubled)
    {
        bool complete = ui.isComplete;
        int Value(Text? t) => ScreenLook.Number(t) ?? 0;
        return complete
            ? new AutopilotResult(ui.CurrentLevel, true, Value(ui.levelEarningTextC), Value(ui.HitEarningTextC), Value(ui.totallevelEarningTextC),
                Value(ui.doubleReawrdtext), doubled, Value(ui.gameTotalEarningText))
            : new AutopilotResult(ui.CurrentLevel, false, Value(ui.levelEarningTextF), Value(ui.HitEarningTextF), Value(ui.totallevelEarningTextF),
                0, false, Value(ui.gameTotalEarningText));
    }

    // ---- hands ---------------------------------------------------------------------------------

    /// <summary>Moves the pointer to the control's centre and presses; the release follows next frame.</summary>
    private void Press(Selectable control)
    {
        var rt = control.SceneObject.GetComponent<RectTransform>();
        if (rt is null) return;
        var at = rt.ScreenCenter;
        _pressAt = at;
        _engine.Input.PointerPosition = at;
        _engine.Input.SetMouseButton(0, true);
    }

    private void ApplyKeys(IReadOnlySet<Key>? held)
    {
        var input = _engine.Input;
        foreach (var key in DrivingKeys) input.SetKey(key, held is not null && held.Contains(key));
    }

    private void ReleaseAll()
    {
        ApplyKeys(null);
        if (_pressAt is not null) { _engine.Input.SetMouseButton(0, false); _pressAt = null; }
    }

    private static string? CloseLabel(Selectable close)
        => close.SceneObject.Transform.Find("Label")?.SceneObject.GetComponent<Text>()?.Value;

    private static bool Shown(SceneObject? obj) => obj is not null && obj.IsAlive && obj.ActiveInHierarchy;
}
