using System.Numerics;
using Crushfield.Platform.Objects;

namespace Crushfield.Platform.Audio;

/// <summary>
/// Plays a clip (looping or not, at a volume and pitch) through a mixer group, plus any number of
/// overlapping one-shots. Play on awake starts it each time the object is activated; deactivation
/// stops it. Everything here runs on the game thread: changes reach the mixer at the end of the
/// frame, all of a frame's together.
/// </summary>
public sealed class AudioSource : Component
{
    private struct OneShotVoice
    {
        public int Voice;
        public int Generation;
        public float Scale;
        public double StepFactor;
    }

    private readonly List<(AudioClip Clip, float Scale)> _pendingShots = new(4);
    private readonly List<OneShotVoice> _oneShots = new(4);
    private AudioSystem? _system;
    private bool _playing, _paused, _startPending;
    private double _startPosition;
    private int _voice = -1, _voiceGeneration;
    private AudioClip? _voiceClip;
    // What the mixer was last told, so an unchanged source sends nothing.
    private float _sentLeft = float.NaN, _sentRight = float.NaN, _sentPitch = float.NaN;
    private bool _sentLoop, _sentPaused;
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
    public int OneShotCount => _pendingShots.Count + _oneShots.Count;

    private AudioSystem System => _system ??= AudioSystem.Current;

    /// <summary>Playback position of the main clip in seconds.</summary>
    public float Time
    {
        get
        {
            if (Clip is null || !_playing) return 0;
            if (_voice >= 0 && System.TryGetPosition(_voice, _voiceGeneration, out double frames)) return (float)(frames / _voiceClip!.SampleRate);
            return (float)(_startPosition / Clip.SampleRate);
        }
        set
        {
            if (Clip is null) return;
            double frames = Math.Clamp(value, 0, Clip.Length) * (double)Clip.SampleRate;
            if (_voice >= 0) System.Send(new AudioCommand { Kind = AudioCommandKind.Seek, Voice = _voice, Generation = _voiceGeneration, Position = frames });
            else _startPosition = frames;
        }
    }

    public void Play()
    {
        if (Clip is null) return;
        // A restart lets the old sound fade out under the new one instead of cutting it.
        StopVoice();
        _startPosition = 0;
        _playing = true;
        _paused = false;
        _startPending = true;
        Register();
    }

    public void Stop()
    {
        StopVoice();
        _playing = false;
        _paused = false;
        _startPending = false;
        _startPosition = 0;
    }

    public void Pause() { if (_playing) _paused = true; }
    public void UnPause() => _paused = false;

    /// <summary>Plays a clip over whatever is playing; it does not stop with <see cref="Stop"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null || !IsActiveAndEnabled) return;
        _pendingShots.Add((clip, float.IsNaN(volumeScale) ? 0 : Math.Clamp(volumeScale, 0, 1)));
        Register();
    }

    private void Register() { if (SceneObject is not null && IsActiveAndEnabled) System.Add(this); }

    protected internal override void OnEnable()
    {
        System.Add(this);
        if (PlayOnAwake && Clip is not null) Play();
    }

    protected internal override void OnDisable() => Silence();

    protected internal override void OnDestroy() => Silence();

    private void Silence()
    {
        Stop();
        _pendingShots.Clear();
        foreach (var shot in _oneShots) SendStop(shot.Voice, shot.Generation);
        _oneShots.Clear();
        System.Remove(this);
    }

    private void StopVoice()
    {
        if (_voice < 0) return;
        SendStop(_voice, _voiceGeneration);
        _voice = -1;
        _voiceClip = null;
    }

    private void SendStop(int voice, int generation)
    {
        System.Send(new AudioCommand { Kind = AudioCommandKind.Stop, Voice = voice, Generation = generation });
        System.Detach(voice);
    }

    /// <summary>The mixer finished one of this source's voices.</summary>
    internal void VoiceEnded(int voice)
    {
        if (voice == _voice)
        {
            _voice = -1;
            _voiceClip = null;
            _playing = false;
            _paused = false;
            return;
        }
        for (int i = 0; i < _oneShots.Count; i++)
            if (_oneShots[i].Voice == voice) { _oneShots.RemoveAt(i); return; }
    }

    /// <summary>Once a frame: tells the mixer what changed. <paramref name="gain"/> is the listener's and the mixer group's.</summary>
    internal void Sync(AudioSystem system, float gain, Vector3 listenerPos, Vector3 listenerRight)
    {
        _system = system;
        var (left, right) = Gains(gain, listenerPos, listenerRight);
        bool changed = left != _sentLeft || right != _sentRight || _pitch != _sentPitch;

        if (_startPending && Clip is null)
        {
            _startPending = false;
            _playing = false;
        }
        else if (_startPending && Clip is { } clip)
        {
            if (system.TryAllocateVoice(this, out _voice, out _voiceGeneration))
            {
                _startPending = false;
                _voiceClip = clip;
                system.Send(new AudioCommand
                {
                    Kind = AudioCommandKind.Start, Voice = _voice, Generation = _voiceGeneration, Clip = clip,
                    Position = _startPosition, Loop = Loop, Paused = _paused, Step = StepFor(clip), GainLeft = left, GainRight = right,
                });
                _sentLoop = Loop;
                _sentPaused = _paused;
            }
        }
        else if (_voice >= 0)
        {
            if (!ReferenceEquals(Clip, _voiceClip))
            {
                // A new clip on a playing source carries on from the same moment.
                float at = Time;
                StopVoice();
                _startPosition = Clip is null ? 0 : Math.Clamp(at, 0, Clip.Length) * (double)Clip.SampleRate;
                _startPending = Clip is not null;
                if (Clip is null) _playing = false;
            }
            else if (changed || Loop != _sentLoop || _paused != _sentPaused)
            {
                system.Send(new AudioCommand
                {
                    Kind = AudioCommandKind.Update, Voice = _voice, Generation = _voiceGeneration,
                    Loop = Loop, Paused = _paused, Step = StepFor(_voiceClip!), GainLeft = left, GainRight = right,
                });
                _sentLoop = Loop;
                _sentPaused = _paused;
            }
        }

        if (changed)
            foreach (var shot in _oneShots)
                system.Send(new AudioCommand
                {
                    Kind = AudioCommandKind.Update, Voice = shot.Voice, Generation = shot.Generation,
                    Step = _pitch * shot.StepFactor, GainLeft = left * shot.Scale, GainRight = right * shot.Scale,
                });

        for (int i = 0; i < _pendingShots.Count; i++)
        {
            var (shotClip, scale) = _pendingShots[i];
            // Out of voices, a one-shot is dropped: a late hit sounds worse than a missing one.
            if (!system.TryAllocateVoice(this, out int voice, out int generation)) continue;
            double factor = (double)shotClip.SampleRate / AudioSystem.OutputRate;
            _oneShots.Add(new OneShotVoice { Voice = voice, Generation = generation, Scale = scale, StepFactor = factor });
            system.Send(new AudioCommand
            {
                Kind = AudioCommandKind.Start, Voice = voice, Generation = generation, Clip = shotClip,
                Step = _pitch * factor, GainLeft = left * scale, GainRight = right * scale,
            });
        }
        _pendingShots.Clear();

        _sentLeft = left;
        _sentRight = right;
        _sentPitch = _pitch;
    }

    private double StepFor(AudioClip clip) => _pitch * clip.SampleRate / (double)AudioSystem.OutputRate;

    private (float Left, float Right) Gains(float gain, Vector3 listenerPos, Vector3 listenerRight)
    {
        if (Mute) return (0, 0);
        float gl = gain * _volume, gr = gl;
        if (SpatialBlend > 0 && SceneObject is not null)
        {
            var offset = Transform.Position - listenerPos;
            float d = offset.Length();
            float att = d <= MinDistance ? 1 : Math.Clamp(1 - (d - MinDistance) / MathF.Max(1e-3f, MaxDistance - MinDistance), 0, 1);
            float pan = d > 1e-3f ? Vector3.Dot(offset / d, listenerRight) : 0;
            float b = Math.Clamp(SpatialBlend, 0, 1);
            gl *= 1 - b + b * att * MathF.Min(1, 1 - pan);
            gr *= 1 - b + b * att * MathF.Min(1, 1 + pan);
        }
        return (gl, gr);
    }
}
