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
                var window = new WindowDriver(Display, game, dump);
                try
                {
                    window.Press(Path1, shots is null ? null : _ => window.Screenshot());
                    window.At = "GamePlay";
                    window.WaitUntil(() => window.Latest()?.Scene == "GamePlay", "level 1 never loaded");
                    if (shots is not null) { Thread.Sleep(1500); window.Screenshot(); }
                }
                catch (Exception ex) when (ex is TimeoutException or Xunit.Sdk.XunitException)
                {
                    window.Screenshot();
                    throw new Xunit.Sdk.XunitException($"stuck at '{window.At}': {ex.Message}\nscreenshot in {failures}\nlast controls: {File.ReadLines(dump).LastOrDefault()}\n{game.Output}\n{game.Errors}");
                }
            }

            var profile = PreferenceStore.OpenIn(data);
            Assert.Equal("Newcomer", profile.GetString("playerName"));
            Assert.Equal(0, profile.GetInt("UnlockedLevelDemolition"));

            // The same player comes back and lets the autopilot play the level it chose.
            using (var pilot = new GameProcess(["--data-dir", data, "--size", "1280x720", "--mute", "--autopilot", "1", "--screenshot-dir", failures], Display))
            {
                // The autopilot gives up on a stuck phase by itself; this bound only has to outlast a
                // loaded machine, where the window plays slower than real time.
                int code = pilot.WaitForExit(600_000);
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
}
