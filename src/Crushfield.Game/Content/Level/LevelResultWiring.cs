/*
 * Creates the UIManager that runs the result screens and hands it the panels, bars, texts and
 * sounds it works with. Wire copies references and builds no visuals, so the HUD must be complete
 * first. The bar arrays are read in the order level, hit, total: CompleteBars fills the fields
 * ending in C, and FailBars those ending in F.
 */
using Crushfield.Game.Presentation;
using Crushfield.Platform.Objects;

namespace Crushfield.Game.Content.Level;

/// <summary>The result screens' controller, wired to the HUD's panels, bars and texts; left inactive for the caller to start.</summary>
public static class LevelResultWiring
{
    public static UIManager Wire(LevelHud hud, SceneObject gameOverCamera, int index, LevelAudio.Sources audio)
    {
        var uiObj = new SceneObject("UIManager");
        // Switched off before the component is added, so UIManager does not start with empty
        // fields. LevelSceneBuilder activates it once the rest of the scene is wired.
        uiObj.SetActive(false);
        var ui = uiObj.AddComponent<UIManager>();
        var r = hud.Result;
        ui.LevelCompleteImage = hud.LevelCompleteImage;
        ui.LevelPausePanel = hud.PausePanel;
        ui.GameOverPanel = r.GameOverPanel;
        ui.GameOverCamera = gameOverCamera;
        ui.LevelCompletePanel = r.LevelCompletePanel;
        ui.LevelFailedPanel = r.LevelFailedPanel;
        ui.VideoNotPopUp = hud.VideoNotPopUp;
        // Just the mission canvas is listed here; the driving controls and the mini-map are handed
        // to GamePlayHandler instead.
        ui.HudPanels = [hud.MissionCanvas];
        ui.LevelFailedClip = audio.LevelFailed;
        ui.RewardClip = audio.Reward;
        ui.CurrentLevel = index;
        ui.Counterspeed = 600f;
        ui.CoinAnimatio = r.CoinAnimation;
        ui.ScoreCounterClip = r.ScoreCounterClip;
        ui.buttonPanel = r.ButtonPanel;
        ui.RestartButton = r.RestartButton;
        ui.DoubleRewardButton = r.DoubleRewardButton;
        ui.NextButtonComplete = r.NextButton;
        ui.gameTotalEarningText = r.TotalCoinsText;
        ui.doubleReawrdtext = r.DoubleRewardText;
        (ui.levelEarningBarC, ui.levelEarningTextC) = r.CompleteBars[0];
        (ui.HitEarningBarC, ui.HitEarningTextC) = r.CompleteBars[1];
        (ui.totalEarningBarC, ui.totallevelEarningTextC) = r.CompleteBars[2];
        (ui.levelEarningBarF, ui.levelEarningTextF) = r.FailBars[0];
        (ui.HitEarningBarF, ui.HitEarningTextF) = r.FailBars[1];
        (ui.totalEarningBarF, ui.totallevelEarningTextF) = r.FailBars[2];
        return ui;
    }
}
