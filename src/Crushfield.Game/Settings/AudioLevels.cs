using Crushfield.Platform.Audio;

namespace Crushfield.Game.Settings;

/// <summary>Linear volume factors to mixer levels.</summary>
public static class AudioLevels
{
    /// <summary>20·log10(factor) dB: 1 is 0 dB, 0.0001 is -80 dB; 0 or less is the mixer's floor.</summary>
    public static float ToDecibels(float factor) => factor > 0 ? 20f * MathF.Log10(factor) : AudioMixer.MinDecibels;
}
