using System.Collections;
using Crushfield.Game.Level;
using Crushfield.Platform.Hosting;
using Crushfield.Platform.Input;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Timing;
using PlatformInput = Crushfield.Platform.Input.Input;

namespace Crushfield.Game.Presentation;

/// <summary>
/// The back key (Escape, gamepad Back/B) and the quit buttons; lives for the whole run. In a
/// level in play the back key belongs to the pause. Elsewhere a double press asks whether to
/// quit, with the menu's confirmation: nothing here quits a game without asking. The press
/// window runs in real time, so it cannot stay open under a paused clock or an ad.
/// </summary>
public class GameController : Behaviour
{
    public static GameController? Instance;

    /// <summary>Back presses counted within the current window.</summary>
    public int clickCount;

    /// <summary>Seconds (real time) within which a second back press asks to quit.</summary>
    public float Timer = 0.5f;

    /// <summary>Shows the quit confirmation; the start-up routine hands it the menu's.</summary>
    public Action AskToQuit = () => { };

    protected override void Awake()
    {
        if (Transform.Parent is not null) Transform.SetParent(null, true);
        if (!Singleton.RegisterOrDestroyNewcomer(ref Instance, this)) return;
        SceneObject.MarkPersistent();
    }

    protected override void OnDestroy()
    {
        Singleton.Unregister(ref Instance, this);
    }

    protected override void Update()
    {
        if (!PlatformInput.BackPressed) return;
        // The level first: in play the back key opens and closes the pause.
        if (LevelPause.Live?.TakeBackKey(mayOpen: PlatformInput.GetKeyDown(Key.Escape)) == true) return;
        clickCount++;
        StartRoutine(ResetAfterWindow());
        if (clickCount > 1) Ask();
    }

    private IEnumerator ResetAfterWindow()
    {
        yield return new WaitForSecondsRealtime(Timer);
        clickCount = 0;
    }

    /// <summary>Quits at once: for a button that is itself the confirmation.</summary>
    public void SimpleQuit() => Engine.Current.Quit();

    /// <summary>A quit button that asks for confirmation on a second press within one second.</summary>
    public void QuitCalled()
    {
        clickCount++;
        InvokeRealtime(resetTimer, 1f);
        if (clickCount > 1) Ask();
    }

    public void resetTimer() => clickCount = 0;

    private void Ask()
    {
        clickCount = 0;
        AskToQuit();
    }
}
