/*
 * Builds the mode-selection panel as two cards side by side, and the ModeManager that runs it. The
 * manager is created before the widgets so the button handlers can refer to it, then receives the
 * progress bar and percentage text it is to update. It joins the panel's object only at the end,
 * once those references are set, and is returned to the caller.
 */
using Crushfield.Game.Menus;
using Crushfield.Platform.Rendering;
using Crushfield.Platform.UI;

namespace Crushfield.Game.Content.Menu;

/// <summary>The mode panel: demolition mode with its overall progress, and the companion game.</summary>
internal static class ModePanel
{
    public const string Name = "SELECT MODE";

    public static ModeManager Build(MenuContext menu)
    {
        var panel = menu.Panel(Name);
        var mode = new ModeManager { companionGameLink = MenuLook.CompanionGameLink };

        // The cards are 600 wide and centred 340 either side of the middle, so their inner edges
        // sit at -40 and 40, leaving a gap of 80.
        var card = panel.Box("DemolitionCard", 600, 480, MenuLook.Card).Pos(-340, 80);
        // A truck idling in the stadium behind the card's words, shaded so they stay readable.
        card.Image("Picture", menu.Pictures.Mode.Sprite, Color.White, 584, 464).Raycast(false);
        var shade = MenuLook.Card;
        card.Image("Shade", Sprites.Gradient(shade.WithAlpha(0.8f), shade.WithAlpha(0.3f)), Color.White, 584, 464).Raycast(false);
        card.Text("Title", "DEMOLITION", 58, MenuLook.Gold, bold: true).Anchor(AnchorPreset.Top).Size(560, 90).Pos(0, -40);
        card.Text("About", "Wreck enemy trucks, smash everything and beat the clock.", 32, UiTheme.MutedText)
            .Anchor(AnchorPreset.Top).Size(540, 110).Pos(0, -130);
        card.Image("Track", Sprites.RoundedRect(10), UiTheme.Track, 520, 34).Pos(0, -10);
        // Same size and position as the track and added after it, so the fill covers it as it
        // grows from 0.
        mode.modeFiller = card.FillImage("Progress", FillMethod.Horizontal, 0f, UiTheme.Success, Sprites.RoundedRect(10), 520, 34).Pos(0, -10).ImageComponent;
        var done = card.Text("Completed", "0%", 40, UiTheme.Text, bold: true).Anchor(AnchorPreset.Center).Size(300, 60).Pos(0, -65);
        mode.Offroad_Mode_Completed_text = done.TextComponent;
        // SelectMode must come first: OnNextClick moves on with the mode already chosen.
        card.Button("DEMOLITION", "PLAY", () => { mode.SelectMode(1); mode.OnNextClick(); }, UiTheme.Accent, 48)
            .Anchor(AnchorPreset.Bottom).Size(400, 110).Pos(0, 40).MainButton();

        var promo = panel.Box("CompanionCard", 600, 480, MenuLook.Card).Pos(340, 80);
        promo.Text("Title", "CRUSHFIELD RALLY", 50, MenuLook.Gold, bold: true).Anchor(AnchorPreset.Top).Size(560, 90).Pos(0, -40);
        promo.Text("About", "Our racing game: get it from the store.", 32, UiTheme.MutedText).Anchor(AnchorPreset.Top).Size(540, 110).Pos(0, -130);
        promo.Button("INSTALL NOW", "INSTALL NOW", mode.InstallNow, UiTheme.Secondary, 40).Anchor(AnchorPreset.Bottom).Size(400, 110).Pos(0, 40);

        panel.Object.AddComponent(mode);
        return mode;
    }
}
