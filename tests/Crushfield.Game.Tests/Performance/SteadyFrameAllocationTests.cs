using Crushfield.Game.Tests.Level;
using Crushfield.Platform.Input;

namespace Crushfield.Game.Tests.Performance;

/// <summary>The steady frame allocates next to nothing on the game thread, so play never stutters on a collection.</summary>
public sealed class SteadyFrameAllocationTests
{
    [Fact]
    public void A_level_frame_driven_by_keys_allocates_at_most_64_bytes_on_average()
    {
        using var level = new LevelScenario(0, parkEnemies: false);
        level.StartPlaying();
        level.Host.KeyDown(Key.W);
        level.Host.KeyDown(Key.D);
        // Warm-up: first routines, list growth, cached texts, the mini-map's first dots.
        level.Host.Step(600);

        const int frames = 300;
        long before = GC.GetAllocatedBytesForCurrentThread();
        level.Host.Step(frames);
        double perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;
        Assert.True(perFrame <= 64, $"{perFrame:0} B per level frame");
    }
}
