using Crushfield.EndToEnd.Tests.Window;
using Crushfield.Platform.Storage;

namespace Crushfield.EndToEnd.Tests.Game;

/// <summary>A name with letters beyond Latin-1, typed in the real window, is saved and shown as typed.</summary>
[Collection("desktop")]
[Trait("Category", "Slow")] // a real window: left out of the quick run (--filter "Category!=Slow")
public sealed class PlayerNameTests(DisplayFixture display)
{
    private const string Name = "Zoë Łukasz Дима";

    private string Display => display.Display ?? throw new InvalidOperationException(display.SkipReason);

    [DesktopFact(Xdotool = true)]
    public void A_name_in_polish_and_russian_letters_is_saved_and_shown_as_typed()
    {
        var data = Directory.CreateTempSubdirectory("cf-name-").FullName;
        // The screenshot of the main menu with the name stays for a person to look at.
        var shots = Environment.GetEnvironmentVariable("CRUSHFIELD_E2E_SHOTS") ?? System.IO.Path.Combine(AppContext.BaseDirectory, "e2e-shots");
        var dump = System.IO.Path.Combine(data, "ui.jsonl");
        try
        {
            using (var game = new GameProcess(["--data-dir", data, "--size", "1280x720", "--mute", "--ui-dump", dump, "--screenshot-dir", shots], Display))
            {
                var window = new WindowDriver(Display, game, dump);
                try
                {
                    window.Press([
                        ("ConsentAccept", null),
                        ("NameInput", Name), ("AgeInput", "30"), ("WizardNext", null),
                        ("Male", null), ("WizardNext", null), ("WizardNext", null), ("WizardNext", null), ("SAVE", null),
                    ]);
                    window.WaitForControl("PLAY");
                    window.Screenshot();
                }
                catch (Exception ex) when (ex is TimeoutException or Xunit.Sdk.XunitException)
                {
                    window.Screenshot();
                    throw new Xunit.Sdk.XunitException($"stuck at '{window.At}': {ex.Message}\nscreenshots in {shots}\n{game.Output}\n{game.Errors}");
                }
                // The font that draws it has the letters: no warning about missing glyphs.
                Assert.DoesNotContain("lacks", game.Output);
                Assert.DoesNotContain("beyond the letters the UI draws", game.Output);
            }
            Assert.Equal(Name, PreferenceStore.OpenIn(data).GetString("playerName"));
        }
        finally { try { Directory.Delete(data, true); } catch (IOException) { } }
    }
}
