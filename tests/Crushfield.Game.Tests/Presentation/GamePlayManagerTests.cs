/*
 * Checks the level scene's manager: which level and truck it switches on, what the Next button
 * stores and loads, and how it handles volume and respawning. The manager takes its mode, level,
 * vehicle and music volume from Prefs when it starts, so Build writes them first, wires the fields
 * on an inactive object and then activates it. The tests press its buttons and read back Prefs,
 * the mixer, the active scene or the truck's body.
 */
using Crushfield.Game.Level;
using Crushfield.Platform.Audio;
using Crushfield.Platform.Hosting;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Physics;
using Crushfield.Platform.Storage;
using Crushfield.Platform.UI;

namespace Crushfield.Game.Tests.Presentation;

/// <summary>
/// Prefs and the current audio system are static; xUnit does not run classes of one collection in
/// parallel, so these tests cannot disturb others in it.
/// </summary>
[Collection("engine")]
public sealed class GamePlayManagerTests
{
    private static GamePlayManager Build(TestHost host, int mode, int level, Action<GamePlayManager>? setup = null)
    {
        // Bare scenes under the names the manager loads, so a test can tell by name where it went.
        host.Engine.Scenes.Registry.Register(1, "MainMenu", _ => new SceneObject("Menu"));
        host.Engine.Scenes.Registry.Register(2, "GamePlay", _ => new SceneObject("Level"));
        Prefs.SetInt("CurrentMode", mode);
        Prefs.SetInt("CurrentLevelDemolition", level);
        Prefs.SetFloat("MusicVolume", 0.3f);
        GamePlayManager manager = null!;
        host.LoadFixture(_ =>
        {
            var obj = new SceneObject("GamePlayManager");
            // Kept inactive until the fields and the caller's setup are in place, so the manager
            // does not start on half-wired references.
            obj.SetActive(false);
            manager = obj.AddComponent<GamePlayManager>();
            manager.BgMusic = new SceneObject("Music").AddComponent<AudioSource>();
            manager.BtnClick = new SceneObject("Click").AddComponent<AudioSource>();
            manager.Loading = new SceneObject("Loading");
            manager.Loading.SetActive(false);
            manager.loadingBar = new SceneObject("Bar").AddComponent<Image>();
            manager.LevelsOffroad = Enumerable.Range(0, 10).Select(i => { var l = new SceneObject("Level" + i); l.SetActive(false); return l; }).ToArray();
            setup?.Invoke(manager);
            obj.SetActive(true);
        });
        host.Step();
        return manager;
    }

    /// <summary>
    /// Levels count from 0, so 9 is the tenth. Next still stores 10 there, but leads to the menu
    /// instead of another level.
    /// </summary>
    [Theory]
    [InlineData(8, 9, "GamePlay")]
    [InlineData(9, 10, "MainMenu")]
    public void Next_advances_the_stored_level_and_leaves_for_the_menu_after_the_tenth(int level, int stored, string scene)
    {
        using var host = new TestHost();
        var manager = Build(host, mode: 1, level);
        Assert.True(manager.LevelsOffroad[level].ActiveSelf);
        Assert.False(manager.BgMusic!.Enabled);

        manager.Game_Over_Next_Button();
        Assert.Equal(stored, Prefs.GetInt("CurrentLevelDemolition", 0));
        Assert.True(manager.Loading!.ActiveSelf);
        // The scene change takes a number of steps after the press, hence the bounded wait.
        Assert.True(host.StepUntil(() => host.Engine.Scenes.ActiveScene.Name == scene, 600));
    }

    [Fact]
    public void In_mode_zero_the_start_does_nothing_and_the_music_keeps_its_stored_volume()
    {
        using var host = new TestHost();
        var manager = Build(host, mode: 0, level: 3);
        Assert.True(manager.BgMusic!.Enabled);
        Assert.True(AudioSystem.Current.Mixer.GetFloat("MusicVolume", out float db));
        // The mixer holds decibels, so the value is converted back to the linear 0.3 that was
        // stored.
        Assert.Equal(0.3f, AudioMixer.ToLinear(db), 4); // on the mixer, not the source
        Assert.Equal(1f, manager.BgMusic.Volume);
        Assert.All(manager.LevelsOffroad, l => Assert.False(l.ActiveSelf));
        manager.Game_Over_Next_Button();
        // In mode 0 the Next button leaves the stored level alone.
        Assert.Equal(3, Prefs.GetInt("CurrentLevelDemolition", 0));
    }

    [Fact]
    public void Resume_restores_both_mixer_levels_after_either_was_lowered()
    {
        using var host = new TestHost();
        var manager = Build(host, mode: 0, level: 0);
        var mixer = AudioSystem.For(host.Engine).Mixer;
        manager.OffVeheicleEngineVolume();
        Assert.True(mixer.GetFloat("Master", out float silent) && silent <= AudioMixer.MinDecibels);
        mixer.SetFloat("Master", 0f);
        manager.Pause_Resume_Button();
        Assert.True(mixer.GetFloat("Master", out float master) && master == 0f);
        // 0 dB is unity gain, the level at which the mixer neither cuts nor boosts.
        Assert.True(mixer.GetFloat("Sound", out float sound) && sound == 0f);
    }

    [Fact]
    public void Respawn_keeps_the_pose_and_the_final_respawn_frees_a_frozen_truck()
    {
        using var host = new TestHost();
        // Must be stored before Build, because the manager picks its truck while starting; the
        // value is a zero-based index into Trucks.
        Prefs.SetInt("CurrentVehicle", 1);
        SceneObject[] trucks = [];
        var manager = Build(host, mode: 1, level: 0, m =>
        {
            trucks = [new SceneObject("T0"), new SceneObject("T1")];
            // Kinematic bodies stand for a frozen truck, the state that finalRespawn has to undo.
            foreach (var t in trucks) t.AddComponent<Rigidbody>().IsKinematic = true;
            m.Trucks = trucks;
        });
        Assert.Same(trucks[1], manager.SelectedCar);
        trucks[1].Transform.Position = new System.Numerics.Vector3(3, 4, 5);
        manager.ReSpawn();
        Assert.True(trucks[1].ActiveSelf);
        Assert.Equal(new System.Numerics.Vector3(3, 4, 5), trucks[1].Transform.Position);
        manager.finalRespawn();
        var body = trucks[1].GetComponent<Rigidbody>()!;
        Assert.False(body.IsKinematic);
        Assert.Equal(0.01f, body.Drag);
    }
}
