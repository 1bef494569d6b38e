using System.Globalization;
using System.Text.Json;
using Crushfield.EndToEnd.Tests.Window;
using Crushfield.Platform.Storage;

namespace Crushfield.EndToEnd.Tests.Game;

/// <summary>
/// A newcomer in the real window: clicks through consent, the profile wizard, the main menu,
/// garage, mode, weather and level choice into level 1; then the autopilot plays level 1 to its
/// result, and the saved data holds the coins and the next level.
/// </summary>
[Collection("desktop")]
[Trait("Category", "Slow")] // a real window: left out of the quick run (--filter "Category!=Slow")
public sealed class NewcomerRunTests(DisplayFixture display)
{
    private const int StepTimeoutMs = 30_000;
    private string Display => display.Display ?? throw new InvalidOperationException(display.SkipReason);

    // What a newcomer presses, in order; a name typed into a field goes with its control.
    private static readonly (string Control, string? Type)[] Path1 =
    [
        ("ConsentAccept", null),
        ("NameInput", "Newcomer"), ("AgeInput", "21"), ("WizardNext", null),
        ("Male", null), ("WizardNext", null),
        ("Photo1", null), ("WizardNext", null),
        ("Flag0", null), ("WizardNext", null),
        ("Logo0", null), ("SAVE", null),
        ("PLAY", null), ("CONTINUE", null), ("CustomiseNext", null),
        ("DEMOLITION", null), ("WeatherNext", null), ("LevelButton", null),
    ];

    [DesktopFact(Xdotool = true)]
    public void A_newcomer_clicks_into_level_one_and_the_autopilot_wins_it()
    {
        var data = Directory.CreateTempSubdirectory("cf-newcomer-").FullName;
        var failures = System.IO.Path.Combine(AppContext.BaseDirectory, "e2e-failures");
        var shots = Environment.GetEnvironmentVariable("CRUSHFIELD_E2E_SHOTS");
        var dump = System.IO.Path.Combine(data, "ui.jsonl");
        try
        {
            using (var game = new GameProcess(["--data-dir", data, "--size", "1280x720", "--mute", "--ui-dump", dump,
                       "--screenshot-dir", shots ?? failures], Display))
            {
                string? at = null;
                try
                {
                    foreach (var (control, type) in Path1)
                    {
                        at = control;
                        var rect = WaitForControl(game, dump, control);
                        if (shots is not null) Screenshot(game);
                        int before = Lines(dump);
                        Click(rect.X, rect.Y);
                        if (type is not null) Type(type);
                        // Most presses change what is on screen; a choice on a card may not, so this wait is short and never fails.
                        else WaitUntil(game, () => Lines(dump) > before, null, 2_000);
                    }
                    at = "GamePlay";
                    WaitUntil(game, () => Latest(dump)?.Scene == "GamePlay", "level 1 never loaded");
                    if (shots is not null) { Thread.Sleep(1500); Screenshot(game); }
                }
                catch (Exception ex) when (ex is TimeoutException or Xunit.Sdk.XunitException)
                {
                    Screenshot(game);
                    throw new Xunit.Sdk.XunitException($"stuck at '{at}': {ex.Message}\nscreenshot in {failures}\nlast controls: {File.ReadLines(dump).LastOrDefault()}\n{game.Output}\n{game.Errors}");
                }
            }

            var profile = PreferenceStore.OpenIn(data);
            Assert.Equal("Newcomer", profile.GetString("playerName"));
            Assert.Equal(0, profile.GetInt("UnlockedLevelDemolition"));

            // The same player comes back and lets the autopilot play the level it chose.
            using (var pilot = new GameProcess(["--data-dir", data, "--size", "1280x720", "--mute", "--autopilot", "1", "--screenshot-dir", failures], Display))
            {
                int code = pilot.WaitForExit(180_000);
                Assert.True(code == 0, $"exit {code}\n{pilot.Output}\n{pilot.Errors}");
                Assert.Contains("autopilot: level 1 complete", pilot.Output);
            }

            var saved = PreferenceStore.OpenIn(data);
            Assert.Equal(1, saved.GetInt("UnlockedLevelDemolition"));
            Assert.True(saved.GetInt("Earning") > 0, "no coins credited for level 1");
            Assert.Equal("Newcomer", saved.GetString("playerName"));
        }
        finally { try { Directory.Delete(data, true); } catch (IOException) { } }
    }

    private sealed record Snapshot(string? Scene, List<(string Name, int X, int Y)> Controls);

    private static Snapshot? Latest(string dump)
    {
        if (!File.Exists(dump)) return null;
        string? last;
        try { last = File.ReadLines(dump).LastOrDefault(l => l.EndsWith('}')); }
        catch (IOException) { return null; }
        if (last is null) return null;
        using var doc = JsonDocument.Parse(last);
        var root = doc.RootElement;
        var list = root.GetProperty("controls").EnumerateArray()
            .Select(c => (c.GetProperty("name").GetString()!, c.GetProperty("x").GetInt32() + c.GetProperty("w").GetInt32() / 2, c.GetProperty("y").GetInt32() + c.GetProperty("h").GetInt32() / 2))
            .ToList();
        return new Snapshot(root.GetProperty("scene").GetString(), list);
    }

    private static bool Shows(Snapshot? s, string control, (int X, int Y) at) =>
        s is not null && s.Controls.Any(c => c.Name == control && c.X == at.X && c.Y == at.Y);

    /// <summary>Waits for the control and for it to hold still (panels slide in), then returns its centre.</summary>
    private (int X, int Y) WaitForControl(GameProcess game, string dump, string control)
    {
        (int X, int Y) seen = (int.MinValue, int.MinValue);
        long stillSince = 0;
        var until = Environment.TickCount64 + StepTimeoutMs;
        while (Environment.TickCount64 < until)
        {
            var shown = Latest(dump);
            // A full-screen advert may come between any two screens: close it as a player would.
            if (shown?.Controls.FirstOrDefault(c => c.Name == "AdClose") is { Name: not null } ad)
            {
                Click(ad.X, ad.Y);
                WaitUntil(game, () => !Shows(Latest(dump), "AdClose", (ad.X, ad.Y)), "the advert did not close");
                continue;
            }
            var c = shown?.Controls.FirstOrDefault(c => c.Name == control);
            if (c is { Name: not null } hit)
            {
                if (seen != (hit.X, hit.Y)) { seen = (hit.X, hit.Y); stillSince = Environment.TickCount64; }
                else if (Environment.TickCount64 - stillSince > 400) return seen;
            }
            if (game.HasExited) throw new TimeoutException($"the game exited waiting for '{control}'");
            Thread.Sleep(50);
        }
        throw new TimeoutException($"'{control}' did not appear within {StepTimeoutMs / 1000} s");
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

    private void Click(int x, int y) =>
        Assert.Equal(0, Tools.Run("xdotool", Display, "search", "--sync", "--name", "^Crushfield$",
            "mousemove", "--window", "%1", x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture),
            "mousedown", "1", "sleep", "0.05", "mouseup", "1"));

    private void Type(string text) =>
        Assert.Equal(0, Tools.Run("xdotool", Display, "search", "--sync", "--name", "^Crushfield$",
            "windowfocus", "--sync", "%1", "type", "--delay", "60", text));

    private void Screenshot(GameProcess game)
    {
        if (game.HasExited) return;
        Tools.Run("xdotool", Display, "search", "--sync", "--name", "^Crushfield$", "windowfocus", "--sync", "%1", "key", "F12");
        game.WaitForLine("screenshot saved", 5_000);
    }
}
