using System.Numerics;
using Crushfield.Platform.Hosting;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Rendering;
using Crushfield.Platform.Timing;

namespace Crushfield.Platform.Audio;

/// <summary>
/// The software mixer: sums every playing source, through its mixer group and the listener
/// volume, into a stereo float buffer. A device backend pulls samples with <see cref="Mix"/>;
/// without one the engine advances playback itself each frame, so sounds start, end and loop
/// the same with or without a sound card.
/// </summary>
public sealed class AudioSystem : IEngineModule
{
    public const int OutputRate = 48000;
    public const int OutputChannels = 2;

    private readonly List<AudioSource> _sources = new();
    private float[] _scratch = new float[4096];
    private double _frameCarry;

    internal AudioSystem() { }

    public static AudioSystem Current => For(Engine.Current);
    public static AudioSystem For(Engine engine) => engine.GetService<AudioSystem>() ?? engine.AddModule(new AudioSystem());

    public AudioMixer Mixer { get; } = new();
    public IReadOnlyList<AudioSource> Sources => _sources;

    /// <summary>Set by a backend that pulls samples for a real device; then frames do not advance playback.</summary>
    public bool DeviceDriven { get; set; }
    /// <summary>Frames mixed so far (for tests and diagnostics).</summary>
    public long FramesMixed { get; private set; }
    /// <summary>Peak of the last mixed block before clipping.</summary>
    public float LastPeak { get; private set; }

    internal void Add(AudioSource s) { if (!_sources.Contains(s)) _sources.Add(s); }
    internal void Remove(AudioSource s) => _sources.Remove(s);

    void IEngineModule.OnLateFrame()
    {
        if (DeviceDriven) return;
        _frameCarry += Time.UnscaledDeltaTime * OutputRate;
        int frames = (int)_frameCarry;
        _frameCarry -= frames;
        while (frames > 0)
        {
            int n = Math.Min(frames, _scratch.Length / OutputChannels);
            Mix(_scratch.AsSpan(0, n * OutputChannels));
            frames -= n;
        }
    }

    /// <summary>Fills <paramref name="output"/> (stereo interleaved, 48 kHz) and advances every source. Samples are clamped to ±1.</summary>
    public void Mix(Span<float> output)
    {
        output.Clear();
        int frames = output.Length / OutputChannels;
        if (frames == 0) return;
        float listener = AudioListenerSettings.Volume;
        var (lpos, lright) = ListenerPose();
        for (int i = _sources.Count - 1; i >= 0; i--)
        {
            if (i >= _sources.Count) continue;
            var s = _sources[i];
            float gain = listener * AudioMixer.GainOf(s.OutputAudioMixerGroup ?? Mixer.Master);
            s.MixInto(output, frames, gain, lpos, lright);
        }
        float peak = 0;
        for (int i = 0; i < output.Length; i++)
        {
            float v = output[i];
            float a = MathF.Abs(v);
            if (a > peak) peak = a;
            output[i] = Math.Clamp(v, -1f, 1f);
        }
        LastPeak = peak;
        FramesMixed += frames;
    }

    private static (Vector3 Pos, Vector3 Right) ListenerPose()
    {
        Transform? t = null;
        if (Engine.HasCurrent)
        {
            var l = AudioListener.Active;
            if (l is not null) t = l.Transform;
            else if (Camera.Main is { } cam) t = cam.Transform;
        }
        return t is null ? (Vector3.Zero, Vector3.UnitX) : (t.Position, t.Right);
    }
}

/// <summary>Where the game hears 3D sounds from; without one, the main camera.</summary>
public sealed class AudioListener : Component
{
    private static readonly List<AudioListener> All = new();
    public static AudioListener? Active => All.LastOrDefault(l => l.IsActiveAndEnabled);
    protected internal override void OnEnable() { if (!All.Contains(this)) All.Add(this); }
    protected internal override void OnDisable() => All.Remove(this);
    protected internal override void OnDestroy() => All.Remove(this);
}
