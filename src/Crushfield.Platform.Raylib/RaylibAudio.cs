using Crushfield.Platform.Audio;
using Crushfield.Platform.Diagnostics;
using Crushfield.Platform.Hosting;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Crushfield.Platform.Raylib;

/// <summary>
/// Streams the platform mixer to the sound card. With no device (or a stream that fails) the game
/// runs silently and the mixer keeps time by itself.
/// </summary>
internal sealed unsafe class RaylibAudio : IDisposable
{
    private const int ChunkFrames = 2048;
    private readonly float[] _chunk = new float[ChunkFrames * AudioSystem.OutputChannels];
    private AudioStream _stream;
    private bool _open;
    private bool _deviceOpen;

    public bool IsRunning => _open;

    public void Start(Engine engine)
    {
        try
        {
            RL.InitAudioDevice();
            _deviceOpen = RL.IsAudioDeviceReady();
            if (!_deviceOpen) { Log.Info("no audio device: sound is off"); return; }
            RL.SetAudioStreamBufferSizeDefault(ChunkFrames);
            _stream = RL.LoadAudioStream(AudioSystem.OutputRate, 32, AudioSystem.OutputChannels);
            if (!RL.IsAudioStreamValid(_stream)) { Log.Warning("audio stream could not be opened: sound is off"); return; }
            // Prime both halves so playback starts without a gap.
            var audio = AudioSystem.For(engine);
            audio.DeviceDriven = true;
            Feed(audio); Feed(audio);
            RL.PlayAudioStream(_stream);
            _open = true;
            Log.Info($"audio: {AudioSystem.OutputRate} Hz stereo");
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Warning($"audio unavailable: {ex.Message}");
        }
    }

    /// <summary>Refills whatever the device has used up; call once a frame.</summary>
    public void Pump(Engine engine)
    {
        if (!_open) return;
        var audio = AudioSystem.For(engine);
        audio.DeviceDriven = true;
        for (int i = 0; i < 2 && RL.IsAudioStreamProcessed(_stream); i++) Feed(audio);
    }

    private void Feed(AudioSystem audio)
    {
        audio.Mix(_chunk);
        fixed (float* p = _chunk) RL.UpdateAudioStream(_stream, p, ChunkFrames);
    }

    public void Dispose()
    {
        if (_open) { RL.StopAudioStream(_stream); RL.UnloadAudioStream(_stream); _open = false; }
        if (_deviceOpen) { RL.CloseAudioDevice(); _deviceOpen = false; }
    }
}
