using System.Globalization;

namespace Crushfield.EndToEnd.Tests.Window;

/// <summary>
/// Start-up in the real window: the splash is the first frame, the rest loads behind it, and the
/// menu follows the frame the splash is done. Order and frames only; the times go to bench/builds.sh.
/// </summary>
[Collection("desktop")]
[Trait("Category", "Slow")] // a real window: left out of the quick run (--filter "Category!=Slow")
public sealed class StartupWindowTests(DisplayFixture display)
{
    private string Display => display.Display ?? throw new InvalidOperationException(display.SkipReason);

    [DesktopFact]
    public void The_first_frame_is_the_splash_and_the_menu_comes_as_soon_as_the_splash_is_done()
    {
        using var game = new GameProcess(["--startup-trace", "--size", "1280x720", "--mute", "--ads", "fill=0"], Display);
        Assert.Equal(0, game.WaitForExit());
        var ms = Milestones(game.Errors, "start-up menu:");
        var frames = Milestones(game.Errors, "start-up frames:");
        string all = game.Errors;

        // In the order a player sees them: the window, the splash drawn, then what loads behind it.
        Assert.True(ms["runtime"] < ms["window"] && ms["window"] < ms["first-frame"], all);
        Assert.Equal(1, frames["first-frame"]);
        foreach (var behind in new[] { "start-up", "renderer", "menu-models", "menu-upload" })
            Assert.True(frames[behind] >= 1, $"{behind} ran before the first frame was drawn: {all}");
        Assert.True(ms["first-frame"] < ms["splash-finished"] && ms["splash-finished"] < ms["menu"], all);

        // The splash ends with the later of its three seconds and the loading work, then the menu is the next frame drawn.
        int ready = new[] { "splash-minimum", "start-up", "renderer", "sounds", "menu-models", "menu-upload" }.Where(frames.ContainsKey).Max(n => frames[n]);
        Assert.True(frames["splash-finished"] <= ready + 1, $"the splash sat on a finished load: {all}");
        Assert.True(frames["menu"] <= frames["splash-finished"] + 1, $"the menu came late after the splash: {all}");
        // The menu's models are made under the bar, so building the menu finds them made.
        Assert.True(ms["menu-upload"] < ms["splash-finished"] && ms["splash-finished"] < ms["menu-built"], all);
    }

    [DesktopFact(Xdotool = true)]
    public void A_launch_app_open_ad_has_its_close_button_at_once_and_the_menu_follows_its_close()
    {
        var dump = Path.Combine(Path.GetTempPath(), $"cf-appopen-{Guid.NewGuid():N}.jsonl");
        try
        {
            // A returning player: consent known, so the app-open ad loads during the splash.
            using var game = new GameProcess(["--startup-trace", "--size", "1280x720", "--mute", "--ads", "consent-required=false", "--ui-dump", dump], Display);
            var window = new WindowDriver(Display, game, dump);
            (string Name, int X, int Y) close = default;
            window.WaitUntil(() => (close = window.Latest()?.Controls.FirstOrDefault(c => c.Name == "AdClose") ?? default).Name is not null,
                "no app-open ad over the splash");
            Assert.Equal("Splash", window.Latest()!.Scene);
            window.Click(close.X, close.Y);
            Assert.Equal(0, game.WaitForExit());

            var frames = Milestones(game.Errors, "start-up frames:");
            int ready = new[] { "splash-minimum", "start-up", "renderer", "sounds" }.Where(frames.ContainsKey).Max(n => frames[n]);
            Assert.True(frames["splash-finished"] <= ready + 1, $"the splash sat on a finished load: {game.Errors}");
            Assert.True(frames["menu"] <= frames["splash-finished"] + 1, $"the menu came late after the splash: {game.Errors}");
        }
        finally { File.Delete(dump); }
    }

    [DesktopFact]
    public void The_first_frame_already_shows_the_logo_and_the_bar()
    {
        var shot = Path.Combine(Path.GetTempPath(), $"cf-first-{Guid.NewGuid():N}.png");
        try
        {
            using var game = new GameProcess(["--frames", "1", "--screenshot", shot, "--size", "1280x720", "--mute"], Display);
            Assert.Equal(0, game.WaitForExit());
            Assert.True(File.Exists(shot), game.Output + game.Errors);
            var png = Png.Read(shot);
            // The gold title across the middle, on the splash's dark blue (not a black, empty frame).
            var title = png.Mean(420, 345, 440, 50);
            var corner = png.Mean(0, 0, 60, 60);
            Assert.True(title.R > corner.R + 30 && title.R > title.B, $"no title on the first frame: {title} vs {corner}");
            Assert.True(corner.B > corner.R, $"the background is not the splash's: {corner}");
        }
        finally { File.Delete(shot); }
    }

    /// <summary>The name=value pairs of the line starting with <paramref name="heading"/>.</summary>
    private static Dictionary<string, int> Milestones(string output, string heading)
    {
        var line = output.Split('\n').LastOrDefault(l => l.StartsWith(heading, StringComparison.Ordinal))
            ?? throw new Xunit.Sdk.XunitException($"no '{heading}' line in:\n{output}");
        return line[heading.Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(p => p.Split('='))
            .ToDictionary(p => p[0], p => int.Parse(p[1], CultureInfo.InvariantCulture));
    }
}
