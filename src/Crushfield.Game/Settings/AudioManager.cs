using Crushfield.Game.Core;
using Crushfield.Game.SaveData;
using Crushfield.Platform.Audio;
using Crushfield.Platform.Objects;

namespace Crushfield.Game.Settings;

/// <summary>
/// Lives for the whole run: applies the stored music, sound and effects levels once at start-up
/// (a switch turned off stays off after a restart), and sends any
/// audio source built without a mixer group to the effects group so the effects switch and
/// slider reach every sound.
/// </summary>
public class AudioManager : Behaviour
{
    public static AudioManager? instance;

    public AudioMixer? mixer;
    public const string Mixer_Music = AudioLevels.MusicLevel;
    public const string Mixer_Sound = "SoundVolume";
    public const string Mixer_SFX = "SFXVolume";

    private AudioMixer Mixer => mixer ??= AudioSystem.Current.Mixer;

    protected override void Awake()
    {
        if (!Singleton.RegisterOrDestroyNewcomer(ref instance, this)) return;
        SceneObject.MarkPersistent();
    }

    protected override void OnDestroy()
    {
        Singleton.Unregister(ref instance, this);
    }

    protected override void Start() => LoadVolume();

    public void LoadVolume()
    {
        Mixer.SetFloat(Mixer_Music, AudioLevels.ToDecibels(StoredSettings.Music_Volume));
        Mixer.SetFloat(Mixer_Sound, AudioLevels.ToDecibels(StoredSettings.Sound_Volume));
        Mixer.SetFloat(Mixer_SFX, AudioLevels.ToDecibels(StoredSettings.SFX_Volume));
    }

    protected override void LateUpdate() => RouteUnassigned(Mixer);

    /// <summary>Playing sources without a group play as effects.</summary>
    public static void RouteUnassigned(AudioMixer mixer)
    {
        var sources = AudioSystem.Current.Sources;
        for (int i = 0; i < sources.Count; i++)
        {
            var s = sources[i];
            if (s.OutputAudioMixerGroup is null) s.OutputAudioMixerGroup = mixer.Sfx;
        }
    }
}
