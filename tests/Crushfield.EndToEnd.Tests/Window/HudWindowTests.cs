/*
 * Plays one level at each window size with real key and mouse input, and judges it by two sources:
 * the UI dump, for the truck's position and the controls' rectangles, and F12 pictures, for the
 * gas pedal's colour. Play runs the whole sequence: start the level, drive by key, check the
 * layout, then drive by mouse. The order matters, since the pedal must be seen hidden before the
 * mouse brings it back.
 */
namespace Crushfield.EndToEnd.Tests.Window;

/// <summary>
/// The driving HUD in the real window at two sizes: the keyboard drives with the pedals faded
/// out, the live controls keep off the middle of the screen and off each other, and the mouse
/// pressing where the gas pedal stands brings the pedal back and drives the truck.
/// </summary>
[Collection("desktop")]
[Trait("Category", "Slow")]
public sealed class HudWindowTests(DisplayFixture display)
{
    private string Display => display.Display ?? throw new InvalidOperationException(display.SkipReason);

    /// <summary>
    /// Each of these must be in the dump; further controls are allowed, because Except looks one
    /// way only.
    /// </summary>
    private static readonly string[] Expected =
        ["PauseButton", "InfoButton", "CameraButton", "ResetButton", "TruckButton", "ControlsButton", "WeatherButton",
         "LookButton", "SkipLevelButton", "GasPedal", "BrakePedal", "SteerLeft", "SteerRight", "NitrousButton"];

    [DesktopFact(Xdotool = true)]
    public void Keys_then_mouse_drive_with_a_hud_clear_of_the_middle_at_720p_and_1080p()
    {
        foreach (var (w, h) in new[] { (1280, 720), (1920, 1080) })
            Play(w, h);
    }

    private void Play(int w, int h)
    {
        // Holds the pictures and the UI dump together, which is why Shot counts only *.png files.
        var shots = Directory.CreateTempSubdirectory("cf-hud-shots-").FullName;
        var dump = Path.Combine(shots, "ui.jsonl");
        try
        {
            // The frame count is far more than the test needs, so the game runs until it is
            // disposed. That happens as the try block ends, before the finally deletes the folder
            // it writes to.
            using var game = new GameProcess(["--size", $"{w}x{h}", "--level", "1", "--weather", "0", "--frames", "1000000", "--mute",
                "--ads", "consent-required=false", "--ads", "fill=0", "--ui-dump", dump, "--screenshot-dir", shots], Display);
            var window = new WindowDriver(Display, game, dump);
            string at = $"{w}x{h}";
            try
            {
                // The intro plays first, then the objective types itself out.
                window.WaitUntil(() => window.Latest()?.Controls.Any(c => c.Name == "PlayButton") == true, "PLAY never appeared", 90_000);
                window.WaitForControl("PlayButton");
                window.Key("Return", 0.1);
                window.WaitForControl("CameraButton");
                var start = Truck(window);
                window.Key("Up", 1.2);
                window.WaitUntil(() => Distance(Truck(window), start) > 1, "holding Up did not move the truck");
                // The keyboard has just driven; the pedals get this time to fade before the
                // picture below looks for them.
                Thread.Sleep(800);

                var controls = window.Latest()!.Controls;
                Assert.Empty(Expected.Except(controls.Select(c => c.Name)));
                // Controls whose name starts with Banner are left out of both layout checks.
                var rects = Rects(dump).Where(r => !r.Name.StartsWith("Banner", StringComparison.Ordinal)).ToList();
                var faults = new List<string>();
                // The central half of each side: at 1280x720 it runs from 320,180 to 960,540.
                var middle = (X: w / 4, Y: h / 4, W: w / 2, H: h / 2);
                foreach (var r in rects)
                    if (Overlap(r.Rect, middle)) faults.Add($"{r.Name} covers the middle");
                // Starting j at i + 1 compares each pair once and no control with itself. Faults
                // are gathered rather than asserted singly, so one failure names them all.
                for (int i = 0; i < rects.Count; i++)
                    for (int j = i + 1; j < rects.Count; j++)
                        if (Overlap(rects[i].Rect, rects[j].Rect)) faults.Add($"{rects[i].Name} overlaps {rects[j].Name}");
                Assert.True(faults.Count == 0, "\n  " + string.Join("\n  ", faults));

                var gas = controls.First(c => c.Name == "GasPedal");
                Assert.False(IsGreen(Shot(window, shots), gas.X, gas.Y), "the gas pedal shows while the keyboard drives");

                // The mouse on the hidden pedal counts at once: the truck drives and the pedals come back.
                var before = Truck(window);
                // One xdotool chain finds the window, moves to the pedal's point inside it (%1 is
                // the first match) and holds the button for 1.5 seconds, so the press is over when
                // the truck is measured.
                Assert.Equal(0, Tools.Run("xdotool", Display, "search", "--sync", "--name", "^Crushfield$",
                    "mousemove", "--window", "%1", gas.X.ToString(), gas.Y.ToString(), "mousedown", "1", "sleep", "1.5", "mouseup", "1"));
                window.WaitUntil(() => Distance(Truck(window), before) > 1, "holding the mouse on GAS did not move the truck");
                Thread.Sleep(600);
                Assert.True(IsGreen(Shot(window, shots), gas.X, gas.Y), "the gas pedal did not come back for the mouse");
            }
            catch (Exception ex)
            {
                // The game's folder and process are gone once the test ends, so the last 30 output
                // lines travel with the failure.
                var tail = string.Join('\n', game.Output.Split('\n').TakeLast(30));
                throw new Xunit.Sdk.XunitException($"{ex.Message}\ngame output (end):\n{tail}\n{game.Errors}");
            }
        }
        finally
        {
            Directory.Delete(shots, true);
        }
    }

    /// <summary>
    /// With no level or no position in the latest dump, NaN stands for "unknown", which Distance
    /// turns into no movement.
    /// </summary>
    private static WindowDriver.LevelState Truck(WindowDriver window)
        => window.Latest()?.Level is { X: not null } l ? l : new WindowDriver.LevelState(null, float.NaN, float.NaN);

    private static float Distance(WindowDriver.LevelState a, WindowDriver.LevelState b)
    {
        // Measured over X and Z only. A missing coordinate becomes NaN and then 0, so a wait for
        // movement goes on instead of passing on an unknown position.
        float d = MathF.Sqrt(MathF.Pow((a.X - b.X) ?? float.NaN, 2) + MathF.Pow((a.Z - b.Z) ?? float.NaN, 2));
        return float.IsNaN(d) ? 0 : d;
    }

    /// <summary>
    /// A shared strip of one pixel is tolerated. Spans 0 to 100 and 99 to 149 share 1 and pass; had
    /// the second begun at 98, they would share 2 and count, if the heights overlap too.
    /// </summary>
    private static bool Overlap((int X, int Y, int W, int H) a, (int X, int Y, int W, int H) b)
        => Math.Min(a.X + a.W, b.X + b.W) - Math.Max(a.X, b.X) > 1 && Math.Min(a.Y + a.H, b.Y + b.H) - Math.Max(a.Y, b.Y) > 1;

    /// <summary>The pressable controls' window rectangles as last dumped.</summary>
    private static List<(string Name, (int X, int Y, int W, int H) Rect)> Rects(string dump)
    {
        // The game may be writing while this reads, so a last line cut off before its closing
        // brace is passed over for the one before.
        var last = File.ReadLines(dump).Last(l => l.EndsWith('}'));
        using var doc = System.Text.Json.JsonDocument.Parse(last);
        return doc.RootElement.GetProperty("controls").EnumerateArray()
            .Select(c => (c.GetProperty("name").GetString()!,
                (c.GetProperty("x").GetInt32(), c.GetProperty("y").GetInt32(), c.GetProperty("w").GetInt32(), c.GetProperty("h").GetInt32())))
            .ToList();
    }

    /// <summary>F12, then the picture it saved (the newest in the folder).</summary>
    private static Png Shot(WindowDriver window, string folder)
    {
        // Counted before the key goes out, so the wait ends on a new file and not on an earlier
        // picture.
        int before = Directory.GetFiles(folder, "*.png").Length;
        window.Screenshot();
        window.WaitUntil(() => Directory.GetFiles(folder, "*.png").Length > before, "F12 saved no picture");
        // A file can be listed before its last bytes are written.
        Thread.Sleep(200);
        return Png.Read(Directory.GetFiles(folder, "*.png").OrderBy(File.GetLastWriteTimeUtc).Last());
    }

    // The gas pedal's plate is green; the sand around it is not.
    private static bool IsGreen(Png png, int x, int y)
    {
        // Averages the 9 by 9 pixels centred on the point. Green must lead both others by more
        // than 40: (90, 140, 95) passes, while (200, 170, 120) fails on red.
        var (r, g, b) = png.Mean(x - 4, y - 4, 9, 9);
        return g > r + 40 && g > b + 40;
    }
}
