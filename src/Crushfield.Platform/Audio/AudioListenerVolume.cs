namespace Crushfield.Platform.Audio;

/// <summary>The global listener volume (0 silent to 1 full) that scales everything the mixer plays.</summary>
public static class AudioListenerSettings
{
    private static float _volume = 1f;

    public static float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }
}
