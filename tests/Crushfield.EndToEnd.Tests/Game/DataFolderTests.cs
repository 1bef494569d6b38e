using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Crushfield.EndToEnd.Tests.Window;
using Crushfield.Platform.Storage;
using Xunit.Abstractions;

namespace Crushfield.EndToEnd.Tests.Game;

/// <summary>
/// The built game, headless, on its data folder: a second copy is refused, a kill at any moment
/// never corrupts the save nor loses an unlock, and settings files of the wrong shape never stop
/// the game from starting and playing.
/// </summary>
[Trait("Category", "Slow")] // real game processes, about a minute in all
public sealed partial class DataFolderTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("cf-folder-").FullName;

    public void Dispose() => Directory.Delete(_data, true);

    [GeneratedRegex(@"coins (\d+)")]
    private static partial Regex CoinsLine();

    [Fact]
    public void A_second_copy_on_the_same_folder_is_refused_and_the_first_keeps_its_coins()
    {
        using var first = new GameProcess(["--data-dir", _data, "--headless", "--autopilot", "5"]);
        Assert.True(first.WaitForLine("data folder:", 30_000), first.Errors);
        string logBefore = File.ReadAllText(Path.Combine(_data, "crushfield.log"));

        using (var second = new GameProcess(["--data-dir", _data, "--headless", "--autopilot", "1"]))
        {
            int code = second.WaitForExit(60_000);
            Assert.True(code == 2, $"exit {code}\n{second.Output}\n{second.Errors}");
            Assert.Contains("this data folder is in use by another Crushfield", second.Errors);
            Assert.DoesNotContain("autopilot", second.Output);
        }

        Assert.Equal(0, first.WaitForExit(120_000));
        Assert.False(File.Exists(Path.Combine(_data, "crushfield.log.1")), "the second copy rotated the first one's log");
        string log = File.ReadAllText(Path.Combine(_data, "crushfield.log"));
        Assert.StartsWith(logBefore, log);
        var credited = CoinsLine().Matches(first.Output);
        Assert.NotEmpty(credited);
        var saved = PreferenceStore.OpenIn(_data);
        Assert.Equal(int.Parse(credited[^1].Groups[1].Value, CultureInfo.InvariantCulture), saved.GetInt("Earning"));
        Assert.Equal(5, saved.GetInt("UnlockedLevelDemolition"));
    }

    [Fact]
    public void Kills_at_random_moments_never_corrupt_the_save_nor_lose_an_unlock()
    {
        var random = new Random(20_261_225);
        // A player well into the game, so every restart has progress to lose.
        var seed = PreferenceStore.OpenIn(_data);
        seed.SetInt("UnlockedLevelDemolition", 3);
        seed.SetInt("Earning", 5000);
        seed.SetInt("Vehicle2", 1);
        seed.Save();
        int unlocked = 3, coins = 5000, kills = 0;
        for (int run = 0; run < 20; run++)
        {
            using (var game = new GameProcess(["--data-dir", _data, "--headless", "--autopilot", "5"]))
            {
                Assert.True(game.WaitForLine("data folder:", 30_000), game.Errors);
                // Most kills land at a random moment of start-up and the menu; every third lands
                // just after a level was paid, while its coins, unlock and counters are being saved.
                if (run % 3 == 2) Assert.True(game.WaitForLine("credited", 60_000), game.Output + game.Errors);
                Thread.Sleep(run % 3 == 2 ? random.Next(0, 60) : random.Next(50, 1500));
                if (!game.HasExited) { KillHard(game); kills++; }
            }
            // What the next start finds: never a file moved aside as damaged, never fewer unlocks or coins.
            var store = PreferenceStore.OpenIn(_data);
            Assert.Null(store.QuarantinedPath);
            Assert.Empty(Directory.GetFiles(_data, "prefs*.bad-*"));
            Assert.True(store.GetInt("UnlockedLevelDemolition") >= unlocked, $"run {run}: unlocked {store.GetInt("UnlockedLevelDemolition")} after {unlocked}");
            Assert.True(store.GetInt("Earning") >= coins, $"run {run}: coins {store.GetInt("Earning")} after {coins}");
            Assert.Equal(1, store.GetInt("Vehicle2"));
            unlocked = store.GetInt("UnlockedLevelDemolition");
            coins = store.GetInt("Earning");
        }
        output.WriteLine($"{kills} kills; the save ended at level {unlocked} unlocked and {coins} coins");
        Assert.True(kills >= 15, $"only {kills} runs were killed");
        Assert.True(coins > 5000, "no level was ever paid between the kills");
    }

    private static void KillHard(GameProcess game)
    {
        // SIGKILL: no handler, no flush, no exit code of the game's choosing.
        var kill = Process.Start("kill", ["-9", game.Pid.ToString(CultureInfo.InvariantCulture)])!;
        kill.WaitForExit();
        game.WaitForExit(10_000);
    }

    [Fact]
    public void Settings_files_of_the_wrong_shape_never_stop_a_game_from_being_played()
    {
        File.WriteAllText(Path.Combine(_data, "services.json"), "{\"fetchTimeoutSeconds\":1e20,\"remoteConfig\":\"\\ud800\"}");
        File.WriteAllText(Path.Combine(_data, "ads.json"), "{\"seed\":2147483648,\"paidValueMicros\":99999999999999999999999,\"fill\":\"lots\"}");
        File.WriteAllText(Path.Combine(_data, "consent.json"), "{\"personalized\":\"\\ud800\"}");
        File.WriteAllText(Path.Combine(_data, "remote_config.json"), "{\"\\ud800\":\"x\"}");
        File.WriteAllText(Path.Combine(_data, "analytics.jsonl"), "\u0000\u0001 not json\n");

        using var game = new GameProcess(["--data-dir", _data, "--headless", "--autopilot", "1", "--ads-live"]);
        int code = game.WaitForExit(120_000);
        Assert.True(code == 0, $"exit {code}\n{game.Output}\n{game.Errors}");
        Assert.Contains("autopilot: level 1 complete", game.Output);
        Assert.Empty(Directory.GetFiles(_data, "crash-*.txt"));
        string log = File.ReadAllText(Path.Combine(_data, "crushfield.log"));
        foreach (var named in new[] { "services.json: \"fetchTimeoutSeconds\"", "services.json: \"remoteConfig\"", "ads.json: \"seed\"", "ads.json: \"paidValueMicros\"", "consent.json: \"personalized\"" })
            Assert.Contains(named, log);
    }
}
