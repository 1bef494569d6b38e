/*
 * Tests how the preference store saves, recovers and reports trouble, plus the choice of data
 * folder. Most tests save through one store and open a second one on the same folder, which proves
 * that the values come from disk and not from memory. Recovery tests damage or delete the main
 * file, the kept copy prefs.bak or both in between. The log is static, so each test adds its own
 * sink in the constructor and takes it away in Dispose.
 */
using Crushfield.Platform.Diagnostics;
using Crushfield.Platform.Storage;

namespace Crushfield.Platform.Tests.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("crushfield-prefs-").FullName;
    private readonly MemoryLogSink _log = new();
    private string FilePath => Path.Combine(_dir, PreferenceStore.DefaultFileName);

    public PreferenceStoreTests() => Log.AddSink(_log);

    public void Dispose()
    {
        Log.RemoveSink(_log);
        Directory.Delete(_dir, true);
    }

    /// <summary>
    /// Saves once, so Earning 1200 is on disk; a further save is what turns these values into the
    /// kept copy. The name holds quotes and a newline to exercise escaping in a format that stores
    /// one entry per line.
    /// </summary>
    private PreferenceStore SavedStore()
    {
        var s = PreferenceStore.OpenIn(_dir);
        s.SetInt("Earning", 1200);
        s.SetFloat("MusicVolume", 0.05f);
        s.SetString("playerName", "Ava \"Crusher\"\nSmith");
        s.Save();
        return s;
    }

    [Fact]
    public void Flush_alone_leaves_the_last_recorded_value_on_disk_whatever_a_pool_save_is_doing()
    {
        // A quit races the pool save it queued: the file must end with the last value either way.
        var s = PreferenceStore.OpenIn(_dir);
        // The outcome depends on thread timing, so one round would prove little.
        for (int round = 1; round <= 200; round++)
        {
            s.SetInt("Kills", round);
            s.SaveSoon();
            // Yielding in every third round varies how far the pool save has got when Flush
            // starts.
            if (round % 3 == 0) Thread.Yield();
            s.Flush();
            Assert.Equal(round, PreferenceStore.OpenIn(_dir).GetInt("Kills"));
        }
    }

    [Fact]
    public void Saves_in_the_background_while_values_keep_changing_write_whole_files()
    {
        var s = PreferenceStore.OpenIn(_dir);
        // New keys while pool threads serialise, until a good few saves ran in the middle of it:
        // without the gate a save meets a changing table.
        int n = 0;
        // The key limit ends the loop even if background saves hardly get to run.
        while (s.SaveCount < 10 && n < 50_000)
        {
            s.SetInt("Hits" + n, n);
            n++;
            s.SaveSoon();
        }
        s.Flush();
        s.Save(); // waits for a background save still writing
        Assert.True(s.LastSaveSucceeded, s.LastSaveError);
        Assert.DoesNotContain(_log.Entries, e => e.Level == LogLevel.Error);
        var again = PreferenceStore.OpenIn(_dir);
        // The counter has already moved past the last key: after 300 rounds the keys are Hits0 to
        // Hits299 and the count is 300.
        Assert.Equal(n - 1, again.GetInt("Hits" + (n - 1)));
        Assert.Equal(n, again.Count);
    }

    [Fact]
    public void Values_survive_a_restart_with_their_types_and_a_backup_is_kept()
    {
        var s = SavedStore();
        s.SetFloat("odd", float.NaN);
        s.SetInt("Earning", 1300);
        s.Save();

        var again = PreferenceStore.OpenIn(_dir);
        Assert.Equal(1300, again.GetInt("Earning"));
        Assert.Equal(0.05f, again.GetFloat("MusicVolume"));
        Assert.Equal("Ava \"Crusher\"\nSmith", again.GetString("playerName"));
        // NaN equals nothing, itself included under ==, so IsNaN does the check. The default of 1
        // makes a lost key fail here.
        Assert.True(float.IsNaN(again.GetFloat("odd", 1f)));
        Assert.Null(again.QuarantinedPath);
        Assert.True(File.Exists(Path.Combine(_dir, "prefs.bak")));
        // Opens the backup as a store of its own: it holds the 1200 of the save before, not the
        // latest 1300.
        Assert.Equal(1200, new PreferenceStore(Path.Combine(_dir, "prefs.bak")).GetInt("Earning"));
    }

    [Fact]
    public void Wrong_type_and_missing_keys_read_as_the_default()
    {
        var s = SavedStore();
        // These keys exist with another type. The store gives the default instead of converting,
        // so Earning reads as 2 and not as 1200 when asked for as a float.
        Assert.Equal(7, s.GetInt("MusicVolume", 7));
        Assert.Equal(2f, s.GetFloat("Earning", 2f));
        Assert.Equal("x", s.GetString("Earning", "x"));
        Assert.Equal(5, s.GetInt("nothing", 5));
        Assert.False(s.HasKey("nothing"));
    }

    /// <summary>
    /// Each entry turns the saved text into a damaged one. The first stops after "playe", in the
    /// middle of an entry; the second loses the closing count line but no entry, so the missing
    /// count is the sole sign of damage; the third spoils the MusicVolume line and leaves its
    /// neighbours whole.
    /// </summary>
    public static TheoryData<string, Func<string, string>> Damage => new()
    {
        { "cut mid-line", text => text[..(text.IndexOf("playerName", StringComparison.Ordinal) + 5)] },
        { "cut at a line end", text => text[..(text.LastIndexOf("{\"count\"", StringComparison.Ordinal))] },
        { "garbage line", text => text.Replace("{\"k\":\"MusicVolume\"", "\u0001\u00ff#garbage{\"k\":\"MusicVolume\"", StringComparison.Ordinal) },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_file_is_moved_aside_and_its_good_entries_kept_over_the_last_good_copy(string name, Func<string, string> damage)
    {
        var s = SavedStore();
        s.SetInt("Earning", 5000); // the newest value lives only in the file about to be damaged
        s.Save();
        File.WriteAllText(FilePath, damage(File.ReadAllText(FilePath)));

        var recovered = PreferenceStore.OpenIn(_dir);

        // The kept copy still says 1200, so 5000 shows that readable entries of the damaged file
        // win over it.
        Assert.Equal(5000, recovered.GetInt("Earning"));
        Assert.Equal(0.05f, recovered.GetFloat("MusicVolume")); // from the file or the last good copy
        Assert.NotNull(recovered.QuarantinedPath);
        Assert.StartsWith("prefs.bad-", Path.GetFileName(recovered.QuarantinedPath));
        Assert.True(File.Exists(recovered.QuarantinedPath), name);
        Assert.Contains(_log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("damaged", StringComparison.Ordinal));
        // The recovered values were written back: the next start is clean.
        Assert.Null(PreferenceStore.OpenIn(_dir).QuarantinedPath);
    }

    [Theory]
    [InlineData("")]
    [InlineData("<?xml version=\"1.0\"?><map><int name=\"Earning\" value=\"9\"/></map>")]
    [InlineData("\u0000\u0000\u0000\u0000")]
    public void An_unreadable_file_without_a_good_copy_starts_from_defaults(string content)
    {
        // Nothing was saved in this folder before, so there is no kept copy to fall back on.
        File.WriteAllText(FilePath, content);
        var s = PreferenceStore.OpenIn(_dir);
        Assert.Equal(0, s.Count);
        Assert.NotNull(s.QuarantinedPath);
        Assert.True(_log.Contains("moved aside"));
    }

    [Theory]
    [InlineData("garbage", "cut")]       // only part of the kept copy reads
    [InlineData("missing", "cut")]
    [InlineData("garbage", "garbage")]   // nothing reads: defaults, but the kept copy is moved aside, not overwritten
    public void Damage_to_both_copies_salvages_what_reads_and_keeps_the_kept_copy_on_disk(string main, string kept)
    {
        // The second save makes sure prefs.bak exists, with the same values as the main file.
        SavedStore().Save();
        string backup = Path.Combine(_dir, "prefs.bak");
        var keptText = File.ReadAllText(backup);
        if (kept == "cut") keptText = keptText[..keptText.IndexOf("playerName", StringComparison.Ordinal)];
        else keptText = "\u0001 not json";
        File.WriteAllText(backup, keptText);
        // The line is valid JSON but its type field is a number, so it gives no usable entry.
        if (main == "garbage") File.WriteAllText(FilePath, "{\"k\":\"photo\",\"t\":1,\"v\":0}\n");
        else File.Delete(FilePath);

        var s = PreferenceStore.OpenIn(_dir);
        s.SetInt("hit", 1);
        // Saving replaces the kept copy, so two saves would wipe out the damaged text if opening
        // had not moved it aside.
        s.Save();
        s.Save();

        if (kept == "cut") Assert.Equal(1200, PreferenceStore.OpenIn(_dir).GetInt("Earning"));
        var aside = Directory.GetFiles(_dir, "prefs.bak.bad-*");
        // Exactly one file may be set aside, and its text must be the damaged text unchanged.
        Assert.Equal(keptText, File.ReadAllText(Assert.Single(aside)));
    }

    [Fact]
    public void A_failed_save_says_why_until_a_save_succeeds()
    {
        var s = SavedStore();
        File.Delete(FilePath);
        Directory.CreateDirectory(FilePath); // a folder where the file belongs
        s.SetInt("Earning", 1300);
        s.Save();
        Assert.False(s.LastSaveSucceeded);
        Assert.Contains("prefs.jsonl is a folder", s.LastSaveError);
        // A failed save must not leave its temporary file behind.
        Assert.False(File.Exists(FilePath + ".tmp"));

        Directory.Delete(FilePath);
        // The same store saves again once the path is free. The 1300 from the failed save was
        // still in memory and now reaches the disk.
        s.Save();
        Assert.True(s.LastSaveSucceeded);
        Assert.Null(s.LastSaveError);
        Assert.Equal(1300, PreferenceStore.OpenIn(_dir).GetInt("Earning"));
    }

    [Fact]
    public void A_missing_file_after_an_interrupted_save_is_restored_from_the_backup()
    {
        SavedStore().Save();
        File.Delete(FilePath);
        var s = PreferenceStore.OpenIn(_dir);
        Assert.Equal(1200, s.GetInt("Earning"));
        // Opening alone must put the main file back; no save is called here.
        Assert.True(File.Exists(FilePath));
    }

    [Fact]
    public void A_save_that_cannot_be_written_is_logged_once_and_never_throws()
    {
        string blocker = Path.Combine(_dir, "not-a-folder");
        File.WriteAllText(blocker, "");
        // A path below a regular file cannot be created whatever the user's rights are, so the
        // save fails even when run as root.
        var s = new PreferenceStore(Path.Combine(blocker, "prefs.jsonl"));
        s.SetInt("a", 1);
        s.Save();
        s.Save();
        Assert.False(s.LastSaveSucceeded);
        Assert.Equal(1, s.GetInt("a"));
        // Two saves failed for the same reason, yet one error entry is expected, and the value
        // stays readable in memory.
        Assert.Single(_log.Entries, e => e.Level == LogLevel.Error);
    }

    /// <summary>
    /// The rows go down the order of choice: a given option is used as it stands, an absolute XDG
    /// path gets the program's folder added, and a relative XDG path is passed over for the home
    /// folder. An empty option counts as none.
    /// </summary>
    [Theory]
    [InlineData("/fake/custom", "/fake/xdg", "/fake/home", "/fake/custom")]
    [InlineData(null, "/fake/xdg", "/fake/home", "/fake/xdg/crushfield")]
    [InlineData(null, "relative/xdg", "/fake/home", "/fake/home/.local/share/crushfield")]
    [InlineData("", null, "/fake/home", "/fake/home/.local/share/crushfield")]
    public void Data_folder_prefers_the_option_then_xdg_then_home(string? option, string? xdg, string home, string expected)
    {
        // The lookup reads this table, so the result does not depend on the machine's own
        // environment.
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg, ["HOME"] = home };
        Assert.Equal(expected, DataFolder.Resolve(option, k => env.GetValueOrDefault(k)));
    }
}
