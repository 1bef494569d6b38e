/*
 * Tests the services around a running game: opening links, settings, the data folder with its
 * store and log, and the notice shown while saving fails. Application, Prefs and Log are static
 * fronts, while PlatformServices.For gives the services of one engine, so a value set through one
 * can be read through the other. Tests that get hold of a data folder call Shutdown before
 * deleting it, because files still open can block the delete. The host's own Urls and LogSink
 * record what would otherwise leave the test.
 */
using Crushfield.Platform.Diagnostics;
using Crushfield.Platform.Hosting;
using Crushfield.Platform.Storage;

namespace Crushfield.Platform.Tests.Hosting;

public sealed class PlatformServicesTests : IDisposable
{
    private readonly TestHost _host = new();
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Spaces around a link are trimmed, and a store link becomes the matching web address with its
    /// id kept.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/privacy", "https://example.com/privacy")]
    [InlineData("  http://example.com/a?b=c  ", "http://example.com/a?b=c")]
    [InlineData("market://details?id=com.example.crushfield", "https://play.google.com/store/apps/details?id=com.example.crushfield")]
    public void Web_and_store_links_are_opened(string url, string opened)
    {
        Assert.True(Application.OpenUrl(url));
        // Exactly one address is opened, and in its final form.
        Assert.Equal(new[] { opened }, _host.Urls.Opened);
    }

    /// <summary>
    /// Covers missing text, other schemes, no scheme at all and a store link without an app. Spaces
    /// are forgiven only at the ends: a space or line break inside refuses the link.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("https://example.com/a b")]
    [InlineData("https://example.com/\n--help")]
    [InlineData("example.com")]
    [InlineData("--version")]
    [InlineData("market://")]
    public void Anything_else_is_refused_with_a_log_line(string? url)
    {
        Assert.False(Application.OpenUrl(url));
        Assert.Empty(_host.Urls.Opened);
        Assert.True(_host.LogSink.Contains("link refused"));
    }

    [Fact]
    public void Settings_are_kept_and_memory_size_is_known()
    {
        Application.TargetFrameRate = 60;
        Application.SleepTimeout = SleepTimeout.NeverSleep;
        // Set through the static front and read from this engine's services, so both must share
        // one value.
        Assert.Equal(60, PlatformServices.For(_host.Engine).TargetFrameRate);
        Assert.Equal(SleepTimeout.NeverSleep, Application.SleepTimeout);
        Assert.True(Application.SystemMemorySizeMb > 0);
        // The override wins over the size measured on the machine.
        PlatformServices.For(_host.Engine).MemoryOverrideMb = 512;
        Assert.Equal(512, Application.SystemMemorySizeMb);
        // Quit only raises a request on the engine, so the test process carries on.
        Application.Quit();
        Assert.True(_host.Engine.QuitRequested);
    }

    [Fact]
    public void The_data_folder_holds_the_store_and_the_log()
    {
        // The nested folder does not exist yet, so UseDataFolder has to create it. Cleanup deletes
        // its parent, the temporary folder itself.
        var dir = Path.Combine(Directory.CreateTempSubdirectory("crushfield-data-").FullName, "nested");
        try
        {
            Assert.Equal(dir, PlatformServices.For(_host.Engine).UseDataFolder(dir));
            Assert.Equal(dir, Application.DataFolder);
            Crushfield.Platform.Storage.Prefs.SetInt("Earning", 5);
            Crushfield.Platform.Storage.Prefs.Save();
            Assert.True(File.Exists(Path.Combine(dir, "prefs.jsonl")));
            Assert.Contains("data folder", File.ReadAllText(Path.Combine(dir, "crushfield.log")));
        }
        finally
        {
            PlatformServices.For(_host.Engine).Shutdown();
            Directory.Delete(Path.GetDirectoryName(dir)!, true);
        }
    }

    [Fact]
    public void A_second_game_on_the_folder_is_refused_and_touches_nothing()
    {
        var dir = Directory.CreateTempSubdirectory("crushfield-lock-").FullName;
        try
        {
            Assert.Equal(dir, PlatformServices.For(_host.Engine).UseDataFolder(dir));
            Log.Info("first game");
            // A copy taken before the second host starts, to compare with afterwards.
            var log = File.ReadAllText(Path.Combine(dir, "crushfield.log"));
            using (var second = new TestHost())
            {
                var services = PlatformServices.For(second.Engine);
                Assert.Null(services.UseDataFolder(dir));
                // Tells a folder held by another game from one that cannot be created, as both
                // make UseDataFolder return null.
                Assert.True(services.DataFolderInUse);
                Assert.Null(services.DataFolder);
                Prefs.SetInt("Earning", 1);
                Prefs.Save(); // an in-memory store: nothing reaches the folder
            }
            // Starting a log in a folder moves the old one to crushfield.log.1, so its absence
            // shows that the second game never started one here.
            Assert.False(File.Exists(Path.Combine(dir, "crushfield.log.1")));
            Assert.False(File.Exists(Path.Combine(dir, "prefs.jsonl")));
            // Only the beginning is compared, since the first game still has the log open and may
            // have added lines.
            Assert.StartsWith(log, File.ReadAllText(Path.Combine(dir, "crushfield.log")));

            // Once the first game ends, the folder is free again.
            PlatformServices.For(_host.Engine).Shutdown();
            using var third = new TestHost();
            Assert.Equal(dir, PlatformServices.For(third.Engine).UseDataFolder(dir));
            PlatformServices.For(third.Engine).Shutdown();
        }
        finally
        {
            // On the normal path this is a second Shutdown for the same services, so calling it
            // again must do no harm. After a failed assertion it is the first.
            PlatformServices.For(_host.Engine).Shutdown();
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void A_failing_save_shows_a_notice_until_a_save_succeeds()
    {
        var dir = Directory.CreateTempSubdirectory("crushfield-notice-").FullName;
        try
        {
            PlatformServices.For(_host.Engine).UseDataFolder(dir);
            var overlay = _host.Engine.GetService<SaveNoticeOverlay>()!;
            _host.Step(2);
            Assert.Null(overlay.Notice);

            string prefs = Path.Combine(dir, "prefs.jsonl");
            // A folder in the place of the file makes the save fail without any need to change
            // permissions.
            Directory.CreateDirectory(prefs);
            Prefs.SetInt("Earning", 9);
            Prefs.Save();
            _host.Step(2);
            Assert.Equal("Progress can't be saved: prefs.jsonl is a folder, not a file, in " + dir, overlay.Notice);

            _host.Engine.Scenes.Registry.Register(950, "Other", _ => { });
            // The overlay belongs to the engine and not to a scene, so its notice must outlast the
            // change.
            _host.Engine.Scenes.LoadImmediately("Other");
            _host.Step(2);
            Assert.NotNull(overlay.Notice); // every scene shows it

            // Removing the folder does not clear the notice; that takes a save that succeeds.
            Directory.Delete(prefs);
            Prefs.SetInt("Earning", 10); // the next change saves again
            Prefs.Save();
            _host.Step(2);
            Assert.Null(overlay.Notice);
        }
        finally
        {
            PlatformServices.For(_host.Engine).Shutdown();
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void A_data_folder_that_cannot_be_made_shows_the_notice_from_the_start()
    {
        var dir = Directory.CreateTempSubdirectory("crushfield-nofolder-").FullName;
        try
        {
            // The path leads through an ordinary file, so the folder cannot be created.
            string blocked = Path.Combine(dir, "a-file", "data");
            File.WriteAllText(Path.Combine(dir, "a-file"), "");
            Assert.Null(PlatformServices.For(_host.Engine).UseDataFolder(blocked));
            _host.Step(2);
            Assert.Equal($"Progress can't be saved: the folder {blocked} cannot be created", _host.Engine.GetService<SaveNoticeOverlay>()!.Notice);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void File_log_keeps_the_previous_run()
    {
        var dir = Directory.CreateTempSubdirectory("crushfield-log-").FullName;
        try
        {
            // Disposing the sink ends the first run. The second Start then moves that log to
            // crushfield.log.1 before it writes its own.
            using (FileLogSink.Start(dir)) Log.Warning("first run");
            using (FileLogSink.Start(dir)) Log.Info("second run");
            Assert.Contains("[Info] second run", File.ReadAllText(Path.Combine(dir, "crushfield.log")));
            Assert.Contains("[Warning] first run", File.ReadAllText(Path.Combine(dir, "crushfield.log.1")));
        }
        finally { Directory.Delete(dir, true); }
    }
}
