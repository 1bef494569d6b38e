using System.Numerics;
using BenchmarkDotNet.Attributes;
using Crushfield.Platform.Hosting;
using Crushfield.Platform.Objects;

namespace Crushfield.Bench;

/// <summary>World-space reads of a truck-like hierarchy (body → axle → wheel → hub), as drawing and physics do each frame.</summary>
[MemoryDiagnoser]
public class TransformBenchmarks
{
    private TestHost _host = null!;
    private readonly List<Transform> _leaves = new();
    private Transform _root = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new TestHost();
        _host.LoadFixture(_ =>
        {
            var body = new SceneObject("body");
            _root = body.Transform;
            for (int a = 0; a < 10; a++)
            {
                var axle = new SceneObject("axle", body);
                axle.Transform.LocalPosition = new Vector3(0, 0, a);
                for (int w = 0; w < 10; w++)
                {
                    var wheel = new SceneObject("wheel", axle);
                    wheel.Transform.LocalPosition = new Vector3(w, 0, 0);
                    wheel.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(w, 0, 0);
                    _leaves.Add(new SceneObject("hub", wheel).Transform);
                }
            }
        });
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>Reads the world pose of 100 leaves.</summary>
    [Benchmark]
    public Vector3 ReadWorldPoses()
    {
        var sum = Vector3.Zero;
        foreach (var t in _leaves) sum += t.Position + Vector3.Transform(Vector3.UnitX, t.Rotation);
        return sum;
    }

    /// <summary>Moves the root, then reads the 100 leaves: the cost after a change.</summary>
    [Benchmark]
    public Vector3 MoveRootThenRead()
    {
        _root.Position += new Vector3(0.001f, 0, 0);
        return ReadWorldPoses();
    }
}
