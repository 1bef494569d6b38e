/*
 * Lists the game's screens by name, each with a delegate that drives a fresh test host to it, so
 * audits can reach the same state repeatedly. The helpers stack: Boot sets up ads and scenes, Menu
 * and Level load a scene on top of it, and Play and Win carry a level further. Pointer input goes
 * through Press, which calls CloseAds to clear overlays before it looks for its control. Waits are
 * counted in host steps and mostly end in an assertion, so a broken road fails where it breaks.
 * Boot replaces the static ad settings and does not put them back; the test classes save and
 * restore them.
 */
using Crushfield.Game.Content;
using Crushfield.Game.Core;
using Crushfield.Game.Level;
using Crushfield.Game.Menus;
using Crushfield.Game.Presentation;
using Crushfield.Game.SaveData;
using Crushfield.Platform.AdsSdk;
using Crushfield.Platform.Hosting;
using Crushfield.Platform.Objects;
using Crushfield.Platform.UI;
using Crushfield.Platform.Vehicles;

namespace Crushfield.Game.Tests.Audit;

/// <summary>A screen state of the game and the road to it from a fresh host.</summary>
public sealed record AuditScreen(string Name, Action<TestHost> Reach)
{
    /// <summary>
    /// Replaces the record's generated text, which would print the delegate as well.
    /// </summary>
    public override string ToString() => Name;
}

/// <summary>
/// Every screen a player can reach, each reached from scratch through pointer presses (the
/// level's result screens are forced by reporting the level's outcome, as its missions would).
/// </summary>
internal static class AuditScreens
{
    /// <summary>
    /// The names serve as keys: theories pass only the name and look the screen up again, so each
    /// must be unique. Every road starts with Boot, directly or through Menu, Level or Play,
    /// because a host is used for one screen only. A longer road repeats the presses of the shorter
    /// one before it, so renaming a control such as "CustomiseNext" breaks each later screen that
    /// passes through it.
    /// </summary>
    public static readonly AuditScreen[] All =
    [
        new("splash", h => { Boot(h); h.Engine.Scenes.LoadImmediately(GameScenes.SplashIndex); h.Step(10); }),
        new("consent form", h => { Boot(h, consent: true); GameDataKeys.FirstInstall.Set(1); h.Engine.Scenes.LoadImmediately(GameScenes.MenuIndex); h.StepUntil(() => Overlay(h, "ConsentAccept") is not null, 300); h.Step(2); }),
        new("wizard name", h => Menu(h, firstVisit: true)),
        new("wizard gender", h => { Menu(h, firstVisit: true); Press(h, "NameInput"); UiTestDriver.Type(h, "Bot"); Press(h, "WizardNext"); }),
        new("wizard photo", h => { Menu(h, firstVisit: true); Press(h, "WizardNext"); Press(h, "WizardNext"); }),
        new("wizard last page", h => { Menu(h, firstVisit: true); Press(h, "WizardNext"); Press(h, "WizardNext"); Press(h, "WizardNext"); }),
        new("wizard save", h => { Menu(h, firstVisit: true); for (int i = 0; i < 4; i++) Press(h, "WizardNext"); }),
        new("main menu", h => Menu(h)),
        new("exit pop-up", h => { Menu(h); Press(h, "HeaderBack"); }),
        new("settings", h => { Menu(h); Press(h, "SETTINGS"); }),
        new("career", h => { Menu(h); Press(h, "CAREER"); }),
        new("daily rewards", h => { Menu(h); Press(h, "DAILY REWARDS"); }),
        new("edit profile", h => { Menu(h); Press(h, "EDIT PROFILE"); }),
        new("video not ready", h => { Menu(h, showError: "not ready"); Press(h, "FreeCoins"); }),
        new("rewarded video", h => { Menu(h); Press(h, "HeaderFreeCoins", closeAds: false); h.StepSeconds(9f); }),
        new("garage owned", h => { Menu(h); Press(h, "PLAY"); }),
        new("garage locked", h => { Menu(h); Press(h, "PLAY"); Press(h, "Next"); }),
        new("not enough coins", h => { Menu(h); Press(h, "PLAY"); Press(h, "Next"); Press(h, "BUY"); }),
        new("customisation", h => { Menu(h); Press(h, "PLAY"); Press(h, "CONTINUE"); }),
        new("customisation headlights", h => { Menu(h); Press(h, "PLAY"); Press(h, "CONTINUE"); Press(h, "HEADLIGHTS"); }),
        new("mode", h => { Menu(h); Press(h, "PLAY"); Press(h, "CONTINUE"); Press(h, "CustomiseNext"); }),
        new("weather", h => { Menu(h); Press(h, "PLAY"); Press(h, "CONTINUE"); Press(h, "CustomiseNext"); Press(h, "DEMOLITION"); }),
        new("level selection", h => { Menu(h); Press(h, "PLAY"); Press(h, "CONTINUE"); Press(h, "CustomiseNext"); Press(h, "DEMOLITION"); Press(h, "WeatherNext"); h.StepSeconds(1f); }),
        new("level intro", h => { Level(h); h.Step(30); }),
        new("level tutorial", h => { Level(h, level: 0); Objective(h); Press(h, "PlayButton"); Settle(h); }),
        new("level objective", h => { Level(h); Objective(h); }),
        new("level play", h => { Play(h); }),
        new("level pause", h => { Play(h); Press(h, "PauseButton"); }),
        new("level trucks", h => { Play(h); Press(h, "TruckButton"); }),
        new("level weathers", h => { Play(h); Press(h, "WeatherButton"); }),
        new("level look around", h => { Play(h); Press(h, "LookButton"); }),
        new("level video not ready", h => { Play(h); Press(h, "CameraButton"); }),
        new("level complete", h => { Play(h); Win(h); }),
        new("level failed", h => { Play(h); GamePlayHandler.Instance!.Fail(); Assert.True(h.StepUntil(() => Shown(UIManager.Instance!.buttonPanel), 600)); }),
    ];

    /// <summary>
    /// Single throws on an unknown name and on a duplicate one, so a mistake in the table can't
    /// quietly pick the wrong screen.
    /// </summary>
    public static AuditScreen Named(string name) => All.Single(s => s.Name == name);

    /// <summary>
    /// Must run before a scene is loaded by index, since it fills the host's scene registry.
    /// </summary>
    private static void Boot(TestHost h, bool consent = false, double fill = 1, string? showError = null)
    {
        // A new settings object is assigned on each call, so options left by an earlier screen
        // don't leak into this one.
        AdsSdkSettings.Current = new AdsSdkSettings { ConsentRequired = consent, FillRate = fill, ShowError = showError };
        GameScenes.Register(h.Engine.Scenes.Registry);
    }

    private static void Menu(TestHost h, bool firstVisit = false, double fill = 1, string? showError = null)
    {
        Boot(h, fill: fill, showError: showError);
        // Has to be stored before the menu scene loads; leaving it unset is what leads to the
        // first-visit wizard.
        if (!firstVisit) GameDataKeys.FirstInstall.Set(1);
        h.Engine.Scenes.LoadImmediately(GameScenes.MenuIndex);
        // Long enough for a rewarded video to load, so the video buttons are live.
        h.StepSeconds(2f);
        CloseAds(h);
        // Waits up to 1200 steps for the video button to become interactable. A missing button
        // counts as ready, so a screen without it does not time out. With a fill rate of 0 no
        // video could arrive, so the wait is skipped.
        if (fill > 0)
            Assert.True(h.StepUntil(() => UiTestDriver.Find<Button>(h, "HeaderFreeCoins") is not { } free || free.IsInteractable(), 60 * 20),
                "no rewarded video became ready");
        // An ad may have opened during the wait above, so the overlays are cleared a second time.
        CloseAds(h);
    }

    // The first level opens with the tutorial; the others show the plain driving screen.
    private static void Level(TestHost h, int level = 1)
    {
        // No ads filled, so nothing covers the level's own screens.
        Boot(h, fill: 0);
        // Creates the persistent objects in a small fixture scene first, because the lines below
        // already need DataManager.Instance.
        h.LoadFixture(_ => PersistentObjects.EnsureCreated(), "Boot");
        DataManager.Instance!.Current_Mode = 1;
        // Unlocked and current level are set alike, so the requested level is also the newest one
        // open, and both are in place before the level scene loads.
        DataManager.Instance!.Unlocked_Level_Demolition = level;
        DataManager.Instance!.Current_Level_Demolition = level;
        h.Engine.Scenes.LoadImmediately(GameScenes.LevelIndex);
        // One frame passes before the drivers are searched, so those created during it are
        // switched off too. The search includes inactive objects; a driver spawned later would
        // still run.
        h.Step();
        // Enemies stay parked, so nothing but the press changes the level.
        foreach (var root in h.Engine.Scenes.AllRoots())
            foreach (var ai in root.GetComponentsInChildren<AiDriver>(true))
                ai.Enabled = false;
    }

    /// <summary>
    /// Expects a freshly loaded level and presses nothing: the intro has to run out by itself,
    /// within 3600 steps.
    /// </summary>
    private static void Objective(TestHost h)
    {
        Assert.True(h.StepUntil(() => Shown(GamePlayHandler.Instance!.ObjectivePanel), 60 * 60), "objective panel never appeared");
        Settle(h);
    }

    /// <summary>Lets a view switch's fade clear, as a player would wait for it.</summary>
    private static void Settle(TestHost h)
    {
        // Without these steps the check below could pass before the fade had even begun.
        h.Step(2);
        Assert.True(h.StepUntil(() => !Shown(GamePlayHandler.Instance!.fadeInfadeOutPanel), 60 * 5), "the fade never cleared");
    }

    /// <summary>
    /// Uses Level's default of 1, because level 0 would put the tutorial after the play button.
    /// </summary>
    private static void Play(TestHost h)
    {
        Level(h);
        Objective(h);
        Press(h, "PlayButton");
        Settle(h);
    }

    /// <summary>
    /// Needs a level already in play. It meets the enemy, coin and destruction goals directly, then
    /// leaves the level to notice and finish.
    /// </summary>
    private static void Win(TestHost h)
    {
        var tracker = LevelPlayHandler._Instance!;
        var handler = GamePlayHandler.Instance!;
        foreach (var enemy in tracker.totalEnemies) enemy.SetActive(false);
        // The counter is written by hand, as the win must not depend on deactivated enemies being
        // counted.
        handler.remainingEnemy = 0;
        for (int i = 0; i < tracker.targetCoinsCollection; i++) tracker.CoinsCollection();
        while (!tracker.DestroyMission) tracker.DestructionCalculator();
        // Two waits in order: up to 2400 steps for the finish flag, then up to 600 for the result
        // buttons, so the message tells which stage hung.
        Assert.True(h.StepUntil(() => handler.finishes, 60 * 40), "the level never finished");
        Assert.True(h.StepUntil(() => Shown(UIManager.Instance!.buttonPanel), 60 * 10), "the result buttons never appeared");
    }

    /// <summary>
    /// Null counts as not shown, so a wait can start before the panel exists.
    /// </summary>
    public static bool Shown(SceneObject? o) => o is not null && o.ActiveInHierarchy;

    private static Button? Overlay(TestHost h, string name) => UiTestDriver.Find<Button>(h, name);

    /// <summary>Presses a control once it can be pressed (interactable, uncovered), closing ads in the way.</summary>
    public static void Press(TestHost h, string name, bool closeAds = true)
    {
        // Each attempt closes ads, waits and clicks; another follows when an ad got in the way or
        // the click did not land. After five the press fails as covered.
        for (int attempt = 0; attempt < 5; attempt++)
        {
            if (closeAds) CloseAds(h);
            // Waits up to 600 steps. A control without a Selectable is taken as interactable and
            // only has to be reachable.
            bool pressable = h.StepUntil(() => UiTestDriver.Find<RectTransform>(h, name) is { } rt
                && (rt.SceneObject.GetComponent<Selectable>()?.IsInteractable() ?? true)
                && UiTestDriver.IsReachable(h.Engine, rt), 600);
            // An ad that opened during the wait explains the timeout, so the next attempt closes
            // it instead of failing here.
            if (!pressable && closeAds && Overlay(h, "AdClose") is not null) continue;
            Assert.True(pressable, $"'{name}' never became pressable; on screen: {string.Join(", ", UiTestDriver.VisibleButtons(h.Engine))}");
            if (UiTestDriver.Click(h, UiTestDriver.Find<RectTransform>(h, name)!)) return;
        }
        Assert.Fail($"'{name}' stayed covered");
    }

    /// <summary>Answers a consent form and closes full-screen ads, as a player would.</summary>
    public static void CloseAds(TestHost h)
    {
        // Each round spends one click or one step, so an overlay that can't be closed ends the
        // loop after 1200 rounds without an error; Press then reports the covered control.
        for (int i = 0; i < 1200; i++)
        {
            var overlays = new[] { Overlay(h, "AdClose"), Overlay(h, "ConsentAccept") };
            if (overlays.All(o => o is null)) return;
            // An overlay may be present before its button can be pressed. Then nothing is picked
            // and a single frame passes before looking again.
            var open = overlays.FirstOrDefault(o => o is not null && o.IsInteractable() && UiTestDriver.IsReachable(h.Engine, o.RectTransform));
            if (open is not null) UiTestDriver.Click(h, open);
            else h.Step();
        }
    }
}
