using Crushfield.Platform.Objects;
using Crushfield.Platform.UI;
using Crushfield.Platform.Vehicles;

namespace Crushfield.Game.Presentation;

/// <summary>
/// A tutorial copy of a driving control: it drives like the real one while held, and its press
/// moves the tutorial on after the step's wait (game time).
/// </summary>
public class TutorialHintButton : Behaviour
{
    public enum TutorialStep { Gas, Brake, Right, Left, Nitrous, Shield }

    /// <summary>Seconds from the press to the next step, per step.</summary>
    public static float WaitFor(TutorialStep step) => step switch
    {
        TutorialStep.Gas => 2f,
        TutorialStep.Brake => 1f,
        TutorialStep.Right or TutorialStep.Left or TutorialStep.Nitrous => 0.5f,
        _ => 0f,
    };

    public TutorialStep Step;
    public MobileButtons? Drive;

    private bool _advanced;

    protected override void Start()
    {
        var button = GetComponent<Button>();
        if (button is null) return;
        button.Pressed.Subscribe(Press);
        button.Released.Subscribe(Release);
    }

    protected override void OnEnable() => _advanced = false;

    private IDriveButton? Control => Drive is null ? null : Step switch
    {
        TutorialStep.Gas => Drive.Get(DriveControl.Gas),
        TutorialStep.Brake => Drive.Get(DriveControl.Brake),
        TutorialStep.Right => Drive.Get(DriveControl.Right),
        TutorialStep.Left => Drive.Get(DriveControl.Left),
        TutorialStep.Nitrous => Drive.Get(DriveControl.Nitrous),
        _ => null,
    };

    public void Press()
    {
        if (Control is { } c) c.Pressing = true;
        if (_advanced) return;
        _advanced = true;
        if (Step == TutorialStep.Shield) Advance();
        else Invoke(Advance, WaitFor(Step));
    }

    public void Release()
    {
        if (Control is { } c) c.Pressing = false;
    }

    private void Advance()
    {
        var tutorial = TutorialScript._instance;
        if (!tutorial.IsLive()) return;
        switch (Step)
        {
            case TutorialStep.Gas: tutorial!.CallForBrake(); break;
            case TutorialStep.Brake: tutorial!.CallForRight(); break;
            case TutorialStep.Right: tutorial!.CallForLeft(); break;
            case TutorialStep.Left: tutorial!.CallForNos(); break;
            case TutorialStep.Nitrous: tutorial!.CallForShield(); break;
            case TutorialStep.Shield: tutorial!.finishTutorial(); break;
        }
    }

    protected override void OnDisable()
    {
        // A copy hidden mid-press would leave its control held.
        Release();
    }
}
