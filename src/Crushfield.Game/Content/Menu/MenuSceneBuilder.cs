using Crushfield.Game.Menus;
using Crushfield.Platform.Diagnostics;
using Crushfield.Platform.Rendering;
using Crushfield.Platform.Scenes;
using Crushfield.Platform.UI;

namespace Crushfield.Game.Content.Menu;

/// <summary>
/// "MainMenu" (build index 1): the garage world behind one canvas holding the header bar over
/// the panel chain main menu → garage → customisation → mode → weather → level, the side panels
/// (settings, career, daily rewards), the profile wizard and the pop-ups.
/// </summary>
public static class MenuSceneBuilder
{
    /// <summary>Header panel list: the main menu first, the garage second, then the chain in order.</summary>
    public static readonly string[] PanelNames =
        [MainMenuPanel.Name, GaragePanel.Name, CustomisationPanel.Name, ModePanel.Name, WeatherPanel.Name, LevelPanel.Name];

    public static void Build(Scene scene)
    {
        // Every path into the menu starts the run-long objects the same way.
        PersistentObjects.EnsureCreated();
        var world = GarageWorld.Build();

        // Built inactive so every behaviour wakes with its references set, as a designed scene would.
        var root = UiBuilder.Canvas("MenuCanvas", 0).Active(false);
        // Arrow keys or the d-pad move between the buttons; Enter, Space or A presses one.
        root.Get<Canvas>()!.KeyboardNavigation = true;
        var menu = new MenuContext(root, world) { Pictures = CardPictures.Request(world) };

        // Draw order: panels, then the header bar, then full-screen side panels and pop-ups, loading on top.
        menu.MainMenu = MainMenuPanel.Build(menu);
        menu.Garage = GaragePanel.Build(menu);
        menu.Customisation = CustomisationPanel.Build(menu);
        menu.Mode = ModePanel.Build(menu);
        menu.Weather = WeatherPanel.Build(menu);
        menu.Level = LevelPanel.Build(menu);
        HeaderBar.Build(menu);
        menu.Career = CareerPanel.Build(menu);
        menu.Settings = SettingsPanelContent.Build(menu);
        menu.DailyRewards = DailyRewardsPanel.Build(menu);
        menu.Wizard = ProfileWizardPanel.Build(menu);
        MenuPopUps.Build(menu);
        LevelPanel.BuildLoadingPanel(menu);

        menu.Wire();
        root.Object.SetActive(true);
        // Apart from the menu's first frame, which readies all of this for the GPU.
        StartupTrace.Mark("menu-built");
    }
}
