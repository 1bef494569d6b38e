/*
 * Builds the first screen of the menu chain and hands back the manager that runs it. Build creates
 * the manager first, so buttons can bind to its methods, then fills in its widget references and
 * attaches it to the panel. Buttons for side screens go through menu.Open instead, inside lambdas:
 * those screens are built after this one, so their properties are still null here and must be read
 * at click time.
 */
using Crushfield.Game.Menus;
using Crushfield.Platform.UI;

namespace Crushfield.Game.Content.Menu;

/// <summary>The main menu: play, the profile card, links, settings, rewards and free coins.</summary>
internal static class MainMenuPanel
{
    /// <summary>
    /// Names the panel object, and so becomes the header title whenever MenuContext.Open shows this
    /// panel.
    /// </summary>
    public const string Name = "MAIN MENU";

    public static MainMenuManager Build(MenuContext menu)
    {
        var panel = menu.Panel(Name);
        var main = new MainMenuManager
        {
            privacyPolicyLink = MenuLook.PrivacyPolicyLink,
            RateUsLink = "market://details?id=" + LinksManager.PackageIdentifier,
            moreGameLink = MenuLook.MoreGamesLink,
            AvatarImages = MenuLook.Avatars,
        };

        panel.Text("GameTitle", "CRUSHFIELD", 100, MenuLook.Gold, bold: true).Anchor(AnchorPreset.Top).Size(900, 140).Pos(0, -190);

        var profile = panel.Box("ProfileCard", 520, 150, MenuLook.Card).Anchor(AnchorPreset.TopLeft).Pos(40, -170);
        // Shows avatar 0 until the manager, given this image below, replaces it.
        var picture = profile.Image("ProfilePicture", MenuLook.Avatars[0], null, 110, 110).Anchor(AnchorPreset.Left).Pos(25, 0);
        var name = profile.Text("ProfileName", "", 40, UiTheme.Text, TextAnchor.MiddleLeft, bold: true).Margins(170, 20, 20, 20);
        profile.Object.AddComponent<Button>().OnClick.Subscribe(() => menu.Open(panel, menu.Career));
        main.ProfileName = name.TextComponent;
        main.selectedProfilePicture = picture.ImageComponent;

        panel.Button("PLAY", "PLAY", main.StartClcik, UiTheme.Accent, 64, Sprites.Icon(Icon.Play)).Size(520, 150).Pos(0, 70).MainButton();

        // Four 360-wide buttons centred 390 apart leave gaps of 30 and span 1530 of the row's
        // 1540.
        var row = panel.Child("MenuButtons").Anchor(AnchorPreset.Center).Size(1540, 110).Pos(0, -90);
        row.Button("SETTINGS", "SETTINGS", () => menu.Open(panel, menu.Settings), UiTheme.Secondary, 30, Sprites.Icon(Icon.Settings)).Size(360, 100).Pos(-585, 0);
        row.Button("CAREER", "CAREER", () => menu.Open(panel, menu.Career), UiTheme.Secondary, 30, Sprites.Icon(Icon.Trophy)).Size(360, 100).Pos(-195, 0);
        // The wizard is switched to editing while still hidden, then shown.
        row.Button("EDIT PROFILE", "EDIT PROFILE", () => { ProfileWizardPanel.ShowEditing(menu.Wizard); menu.Open(panel, menu.Wizard); }, UiTheme.Secondary, 30, Sprites.Icon(Icon.Profile)).Size(360, 100).Pos(195, 0);
        row.Button("DAILY REWARDS", "DAILY REWARDS", () => menu.Open(panel, menu.DailyRewards), UiTheme.Secondary, 30, Sprites.Icon(Icon.Gift)).Size(360, 100).Pos(585, 0);

        // The 1000 is only label text; the callback receives no amount, so keep the two in step.
        MenuLook.VideoButton(panel, "FreeCoins", "FREE 1000", main.WatchVideoForFreeCoins, 36, out _).Size(360, 100).Pos(0, -220);
        var burst = panel.Image("MenuCoinBurst", Platform.UI.Sprites.Coin(128), null, 140, 140).Pos(270, -220);
        burst.Object.SetActive(false);
        main.coinAnim = burst;

        var links = panel.Child("Links").Anchor(AnchorPreset.Bottom).Size(1300, 90).Pos(0, 170);
        links.Button("PRIVACY", "PRIVACY", main.privacylinkClcik, UiTheme.PanelLight, 30, Sprites.Icon(Icon.Lock)).Size(280, 80).Pos(-320, 0);
        links.Button("RATE US", "RATE US", main.RateUslinkClcik, UiTheme.PanelLight, 30, Sprites.Icon(Icon.Star)).Size(280, 80).Pos(0, 0);
        links.Button("MORE GAMES", "MORE GAMES", main.MoreGameClcik, UiTheme.PanelLight, 30, Sprites.Icon(Icon.Gamepad)).Size(280, 80).Pos(320, 0);

        // Attached last, once the fields set above are filled.
        panel.Object.AddComponent(main);
        return main;
    }
}
