using System.Text.RegularExpressions;
using Crushfield.App;
using Crushfield.Platform.Hosting;
using Crushfield.Platform.Objects;

namespace Crushfield.EndToEnd.Tests.Bench;

/// <summary>The --bench allocation figures: the game's bytes per frame, with scene loads and the autopilot's own left out.</summary>
public sealed class AllocationMeterTests
{
    private const int Chunk = 4000;

    /// <summary>Allocates a known amount every frame, as a game behaviour would.</summary>
    private sealed class Wasteful : Behaviour
    {
        public static object? Kept;
        protected override void Update() => Kept = new byte[Chunk];
    }

    /// <summary>Stands in for the autopilot: a module allocating in its input call.</summary>
    private sealed class Pilot : IEngineModule
    {
        public static object? Kept;
        void IEngineModule.OnInput() => Kept = new byte[Chunk * 2];
    }

    [Fact]
    public void Per_frame_bytes_leave_out_scene_loads_and_what_the_bracketed_module_allocates()
    {
        using var host = new TestHost();
        var meter = host.Engine.AddModule(new AllocationMeter());
        var (before, after) = meter.Brackets();
        host.Engine.AddModule(before);
        host.Engine.AddModule(new Pilot());
        host.Engine.AddModule(after);
        host.LoadFixture(_ => new SceneObject("Waste").AddComponent<Wasteful>());
        host.Step(200);

        // Two loading frames (the load and the first starts) are counted apart.
        Assert.Equal(2, meter.LoadFrames);
        double game = meter.GameBytes / (double)meter.Frames;
        double pilot = meter.AutopilotBytes / (double)(meter.Frames + meter.LoadFrames);
        // The array's header and a little noise on top of its bytes; nothing of the pilot's.
        Assert.InRange(game, Chunk, Chunk * 1.2);
        Assert.InRange(pilot, Chunk * 2, Chunk * 2.2);
        Assert.Matches(@"^ alloc=\d+\.\dB/frame gc0=\d+ gc0_play=\d+ autopilot=\d+\.\dB/frame$", meter.Report(autopilot: true));
    }

    private sealed class CollectsOnce : Behaviour
    {
        public bool Done;
        protected override void Update()
        {
            if (Done) return;
            Done = true;
            GC.Collect(0);
        }
    }

    [Fact]
    public void Collections_while_a_scene_loads_are_not_play_collections()
    {
        using var host = new TestHost();
        var meter = host.Engine.AddModule(new AllocationMeter());
        host.LoadFixture(_ => GC.Collect(0));
        host.Step(10);
        Assert.Equal(0, meter.PlayCollections);
        Assert.True(meter.Collections >= 1);

        new SceneObject("Collector").AddComponent<CollectsOnce>();
        host.Step(10);
        Assert.True(meter.PlayCollections >= 1);
    }

    [Fact]
    public void A_headless_bench_run_prints_the_allocation_fields_on_its_bench_line()
    {
        using var game = new Window.GameProcess(["--headless", "--bench", "--scene", "empty", "--frames", "60"]);
        Assert.Equal(0, game.WaitForExit());
        var line = game.Output.Split('\n').Single(l => l.StartsWith("bench:", StringComparison.Ordinal));
        // The fields the window-fps script reads, in their order, and the allocation ones after them.
        Assert.Matches(new Regex(@"^bench: scene=empty size=\d+x\d+ frames=59 p50=\S+ms p95=\S+ms p99=\S+ms fps=\S+ alloc=\d+\.\dB/frame gc0=\d+ gc0_play=\d+$"), line);
    }
}
