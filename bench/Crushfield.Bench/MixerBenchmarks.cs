using BenchmarkDotNet.Attributes;
using Crushfield.Platform.Audio;
using Crushfield.Platform.Hosting;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Vehicles;

namespace Crushfield.Bench;

/// <summary>
/// What the sound card's thread does for every buffer it asks for, in a busy level: the music,
/// six trucks' three-layer engines heard from around the arena, the nitrous loop and a crowd
/// roar over it. Allocated bytes should read 0: the mix must never wake the garbage collector.
/// </summary>
[MemoryDiagnoser]
public class MixerBenchmarks
{
    private TestHost _host = null!;
    private AudioDeviceLink _device = null!;
    private readonly float[] _buffer = new float[512 * AudioSystem.OutputChannels];

    [GlobalSetup]
    public void Setup()
    {
        _host = new TestHost();
        SoundBank.MusicLoop.WhenReady.Wait();
        _host.LoadFixture(_ =>
        {
            var mixer = AudioSystem.Current.Mixer;
            new SceneObject("Music").AddComponent(new AudioSource { Clip = SoundBank.MusicLoop, Loop = true, OutputAudioMixerGroup = mixer.Music });
            var layers = EngineSound.DefaultLayers();
            for (int t = 0; t < 6; t++)
            {
                var truck = new SceneObject("Truck" + t);
                truck.Transform.Position = new System.Numerics.Vector3(t * 8 - 20, 0, 15);
                for (int i = 0; i < layers.Length; i++)
                    truck.AddComponent(new AudioSource
                    {
                        Clip = layers[i].Clip, Loop = true, Volume = 0.3f, Pitch = 0.8f + 0.15f * t, SpatialBlend = t == 0 ? 0 : 1, OutputAudioMixerGroup = mixer.Sfx,
                    });
            }
            new SceneObject("Nitrous").AddComponent(new AudioSource { Clip = SoundBank.EngineLoop, Loop = true, Pitch = 1.8f, OutputAudioMixerGroup = mixer.Sfx });
            new SceneObject("Crowd").AddComponent(new AudioSource { Clip = SoundBank.CrowdRoar, Loop = true, OutputAudioMixerGroup = mixer.Sfx });
        });
        _host.Step();
        _device = AudioSystem.Current.AttachDevice();
        for (int i = 0; i < 50; i++) _device.Render(_buffer);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _device.Dispose();
        _host.Dispose();
    }

    /// <summary>One device buffer: 512 frames, about 11 ms of sound.</summary>
    [Benchmark]
    public void MixDeviceBuffer() => _device.Render(_buffer);
}
