using System.Numerics;
using Crushfield.Platform.Diagnostics;
using Crushfield.Platform.Hosting;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Rendering;
using Crushfield.Platform.Timing;

namespace Crushfield.Platform.Audio;

/// <summary>
/// The game thread's side of sound. Sources change only their own state; once a frame, after
/// the late updates, their changes go to the mixer as one committed batch of commands (so the
/// mixer never sees half a frame). With a device the mixer runs on the device's thread (see
/// <see cref="AudioDeviceLink"/>); without one the frame moves the mixer on itself, so sounds
/// start, end and loop the same with or without a sound card.
/// </summary>
public sealed class AudioSystem : IEngineModule
{
    public const int OutputRate = 48000;
    public const int OutputChannels = 2;

    private readonly List<AudioSource> _sources = new();
    private readonly VoiceMixer _mixer = new();
    private readonly int[] _freeVoices;
    private int _freeCount;
    private readonly int[] _generations;
    private readonly AudioSource?[] _owners;
    private AudioCommand[] _pending = new AudioCommand[256];
    private int _pendingCount;
    private double _frameCarry;
    private AudioDeviceLink? _device;
    private bool _voicesFullLogged, _queueFullLogged;

    internal AudioSystem()
    {
        int n = _mixer.VoiceCount;
        _freeVoices = new int[n];
        _generations = new int[n];
        _owners = new AudioSource?[n];
        for (int i = 0; i < n; i++) _freeVoices[i] = n - 1 - i;
        _freeCount = n;
    }

    public static AudioSystem Current => For(Engine.Current);
    public static AudioSystem For(Engine engine) => engine.GetService<AudioSystem>() ?? engine.AddModule(new AudioSystem());

    public AudioMixer Mixer { get; } = new();
    public IReadOnlyList<AudioSource> Sources => _sources;

    /// <summary>True while a sound device's thread runs the mixer.</summary>
    public bool DeviceDriven => _device is not null;
    /// <summary>Frames mixed (or, without a device, moved on) so far.</summary>
    public long FramesMixed => _mixer.FramesMixed;
    /// <summary>Peak of the last mixed block before clamping.</summary>
    public float LastPeak => _mixer.LastPeak;
    /// <summary>Voices playing, fading out or waiting to be reported finished.</summary>
    public int VoicesInUse => _mixer.VoiceCount - _freeCount;

    /// <summary>
    /// Hands the mixer to a sound device, whose own thread then renders through the returned
    /// link; dispose the link (once the device has stopped) to take the mixer back.
    /// </summary>
    public AudioDeviceLink AttachDevice()
    {
        if (_device is not null) throw new InvalidOperationException("a device already plays the mixer");
        Sync();
        _device = new AudioDeviceLink(this, _mixer);
        return _device;
    }

    internal void DeviceDetached(AudioDeviceLink link)
    {
        if (ReferenceEquals(_device, link)) _device = null;
    }

    internal void Add(AudioSource s) { if (!_sources.Contains(s)) _sources.Add(s); }
    internal void Remove(AudioSource s) => _sources.Remove(s);

    void IEngineModule.OnLateFrame()
    {
        Sync();
        if (!DeviceDriven)
        {
            _frameCarry += Time.UnscaledDeltaTime * OutputRate;
            int frames = (int)_frameCarry;
            _frameCarry -= frames;
            if (frames > 0) _mixer.Skip(frames);
        }
        DrainEnded();
        if (_device?.TakeFailure() is { } failure) Log.Error($"audio mixing failed, a buffer went silent: {failure}");
    }

    /// <summary>
    /// Sends the sources' changes and mixes straight into <paramref name="output"/> (stereo
    /// interleaved, 48 kHz, peaks rounded off within ±1), for tests and benchmarks. While a device plays the
    /// mixer this leaves <paramref name="output"/> silent.
    /// </summary>
    public void Mix(Span<float> output)
    {
        if (DeviceDriven) { output.Clear(); return; }
        Sync();
        _mixer.Render(output);
        DrainEnded();
    }

    /// <summary>Every source's changes of this frame, committed to the mixer together.</summary>
    private void Sync()
    {
        float listener = AudioListenerSettings.Volume;
        var (position, right) = ListenerPose();
        for (int i = 0; i < _sources.Count; i++)
        {
            var s = _sources[i];
            s.Sync(this, listener * AudioMixer.GainOf(s.OutputAudioMixerGroup ?? Mixer.Master), position, right);
        }
        Flush();
    }

    private void Flush()
    {
        if (_pendingCount == 0) return;
        var queue = _mixer.Commands;
        // All or nothing: a frame's changes are never split across mixer blocks.
        if (queue.Free < _pendingCount)
        {
            if (!_queueFullLogged) { _queueFullLogged = true; Log.Warning("audio: the mixer is behind; changes wait for the next frame"); }
            return;
        }
        for (int i = 0; i < _pendingCount; i++)
        {
            queue.TryEnqueue(_pending[i]);
            _pending[i] = default;
        }
        _pendingCount = 0;
        queue.Commit();
    }

    private void DrainEnded()
    {
        while (_mixer.Ended.TryDequeue(out var e))
        {
            if ((uint)e.Voice >= (uint)_owners.Length || _generations[e.Voice] != e.Generation) continue;
            var owner = _owners[e.Voice];
            _owners[e.Voice] = null;
            _freeVoices[_freeCount++] = e.Voice;
            owner?.VoiceEnded(e.Voice);
        }
    }

    internal bool TryAllocateVoice(AudioSource owner, out int voice, out int generation)
    {
        if (_freeCount == 0)
        {
            if (!_voicesFullLogged) { _voicesFullLogged = true; Log.Warning("audio: every voice is busy; a sound was left out"); }
            voice = -1; generation = 0;
            return false;
        }
        voice = _freeVoices[--_freeCount];
        generation = ++_generations[voice];
        _owners[voice] = owner;
        return true;
    }

    /// <summary>The voice keeps fading out on its own; its source no longer hears about it.</summary>
    internal void Detach(int voice) { if ((uint)voice < (uint)_owners.Length) _owners[voice] = null; }

    internal void Send(in AudioCommand command)
    {
        if (_pendingCount == _pending.Length) Array.Resize(ref _pending, _pending.Length * 2);
        _pending[_pendingCount++] = command;
    }

    internal bool TryGetPosition(int voice, int generation, out double position) => _mixer.TryGetPosition(voice, generation, out position);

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

    public static AudioListener? Active
    {
        get
        {
            for (int i = All.Count - 1; i >= 0; i--)
                if (All[i].IsActiveAndEnabled) return All[i];
            return null;
        }
    }

    protected internal override void OnEnable() { if (!All.Contains(this)) All.Add(this); }
    protected internal override void OnDisable() => All.Remove(this);
    protected internal override void OnDestroy() => All.Remove(this);
}
