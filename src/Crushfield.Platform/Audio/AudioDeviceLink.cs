namespace Crushfield.Platform.Audio;

/// <summary>
/// The sound card's way into the mixer. The device's own thread calls <see cref="Render"/> for
/// each buffer it needs, so mixing never waits for the frame and a slow frame never reaches the
/// speakers. Rendering takes no lock and allocates nothing; a fault in it costs a buffer of
/// sound, never the game. Dispose only once the device has stopped calling.
/// </summary>
public sealed class AudioDeviceLink : IDisposable
{
    private readonly AudioSystem _system;
    private readonly VoiceMixer _mixer;
    private volatile bool _closed;
    private volatile Exception? _failure;
    private long _buffers;

    internal AudioDeviceLink(AudioSystem system, VoiceMixer mixer)
    {
        _system = system;
        _mixer = mixer;
    }

    /// <summary>Buffers the device has asked for so far.</summary>
    public long Buffers => Interlocked.Read(ref _buffers);

    /// <summary>The device's side: fills <paramref name="output"/> (stereo float, 48 kHz).</summary>
    public void Render(Span<float> output)
    {
        if (_closed) { output.Clear(); return; }
        try
        {
            _mixer.Render(output);
        }
        catch (Exception ex)
        {
            output.Clear();
            _failure ??= ex; // the game thread reports it; this thread must not wait on the log
        }
        Interlocked.Increment(ref _buffers);
    }

    /// <summary>A fault met while rendering, once, for the game thread to report.</summary>
    internal Exception? TakeFailure()
    {
        var f = _failure;
        if (f is not null) _failure = null;
        return f;
    }

    public void Dispose()
    {
        if (_closed) return;
        _closed = true;
        _system.DeviceDetached(this);
    }
}
