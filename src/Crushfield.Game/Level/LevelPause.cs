using Crushfield.Platform.Diagnostics;
using Crushfield.Platform.Hosting;
using Crushfield.Platform.Input;
using Crushfield.Platform.Objects;
using Crushfield.Platform.UI;

namespace Crushfield.Game.Level;

/// <summary>
/// When the level may be paused, and the desktop's ways of pausing it: Esc and pad Start open
/// and close the pause panel in play, pad B closes it, and the window losing focus pauses
/// (without an ad; coming back leaves it paused). Once the win or the failure is under way
/// there is nothing to pause: the pause button goes.
/// </summary>
public sealed class LevelPause : Behaviour
{
    public static LevelPause? Instance;
    public static LevelPause? Live => Instance.IsLive() ? Instance : null;

    public SceneObject? PausePanel;
    public SceneObject? PauseButton;
    /// <summary>The settings screen opened from the pause panel; the back key closes it first.</summary>
    public SceneObject? SettingsPanel;
    public SceneObject? SettingsCloseButton;

    private static GamePlayHandler? Level => GamePlayHandler.Instance.IsLive() ? GamePlayHandler.Instance : null;
    private static ILevelScreens? Screens => LevelScreens.Live;

    public bool IsPaused => PausePanel is { ActiveInHierarchy: true };

    /// <summary>The level is being played: the clock runs and neither the win nor the failure has begun.</summary>
    public static bool InPlay
        => Level is { } level && level.Clock.IsRunning && !level.Outcome.CompletionStarted && !level.fail && !level.finishes;

    protected override void Awake()
    {
        Singleton.RegisterOrRemoveNewcomer(ref Instance, this);
    }

    protected override void OnDestroy()
    {
        Singleton.Unregister(ref Instance, this);
    }

    /// <summary>Opens the pause panel if the level is in play and not paused yet; true when it did.</summary>
    public bool Pause(bool showAd)
    {
        if (IsPaused || !InPlay || Screens is not { } screens) return false;
        screens.PauseLevel(showAd);
        return true;
    }

    public bool Resume()
    {
        if (!IsPaused || Level is not { } level) return false;
        level.Pause_Resume_Button();
        return true;
    }

    /// <summary>
    /// The back key: closes the pause's settings, resumes, or (when <paramref name="mayOpen"/>,
    /// for Escape rather than pad B) pauses. True when the level used it.
    /// </summary>
    public bool TakeBackKey(bool mayOpen = true)
    {
        if (SettingsPanel is { ActiveInHierarchy: true })
        {
            if (SettingsCloseButton is { } close) UiModule.For(Engine.Current).ClickVirtual(close);
            else SettingsPanel.SetActive(false);
            return true;
        }
        return Resume() || (mayOpen && Pause(showAd: true));
    }

    private bool _wasPaused;

    protected override void Update()
    {
        if (IsPaused != _wasPaused)
        {
            _wasPaused = IsPaused;
            var clock = Timer.Instance.IsLive() ? Timer.Instance!.levelTime?.Value : null;
            Log.Info($"level {(_wasPaused ? "paused" : "resumed")}, clock {clock ?? "-"}");
        }

        // Nothing to pause once the level is being decided.
        if (PauseButton is { ActiveSelf: true } && Level is { } level && (level.Outcome.CompletionStarted || level.fail || level.finishes))
            PauseButton.SetActive(false);

        var input = Engine.Current.Input;
        if (input.GetGamepadButtonDown(GamepadButton.Start))
        {
            if (!Resume()) Pause(showAd: true);
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        // Away from the window the game must not go on without the player; back, it waits for them.
        if (paused) Pause(showAd: false);
    }
}
