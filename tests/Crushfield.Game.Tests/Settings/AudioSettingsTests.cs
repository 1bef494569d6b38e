/*
 * Tests the settings screen's control layouts and sound switches, the audio manager and the volume
 * sliders, comparing three things: the stored preference, the mixer level and what the screen
 * shows. Preferences hold linear factors and the mixer holds decibels, related by dB = 20 *
 * log10(factor), so 1 is 0 dB and 0.0001 is -80 dB. Helpers assemble objects while inactive and
 * activate them when complete, because loading happens around activation and the first frame. A
 * test therefore writes the stored values it needs before that moment.
 */
using System.Numerics;
using Crushfield.Game.Core;
using Crushfield.Game.Settings;
using Crushfield.Platform.Audio;
using Crushfield.Platform.Hosting;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Storage;
using Crushfield.Platform.UI;

namespace Crushfield.Game.Tests.Settings;

public sealed class AudioSettingsTests : IDisposable
{
    private readonly TestHost _host = new();

    public AudioSettingsTests() => _host.LoadFixture(_ => new SceneObject("DataManager").AddComponent<DataManager>());
    public void Dispose() => _host.Dispose();

    private static PreferenceStore Store => Prefs.Store;
    private static AudioMixer Mixer => AudioSystem.Current.Mixer;

    /// <summary>
    /// Asserts that the parameter exists, since a misspelt name could otherwise pass as the 0 dB of
    /// full volume.
    /// </summary>
    private static float Level(string parameter)
    {
        Assert.True(Mixer.GetFloat(parameter, out float db));
        return db;
    }

    /// <summary>
    /// Builds the manager on an inactive object, so that its layouts, switches and scales are in
    /// place before activation wakes it; the frame afterwards lets it finish loading.
    /// </summary>
    private SettingManager BuildManager(int layouts = 3)
    {
        var obj = new SceneObject("SettingManager");
        obj.SetActive(false);
        var manager = new SettingManager
        {
            ControlsType = Enumerable.Range(0, layouts).Select(i => new SceneObject("Layout" + i, obj)).ToArray(),
            Audio_On = new SceneObject("AudioOn", obj),
            Audio_Off = new SceneObject("AudioOff", obj),
        };
        // Three different sizes make it visible if mirroring touches y or z, or resets x to 1.
        foreach (var l in manager.ControlsType) l.Transform.LocalScale = new Vector3(2, 3, 4);
        obj.AddComponent(manager);
        obj.SetActive(true);
        _host.Step();
        return manager;
    }

    /// <summary>
    /// With three layouts the valid indexes are 0 to 2: left from 0 lands on 2, right from 2 lands
    /// on 0, and the middle rows move without wrapping.
    /// </summary>
    [Theory]
    [InlineData(0, -1, 2)]
    [InlineData(2, +1, 0)]
    [InlineData(1, +1, 2)]
    [InlineData(1, -1, 0)]
    public void Layout_carousel_wraps_and_stores_the_shown_index(int start, int step, int expected)
    {
        // Stored before the manager is built, because the starting layout is taken from the
        // preference on loading.
        Store.SetInt("ControlsType", start);
        var m = BuildManager();
        Assert.True(m.ControlsType[start].ActiveSelf);
        if (step < 0) m.Control_Left(); else m.Control_Right();
        Assert.Equal(expected, m.Control_Num);
        Assert.Equal(expected, Store.GetInt("ControlsType"));
        for (int i = 0; i < 3; i++) Assert.Equal(i == expected, m.ControlsType[i].ActiveSelf);
    }

    [Theory]
    [InlineData("AudioOn", "MusicVolume", 1f, 0f)]
    [InlineData("AudioOff", "MusicVolume", 0.0001f, -80f)]
    [InlineData("SoundOn", "SoundVolume", 1f, 0f)]
    [InlineData("SoundOff", "SoundVolume", 0.0001f, -80f)]
    [InlineData("SFXOn", "SFXVolume", 1f, 0f)]
    [InlineData("SFXOff", "SFXVolume", 0.0001f, -80f)]
    public void Switches_store_the_factor_and_set_its_mixer_level(string operation, string key, float stored, float db)
    {
        var m = BuildManager();
        // Starts from a level that no row expects, so that a switch which leaves the mixer alone
        // can't pass.
        Mixer.SetFloat(key, -10f);
        // Switches are looked up by name, so renaming one or making it non-public breaks the test
        // at run time, not at compile time.
        typeof(SettingManager).GetMethod(operation)!.Invoke(m, null);
        Assert.Equal(stored, Store.GetFloat(key));
        Assert.Equal(db, Level(key), 3);
    }

    [Fact]
    public void Flip_mirrors_every_layout_on_x_only_and_is_stored()
    {
        var m = BuildManager();
        // Any argument but 0 used here mirrors: 5 is stored as 1, and x goes from 2 to -2.
        m.FlipControls(5);
        Assert.Equal(1, Store.GetInt("ControlsFlip"));
        Assert.All(m.ControlsType, l => Assert.Equal(new Vector3(-2, 3, 4), l.Transform.LocalScale));
        m.FlipControls(1); // stays mirrored, not toggled back
        Assert.All(m.ControlsType, l => Assert.Equal(-2, l.Transform.LocalScale.X));
        m.FlipControls(0);
        Assert.Equal(0, Store.GetInt("ControlsFlip"));
        Assert.All(m.ControlsType, l => Assert.Equal(new Vector3(2, 3, 4), l.Transform.LocalScale));
    }

    [Theory]
    [InlineData(0.0001f, false, true, -80f)]
    [InlineData(1f, true, false, 0f)]
    [InlineData(0.05f, true, false, -12f)] // a level between the two: shown as on, mixer untouched
    public void Loading_applies_only_the_music_switch_levels_and_always_shows_the_switch(float stored, bool on, bool off, float db)
    {
        Store.SetFloat("MusicVolume", stored);
        Store.SetInt("ControlsFlip", 1);
        // The factor 0.05 would be about -26 dB, so finding -12 afterwards proves that loading did
        // not apply it.
        Mixer.SetFloat("MusicVolume", -12f);
        var m = BuildManager();
        Assert.Equal((on, off), (m.Audio_On!.ActiveSelf, m.Audio_Off!.ActiveSelf));
        Assert.Equal(db, Level("MusicVolume"), 3);
        Assert.Equal(stored, Store.GetFloat("MusicVolume"));
        Assert.All(m.ControlsType, l => Assert.True(l.Transform.LocalScale.X < 0));
    }

    [Fact]
    public void Audio_manager_applies_the_stored_music_level_and_stays_alone()
    {
        var first = new SceneObject("AudioManager").AddComponent<AudioManager>();
        _host.Step();
        // This is 20 * log10(0.05): with no music level stored by the test, music starts at a
        // factor of 0.05, while sound sits at full level.
        Assert.Equal(-26.02f, Level("MusicVolume"), 2);
        Assert.Equal(0f, Level("SoundVolume"));

        var second = new SceneObject("AudioManager2").AddComponent<AudioManager>();
        _host.Step();
        Assert.Same(first, AudioManager.instance);
        Assert.False(second.IsLive());
    }

    [Fact]
    public void Fresh_volume_panel_shows_full_music_and_raises_it_to_0dB()
    {
        new SceneObject("AudioManager").AddComponent<AudioManager>();
        _host.Step();
        var (panel, music, sound, _) = BuildVolumePanel();
        Assert.Equal(-26.02f, Level("MusicVolume"), 2);
        panel.SceneObject.SetActive(true);
        _host.Step();
        // The slider was built at 0.5, so 1 can only come from the panel's loading, which also
        // lifts the mixer from -26.02 to 0 dB.
        Assert.Equal(1f, music.Value);
        Assert.Equal(0f, Level("MusicVolume"), 3);

        sound.Value = 0.5f;
        Assert.Equal(-6.02f, Level("SoundVolume"), 2);
        // Moving a slider changes the mixer at once but not the store; closing the panel is what
        // writes all three factors.
        Assert.False(Store.HasKey("SoundVolume"));
        panel.SceneObject.SetActive(false);
        Assert.Equal((0.5f, 1f, 1f), (Store.GetFloat("SoundVolume"), Store.GetFloat("MusicVolume"), Store.GetFloat("SFXVolume")));
    }

    [Fact]
    public void Volume_panel_loads_stored_levels_and_is_not_overwritten_when_closed_before_loading()
    {
        Store.SetFloat("SFXVolume", 0.25f);
        var (panel, _, _, sfx) = BuildVolumePanel();
        panel.SceneObject.SetActive(true);
        panel.SceneObject.SetActive(false); // same frame: never loaded
        // Closing normally saves the sliders. Before loading they still hold their initial 0.5,
        // and saving that would overwrite the player's 0.25.
        Assert.Equal(0.25f, Store.GetFloat("SFXVolume"));
        panel.SceneObject.SetActive(true);
        _host.Step();
        Assert.Equal(0.25f, sfx.Value);
        Assert.Equal(20 * MathF.Log10(0.25f), Level("SFXVolume"), 3);
    }

    [Fact]
    public void Sources_without_a_group_play_through_the_effects_group()
    {
        new SceneObject("AudioManager").AddComponent<AudioManager>();
        // Has no output group when added; the frame below is when it gets one. The music source
        // already has a group, which must be kept.
        var loose = new SceneObject("Engine").AddComponent(new AudioSource { Clip = ClipSynth.Click(), Loop = true });
        var music = new SceneObject("Music").AddComponent(new AudioSource { Clip = ClipSynth.Click(), OutputAudioMixerGroup = Mixer.Music });
        _host.Step();
        Assert.Same(Mixer.Sfx, loose.OutputAudioMixerGroup);
        Assert.Same(Mixer.Music, music.OutputAudioMixerGroup);
    }

    /// <summary>
    /// Returns the panel, still inactive, with its sliders in the order music, sound, effects. They
    /// share one type, so a caller that mixes up the order gets no compile error.
    /// </summary>
    private (VolumeSettings, Slider, Slider, Slider) BuildVolumePanel()
    {
        var canvas = UiBuilder.Canvas("VolumeCanvas");
        var node = canvas.Child("VolumePanel");
        node.Object.SetActive(false);
        // The range ends at 0.0001 because the logarithm of 0 is not finite; the lowest position
        // is -80 dB instead.
        var music = node.Slider("Music", 0.0001f, 1, 0.5f).SliderComponent!;
        var sound = node.Slider("Sound", 0.0001f, 1, 0.5f).SliderComponent!;
        var sfx = node.Slider("SFX", 0.0001f, 1, 0.5f).SliderComponent!;
        var panel = node.Object.AddComponent(new VolumeSettings { musicSlider = music, soundSlider = sound, sfxSlider = sfx });
        return (panel, music, sound, sfx);
    }
}
