using System.Globalization;
using System.Text.Json;
using Crushfield.EndToEnd.Tests.Window;
using Crushfield.Platform.Storage;

namespace Crushfield.EndToEnd.Tests.Game;

/// <summary>
/// A newcomer with a keyboard only, in the real window: from a fresh data folder through consent,
/// the profile wizard, the menus, the garage, mode, weather and level 1, PLAY, driving, a pause
/// in which nothing moves, and back to the road. Every press goes to the control the game
/// focused by itself or that Tab reached; keys are tapped both briefly (10 ms, shorter than a
/// frame) and held (90 ms). The --ui-dump file tells the focus, the level clock and the truck's place.
/// </summary>
[Collection("desktop")]
[Trait("Category", "Slow")] // a real window: left out of the quick run (--filter "Category!=Slow")
public sealed class KeyboardRunTests(DisplayFixture display)
{
    private const int StepTimeoutMs = 30_000;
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
            // No advert fills: an interstitial closing mid-pause would set the clock going again, which is the
            // pause's own business; here only the keys are under test.
            using (var game = new GameProcess(["--data-dir", data, "--size", "1280x720", "--mute", "--ui-dump", dump, "--ads", "fill=0",
                       "--screenshot-dir", shots ?? failures], Display))
            {
                string at = "start";
                void Shot() { if (shots is not null) Screenshot(game); }
                try
                {
                    // Consent: the accept button has the focus from the start.
                    at = "consent";
                    WaitForFocus(game, dump, "ConsentAccept", answerConsent: false);
                    Shot();
                    Tap("Return");

                    // The wizard opens on NEXT; Tab goes round to the name, typing fills it.
                    at = "wizard";
                    WaitForFocus(game, dump, "WizardNext");
                    TabUntil(game, dump, "NameInput");
                    Shot();
                    TypeText("Keyboard");
                    Tap("Tab");
                    WaitForFocus(game, dump, "AgeInput");
                    TypeText("21");
                    Tap("Tab");
                    for (int page = 1; page < 5; page++) EnterOn(game, dump, "WizardNext");
                    EnterOn(game, dump, "SAVE");

                    at = "menus";
                    EnterOn(game, dump, "PLAY");
                    WaitForFocus(game, dump, "CONTINUE");
                    Shot();
                    EnterOn(game, dump, "CONTINUE");
                    EnterOn(game, dump, "CustomiseNext");
                    EnterOn(game, dump, "DEMOLITION");
                    EnterOn(game, dump, "WeatherNext");
                    EnterOn(game, dump, "LevelButton");

                    at = "level 1";
                    WaitUntil(game, () => Latest(dump)?.Scene == "GamePlay", "level 1 never loaded");
                    EnterOn(game, dump, "PlayButton", timeoutMs: 90_000); // after the intro and the typed objective

                    at = "driving";
                    var start = WaitForTruck(game, dump);
                    Hold("w", 1.6);
                    WaitUntil(game, () => Latest(dump)?.Level is { X: not null } l && Distance(l, start) > 2, "holding W did not move the truck");
                    Shot();

                    at = "pause";
                    Tap("p");
                    WaitForFocus(game, dump, "ResumeButton");
                    Shot();
                    Thread.Sleep(500);
                    var paused = Latest(dump)!.Level!;
                    Thread.Sleep(5000);
                    var later = Latest(dump)!.Level!;
                    Assert.Equal(paused.Clock, later.Clock);
                    Assert.True(Distance(later, paused) < 0.01, $"the truck moved while paused: {paused} -> {later}");

                    // The back key presses RESUME, and the level runs again.
                    at = "resume";
                    Tap("Escape");
                    WaitUntil(game, () => Latest(dump)?.Level?.Clock < paused.Clock, "the clock did not run again after resuming");
                    Assert.False(game.HasExited, "the game quit");
                }
                catch (Exception ex) when (ex is TimeoutException or Xunit.Sdk.XunitException)
                {
                    Screenshot(game);
                    throw new Xunit.Sdk.XunitException($"stuck at '{at}': {ex.Message}\nscreenshot in {failures}\nlast state: {File.ReadLines(dump).LastOrDefault()}\n{game.Output}\n{game.Errors}");
                }
            }
            var saved = PreferenceStore.OpenIn(data);
            Assert.Equal("Keyboard", saved.GetString("playerName"));
            Assert.Equal("21", saved.GetString("playerAge"));
        }
        finally { try { Directory.Delete(data, true); } catch (IOException) { } }
    }

    private sealed record LevelState(float? Clock, float? X, float? Z);
    private sealed record Snapshot(string? Scene, string? Focus, LevelState? Level, List<string> Controls);

    private static Snapshot? Latest(string dump)
    {
        if (!File.Exists(dump)) return null;
        string? last;
        try { last = File.ReadLines(dump).LastOrDefault(l => l.EndsWith('}')); }
        catch (IOException) { return null; }
        if (last is null) return null;
        using var doc = JsonDocument.Parse(last);
        var root = doc.RootElement;
        LevelState? level = null;
        if (root.TryGetProperty("level", out var l) && l.ValueKind == JsonValueKind.Object)
            level = new LevelState(Number(l, "clock"), Number(l, "x"), Number(l, "z"));
        var controls = root.GetProperty("controls").EnumerateArray().Select(c => c.GetProperty("name").GetString()!).ToList();
        return new Snapshot(root.GetProperty("scene").GetString(), root.GetProperty("focus").GetString(), level, controls);
    }

    private static float? Number(JsonElement o, string name)
        => o.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetSingle() : null;

    private static float Distance(LevelState a, LevelState b)
        => MathF.Sqrt(MathF.Pow((a.X ?? 0) - (b.X ?? 0), 2) + MathF.Pow((a.Z ?? 0) - (b.Z ?? 0), 2));

    private static LevelState WaitForTruck(GameProcess game, string dump)
    {
        LevelState? state = null;
        WaitUntil(game, () => (state = Latest(dump)?.Level) is { X: not null }, "no truck in the level");
        return state!;
    }

    /// <summary>
    /// Waits for the game to put the focus on a control by itself. An advert or the consent form
    /// may come between any two screens: Enter answers it, as a keyboard player would.
    /// </summary>
    private void WaitForFocus(GameProcess game, string dump, string control, bool answerConsent = true, int timeoutMs = StepTimeoutMs)
    {
        var until = Environment.TickCount64 + timeoutMs;
        while (Environment.TickCount64 < until)
        {
            var focus = Latest(dump)?.Focus;
            if (focus == control) return;
            if (focus == "AdClose" || (answerConsent && focus == "ConsentAccept"))
            {
                Tap("Return");
                WaitUntil(game, () => Latest(dump)?.Focus != focus, null, 3_000);
                continue;
            }
            if (game.HasExited) throw new TimeoutException($"the game exited waiting for '{control}'");
            Thread.Sleep(50);
        }
        throw new TimeoutException($"the focus never came to '{control}' within {timeoutMs / 1000} s (it is on '{Latest(dump)?.Focus}')");
    }

    private void EnterOn(GameProcess game, string dump, string control, int timeoutMs = StepTimeoutMs)
    {
        WaitForFocus(game, dump, control, timeoutMs: timeoutMs);
        int before = Lines(dump);
        Tap("Return");
        // Most presses change the screen; this wait is short and never fails.
        WaitUntil(game, () => Lines(dump) > before, null, 2_000);
    }

    private void TabUntil(GameProcess game, string dump, string control)
    {
        for (int i = 0; i < 20; i++)
        {
            if (Latest(dump)?.Focus == control) return;
            string? from = Latest(dump)?.Focus;
            Tap("Tab");
            WaitUntil(game, () => Latest(dump)?.Focus != from, null, 1_500);
        }
        throw new TimeoutException($"Tab never reached '{control}' (the focus is on '{Latest(dump)?.Focus}')");
    }

    private static int Lines(string dump)
    {
        try { return File.Exists(dump) ? File.ReadLines(dump).Count() : 0; }
        catch (IOException) { return 0; }
    }

    /// <summary>Waits for <paramref name="done"/>; past the timeout, fails with <paramref name="failure"/> (or just returns without one).</summary>
    private static void WaitUntil(GameProcess game, Func<bool> done, string? failure, int timeoutMs = StepTimeoutMs)
    {
        var until = Environment.TickCount64 + timeoutMs;
        while (!done())
        {
            if (Environment.TickCount64 > until) { if (failure is null) return; throw new TimeoutException(failure); }
            if (game.HasExited) throw new TimeoutException($"the game exited: {failure}");
            Thread.Sleep(50);
        }
    }

    /// <summary>Every other press is a tap shorter than a frame, the rest are held a little; both must count.</summary>
    private void Tap(string key)
    {
        double hold = _presses++ % 2 == 0 ? 0.01 : 0.09;
        Xdotool("keydown", key, "sleep", hold.ToString(CultureInfo.InvariantCulture), "keyup", key);
    }

    private void Hold(string key, double seconds)
        => Xdotool("keydown", key, "sleep", seconds.ToString(CultureInfo.InvariantCulture), "keyup", key);

    private void TypeText(string text) => Xdotool("type", "--delay", "60", text);

    private void Xdotool(params string[] actions) =>
        Assert.Equal(0, Tools.Run("xdotool", Display, ["search", "--sync", "--name", "^Crushfield$", "windowfocus", "--sync", "%1", .. actions]));

    private void Screenshot(GameProcess game)
    {
        if (game.HasExited) return;
        Xdotool("key", "F12");
        game.WaitForLine("screenshot saved", 5_000);
    }
}
