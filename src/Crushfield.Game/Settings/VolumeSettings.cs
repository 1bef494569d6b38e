using Crushfield.Game.Core;
using Crushfield.Game.SaveData;
using Crushfield.Platform.Audio;
using Crushfield.Platform.Objects;
using Crushfield.Platform.UI;

namespace Crushfield.Game.Settings;

/// <summary>
/// The volume panel: music, sound and effects sliders drive the mixer live; the positions are
/// stored when the panel closes. It reads the stored levels each time it opens, so closing it
/// never writes back levels another page changed meanwhile.
/// </summary>
public class VolumeSettings : Behaviour
{
    public AudioMixer? mixer;
    public Slider? musicSlider, soundSlider, sfxSlider;
    public const string Mixer_Music = "MusicVolume";
    public const string Mixer_Sound = "SoundVolume";
    public const string Mixer_SFX = "SFXVolume";

    private bool _loaded;

    private AudioMixer Mixer => mixer ??= AudioSystem.Current.Mixer;

    protected override void Awake()
    {
        musicSlider?.OnValueChanged.Subscribe(SetMusicVolume);
        soundSlider?.OnValueChanged.Subscribe(SetSoundVolume);
        sfxSlider?.OnValueChanged.Subscribe(SetSfxVolume);
    }

    protected override void OnEnable()
    {
        // Volume panels have their own default: full volume.
        Load(musicSlider, GameDataKeys.MusicVolume, SetMusicVolume);
        Load(soundSlider, GameDataKeys.SoundVolume, SetSoundVolume);
        Load(sfxSlider, GameDataKeys.SFXVolume, SetSfxVolume);
        _loaded = true;
    }

    private static void Load(Slider? slider, FloatKey key, Action<float> apply)
    {
        float stored = key.ReadOr(1f);
        if (slider is null) { apply(stored); return; }
        slider.Value = stored;
        // A slider already at the stored value raises no change, yet the mixer must take it.
        apply(slider.Value);
    }

    public void SetMusicVolume(float value) => Mixer.SetFloat(Mixer_Music, AudioLevels.ToDecibels(value));
    public void SetSoundVolume(float value) => Mixer.SetFloat(Mixer_Sound, AudioLevels.ToDecibels(value));
    public void SetSfxVolume(float value) => Mixer.SetFloat(Mixer_SFX, AudioLevels.ToDecibels(value));

    // Closed before it ever loaded, the sliders hold the builder's values, not the player's.
    protected override void OnDisable() { if (_loaded) saveValues(); }

    public void saveValues()
    {
        if (musicSlider is not null) GameDataKeys.MusicVolume.Write(musicSlider.Value);
        if (soundSlider is not null) GameDataKeys.SoundVolume.Write(soundSlider.Value);
        if (sfxSlider is not null) GameDataKeys.SFXVolume.Write(sfxSlider.Value);
    }
}
