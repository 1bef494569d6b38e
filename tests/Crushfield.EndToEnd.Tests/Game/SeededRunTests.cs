using Crushfield.EndToEnd.Tests.Window;

namespace Crushfield.EndToEnd.Tests.Game;

/// <summary>
/// Two processes of the built game, headless with the same seed, play level 1 alike. Separate
/// processes matter: memory layout, thread timing and hash seeds differ between them, where two
/// runs inside one test host share them.
/// </summary>
public sealed class SeededRunTests
{
    [Fact]
    public void Two_processes_with_the_same_seed_win_level_one_on_the_same_frame_with_the_same_save()
    {
        string[] args = ["--headless", "--seed", "1", "--autopilot", "1", "--mute"];
        using var first = new GameProcess(args);
        using var second = new GameProcess(args);
        Assert.Equal(0, first.WaitForExit());
        Assert.Equal(0, second.WaitForExit());

        static string Credits(GameProcess game) => string.Join('\n', game.Output.Split('\n').Where(l => l.Contains("credited", StringComparison.Ordinal)));
        Assert.Contains("level 1 complete", Credits(first));
        Assert.Equal(Credits(first), Credits(second));
        Assert.Equal(File.ReadAllText(Path.Combine(first.DataDir, "prefs.jsonl")), File.ReadAllText(Path.Combine(second.DataDir, "prefs.jsonl")));
    }
}
