/*
 * Builds three modal pop-ups under the canvas root, each left hidden and handed to the header
 * manager, which holds them from then on. Build runs after the panels and header bar, so the
 * pop-ups draw over them.
 */
using Crushfield.Game.Menus;
using Crushfield.Platform.UI;

namespace Crushfield.Game.Content.Menu;

/// <summary>The quit confirmation, the not-enough-coins and the video-not-available pop-ups.</summary>
internal static class MenuPopUps
{
    public static void Build(MenuContext menu)
    {
        var header = menu.Header;

        // The card variable is reused by each pop-up, so finish one card before the next PopUp
        // call; the lambdas capture the separate panel variables.
        var exit = MenuLook.PopUp(menu.Root, "ExitPanel", "QUIT?", "Leave Crushfield now?", out var card);
        card.Button("ExitYes", "YES", header.Exit_Yes_Clicked, UiTheme.Danger).Anchor(AnchorPreset.Bottom).Pos(-200, 80);
        // NO goes through Open, which also shows the main menu and resets the header title.
        card.Button("ExitNo", "NO", () => { exit.Object.SetActive(false); menu.Open(exit, menu.MainMenu.SceneObject); }, UiTheme.Secondary)
            .Anchor(AnchorPreset.Bottom).Pos(200, 80).MainButton().BackButton();
        exit.Object.SetActive(false);
        header.ExitPanel = exit;

        var coins = MenuLook.PopUp(menu.Root, "NotEnoughCoins", "NOT ENOUGH COINS", "Watch a video for 2000 free coins?", out card);
        MenuLook.VideoButton(card, "NotEnoughFreeCoins", "FREE COINS", header.WatchVideoForFreeCoins, 40, out _).Anchor(AnchorPreset.Bottom).Pos(-200, 80)
            .MainButton();
        // Closing only hides the pop-up, leaving the screen beneath and its title as they were.
        card.Button("NotEnoughClose", "CLOSE", () => coins.Object.SetActive(false), UiTheme.PanelLight, icon: Sprites.Icon(Icon.Close)).Anchor(AnchorPreset.Bottom).Pos(200, 80).BackButton();
        coins.Object.SetActive(false);
        header.notEnoughCoinPanel = coins;

        var video = MenuLook.PopUp(menu.Root, "VideoNotAvailable", "NO VIDEO", "No video is available right now. Try again in a moment.", out card);
        card.Button("VideoOk", "OK", () => video.Object.SetActive(false)).Anchor(AnchorPreset.Bottom).Pos(0, 80).MainButton().BackButton();
        video.Object.SetActive(false);
        header.videoNotPopUp = video;
    }
}
