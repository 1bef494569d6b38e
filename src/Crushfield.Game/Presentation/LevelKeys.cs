using Crushfield.Platform.Hosting;
using Crushfield.Platform.Input;
using Crushfield.Platform.Objects;
using Crushfield.Platform.UI;
using Crushfield.Platform.Vehicles;

namespace Crushfield.Game.Presentation;

/// <summary>
/// Desktop keys for the level, pressing the same buttons a pointer would: P to pause and resume,
/// C (pad RB) and R (pad Y) for the camera and reset assists (the same rewarded buttons as on
/// screen), and Enter, Space or pad X for the tutorial's shield step. The objective's PLAY, the
/// pause panel and the result screens take Enter through the UI's focus like every screen.
/// </summary>
public class LevelKeys : Behaviour
{
    /// <summary>The pad button of the tutorial's shield step (A is the nitrous).</summary>
    public const GamepadButton ShieldPadButton = GamepadButton.X;

    public SceneObject? PauseButton;
    public SceneObject? ResumeButton;

    protected override void Update()
    {
        var input = Engine.Current.Input;
        var keys = DriveBindings.Current;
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
