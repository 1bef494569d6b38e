using System.Collections;
using Crushfield.Platform.Hosting;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Timing;
using PlatformInput = Crushfield.Platform.Input.Input;

namespace Crushfield.Game.Presentation;

/// <summary>
/// Quits the game on a double press of the back key (Escape, gamepad Back/B) and offers quit
/// operations for buttons. Lives for the whole run.
/// </summary>
public class GameController : Behaviour
{
    public static GameController? Instance;

    /// <summary>Back presses counted within the current window.</summary>
    public int clickCount;

    /// <summary>Seconds (game time) within which a second back press quits.</summary>
    public float Timer = 0.5f;

    protected override void Awake()
    {
        if (Transform.Parent is not null) Transform.SetParent(null, true);
        if (Instance.IsLive() && Instance != this)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        Instance = this;
        SceneObject.MarkPersistent();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void Update()
    {
        if (!PlatformInput.BackPressed) return;
        clickCount++;
        StartRoutine(ResetAfterWindow());
        if (clickCount > 1) Quit();
    }

    private IEnumerator ResetAfterWindow()
    {
        yield return new WaitForSeconds(Timer);
        clickCount = 0;
    }

    public void SimpleQuit() => Quit();

    /// <summary>A quit button that needs a second press within one second.</summary>
    public void QuitCalled()
    {
        clickCount++;
        Invoke(resetTimer, 1f);
        if (clickCount > 1) Quit();
    }

    public void resetTimer() => clickCount = 0;

    private static void Quit() => Engine.Current.Quit();
}
