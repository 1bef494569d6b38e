using System.Diagnostics;
using Crushfield.Platform.Hosting;
using Crushfield.Platform.Scenes;

namespace Crushfield.App;

/// <summary>
/// The --bench allocation figures: bytes the game thread allocates per frame, gen-0 collections
/// over the run, and apart from them what the autopilot allocates for itself. A frame that loads
/// a scene and the first frame of the new scene (its starts) are loading, not play: they are left
/// out of the per-frame figure. Added first, so a frame runs from one of its input calls to the next.
/// </summary>
internal sealed class AllocationMeter : IEngineModule
{
    private readonly int _gc0 = GC.CollectionCount(0);
    private long _frameStart = -1;
    private long _asideThisFrame;
    private int _loadingFrames;
    private long _lastTicks;
    private int _gcAtFrameStart;

    public long GameBytes { get; private set; }
    public long AutopilotBytes { get; private set; }
    public long LoadBytes { get; private set; }
    public int Frames { get; private set; }
    public int LoadFrames { get; private set; }

    /// <summary>Real time of every frame, for a run without a window (the window keeps its own).</summary>
    public List<double>? FrameTimes { get; init; }

    public int Collections => GC.CollectionCount(0) - _gc0;

    /// <summary>Gen-0 collections that ran in play frames (not while a scene loaded), whatever thread filled the heap.</summary>
    public int PlayCollections { get; private set; }

    /// <summary>Bytes the autopilot allocated this frame, counted apart from the game's.</summary>
    public void SetAside(long bytes) => _asideThisFrame += bytes;

    /// <summary>
    /// A pair of modules around another one (added just before and just after it): what the
    /// modules between them allocate in their input calls is set aside.
    /// </summary>
    public (IEngineModule Before, IEngineModule After) Brackets()
    {
        var open = new Bracket(this, null);
        return (open, new Bracket(this, open));
    }

    private sealed class Bracket(AllocationMeter meter, Bracket? open) : IEngineModule
    {
        private long _start;

        void IEngineModule.OnInput()
        {
            if (open is null) _start = GC.GetAllocatedBytesForCurrentThread();
            else meter.SetAside(GC.GetAllocatedBytesForCurrentThread() - open._start);
        }
    }

    void IEngineModule.OnInput()
    {
        long now = GC.GetAllocatedBytesForCurrentThread();
        if (_frameStart >= 0)
        {
            long bytes = now - _frameStart - _asideThisFrame;
            AutopilotBytes += _asideThisFrame;
            int collections = GC.CollectionCount(0) - _gcAtFrameStart;
            if (_loadingFrames > 0) { _loadingFrames--; LoadBytes += bytes; LoadFrames++; }
            else { GameBytes += bytes; Frames++; PlayCollections += collections; }
        }
        _gcAtFrameStart = GC.CollectionCount(0);
        long ticks = Stopwatch.GetTimestamp();
        if (FrameTimes is not null && _lastTicks != 0) FrameTimes.Add((ticks - _lastTicks) / (double)Stopwatch.Frequency);
        _lastTicks = ticks;
        _asideThisFrame = 0;
        // What the meter itself allocates (a list growing) is not the game's either.
        _frameStart = GC.GetAllocatedBytesForCurrentThread();
    }

    void IEngineModule.OnSceneLoaded(Scene scene) => _loadingFrames = 2;

    /// <summary>The bench fields: alloc=…B/frame gc0=… gc0_play=… and, with an autopilot, autopilot=…B/frame.</summary>
    public string Report(bool autopilot)
    {
        int frames = Math.Max(1, Frames);
        var s = $" alloc={GameBytes / (double)frames:0.0}B/frame gc0={Collections} gc0_play={PlayCollections}";
        return autopilot ? s + $" autopilot={AutopilotBytes / (double)Math.Max(1, Frames + LoadFrames):0.0}B/frame" : s;
    }
}
