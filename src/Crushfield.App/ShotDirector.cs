using System.Numerics;
using Crushfield.Platform.Diagnostics;
using Crushfield.Platform.Hosting;
using Crushfield.Platform.Objects;
using Crushfield.Platform.UI;

namespace Crushfield.App;

/// <summary>
/// --press and --screenshot-when: presses named controls in order, each once it is on screen,
/// reachable and has stopped moving, through the same pointer path a player uses; then, once an
/// object with the cue's name is active and the cue's delay has passed in real time, saves the
/// next frame and quits. Lets the picture script reach a screen without counting frames.
/// </summary>
internal sealed class ShotDirector : IEngineModule
{
    private const double SettleSeconds = 0.4;

    private readonly Engine _engine;
    private readonly Queue<string> _presses;
    private readonly string? _cueObject;
    private readonly double _cueDelay;
    private readonly string? _path;
    private readonly Action<string> _capture;

    private Vector2 _seenAt = new(float.NaN);
    private double _stillSince;
    private bool _releaseNext;
    private Vector2 _pressedAt;
    private double _cueSince = -1;
    private int _quitIn = -1;

    public ShotDirector(Engine engine, IEnumerable<string> presses, string? cue, string? path, Action<string> capture)
    {
        _engine = engine;
        _presses = new Queue<string>(presses);
        (_cueObject, _cueDelay) = ParseCue(cue);
        _path = path;
        _capture = capture;
    }

    /// <summary>"NAME" or "NAME+SECONDS"; a bad number counts as no delay.</summary>
    internal static (string? Name, double Delay) ParseCue(string? cue)
    {
        if (string.IsNullOrWhiteSpace(cue)) return (null, 0);
        int plus = cue.LastIndexOf('+');
        if (plus <= 0) return (cue, 0);
        return double.TryParse(cue[(plus + 1)..], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var s) && s >= 0
            ? (cue[..plus], s)
            : (cue, 0);
    }

    void IEngineModule.OnInput()
    {
        var input = _engine.Input;
        if (_releaseNext)
        {
            // The window reads the real pointer each frame; release where the press was.
            input.PointerPosition = _pressedAt;
            input.SetMouseButton(0, false);
            _releaseNext = false;
            return;
        }
        if (_presses.Count == 0) return;
        var control = UiTestDriver.Find<Selectable>(_engine, _presses.Peek());
        if (control is null || !control.IsInteractable() || !UiTestDriver.IsReachable(_engine, control.RectTransform))
        {
            _seenAt = new Vector2(float.NaN);
            return;
        }
        // Panels slide in: wait until the control holds still before aiming at it.
        var at = control.RectTransform.ScreenCenter;
        double now = _engine.Clock.RealtimeSinceStartup;
        if (at != _seenAt) { _seenAt = at; _stillSince = now; return; }
        if (now - _stillSince < SettleSeconds) return;
        input.PointerPosition = at;
        input.SetMouseButton(0, true);
        _pressedAt = at;
        _releaseNext = true;
        Log.Info($"shot: pressed {_presses.Dequeue()} at {at.X:0},{at.Y:0} ({control.SceneObject.Transform.Parent?.SceneObject.Name})");
        _seenAt = new Vector2(float.NaN);
    }

    void IEngineModule.OnLateFrame()
    {
        if (_quitIn >= 0)
        {
            if (_quitIn-- == 0) _engine.Quit();
            return;
        }
        if (_cueObject is null || _presses.Count > 0 || _releaseNext) return;
        double now = _engine.Clock.RealtimeSinceStartup;
        if (_cueSince < 0)
        {
            if (SceneObject.Find(_cueObject) is null) return;
            _cueSince = now;
            Log.Info($"shot: {_cueObject} is showing");
        }
        if (now - _cueSince < _cueDelay) return;
        if (_path is not null) _capture(_path);
        // The capture happens when the next frame is presented; quit right after it.
        _quitIn = 1;
    }
}
