using System.Globalization;

namespace Crushfield.EndToEnd.Tests.Window;

/// <summary>The frame log of a real window: one line a frame, with what happened in it.</summary>
[Collection("desktop")]
[Trait("Category", "Slow")] // a real window: left out of the quick run (--filter "Category!=Slow")
public sealed class FrameLogWindowTests(DisplayFixture display)
{
    private string Display => display.Display ?? throw new InvalidOperationException(display.SkipReason);

    [DesktopFact]
    public void A_level_run_logs_every_frame_with_its_parts_and_notes_the_level_loading_and_the_longest_frame()
    {
        var log = Path.Combine(Path.GetTempPath(), $"cf-frames-{Guid.NewGuid():N}.tsv");
        try
        {
            using var game = new GameProcess(["--level", "0", "--frames", "120", "--bench", "--mute", "--seed", "1", "--frame-log", log], Display);
            Assert.Equal(0, game.WaitForExit());
            var lines = File.ReadAllLines(log);
            Assert.StartsWith("frame\tms\t", lines[0]);
            var rows = lines.Skip(1).Select(l => l.Split('\t')).ToList();
            // Every presented frame but the first, which has no time of its own.
            Assert.InRange(rows.Count, 118, 119);
            Assert.All(rows, r =>
            {
                Assert.Equal(11, r.Length);
                Assert.True(double.Parse(r[1], CultureInfo.InvariantCulture) > 0);
                Assert.True(int.Parse(r[8], CultureInfo.InvariantCulture) > 0, "a level frame with no draws");
            });
            Assert.Contains(rows, r => r[10].Contains("scene:GamePlay", StringComparison.Ordinal));
            Assert.Matches(@"worst_after_1s=\d+\.\d\dms worst_frame=\d+", game.Output);
        }
        finally { File.Delete(log); }
    }

    [DesktopFact]
    public void A_launch_logs_the_splash_s_frames_and_the_menu_s_first_frame_readies_it_in_few_draws()
    {
        var log = Path.Combine(Path.GetTempPath(), $"cf-frames-{Guid.NewGuid():N}.tsv");
        try
        {
            // The splash draws no 3D at first: its frames are logged all the same.
            using var game = new GameProcess(["--frames", "420", "--mute", "--ads", "fill=0", "--frame-log", log], Display);
            Assert.Equal(0, game.WaitForExit());
            var rows = File.ReadAllLines(log).Skip(1).Select(l => l.Split('\t')).ToList();
            Assert.Contains(rows, r => r[10].Contains("scene:Splash", StringComparison.Ordinal));
            var menu = rows.FirstOrDefault(r => r[10].Contains("scene:MainMenu", StringComparison.Ordinal))
                ?? throw new Xunit.Sdk.XunitException("the menu never came:\n" + game.Output + game.Errors);
            // Readying the scene draws one small batch per pipeline, not every batch through every pass (thousands).
            int draws = int.Parse(menu[8], CultureInfo.InvariantCulture);
            Assert.True(draws < 1000, $"the menu's first frame made {draws} draw calls");
        }
        finally { File.Delete(log); }
    }
}
