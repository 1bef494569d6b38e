using Crushfield.Platform.Hosting;
using Crushfield.Platform.Input;
using Crushfield.Platform.Objects;
using Crushfield.Platform.UI;
using Crushfield.Platform.Vehicles;

namespace Crushfield.Game.Presentation;

/// <summary>
/// Desktop keys for the level's screens, pressing the same buttons a pointer would: Enter for
/// the objective's PLAY and the result's NEXT (or RESTART), P to pause and resume, C (pad RB)
/// and R (pad Y) for the camera and reset assists (the same rewarded buttons as on screen), and
/// Enter, Space or pad X for the tutorial's shield step.
/// </summary>
public class LevelKeys : Behaviour
{
    /// <summary>The pad button of the tutorial's shield step (A is the nitrous).</summary>
    public const GamepadButton ShieldPadButton = GamepadButton.X;

    public SceneObject? PlayButton;
    public SceneObject? PauseButton;
    public SceneObject? ResumeButton;
    public SceneObject? NextButton;
    public SceneObject? RestartButton;

    protected override void Update()
    {
        var input = Engine.Current.Input;
        var keys = DriveBindings.Current;
        if (input.GetKeyDown(Key.Enter))
        {
            if (!Press(PlayButton) && !Press(NextButton)) Press(RestartButton);
        }
        if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space) || input.GetGamepadButtonDown(ShieldPadButton))
            Press(SceneObject.Find("TutorialSHIELD"));
        if (input.GetKeyDown(Key.P))
        {
            if (!Press(ResumeButton)) Press(PauseButton);
        }
        if (input.GetKeyDown(Key.C) || input.GetGamepadButtonDown(DrivingInputHints.CameraButton)) Press(SceneObject.Find("CameraButton"));
        if (keys.IsPressed(input, DriveAction.Reset) || keys.IsPadPressed(input, DriveAction.Reset)) Press(SceneObject.Find("ResetButton"));
    }

    private static bool Press(SceneObject? button)
        => button is not null && button.ActiveInHierarchy && UiModule.For(Engine.Current).ClickVirtual(button);
}
