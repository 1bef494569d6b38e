using Crushfield.Game.Presentation;
using Crushfield.Platform.Diagnostics;
using Crushfield.Platform.Input;
using Crushfield.Platform.Objects;
using Crushfield.Platform.UI;

namespace Crushfield.Game.Autopilot;

/// <summary>The autopilot through the first level's guided tutorial.</summary>
internal sealed class TutorialFollow(ScreenLook screen, AutopilotHands hands)
{
    private static readonly (string Copy, Key Key)[] TutorialSteps =
        [("TutorialGAS", Key.W), ("TutorialBRAKE", Key.S), ("TutorialRIGHT", Key.D), ("TutorialLEFT", Key.A), ("TutorialNOS", Key.LeftShift)];

    private float _tutorialTime;

    /// <summary>
    /// The first level's guided tutorial, followed as a newcomer would: tap the control each hint
    /// points at (gas, brake, right, left, nitrous), then press the closing shield. Skipped if it
    /// drags on. True while the tutorial has the controls.
    /// </summary>
    public bool Step(float udt)
    {
        var tutorial = TutorialScript._instance;
        if (!tutorial.IsLive() || !tutorial!.IsGuiding) { _tutorialTime = 0; return false; }
        _tutorialTime += udt;
        if (screen.Pressable("TutorialSHIELD") is { } shield) { hands.Press(shield); return true; }
        if (_tutorialTime > 45f && screen.Pressable("SkipTutorialButton") is { } skip)
        {
            Log.Info("autopilot: skipping the tutorial");
            hands.Press(skip);
            return true;
        }
        // The step being taught is the first stand-in still up that takes presses; learned ones go away.
        Key? key = null;
        foreach (var (name, k) in TutorialSteps)
            if (screen.Find(name)?.GetComponent<Button>() is { } copy && copy.IsInteractable()) { key = k; break; }
        // A tap, not a hold: a fresh press each second until the step moves on.
        bool down = key is not null && _tutorialTime % 1f < 0.3f;
        hands.HoldKeys(down ? new HashSet<Key> { key!.Value } : null);
        return true;
    }
}
