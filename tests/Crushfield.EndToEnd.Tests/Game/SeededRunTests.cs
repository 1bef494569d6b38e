using Crushfield.EndToEnd.Tests.Window;

namespace Crushfield.EndToEnd.Tests.Game;

/// <summary>
/// Processes of the built game, headless with the same seed, play a level alike. Separate
/// processes matter: memory layout, thread timing and hash seeds differ between them, where two
/// runs inside one test host share them.
/// </summary>
public sealed class SeededRunTests
{
    private static string Credits(GameProcess game) => string.Join('\n', game.Output.Split('\n').Where(l => l.Contains("credited", StringComparison.Ordinal)));

    private static string Save(GameProcess game) => File.ReadAllText(Path.Combine(game.DataDir, "prefs.jsonl"));

    [Fact]
    public void Two_processes_with_the_same_seed_win_level_one_on_the_same_frame_with_the_same_save()
    {
        string[] args = ["--headless", "--seed", "1", "--autopilot", "1", "--mute"];
        using var first = new GameProcess(args);
        using var second = new GameProcess(args);
        Assert.Equal(0, first.WaitForExit());
        Assert.Equal(0, second.WaitForExit());

        Assert.Contains("level 1 complete", Credits(first));
        Assert.Equal(Credits(first), Credits(second));
        Assert.Equal(Save(first), Save(second));
    }

    /// <summary>
    /// Every later level, started there: three at once, as a replay that drifts does so only in
    /// some runs (two pieces of wreckage made in one step, in whichever order the solver met them).
    /// </summary>
    [Theory]
    [Trait("Category", "Slow")]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void Processes_with_the_same_seed_win_a_level_on_the_same_frame_with_the_same_save(int level)
    {
        string[] args = ["--headless", "--seed", "2", "--level", (level - 1).ToString(), "--autopilot", "1", "--mute"];
        var games = Enumerable.Range(0, 3).Select(_ => new GameProcess(args)).ToList();
        try
        {
            foreach (var g in games) Assert.Equal(0, g.WaitForExit());
            Assert.Contains($"level {level} complete", Credits(games[0]));
            foreach (var g in games.Skip(1))
            {
                Assert.Equal(Credits(games[0]), Credits(g));
                Assert.Equal(Save(games[0]), Save(g));
            }
        }
        finally
        {
            foreach (var g in games) g.Dispose();
        }
    }
}
