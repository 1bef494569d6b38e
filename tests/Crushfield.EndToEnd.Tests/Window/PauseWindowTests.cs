/*
 * Drives the real window through xdotool and reads the result from the game's output and the
 * folders it writes to. One test moves focus to an xmessage window and back, comparing the clock
 * printed at pause with the one at resume. The other presses F12 and counts the files left behind.
 * Keys go to whichever window has focus, so FocusGame must come before Press.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Crushfield.EndToEnd.Tests.Window;

/// <summary>What only the real window shows: focus moving to another window, and the F12 key.</summary>
[Collection("desktop")]
[Trait("Category", "Slow")]
public sealed partial class PauseWindowTests(DisplayFixture display)
{
    private string Display => display.Display ?? throw new InvalidOperationException(display.SkipReason);

    private int Xdo(params string[] args) => Tools.Run("xdotool", Display, args);

    // Held over a few frames, as a person presses a key.
    private int Press(string key) => Xdo("keydown", key, "sleep", "0.1", "keyup", key);

    /// <summary>
    /// The anchored pattern keeps out windows whose title merely contains the name. Both --sync
    /// flags make xdotool wait, first for the window to exist and then for it to have focus.
    /// </summary>
    private void FocusGame() => Assert.Equal(0, Xdo("search", "--sync", "--name", "^Crushfield$", "windowfocus", "--sync", "%1"));

    /// <summary>
    /// Group 1 is the state and group 2 the clock; a line whose clock is not two digits, a colon
    /// and two digits does not match.
    /// </summary>
    [GeneratedRegex(@"level (paused|resumed), clock (\d\d:\d\d)")]
    private static partial Regex PauseLine();

    /// <summary>
    /// Searches the whole output so far, so it uses up no lines that WaitForLine needs. The latest
    /// match wins; null means there was none.
    /// </summary>
    private static string? ClockAt(GameProcess game, string state)
        => PauseLine().Matches(game.Output).Where(m => m.Groups[1].Value == state).Select(m => m.Groups[2].Value).LastOrDefault();

    [DesktopFact(Xdotool = true)]
    public void Another_window_taking_focus_pauses_the_level_and_focus_back_shows_no_ad_and_stays_paused()
    {
        // The attribute checks for a display and xdotool only, so a machine without xmessage fails
        // here with the reason instead of skipping.
        Assert.True(Tools.Find("xmessage") is not null, "needs xmessage for a second window");
        var dump = Path.Combine(Path.GetTempPath(), $"cf-ui-{Guid.NewGuid():N}.jsonl");
        using var game = new GameProcess(["--level", "1", "--frames", "1000000", "--mute", "--ads-debug",
            "--ads", "consent-required=false", "--ui-dump", dump], Display);
        Process? other = null;
        try
        {
            // The intro plays, then the objective's PLAY (Enter) starts the clock.
            var until = Environment.TickCount64 + 90_000;
            // The dump may not exist yet, and PLAY shows in it only after the intro. The assert
            // inside ends the wait early if the game exits.
            while (!(File.Exists(dump) && File.ReadAllText(dump).Contains("\"PlayButton\"")))
            {
                Assert.True(Environment.TickCount64 < until && !game.HasExited, "PLAY never appeared\n" + game.Output + game.Errors);
                Thread.Sleep(250);
            }
            FocusGame();
            Assert.Equal(0, Press("Return"));
            Thread.Sleep(2500);

            var psi = new ProcessStartInfo(Tools.Find("xmessage")!) { UseShellExecute = false };
            // Sets the window's instance name, which the --classname search below looks for.
            psi.ArgumentList.Add("-name");
            psi.ArgumentList.Add("cfother");
            psi.ArgumentList.Add("another window");
            psi.Environment["DISPLAY"] = Display;
            other = Process.Start(psi)!;
            Assert.Equal(0, Xdo("search", "--sync", "--classname", "cfother", "windowfocus", "--sync", "%1"));
            Assert.True(game.WaitForLine("level paused", 10_000), game.Output + game.Errors);
            string paused = ClockAt(game, "paused")!;
            Assert.NotEqual("-", paused);

            Thread.Sleep(3000);
            FocusGame();
            Thread.Sleep(2000);
            // Two seconds after focus came back, no resume line with a clock may have been
            // printed.
            Assert.Null(ClockAt(game, "resumed"));
            Assert.DoesNotContain("Showing app open ad.", game.Output);

            // Only the player resumes; the clock shows what it showed when the focus went.
            Assert.Equal(0, Press("Escape"));
            Assert.True(game.WaitForLine("level resumed", 10_000), game.Output + game.Errors);
            // Several seconds passed between the two lines, so equal clocks show that the level's
            // time stood still.
            Assert.Equal(paused, ClockAt(game, "resumed"));
        }
        finally
        {
            if (other is { HasExited: false }) other.Kill();
            other?.Dispose();
            File.Delete(dump);
        }
    }

    [DesktopFact(Xdotool = true)]
    public void One_F12_leaves_one_picture_in_the_pictures_folder_and_nothing_in_the_working_folder()
    {
        var pictures = Directory.CreateTempSubdirectory("cf-pics-").FullName;
        var work = Directory.CreateTempSubdirectory("cf-work-").FullName;
        try
        {
            // The callback runs after GameProcess has set its own working folder, so this one
            // replaces it, and a file the game drops there shows up in the last assert.
            using var game = new GameProcess(["--scene", "showcase", "--frames", "1000000", "--mute"], Display, psi =>
            {
                psi.Environment["XDG_PICTURES_DIR"] = pictures;
                psi.WorkingDirectory = work;
            });
            Assert.True(game.WaitForLine("scene 'showcase' loaded"), game.Output + game.Errors);
            Thread.Sleep(1000);
            FocusGame();
            Assert.Equal(0, Press("F12"));
            Assert.True(game.WaitForLine("screenshot saved", 10_000), game.Output + game.Errors);
            // Ctrl+F12 would be raylib's GIF recording: nothing at all.
            Assert.Equal(0, Xdo("keydown", "ctrl", "sleep", "0.1", "key", "F12", "sleep", "0.1", "keyup", "ctrl"));
            // Gives a recording or second picture time to appear; the count below covers both key
            // presses.
            Thread.Sleep(1500);
            Assert.Single(Directory.GetFiles(pictures));
            Assert.EndsWith(".png", Directory.GetFiles(pictures)[0]);
            Assert.Empty(Directory.GetFileSystemEntries(work));
        }
        finally
        {
            Directory.Delete(pictures, true);
            Directory.Delete(work, true);
        }
    }
}
