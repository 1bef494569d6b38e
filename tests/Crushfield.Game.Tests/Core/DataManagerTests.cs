/*
 * Checks DataManager against the preference store beneath it: defaults, key texts, saving on each
 * write, and the rules for unlocks and vehicles. It also covers the single surviving instance, the
 * loading overlay after an interstitial, and progress read back from disk. The constructor creates
 * the persistent objects on a new host for each test. Tests often write through Store and read
 * through Data, or the reverse, so that a property is not checked only against itself.
 */
using Crushfield.Game.Ads;
using Crushfield.Game.Content;
using Crushfield.Game.Core;
using Crushfield.Platform.Hosting;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Storage;

namespace Crushfield.Game.Tests.Core;

public sealed class DataManagerTests : IDisposable
{
    private readonly TestHost _host = new();
    private DataManager Data => DataManager.Instance!;
    private PreferenceStore Store => Prefs.Store;

    public DataManagerTests() => _host.LoadFixture(_ => PersistentObjects.EnsureCreated());
    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_fresh_install_reads_the_defaults()
    {
        var d = Data;
        Assert.Equal(
            (0, 0, 0, 0, 0, 0, 0.05f, 1f, 1f, 0, 0, 0, 0, ""),
            (d.Current_Vehicle, d.Current_Mode, d.Current_Weather, d.Current_Level_Demolition, d.Unlocked_Level_Demolition,
             d.Currency, d.Music_Volume, d.Sound_Volume, d.SFX_Volume, d.ControlsType, d.Controls_Flip, d.graphic_Status,
             d.tutorial, d.Current_Reward_PrefKey));
        Assert.DoesNotContain(Store.Keys, k => k is "CurrentVehicle" or "Earning" or "MusicVolume" or "UnlockedLevelDemolition"); // reading writes nothing
    }

    [Fact]
    public void Every_write_lands_under_its_key_and_is_saved_at_once()
    {
        // Taken first because creating the persistent objects may already have saved; the four
        // writes below must add exactly four.
        int saves = Store.SaveCount;
        Data.Currency = -40; // stored as is: callers keep values in range
        Data.Music_Volume = 0.5f;
        Data.TotalKills = 3;
        Data.Current_Reward_PrefKey = "freecoins";
        Assert.Equal(saves + 4, Store.SaveCount);
        Assert.Equal(-40, Store.GetInt("Earning"));
        Assert.Equal(0.5f, Store.GetFloat("MusicVolume"));
        // The key is spelled this way in the store, and existing saves depend on it.
        Assert.Equal(3, Store.GetInt("totaKills"));
        Assert.Equal("freecoins", Store.GetString("RewardPref"));
    }

    /// <summary>
    /// The result is the larger of the two values: writing 3 over 5 keeps 5, writing 6 gives 6, and
    /// -1 over 0 keeps 0.
    /// </summary>
    [Theory]
    [InlineData(5, 3, 5)]
    [InlineData(5, 6, 6)]
    [InlineData(5, 5, 5)]
    [InlineData(0, -1, 0)]
    public void Unlocking_never_lowers_the_stored_level(int stored, int written, int expected)
    {
        // Set through the store, so the starting value does not pass through the setter under
        // test.
        Store.SetInt("UnlockedLevelDemolition", stored);
        Data.Unlocked_Level_Demolition = written;
        Assert.Equal(expected, Data.Unlocked_Level_Demolition);
    }

    /// <summary>
    /// The written value only decides whether to step, not how far: 9 over 2 gives 3, while 2 or 0
    /// over 2 leaves 2.
    /// </summary>
    [Theory]
    [InlineData(2, 9, 3)]
    [InlineData(2, 3, 3)]
    [InlineData(2, 2, 2)]
    [InlineData(2, 0, 2)]
    public void Next_level_unlock_raises_by_exactly_one(int stored, int written, int expected)
    {
        Store.SetInt("UnlockedLevelDemolition", stored);
        Data.Next_Level_Unlocked_Demolition = written;
        Assert.Equal(expected, Data.Next_Level_Unlocked_Demolition);
    }

    [Fact]
    public void Vehicle_status_is_owned_only_when_its_key_holds_exactly_one()
    {
        Assert.False(Data.Get_Vehicle_Status(4));
        // Any value other than 1 means not owned, even a positive one; Set_Vehicle_Status then
        // overwrites the 2 with 1.
        Store.SetInt("Vehicle4", 2);
        Assert.False(Data.Get_Vehicle_Status(4));
        Data.Set_Vehicle_Status(4);
        Assert.True(Data.Get_Vehicle_Status(4));
        Assert.Equal(1, Store.GetInt("Vehicle4"));
        Data.Set_Vehicle_Status(12);
        Assert.True(Store.HasKey("Vehicle12"));
        Assert.False(Data.Get_Vehicle_Status(1)); // "Vehicle1" is not a prefix match of "Vehicle12"
    }

    [Fact]
    public void A_second_copy_in_the_next_scene_destroys_its_own_object_and_the_first_stays()
    {
        var first = Data;
        DataManager second = null!;
        // Builds the second copy under a parent, to show that only the copy's own object is
        // destroyed and the parent stays.
        _host.Engine.Scenes.Registry.Register(1, "MainMenu", _ =>
        {
            var parent = new SceneObject("menu root");
            second = new SceneObject("DataManager", parent).AddComponent<DataManager>();
        });
        _host.Engine.Scenes.LoadScene(1);
        // LoadScene only requests the load, so frames must pass before the second copy exists and
        // has removed itself.
        _host.Step(2);

        Assert.Same(first, DataManager.Instance);
        Assert.True(first.IsLive());
        Assert.False(second.IsLive());
        Assert.Null(second.SceneObject.Parent); // it became a root before deciding
        Assert.True(SceneObject.Find("menu root").IsLive());
        Assert.Same(_host.Engine.Scenes.PersistentScene, first.SceneObject.Scene);
    }

    /// <summary>
    /// The request works once: a close without it leaves the overlay hidden, and the close that
    /// follows it shows the overlay and clears the flag.
    /// </summary>
    [Fact]
    public void Only_the_first_interstitial_close_after_a_request_shows_the_loading_overlay()
    {
        var overlay = new SceneObject("LoadingSimple");
        overlay.SetActive(false);
        Data.LoadingSimple = overlay;
        _host.Step();
        var closed = AdsController.Instance!._admobManager!.showLoadingOnCompleteInit;

        closed.Raise();
        Assert.False(overlay.ActiveSelf);

        Data.ShowLoadingAfterInterstitial();
        Assert.True(Data.IsShowAfterInterstitial);
        closed.Raise();
        Assert.True(overlay.ActiveSelf);
        Assert.False(Data.IsShowAfterInterstitial);
    }

    [Fact]
    public void Progress_survives_a_restart_through_the_store_file()
    {
        var dir = Directory.CreateTempSubdirectory("crushfield-data-").FullName;
        try
        {
            // This host is disposed before the second one opens the same folder, so the values can
            // only come from the file.
            using (var first = new TestHost())
            {
                // The file store goes in before the persistent objects are created, so DataManager
                // works on it from the start.
                first.Engine.SetService(PreferenceStore.OpenIn(dir));
                first.LoadFixture(_ => PersistentObjects.EnsureCreated());
                DataManager.Instance!.Currency = 2500;
                DataManager.Instance!.Unlocked_Level_Demolition = 2;
            }
            using var second = new TestHost();
            second.Engine.SetService(PreferenceStore.OpenIn(dir));
            second.LoadFixture(_ => PersistentObjects.EnsureCreated());
            Assert.Equal(2500, DataManager.Instance!.Currency);
            // The second host is declared inside the try, so it is disposed before the finally
            // block deletes its folder.
            Assert.Equal(2, DataManager.Instance!.Unlocked_Level_Demolition);
        }
        finally { Directory.Delete(dir, true); }
    }
}
