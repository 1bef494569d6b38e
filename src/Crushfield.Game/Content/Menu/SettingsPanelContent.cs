using Crushfield.Platform.Objects;
using Crushfield.Platform.UI;

namespace Crushfield.Game.Content.Menu;

/// <summary>
/// The "SETTINGS" panel the main menu's settings button opens. The settings screens are built
/// into <see cref="Fill"/>'s panel; until they are, it holds only its title and back button.
/// </summary>
internal static class SettingsPanelContent
{
    public const string Name = "SETTINGS";

    public static SceneObject Build(MenuContext menu)
    {
        var panel = menu.Root.Panel(Name, MenuLook.Screen).FocusLayer();
        panel.Object.SetActive(false);
        panel.Text("Title", "SETTINGS", UiTheme.TitleSize, MenuLook.Gold, bold: true).Anchor(AnchorPreset.Top).Size(1000, 110).Pos(0, -80);
        // Kept clear of the banners: bottom left and the top and bottom centre.
        Fill(panel.Node("SettingsContent").Margins(100, 380, 100, 200), menu);
        panel.Button("SettingsBack", "BACK", () => menu.Open(panel, menu.MainMenu.SceneObject), UiTheme.PanelLight, 40, icon: Sprites.Icon(Icon.Back))
            .Anchor(AnchorPreset.TopLeft).Size(300, 110).Pos(40, -40).BackButton();
        return panel;
    }

    /// <summary>The settings screens' content goes here (controls, graphics, sound).</summary>
    private static void Fill(UiNode content, MenuContext menu)
    {
        Settings.SettingsScreens.Build(content, menu.Header.BtnClick, menu.Header.BgMusic, offerReset: true);
        Settings.AlertDialogBuilder.Ensure();
    }
}
