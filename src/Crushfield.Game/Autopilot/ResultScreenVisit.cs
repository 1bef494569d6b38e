using Crushfield.Game.Presentation;
using Crushfield.Platform.Diagnostics;
using Crushfield.Platform.Objects;
using Crushfield.Platform.UI;

namespace Crushfield.Game.Autopilot;

/// <summary>
/// One visit of a result screen: it is read and recorded once, the double reward maybe taken,
/// then next (or restart after a failure) is pressed.
/// </summary>
internal sealed class ResultScreenVisit(ScreenLook screen, AutopilotHands hands, AutopilotOptions options, List<AutopilotResult> results)
{
    private bool _recorded;
    private bool _doubleAsked;
    private bool _doubled;
    private float _doubleWait;
    private bool _left;
    private float _sinceLeft;
    private AutopilotResult? _result;

    /// <summary>The result screen: read it, maybe take the double reward, then next (or restart after a failure).</summary>
    public AutopilotPhase Step(UIManager ui, float udt)
    {
        if (!_recorded)
        {
            _recorded = true;
            _result = Read(ui, doubled: false);
            Log.Info($"autopilot: level {_result.Level + 1} {(_result.Complete ? "complete" : "failed")}, "
                + $"earned {_result.LevelEarning} + {_result.HitEarning} = {_result.TotalEarning}");
        }

        if (ui.isComplete && options.TakeDoubleReward && !_doubleAsked && screen.Pressable(ui.DoubleRewardButton) is { } twice)
        {
            _doubleAsked = true;
            hands.Press(twice);
            return AutopilotPhase.Result;
        }
        if (_doubleAsked && !_doubled)
        {
            // The reward counts up for two seconds, then the restart button takes the button's place.
            if (Shown(ui.RestartButton) && !Shown(ui.DoubleRewardButton)) _doubled = true;
            else if (screen.Pressable("OkButton") is { } ok) { hands.Press(ok); _doubleWait = float.MaxValue; return AutopilotPhase.Result; }
            else if ((_doubleWait += udt) < 30f) return AutopilotPhase.Result;
        }

        var go = ui.isComplete ? screen.Pressable(ui.NextButtonComplete) : null;
        go ??= screen.Pressable(ui.RestartButton);
        if (go is null) return AutopilotPhase.Result;
        if (_left)
        {
            // Pressed already and still here: press again now and then, but count the screen once.
            if ((_sinceLeft += udt) > 3f) { _sinceLeft = 0; hands.Press(go); }
            return AutopilotPhase.Result;
        }
        var result = _result! with { Doubled = _doubled, CoinsShown = ScreenLook.Number(ui.gameTotalEarningText) ?? 0 };
        results.Add(result);
        _left = true;
        hands.Press(go);
        return AutopilotPhase.Loading;
    }

    private static AutopilotResult Read(UIManager ui, bool doubled)
    {
        bool complete = ui.isComplete;
        int Value(Text? t) => ScreenLook.Number(t) ?? 0;
        return complete
            ? new AutopilotResult(ui.CurrentLevel, true, Value(ui.levelEarningTextC), Value(ui.HitEarningTextC), Value(ui.totallevelEarningTextC),
                Value(ui.doubleReawrdtext), doubled, Value(ui.gameTotalEarningText))
            : new AutopilotResult(ui.CurrentLevel, false, Value(ui.levelEarningTextF), Value(ui.HitEarningTextF), Value(ui.totallevelEarningTextF),
                0, false, Value(ui.gameTotalEarningText));
    }

    private static bool Shown(SceneObject? obj) => obj is not null && obj.IsAlive && obj.ActiveInHierarchy;
}
