using System.Numerics;
using Crushfield.Platform.Objects;

namespace Crushfield.Platform.Audio;

/// <summary>
/// Plays a clip (looping or not, at a volume and pitch) through a mixer group, plus any number of
/// overlapping one-shots. Play on awake starts it each time the object is activated; deactivation
/// stops it.
/// </summary>
public sealed class AudioSource : Component
{
    private struct Voice
    {
        public AudioClip Clip;
        public double Position;
        public float Volume;
    }

    private double _position;
    private bool _playing;
    private bool _paused;
    private readonly List<Voice> _oneShots = new();
    private float _volume = 1f;
    private float _pitch = 1f;

    public AudioClip? Clip { get; set; }
    public float Volume { get => _volume; set => _volume = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f); }
    /// <summary>Playback speed; 2 is an octave up. Negative values are treated as 0 (paused in place).</summary>
    public float Pitch { get => _pitch; set => _pitch = float.IsNaN(value) ? 1 : Math.Clamp(value, 0f, 4f); }
    public bool Loop { get; set; }
    public bool PlayOnAwake { get; set; } = true;
    public bool Mute { get; set; }
    public AudioMixerGroup? OutputAudioMixerGroup { get; set; }
    /// <summary>0 plays the same everywhere; 1 fades with distance and pans toward its side.</summary>
    public float SpatialBlend { get; set; }
    public float MinDistance { get; set; } = 2f;
    public float MaxDistance { get; set; } = 60f;

    public bool IsPlaying => _playing && !_paused;
    public bool IsPaused => _playing && _paused;
    public int OneShotCount => _oneShots.Count;

    /// <summary>Playback position of the main clip in seconds.</summary>
    public float Time
    {
        get => Clip is null ? 0 : (float)(_position / Clip.SampleRate);
        set { if (Clip is not null) _position = Math.Clamp(value, 0, Clip.Length) * Clip.SampleRate; }
    }

    public void Play()
    {
        if (Clip is null) return;
        _position = 0;
        _playing = true;
        _paused = false;
        Register();
    }

    public void Stop() { _playing = false; _paused = false; _position = 0; }
    public void Pause() { if (_playing) _paused = true; }
    public void UnPause() => _paused = false;

    /// <summary>Plays a clip over whatever is playing; it does not stop with <see cref="Stop"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null || !IsActiveAndEnabled) return;
        _oneShots.Add(new Voice { Clip = clip, Volume = Math.Clamp(volumeScale, 0, 1) });
        Register();
    }

    private void Register() { if (SceneObject is not null && IsActiveAndEnabled) AudioSystem.Current.Add(this); }

    protected internal override void OnEnable()
    {
        AudioSystem.Current.Add(this);
        if (PlayOnAwake && Clip is not null) Play();
    }

    protected internal override void OnDisable()
    {
        Stop();
        _oneShots.Clear();
        AudioSystem.Current.Remove(this);
    }

    protected internal override void OnDestroy() => AudioSystem.Current.Remove(this);

    internal void MixInto(Span<float> output, int frames, float groupGain, Vector3 listenerPos, Vector3 listenerRight)
    {
        if (!_playing && _oneShots.Count == 0) return;
        float gl = groupGain * _volume, gr = gl;
        if (Mute) gl = gr = 0;
        if (SpatialBlend > 0 && SceneObject is not null)
        {
            var offset = Transform.Position - listenerPos;
            float d = offset.Length();
            float att = d <= MinDistance ? 1 : Math.Clamp(1 - (d - MinDistance) / MathF.Max(1e-3f, MaxDistance - MinDistance), 0, 1);
            float pan = d > 1e-3f ? Vector3.Dot(offset / d, listenerRight) : 0;
            float b = Math.Clamp(SpatialBlend, 0, 1);
            float l = 1 - b + b * att * MathF.Min(1, 1 - pan), r = 1 - b + b * att * MathF.Min(1, 1 + pan);
            gl *= l; gr *= r;
        }
        if (_playing && !_paused && Clip is not null)
        {
            bool more = Render(Clip, ref _position, output, frames, gl, gr, Loop);
            if (!more) { _playing = false; _position = 0; }
        }
        for (int i = _oneShots.Count - 1; i >= 0; i--)
        {
            var v = _oneShots[i];
            bool more = Render(v.Clip, ref v.Position, output, frames, gl * v.Volume, gr * v.Volume, false);
            if (more) _oneShots[i] = v; else _oneShots.RemoveAt(i);
        }
    }

    // Resamples with linear interpolation; returns false once a non-looping clip has ended.
    private bool Render(AudioClip clip, ref double pos, Span<float> output, int frames, float gl, float gr, bool loop)
    {
        int n = clip.Frames;
        if (n == 0) return false;
        double step = _pitch * clip.SampleRate / (double)AudioSystem.OutputRate;
        var s = clip.Samples;
        bool silent = gl == 0 && gr == 0;
        if (silent || step == 0)
        {
            pos += step * frames;
            if (pos >= n) { if (!loop) return false; pos %= n; }
            return true;
        }
        for (int f = 0; f < frames; f++)
        {
            if (pos >= n)
            {
                if (!loop) return false;
                pos -= n * Math.Floor(pos / n);
            }
            int i0 = (int)pos;
            float t = (float)(pos - i0);
            int i1 = i0 + 1;
            if (i1 >= n) i1 = loop ? 0 : i0;
            float l, r;
            if (clip.Channels == 1)
            {
                l = r = s[i0] + (s[i1] - s[i0]) * t;
            }
            else
            {
                l = s[i0 * 2] + (s[i1 * 2] - s[i0 * 2]) * t;
                r = s[i0 * 2 + 1] + (s[i1 * 2 + 1] - s[i0 * 2 + 1]) * t;
            }
            output[f * 2] += l * gl;
            output[f * 2 + 1] += r * gr;
            pos += step;
        }
        if (pos >= n && !loop) return false;
        return true;
    }
}
