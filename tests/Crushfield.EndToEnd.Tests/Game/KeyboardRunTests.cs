using Crushfield.EndToEnd.Tests.Window;
using Crushfield.Platform.Storage;

namespace Crushfield.EndToEnd.Tests.Game;

/// <summary>
/// A newcomer with a keyboard only, in the real window: from a fresh data folder through consent,
/// the profile wizard, the menus, the garage, mode, weather and level 1, PLAY, driving, a pause
/// by Escape in which nothing moves, back to the road by Escape, then home to the menu, where
/// Escape asks before quitting and the game goes on. Every press goes to the control the game
/// focused by itself or that Tab reached; keys are tapped both briefly (10 ms, shorter than a
/// frame) and held (90 ms). The --ui-dump file tells the focus, the level clock and the truck's place.
/// </summary>
[Collection("desktop")]
[Trait("Category", "Slow")] // a real window: left out of the quick run (--filter "Category!=Slow")
public sealed class KeyboardRunTests(DisplayFixture display)
{
    private string Display => display.Display ?? throw new InvalidOperationException(display.SkipReason);
    private int _presses;

    [DesktopFact(Xdotool = true)]
    public void A_newcomer_plays_into_level_one_by_keys_alone_and_a_pause_stops_the_clock_and_the_truck()
    {
        var data = Directory.CreateTempSubdirectory("cf-keys-").FullName;
        var failures = Path.Combine(AppContext.BaseDirectory, "e2e-failures");
        var shots = Environment.GetEnvironmentVariable("CRUSHFIELD_E2E_SHOTS");
        var dump = Path.Combine(data, "ui.jsonl");
        try
        {
            using (var game = new GameProcess(["--data-dir", data, "--size", "1280x720", "--mute", "--ui-dump", dump,
                       "--screenshot-dir", shots ?? failures], Display))
            {
                var window = new WindowDriver(Display, game, dump);
                void Shot() { if (shots is not null) window.Screenshot(); }
                try
                {
                    // Consent: the accept button has the focus from the start.
                    window.At = "consent";
                    WaitForFocus(window, "ConsentAccept", answerConsent: false);
                    Shot();
                    Tap(window, "Return");

                    // The wizard opens on NEXT; Tab goes round to the name, typing fills it.
                    window.At = "wizard";
                    WaitForFocus(window, "WizardNext");
                    TabUntil(window, "NameInput");
                    Shot();
                    window.Type("Keyboard");
                    Tap(window, "Tab");
                    WaitForFocus(window, "AgeInput");
                    window.Type("21");
                    Tap(window, "Tab");
                    // Each NEXT shows the next page, known by its first choice.
                    foreach (var page in new[] { "Male", "Photo0", "Flag0", "Logo0" })
                    {
                        EnterOn(window, "WizardNext");
                        window.WaitUntil(() => window.Latest()?.Controls.Any(c => c.Name == page) == true, $"NEXT did not lead to the page with '{page}'");
                    }
                    EnterOn(window, "SAVE");

                    window.At = "menus";
                    EnterOn(window, "PLAY");
                    WaitForFocus(window, "CONTINUE");
                    Shot();
                    EnterOn(window, "CONTINUE");
                    EnterOn(window, "CustomiseNext");
                    EnterOn(window, "DEMOLITION");
                    EnterOn(window, "WeatherNext");
                    EnterOn(window, "LevelButton");

                    window.At = "level 1";
                    window.WaitUntil(() => window.Latest()?.Scene == "GamePlay", "level 1 never loaded");
                    EnterOn(window, "PlayButton", timeoutMs: 90_000); // after the intro and the typed objective

                    window.At = "driving";
                    WindowDriver.LevelState? start = null;
                    window.WaitUntil(() => (start = window.Latest()?.Level) is { X: not null }, "no truck in the level");
                    window.Key("w", 1.6);
                    window.WaitUntil(() => window.Latest()?.Level is { X: not null } l && Distance(l, start!) > 2, "holding W did not move the truck");
                    Shot();

                    // The first-play tutorial holds the level clock: skip it by keys, then the clock runs.
                    window.At = "skip tutorial";
                    TabUntil(window, "SkipTutorialButton");
                    Tap(window, "Return");
                    window.WaitUntil(() => window.Latest()?.Level?.Clock < start!.Clock, "the clock did not run after the tutorial was skipped");

                    // Escape pauses; an advert the pause brings is closed by Enter like any other.
                    window.At = "pause";
                    Tap(window, "Escape");
                    WaitForFocus(window, "ResumeButton");
                    Shot();
                    Thread.Sleep(500);
                    var paused = window.Latest()!.Level!;
                    Thread.Sleep(5000);
                    var later = window.Latest()!.Level!;
                    Assert.Equal(paused.Clock, later.Clock);
                    Assert.True(Distance(later, paused) < 0.01, $"the truck moved while paused: {paused} -> {later}");

                    // Escape again presses RESUME, the pause's back button, and the level runs on.
                    window.At = "resume";
                    Tap(window, "Escape");
                    window.WaitUntil(() => window.Latest()?.Level?.Clock < paused.Clock, "the clock did not run again after resuming");

                    // Paused once more, HOME leads to the menu, where Escape asks before quitting (NO first) and Escape again answers no.
                    window.At = "quit question";
                    Tap(window, "Escape");
                    WaitForFocus(window, "ResumeButton");
                    TabUntil(window, "PauseHomeButton");
                    Tap(window, "Return");
                    WaitForFocus(window, "PLAY", timeoutMs: 60_000);
                    Tap(window, "Escape");
                    WaitForFocus(window, "ExitNo");
                    Shot();
                    Thread.Sleep(1000);
                    Assert.False(game.HasExited, "the game quit without asking");
                    Tap(window, "Escape");
                    WaitForFocus(window, "PLAY");
                    Assert.False(game.HasExited, "the game quit");
                }
                catch (Exception ex) when (ex is TimeoutException or Xunit.Sdk.XunitException)
                {
                    window.Screenshot();
                    throw new Xunit.Sdk.XunitException($"stuck at '{window.At}': {ex.Message}\nscreenshot in {failures}\nlast state: {File.ReadLines(dump).LastOrDefault()}\n{game.Output}\n{game.Errors}");
                }
            }
            var saved = PreferenceStore.OpenIn(data);
            Assert.Equal("Keyboard", saved.GetString("playerName"));
            Assert.Equal("21", saved.GetString("playerAge"));
        }
        finally { try { Directory.Delete(data, true); } catch (IOException) { } }
    }

    private static float Distance(WindowDriver.LevelState a, WindowDriver.LevelState b)
        => MathF.Sqrt(MathF.Pow((a.X ?? 0) - (b.X ?? 0), 2) + MathF.Pow((a.Z ?? 0) - (b.Z ?? 0), 2));

    /// <summary>
    /// Waits for the game to put the focus on a control by itself. An advert or the consent form
    /// may come between any two screens: Enter answers it, as a keyboard player would.
    /// </summary>
    private void WaitForFocus(WindowDriver window, string control, bool answerConsent = true, int timeoutMs = WindowDriver.StepTimeoutMs)
    {
        var until = Environment.TickCount64 + timeoutMs;
        while (Environment.TickCount64 < until)
        {
            var focus = window.Latest()?.Focus;
            if (focus == control) return;
            if (focus == "AdClose" || (answerConsent && focus == "ConsentAccept"))
            {
                Tap(window, "Return");
                window.WaitUntil(() => window.Latest()?.Focus != focus, null, 3_000);
                continue;
            }
            window.WaitUntil(() => false, null, 50); // a short wait that still notices the game ending
        }
        throw new TimeoutException($"the focus never came to '{control}' within {timeoutMs / 1000} s (it is on '{window.Latest()?.Focus}')");
    }

    private void EnterOn(WindowDriver window, string control, int timeoutMs = WindowDriver.StepTimeoutMs)
    {
        WaitForFocus(window, control, timeoutMs: timeoutMs);
        int changes = window.Changes;
        Tap(window, "Return");
        // Most presses change the screen; this wait is short and never fails.
        window.WaitUntil(() => window.Changes > changes, null, 2_000);
    }

    private void TabUntil(WindowDriver window, string control)
    {
        for (int i = 0; i < 20; i++)
        {
            string? from = window.Latest()?.Focus;
            if (from == control) return;
            Tap(window, "Tab");
            window.WaitUntil(() => window.Latest()?.Focus != from, null, 1_500);
        }
        throw new TimeoutException($"Tab never reached '{control}' (the focus is on '{window.Latest()?.Focus}')");
    }

    /// <summary>Every other press is a tap shorter than a frame, the rest are held a little; both must count.</summary>
    private void Tap(WindowDriver window, string key) => window.Key(key, _presses++ % 2 == 0 ? 0.01 : 0.09);
}
