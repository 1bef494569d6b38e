using Crushfield.Game.Content.Presentation;
using Crushfield.Platform.Audio;
using Crushfield.Platform.Objects;

namespace Crushfield.Game.Content.Level;

/// <summary>The level's sound sources: music, clicks and the effects the level's behaviours play.</summary>
public static class LevelAudio
{
    public sealed record Sources(AudioSource BtnClick, AudioSource BgMusic, AudioSource CarBlast, AudioSource CarHit, AudioSource HitClip,
        AudioSource CoinCollect, AudioSource LevelComplete, AudioSource WoodenSmash, AudioSource Brake, SceneObject NosBooster,
        AudioSource LevelFailed, AudioSource Reward);

    public static Sources Build()
    {
        var root = new SceneObject("Audio");
        var mixer = AudioSystem.Current.Mixer;
        // Music and clicks have groups of their own; everything else is an effect.
        AudioSource Source(string name, AudioClip clip, bool loop = false, float volume = 1f)
        {
            var s = new SceneObject(name, root).AddComponent<AudioSource>();
            s.OutputAudioMixerGroup = name switch { "BgMusic" => mixer.Music, "BtnClick" => mixer.Sound, _ => mixer.Sfx };
            s.Clip = clip;
            s.Loop = loop;
            s.Volume = volume;
            s.PlayOnAwake = loop;
            return s;
        }
        // The music's level is the mixer's (the stored music volume); the source plays it as mastered.
        var music = Source("BgMusic", SoundBank.MusicLoop, loop: true);
        music.SceneObject.SetActive(false);
        var nos = Source("NosBoosterSound", SoundBank.EngineLoop, loop: true, volume: 0.8f);
        nos.Pitch = 1.8f;
        nos.SceneObject.SetActive(false);
        return new Sources(
            Source("BtnClick", SoundBank.Click), music, Source("CarBlast", SoundBank.Crash), Source("CarHit", SoundBank.Hit),
            Source("hitClip", ClipSynth.Hit(1)), Source("coinCollect", SoundBank.Coin), Source("LevelCompleteClip", SoundBank.WinJingle),
            Source("woodenSmash", ClipSynth.Hit(2)), Source("brakeSound", SoundBank.BrakeSqueal), nos.SceneObject,
            Source("LevelFailedClip", SoundBank.LoseJingle), Source("RewardClip", SoundBank.RewardJingle));
    }
}
