/*
 * Plays level one twice, each time on a new host with the same seed and an empty data folder, and
 * compares the two outcomes. PlayLevelOne seeds the host, lets the autopilot play to the first
 * win, and returns the frame number, the saved preferences and the filtered log lines as a Run.
 * The data folder and seeds are set before the first scene loads, so they cover the whole run.
 */
using Crushfield.Game.Content;
using Crushfield.Platform.AdsSdk;
using Crushfield.Platform.Hosting;
using Crushfield.Platform.Physics;
using Crushfield.Platform.Storage;
using Pilot = Crushfield.Game.Autopilot.Autopilot;

namespace Crushfield.Game.Tests.Autopilot;

/// <summary>The same seed and the same inputs give the same run, frame for frame.</summary>
public sealed class RepeatableRunTests
{
    private sealed record Run(long WinFrame, string Save, string Credits);

    /// <summary>Launch to the first won level, from a fresh data folder, as the command line's --seed run plays it.</summary>
    private static Run PlayLevelOne()
    {
        var saved = AdsSdkSettings.Current;
        // A new GUID per call keeps the second run from finding the first one's save.
        string dir = Path.Combine(Path.GetTempPath(), "crushfield-repeat-" + Guid.NewGuid().ToString("N"));
        try
        {
            long winFrame;
            // The host is disposed at the end of this block, before its log and save files are
            // read.
            using (var host = new TestHost(frameSeconds: 1f / 30f))
            {
                host.Engine.Random = new Random(1);
                PlatformServices.For(host.Engine).UseDataFolder(dir);
                AdsSdkSettings.Current = new AdsSdkSettings { Seed = 1, DataDirectory = dir };
                GameScenes.Register(host.Engine.Scenes.Registry);
                var pilot = Pilot.Attach(host.Engine);
                host.Engine.Scenes.LoadImmediately(GameScenes.SplashIndex);
                Assert.True(host.StepUntil(() => pilot.Results.Any(r => r.Complete), 30 * 60 * 8));
                Assert.True(PhysicsWorld.Current!.IsDeterministic);
                winFrame = host.Engine.Clock.FrameCount;
                // Writes the preferences out now, as the file is compared below.
                host.Engine.GetService<PreferenceStore>()!.Save();
            }
            // Each line is cut after its first space; one without a space is kept whole, as
            // IndexOf gives -1 and the cut starts at 0.
            string credits = string.Join("\n", File.ReadLines(Path.Combine(dir, "crushfield.log"))
                .Where(l => l.Contains("autopilot:", StringComparison.Ordinal) || l.Contains("Earning", StringComparison.Ordinal))
                .Select(l => l[(l.IndexOf(' ') + 1)..])); // without the wall-clock stamp
            return new Run(winFrame, File.ReadAllText(Path.Combine(dir, "prefs.jsonl")), credits);
        }
        finally
        {
            AdsSdkSettings.Current = saved;
            // A folder that cannot be removed because of an IO error does not fail the test.
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    [Fact]
    public void Two_runs_from_the_same_seed_win_level_one_on_the_same_frame_with_the_same_save()
    {
        var first = PlayLevelOne();
        var second = PlayLevelOne();
        // Two empty logs would also compare equal, so this first proves that the win was logged.
        Assert.Contains("level 1 complete", first.Credits);
        Assert.Equal(first.WinFrame, second.WinFrame);
        Assert.Equal(first.Credits, second.Credits);
        Assert.Equal(first.Save, second.Save);
    }
}
