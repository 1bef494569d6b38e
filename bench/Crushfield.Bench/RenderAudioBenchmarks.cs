using System.Numerics;
using BenchmarkDotNet.Attributes;
using Crushfield.Platform.Audio;
using Crushfield.Platform.Hosting;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Rendering;

namespace Crushfield.Bench;

/// <summary>
/// The software mixer and the CPU particles of a busy level: music, a dozen engines at
/// different pitches and one-shots; rain plus sparks and smoke; and merging a level's props.
/// </summary>
[MemoryDiagnoser]
public class RenderAudioBenchmarks
{
    private TestHost _host = null!;
    private readonly float[] _block = new float[2048 * 2];
    private List<ParticleSystem> _systems = null!;
    private SceneObject _props = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new TestHost();
        _systems = new List<ParticleSystem>();
        _host.LoadFixture(_ =>
        {
            var mixer = AudioSystem.Current.Mixer;
            new SceneObject("Music").AddComponent(new AudioSource { Clip = SoundBank.MusicLoop, Loop = true, OutputAudioMixerGroup = mixer.Music });
            for (int i = 0; i < 12; i++)
                new SceneObject($"Engine{i}").AddComponent(new AudioSource { Clip = SoundBank.EngineLoop, Loop = true, Pitch = 0.6f + i * 0.1f, OutputAudioMixerGroup = mixer.Sound });
            _systems.Add(ParticleSystem.Create("Rain", ParticlePreset.Rain));
            for (int i = 0; i < 6; i++) _systems.Add(ParticleSystem.Create($"Smoke{i}", ParticlePreset.Smoke));
            for (int i = 0; i < 6; i++) { var s = ParticleSystem.Create($"Sparks{i}", ParticlePreset.Sparks); s.Loop = true; }
            _props = new SceneObject("Props");
            var box = MeshBuilder.Box(Vector3.One);
            var mats = new[] { new Material("A"), new Material("B"), new Material("C") };
            for (int i = 0; i < 200; i++)
                MeshObjects.Create($"P{i}", box, mats[i % 3], _props, new Vector3(i % 20 * 3, 0, i / 20 * 3)).GetComponent<MeshRenderer>()!.IsStatic = true;
        });
        QualitySettings.SetQualityLevel(2);
        _host.StepSeconds(2f);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>One device block (2048 frames, about 43 ms of sound).</summary>
    [Benchmark]
    public void MixBlock()
    {
        AudioSystem.Current.Mix(_block);
        // Re-trigger a hit now and then, as a level does.
        var s = AudioSystem.Current.Sources[0];
        if (s.OneShotCount < 4) s.PlayOneShot(SoundBank.Hit, 0.8f);
    }

    /// <summary>One frame of every particle system (about 1,500 live particles).</summary>
    [Benchmark]
    public void SimulateParticles()
    {
        var world = RenderWorld.For(_host.Engine);
        foreach (var p in _systems) p.Simulate(1f / 60f, world.Quality.Current.ParticleBudget);
    }

    [Benchmark]
    public Mesh MergeTwoHundredProps()
    {
        var parts = _props.GetComponentsInChildren<MeshRenderer>().Select(r => (r.Mesh!, r.Transform.LocalToWorldMatrix, (Color?)null));
        return MeshBuilder.Merge(parts);
    }
}
