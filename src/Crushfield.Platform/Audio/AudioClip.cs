using Crushfield.Platform.Diagnostics;

namespace Crushfield.Platform.Audio;

/// <summary>
/// Sound in memory: float samples from -1 to 1, interleaved when stereo. A clip can also be made
/// in the background (<see cref="MakeInBackground"/>): until it is ready it plays as silence and
/// holds its start, so a long clip never keeps the first frames waiting.
/// </summary>
public sealed class AudioClip
{
    private volatile bool _ready;

    public AudioClip(string name, float[] samples, int sampleRate, int channels = 1)
    {
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), "clips are mono or stereo");
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        if (samples.Length % channels != 0) throw new ArgumentException("sample count does not fit the channel count", nameof(samples));
        Name = name; Samples = samples; SampleRate = sampleRate; Channels = channels;
        _ready = true;
        WhenReady = Task.CompletedTask;
    }

    /// <summary>
    /// A clip of <paramref name="frames"/> frames that <paramref name="make"/> fills on a worker
    /// thread. Should making it fail, the clip stays silent and the failure goes to the log.
    /// </summary>
    public static AudioClip MakeInBackground(string name, int frames, int sampleRate, int channels, Action<float[]> make)
    {
        var clip = new AudioClip(name, new float[Math.Max(0, frames) * channels], sampleRate, channels) { _ready = false };
        clip.WhenReady = Task.Run(() =>
        {
            try
            {
                make(clip.Samples);
                clip._ready = true;
            }
            catch (Exception ex)
            {
                Log.Error($"sound '{name}' could not be made, it stays silent: {ex}");
            }
        });
        return clip;
    }

    public string Name { get; }
    public float[] Samples { get; }
    public int SampleRate { get; }
    public int Channels { get; }
    public int Frames => Samples.Length / Channels;
    public float Length => (float)Frames / SampleRate;
    /// <summary>False while a background clip is still being made.</summary>
    public bool IsReady => _ready;
    /// <summary>Completes once the clip is made (or its making failed).</summary>
    public Task WhenReady { get; private set; }

    /// <summary>Root-mean-square level of the whole clip (0 for silence).</summary>
    public float Rms()
    {
        if (Samples.Length == 0 || !IsReady) return 0;
        double sum = 0;
        foreach (var s in Samples) sum += s * s;
        return (float)Math.Sqrt(sum / Samples.Length);
    }

    public override string ToString() => $"{Name} ({Length:0.00}s)";
}
