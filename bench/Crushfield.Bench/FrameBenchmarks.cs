using System.Collections;
using BenchmarkDotNet.Attributes;
using Crushfield.Platform.Hosting;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Timing;
using Crushfield.Platform.Tweening;

namespace Crushfield.Bench;

/// <summary>One headless frame of a busy scene: every behaviour updates and runs a routine.</summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private TestHost _host = null!;

    [Params(1000)]
    public int Behaviours { get; set; }

    /// <summary>Stand-alone tweens running beside the behaviours (endless yo-yo loops).</summary>
    [Params(0, 200)]
    public int Tweens { get; set; }

    private sealed class Busy : Behaviour
    {
        private static readonly WaitForSeconds Pause = new(0.25f);
        public float Value;

        protected internal override void Start() => StartRoutine(Loop());

        protected internal override void Update() => Value += Time.DeltaTime;

        private IEnumerator Loop()
        {
            while (true)
            {
                yield return null;
                Value *= 0.5f;
                yield return Pause;
            }
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        _host = new TestHost();
        _host.LoadFixture(_ =>
        {
            for (int i = 0; i < Behaviours; i++) new SceneObject("busy " + i).AddComponent<Busy>();
            for (int i = 0; i < Tweens; i++)
            {
                var o = new SceneObject("tweened " + i);
                Tween.MoveLocal(o.Transform, new System.Numerics.Vector3(i, 1, 0), 1f).SetLoops(-1, LoopType.Yoyo);
            }
        });
        // Let every start, first routine step and list growth happen before measuring.
        _host.Step(120);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame() => _host.Engine.RunFrame();
}
