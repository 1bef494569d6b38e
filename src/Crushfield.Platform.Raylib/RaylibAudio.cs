using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Crushfield.Platform.Audio;
using Crushfield.Platform.Diagnostics;
using Crushfield.Platform.Hosting;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Crushfield.Platform.Raylib;

/// <summary>
/// Plays the platform mixer on the sound card. raylib's audio thread asks for samples through a
/// stream callback, and the mixer renders them right there, on that thread; nothing of it runs
/// on the frame. With no device (or a stream that fails) the game runs silently and the mixer
/// keeps time by itself.
/// </summary>
internal sealed unsafe class RaylibAudio : IDisposable
{
    /// <summary>
    /// What the sound server is asked to hold ahead of the speakers. It rides out stalls of the
    /// audio thread on a busy machine (and a garbage collection, which holds the callback up).
    /// </summary>
    public const int ServerBufferMilliseconds = 60;

    /// <summary>What raylib's pan law leaves of each side of a centred stream: 0.5 · 0.5 · (3 − 0.5²).</summary>
    private const float CentrePanLevel = 0.6875f;

    // raylib's callback carries no context, and there is one sound card per process.
    private static volatile AudioDeviceLink? s_link;

    private AudioStream _stream;
    private AudioDeviceLink? _link;
    private bool _open;
    private bool _deviceOpen;

    public bool IsRunning => _open;

    public void Start(Engine engine)
    {
        try
        {
            AskForServerBuffer();
            RL.InitAudioDevice();
            _deviceOpen = RL.IsAudioDeviceReady();
            if (!_deviceOpen) { Log.Info("no audio device: sound is off"); return; }
            _stream = RL.LoadAudioStream(AudioSystem.OutputRate, 32, AudioSystem.OutputChannels);
            if (!RL.IsAudioStreamValid(_stream)) { Log.Warning("audio stream could not be opened: sound is off"); return; }
            _link = AudioSystem.For(engine).AttachDevice();
            s_link = _link;
            RL.SetAudioStreamCallback(_stream, &Fill);
            // raylib pans a centred stream to 0.6875 a side (-3.25 dB); the mix is already final.
            RL.SetAudioStreamVolume(_stream, 1f / CentrePanLevel);
            RL.PlayAudioStream(_stream);
            _open = true;
            Log.Info($"audio: {AudioSystem.OutputRate} Hz stereo, mixed on the device's thread");
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Warning($"audio unavailable: {ex.Message}");
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)Math.Min(frames * (ulong)AudioSystem.OutputChannels, int.MaxValue));
        try
        {
            if (s_link is { } link) link.Render(output);
            else output.Clear();
        }
        catch
        {
            // Nothing may escape into raylib's audio thread.
            output.Clear();
        }
    }

    // miniaudio asks PulseAudio for 25 ms in all, which a busy desktop overruns now and then;
    // libpulse takes a stream's buffer length from PULSE_LATENCY_MSEC when the stream opens. A
    // value the player set stays, and other sound systems ignore it.
    private static void AskForServerBuffer()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { _ = setenv("PULSE_LATENCY_MSEC", ServerBufferMilliseconds.ToString(System.Globalization.CultureInfo.InvariantCulture), 0); }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [DllImport("libc", CharSet = CharSet.Ansi, ExactSpelling = true)]
    private static extern int setenv(string name, string value, int overwrite);

    public void Dispose()
    {
        if (_open)
        {
            // Once the stream is unloaded raylib no longer calls back; only then may the link go.
            RL.StopAudioStream(_stream);
            RL.UnloadAudioStream(_stream);
            _open = false;
        }
        s_link = null;
        _link?.Dispose();
        _link = null;
        if (_deviceOpen) { RL.CloseAudioDevice(); _deviceOpen = false; }
    }
}
