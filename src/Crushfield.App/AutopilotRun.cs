using Crushfield.Game.Autopilot;
using Crushfield.Platform.Diagnostics;
using Crushfield.Platform.Hosting;

namespace Crushfield.App;

/// <summary>--autopilot: the game plays itself; with a level count it quits once that many levels are won and left.</summary>
internal sealed class AutopilotRun : IEngineModule
{
    private readonly Engine _engine;
    private readonly Autopilot _pilot;
    private readonly int _levels;
    private int _reported;
    private int _won;
    private bool _quitting;
    private AutopilotPhase _phase;

    /// <summary>Frame numbers at which the level's objective panel appeared and at which driving began (after PLAY).</summary>
    public List<long> ObjectiveFrames { get; } = new();
    public List<long> DrivingFrames { get; } = new();

    private static readonly string[] PhaseNotes = Enum.GetNames<AutopilotPhase>().Select(n => "phase:" + n).ToArray();

    private AutopilotRun(Engine engine, Autopilot pilot, int levels) { _engine = engine; _pilot = pilot; _levels = levels; }

    private AllocationMeter? _meter;

    /// <summary>Starts the autopilot; with a <paramref name="meter"/>, what it allocates is counted apart from the game.</summary>
    public static AutopilotRun Start(Engine engine, int levels, AllocationMeter? meter = null)
    {
        var brackets = meter?.Brackets();
        if (brackets is { } b) engine.AddModule(b.Before);
        var pilot = Autopilot.Attach(engine, new AutopilotOptions { QuitWhenDone = true });
        if (brackets is { } a) engine.AddModule(a.After);
        var run = engine.AddModule(new AutopilotRun(engine, pilot, levels));
        run._meter = meter;
        return run;
    }

    void IEngineModule.OnLateFrame()
    {
        long start = GC.GetAllocatedBytesForCurrentThread();
        try { Watch(); }
        finally { _meter?.SetAside(GC.GetAllocatedBytesForCurrentThread() - start); }
    }

    private void Watch()
    {
        if (_pilot.Phase != _phase)
        {
            _phase = _pilot.Phase;
            FrameNotes.Note(PhaseNotes[(int)_phase]);
            if (_phase == AutopilotPhase.Objective) ObjectiveFrames.Add(_engine.Clock.FrameCount);
            if (_phase == AutopilotPhase.Driving) DrivingFrames.Add(_engine.Clock.FrameCount);
        }
        var results = _pilot.Results;
        for (; _reported < results.Count; _reported++)
        {
            var r = results[_reported];
            if (r.Complete) _won++;
            Log.Info($"autopilot: level {r.Level + 1} {(r.Complete ? "complete" : "failed")}, credited {r.Credited}, coins {r.CoinsShown}, frame {_engine.Clock.FrameCount}");
        }
        if (_quitting || _levels <= 0) return;
        // Quit once the result screen was left, so its credit and unlock are already saved.
        int won = _won;
        if (won >= _levels && _pilot.Phase is AutopilotPhase.Loading or AutopilotPhase.Menu or AutopilotPhase.Intro or AutopilotPhase.Done)
        {
            _quitting = true;
            Log.Info($"autopilot: {won} level(s) won, quitting");
            _engine.Quit();
        }
    }
}
