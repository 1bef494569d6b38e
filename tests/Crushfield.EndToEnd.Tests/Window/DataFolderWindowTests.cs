namespace Crushfield.EndToEnd.Tests.Window;

/// <summary>What the window shows when the data folder lets the player down: the save notice, and the folder-in-use screen.</summary>
[Collection("desktop")]
[Trait("Category", "Slow")] // a real window: left out of the quick run (--filter "Category!=Slow")
public sealed class DataFolderWindowTests(DisplayFixture display)
{
    private string Display => display.Display ?? throw new InvalidOperationException(display.SkipReason);

    [DesktopFact]
    public void A_folder_that_cannot_take_a_save_shows_the_notice_over_the_menu()
    {
        var data = Directory.CreateTempSubdirectory("cf-nosave-").FullName;
        var shot = Path.Combine(data, "shot.png");
        try
        {
            // A folder where the save belongs fails every save, for root as for anyone.
            Directory.CreateDirectory(Path.Combine(data, "prefs.jsonl"));
            using var game = new GameProcess(["--data-dir", data, "--scene", "MainMenu", "--ads", "fill=0", "--size", "1280x720",
                "--frames", "120", "--screenshot", shot, "--mute"], Display);
            Assert.Equal(0, game.WaitForExit());
            Assert.True(File.Exists(shot), game.Output + game.Errors);
            var png = Png.Read(shot);
            // The notice's dark red bar sits at the top centre, clear of the header's corners.
            var bar = png.Mean(520, 8, 240, 40);
            var corner = png.Mean(1100, 20, 150, 50);
            Assert.True(bar.R > 90 && bar.R > bar.G * 1.6 && bar.R > bar.B * 1.6, $"no notice at the top centre: {bar}");
            Assert.False(corner.R > 90 && corner.R > corner.G * 1.6, $"the notice reaches the corner: {corner}");
        }
        finally { Directory.Delete(data, true); }
    }

    [DesktopFact]
    public void A_second_window_on_a_folder_in_use_says_so_and_exits_2()
    {
        var data = Directory.CreateTempSubdirectory("cf-inuse-").FullName;
        var shot = Path.Combine(Path.GetTempPath(), $"cf-inuse-{Guid.NewGuid():N}.png");
        try
        {
            using var first = new GameProcess(["--data-dir", data, "--headless", "--autopilot", "5"]);
            Assert.True(first.WaitForLine("data folder:", 30_000), first.Errors);
            using var second = new GameProcess(["--data-dir", data, "--size", "1280x720", "--frames", "30", "--screenshot", shot, "--mute"], Display);
            Assert.Equal(2, second.WaitForExit());
            Assert.Contains("in use by another Crushfield", second.Errors);
            Assert.True(File.Exists(shot), second.Output);
            var png = Png.Read(shot);
            Assert.True(png.DistinctColours() > 4, "the message screen is blank");
            Assert.Equal(0, first.WaitForExit(120_000));
        }
        finally
        {
            File.Delete(shot);
            Directory.Delete(data, true);
        }
    }
}
