using Crushfield.Game.Ads;
using Crushfield.Game.Core;
using Crushfield.Platform.Audio;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Timing;

namespace Crushfield.Game.Level;

/// <summary>The pause panel's and the result screens' buttons: leave, restart, resume, next level.</summary>
public sealed class LevelButtons
{
    public const int MenuScene = 1;
    public const int LevelScene = 2;
    /// <summary>Level indices run 0 to 4; past the last one "next" goes to the menu.</summary>
    public const int LevelCount = 5;

    private readonly GamePlayHandler _level;
    // Once a button has started leaving the level, every later press (a second click, a key or
    // pad press that no loading panel covers) is ignored: each press must do its job once.
    private bool _leaving;

    /// <summary>True once a button has started leaving the level.</summary>
    public bool Leaving => _leaving;

    public LevelButtons(GamePlayHandler level) => _level = level;

    public void PauseHome() => Leave(MenuScene, 0, 1, 2);

    public void PauseRestart() => Leave(LevelScene, 0, 1, 2);

    public void PauseResume()
    {
        if (_leaving) return;
        AudioListenerSettings.Volume = 1f;
        _level.ONveheicleEngineVolume();
        _level.MiniMap?.SetActive(true);
        // Hiding the panel lets go of its hold on game time, which returns to whatever it was
        // before the pause (a slow-motion wreck view goes on as slow motion).
        LevelScreens.Live?.LevelPausePanel?.SetActive(false);
    }

    public void GameOverHome() => Leave(MenuScene, 0, 1);

    public void GameOverRestart() => Leave(LevelScene, 0, 1);

    public void GameOverNext()
    {
        if (!BeginLeaving()) return;
        HideBanners(0, 1);
        Time.TimeScale = 1f;
        var data = DataManager.Instance.IsLive() ? DataManager.Instance : null;
        if (data is not null && data.Current_Mode == 1) data.Current_Level_Demolition += 1;
        _level.Loading?.SetActive(true);
        int stored = data?.Current_Level_Demolition ?? 0;
        _level.LoadLevel(SceneAfter(stored));
    }

    /// <summary>The scene "next" loads once the stored level index has moved on.</summary>
    public static int SceneAfter(int storedLevel) => storedLevel < LevelCount ? LevelScene : MenuScene;

    private void Leave(int scene, params int[] bannerSlots)
    {
        if (!BeginLeaving()) return;
        HideBanners(bannerSlots);
        // The loading bar runs on game time, which the pause panel would hold still.
        LevelScreens.Live?.LevelPausePanel?.SetActive(false);
        _level.Loading?.SetActive(true);
        _level.LoadLevel(scene);
    }

    private bool BeginLeaving()
    {
        if (_leaving) return false;
        _leaving = true;
        return true;
    }

    private static void HideBanners(params int[] slots)
    {
        if (!AdsController.Instance.IsLive()) return;
        foreach (int slot in slots) AdsController.Instance!.HideBannerAd_Admob(slot);
    }
}
