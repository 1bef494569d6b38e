using Crushfield.Platform.Audio;

namespace Crushfield.Game.Core;

/// <summary>Linear volume factors to mixer levels.</summary>
public static class AudioLevels
{
    /// <summary>The mixer's exposed music level.</summary>
    public const string MusicLevel = "MusicVolume";

    /// <summary>20·log10(factor) dB: 1 is 0 dB, 0.0001 is -80 dB; 0 or less is the mixer's floor.</summary>
    public static float ToDecibels(float factor) => factor > 0 ? 20f * MathF.Log10(factor) : AudioMixer.MinDecibels;

    /// <summary>
    /// Sets the music's mixer level from a stored or previewed factor. The music's level lives in
    /// the mixer alone (music sources keep their own mastering volume), so the factor scales the
    /// music once however many screens apply it. A level fixed on the command line stays.
    /// </summary>
    public static void ApplyMusic(float factor) => AudioSystem.Current.Mixer.SetFloat(MusicLevel, ToDecibels(factor));
}
