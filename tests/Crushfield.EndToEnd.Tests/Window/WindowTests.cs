/*
 * Runs the built game as a separate process and judges it from outside, by its exit code, its log
 * lines, the pixels of a saved screenshot or the sound it plays. Runs with a small frame count end
 * by themselves, and the picture or recording is examined after that exit. The click tests ask for
 * 100000 frames instead, so the game is still running while xdotool clicks and the log is watched.
 * The sound test records the null sink's monitor through two runs at different mixer levels and
 * compares their loudness.
 */
using System.Diagnostics;

namespace Crushfield.EndToEnd.Tests.Window;

/// <summary>The built game in a real window (Xvfb when there is no display): pictures, clicks and sound.</summary>
[Collection("desktop")]
[Trait("Category", "Slow")] // a real window: left out of the quick run (--filter "Category!=Slow")
public sealed class WindowTests(DisplayFixture display, PulseFixture pulse)
{
    /// <summary>
    /// Throws with the fixture's skip reason when there is no display, so a game is not started
    /// without one.
    /// </summary>
    private string Display => display.Display ?? throw new InvalidOperationException(display.SkipReason);

    [DesktopTheory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void The_showcase_screenshot_is_the_window_size_and_shows_sky_over_ground(int w, int h)
    {
        // The random name keeps runs from reading each other's picture. The finally block deletes
        // it even when an assertion fails, and File.Delete accepts a file that was not made.
        var shot = Path.Combine(Path.GetTempPath(), $"cf-shot-{Guid.NewGuid():N}.png");
        try
        {
            using var game = new GameProcess(["--scene", "showcase", "--size", $"{w}x{h}", "--frames", "40", "--screenshot", shot, "--mute"], Display);
            Assert.Equal(0, game.WaitForExit());
            Assert.True(File.Exists(shot), game.Output + game.Errors);
            var png = Png.Read(shot);
            Assert.Equal((w, h), (png.Width, png.Height));
            Assert.True(png.DistinctColours() > 200, "the picture is (nearly) one flat colour");
            // Sky between the control panel and the coin counter, grass across the lower middle,
            // and the UI's dark control panel on the left, all scaled to the window.
            var sky = png.Mean(w * 45 / 100, 0, w * 25 / 100, h / 10);
            // Percentages multiply before dividing because these are ints: at 1280 wide, 1280 * 32
            // / 100 is 409, while 32 / 100 first would give 0.
            var ground = png.Mean(w * 32 / 100, h * 80 / 100, w * 68 / 100, h * 6 / 100);
            var panel = png.Mean(w * 3 / 100, h * 62 / 100, w * 2 / 100, h * 2 / 100);
            Assert.True(sky.B > sky.R && sky.B > 120, $"top of the picture is not sky: {sky}");
            Assert.True(ground.G > ground.B && ground.G > ground.R, $"lower middle of the picture is not grass: {ground}");
            Assert.True(panel.R < 60 && panel.G < 60 && panel.B < 70, $"the control panel is not drawn: {panel}");
        }
        finally { File.Delete(shot); }
    }

    [DesktopFact]
    public void The_game_runs_without_a_sound_device_or_a_font()
    {
        var shot = Path.Combine(Path.GetTempPath(), $"cf-shot-{Guid.NewGuid():N}.png");
        try
        {
            // No sound server to reach and no font tools on the path.
            using var game = new GameProcess(["--scene", "showcase", "--frames", "30", "--screenshot", shot], Display, psi =>
            {
                // Only the child process gets these values; the test's own environment is
                // untouched.
                psi.Environment["PULSE_SERVER"] = "unix:/nonexistent/native";
                psi.Environment["PATH"] = "/nonexistent";
            });
            Assert.Equal(0, game.WaitForExit());
            Assert.True(File.Exists(shot), game.Output + game.Errors);
            // Opening an audio device anyway is accepted; otherwise the log must say that sound is
            // off.
            if (!game.Output.Contains("audio: 48000 Hz stereo", StringComparison.Ordinal))
                Assert.Contains("sound is off", game.Output);
        }
        finally { File.Delete(shot); }
    }

    [DesktopFact(Xdotool = true)]
    public void A_real_mouse_click_reaches_the_game()
    {
        using var game = new GameProcess(["--scene", "showcase", "--frames", "100000", "--mute"], Display);
        Assert.True(game.WaitForLine("scene 'showcase' loaded"), game.Output + game.Errors);
        // Point within the game's window wherever it was placed.
        bool seen = false;
        // Up to three clicks, each given 10 s to show in the log; the first one seen ends the
        // loop.
        for (int attempt = 0; attempt < 3 && !seen; attempt++)
        {
            // The coordinates are relative to the window found (%1), and the log line awaited
            // below repeats them, so change both together.
            Assert.Equal(0, Tools.Run("xdotool", Display, "search", "--sync", "--name", "^Crushfield$",
                "mousemove", "--window", "%1", "640", "360", "mousedown", "1", "sleep", WindowDriver.ClickHold, "mouseup", "1"));
            seen = game.WaitForLine("showcase: click at 640,360", 10_000);
        }
        Assert.True(seen, game.Output + game.Errors);
    }

    [DesktopFact(Xdotool = true)]
    public void Clicking_a_ui_button_runs_its_action_and_the_3D_view_does_not_see_the_click()
    {
        using var game = new GameProcess(["--scene", "showcase", "--frames", "100000", "--mute"], Display);
        Assert.True(game.WaitForLine("scene 'showcase' loaded"), game.Output + game.Errors);
        // The SPARKS! button's centre on the 1920x1080 reference canvas is (310, 177); the window is 1280x720.
        string x = ((int)(310 * 2 / 3f)).ToString(), y = ((int)(177 * 2 / 3f)).ToString();
        bool seen = false;
        for (int attempt = 0; attempt < 3 && !seen; attempt++)
        {
            // Scaling by 2/3 turns (310, 177) into (206, 118), the fraction of 206.67 being cut
            // off.
            Assert.Equal(0, Tools.Run("xdotool", Display, "search", "--sync", "--name", "^Crushfield$",
                "mousemove", "--window", "%1", x, y, "mousedown", "1", "sleep", WindowDriver.ClickHold, "mouseup", "1"));
            seen = game.WaitForLine("showcase: sparks button", 10_000);
        }
        Assert.True(seen, game.Output + game.Errors);
        // Checked only after the button's line has arrived, and over the output of all attempts,
        // so one click that reached the 3D view fails the test.
        Assert.DoesNotContain("showcase: click at", game.Output);
    }

    [DesktopFact(Audio = true)]
    public void Music_plays_and_a_minus_20_dB_music_level_makes_it_ten_times_quieter()
    {
        Assert.True(pulse.RuntimePath is not null, pulse.SkipReason);
        double loud = RecordRms("MusicVolume=0");
        double quiet = RecordRms("MusicVolume=-20");
        Assert.True(loud > 0.01, $"no music recorded (RMS {loud})");
        double ratio = loud / quiet;
        // -20 dB is an amplitude factor of 10^(-20/20) = 0.1, so the expected ratio is 10; the
        // bounds allow a factor of 1.25 either way (10 / 1.25 = 8, 10 * 1.25 = 12.5).
        Assert.InRange(ratio, 8.0, 12.5);
    }

    private double RecordRms(string level)
    {
        var rec = new ProcessStartInfo(Tools.Find("parec")!)
        {
            ArgumentList = { "-d", "cf.monitor", "--format=float32le", "--rate=48000", "--channels=2", "--raw" },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        pulse.Apply(rec);
        using var parec = Process.Start(rec)!;
        var captured = new MemoryStream();
        // Copying runs alongside the game, since a full pipe would stall the recorder.
        var copy = parec.StandardOutput.BaseStream.CopyToAsync(captured);
        using (var game = new GameProcess(["--scene", "showcase", "--frames", "300", "--mixer", level], Display, pulse.Apply))
        {
            Assert.Equal(0, game.WaitForExit());
            Assert.Contains("audio: 48000 Hz stereo", game.Output);
        }
        // parec records until it is killed; that closes its output and lets the copy finish, so
        // the bytes are read only after the wait.
        parec.Kill();
        parec.WaitForExit();
        try { copy.Wait(5000); } catch (AggregateException) { }
        return UpperQuartileRms(captured.ToArray());
    }

    // Block RMS over 0.1 s blocks; the upper quartile ignores the silence before and after the game.
    private static double UpperQuartileRms(byte[] raw)
    {
        // Four bytes make one float32 sample, and the division drops a sample cut short by the
        // kill.
        var samples = new float[raw.Length / 4];
        Buffer.BlockCopy(raw, 0, samples, 0, samples.Length * 4);
        const int block = 9600; // 0.1 s of stereo
        var rms = new List<double>();
        // Stops at the last whole block, so a partial one at the end is left out.
        for (int i = 0; i + block <= samples.Length; i += block)
        {
            double sum = 0;
            for (int k = i; k < i + block; k++) sum += samples[k] * samples[k];
            rms.Add(Math.Sqrt(sum / block));
        }
        // Twenty blocks are 2 s of sound.
        Assert.True(rms.Count >= 20, "too little was recorded");
        rms.Sort();
        // With 20 sorted blocks this is index 15, the 16th quietest.
        return rms[(int)(rms.Count * 0.75)];
    }
}
