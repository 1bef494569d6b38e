using Crushfield.Platform.Hosting;
using Crushfield.Platform.Input;
using Crushfield.Platform.Objects;
using Crushfield.Platform.UI;

namespace Crushfield.Game.Presentation;

/// <summary>
/// Desktop keys for the level's screens, pressing the same buttons a pointer would: Enter for
/// the objective's PLAY and the result's NEXT (or RESTART), P to pause and resume, C and R for
/// the camera and reset assists (the same rewarded buttons as on screen).
/// </summary>
public class LevelKeys : Behaviour
{
    public SceneObject? PlayButton;
    public SceneObject? PauseButton;
    public SceneObject? ResumeButton;
    public SceneObject? NextButton;
    public SceneObject? RestartButton;

    protected override void Update()
    {
        var input = Engine.Current.Input;
        if (input.GetKeyDown(Key.Enter))
        {
            if (!Press(PlayButton) && !Press(NextButton)) Press(RestartButton);
        }
        if (input.GetKeyDown(Key.P))
        {
            if (!Press(ResumeButton)) Press(PauseButton);
        }
        if (input.GetKeyDown(Key.C)) Press(SceneObject.Find("CameraButton"));
        if (input.GetKeyDown(Key.R)) Press(SceneObject.Find("ResetButton"));
    }

    private static bool Press(SceneObject? button)
        => button is not null && button.ActiveInHierarchy && UiModule.For(Engine.Current).ClickVirtual(button);
}
