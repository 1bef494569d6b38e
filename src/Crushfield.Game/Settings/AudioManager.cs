using Crushfield.Platform.Audio;
using Crushfield.Platform.Objects;

namespace Crushfield.Game.Settings;

/// <summary>
/// Lives for the whole run: applies the stored music level once at start-up, and sends any
/// audio source built without a mixer group to the effects group so the effects switch and
/// slider reach every sound.
/// </summary>
public class AudioManager : Behaviour
{
    public static AudioManager? instance;

    public AudioMixer? mixer;
    public const string Mixer_Music = "MusicVolume";
    public const string Mixer_Sound = "SoundVolume";
    public const string Mixer_SFX = "SFXVolume";

    private AudioMixer Mixer => mixer ??= AudioSystem.Current.Mixer;

    protected override void Awake()
    {
        if (instance.IsLive() && instance != this)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        instance = this;
        SceneObject.MarkPersistent();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Start() => LoadVolume();

    public void LoadVolume()
    {
        float music = StoredSettings.GetFloat(Mixer_Music, 0.05f);
        Mixer.SetFloat(Mixer_Music, AudioLevels.ToDecibels(music));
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
