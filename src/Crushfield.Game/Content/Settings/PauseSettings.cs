using Crushfield.Game.Level;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Rendering;
using Crushfield.Platform.UI;

namespace Crushfield.Game.Content.Settings;

/// <summary>The settings reached from the level's pause panel: a gear on the pause card opens the screens over it.</summary>
public static class PauseSettings
{
    /// <param name="pauseCard">the pause panel's card, which gets the gear button</param>
    /// <param name="canvas">the canvas the pause panel is on; the settings panel goes over it</param>
    /// <param name="onClosed">re-applies the stored choices to the level (the driving controls)</param>
    public static SettingsScreensParts Add(UiNode pauseCard, UiNode canvas, Action? onClosed)
    {
        var panel = canvas.Panel("PauseSettingsPanel", Color.FromHex("#0B1220")).FocusLayer();
        panel.Text("Title", "SETTINGS", 64, SettingsScreens.Gold, bold: true).Anchor(AnchorPreset.Top).Size(1000, 110).Pos(0, -80);
        // Kept clear of the level's banners, as in the menu.
        var screens = SettingsScreens.Build(panel.Node("SettingsContent").Margins(100, 380, 100, 200), null, null, offerReset: false);
        var obj = panel.Object;
        panel.Button("SettingsClose", "CLOSE", () =>
        {
            obj.SetActive(false);
            onClosed?.Invoke();
        }, UiTheme.PanelLight, 40, icon: Sprites.Icon(Icon.Close)).Anchor(AnchorPreset.TopLeft).Size(300, 110).Pos(40, -40).BackButton();
        obj.SetActive(false);

        pauseCard.IconButton("PauseSettingsButton", Sprites.Gear(64), () =>
        {
            // The level's own click and music sources preview the sliders.
            var level = GamePlayHandler.Instance;
            if (level.IsLive())
            {
                screens.Game.BtnClick ??= level!.BtnClick;
                screens.Game.BgMusic ??= level!.BgMusic;
            }
            screens.Game.BtnClick?.PlayOneShot(screens.Game.BtnClick.Clip);
            screens.ShowPage(0);
            obj.SetActive(true);
        }, UiTheme.PanelLight, 100).Anchor(AnchorPreset.TopRight).Pos(-24, -24);

        AlertDialogBuilder.Ensure();
        return screens;
    }
}
