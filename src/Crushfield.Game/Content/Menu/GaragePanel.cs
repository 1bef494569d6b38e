/*
 * Lays out the garage screen and connects it to a VehicleManager, whose methods handle browsing,
 * buying and continuing. The manager is created first because the buttons need its methods as
 * handlers; its widget fields are filled as the controls are made, and it joins the panel last.
 * Build returns it for the caller to use.
 */
using Crushfield.Game.Menus;
using Crushfield.Platform.Rendering;
using Crushfield.Platform.UI;

namespace Crushfield.Game.Content.Menu;

/// <summary>The garage: browse the trucks on the turntable, their price and stats; buy, try or continue.</summary>
internal static class GaragePanel
{
    public const string Name = "GARAGE";

    public static VehicleManager Build(MenuContext menu)
    {
        var world = menu.World;
        var panel = menu.Panel(Name);
        // Trucks and Cards are filled in step by GarageWorld, so the same index means the same
        // truck in both; keep them equal in length and order.
        var garage = new VehicleManager
        {
            Vehicles = world.Trucks,
            VehiclesCard = world.Cards,
            garageParticle = world.Sparks,
            currentPosOFtruck = world.Turntable,
        };

        // Stays outside the manager: the label goes to GarageNameplate at the end.
        var nameplate = panel.Text("TruckName", "", 60, MenuLook.Gold, bold: true).Anchor(AnchorPreset.Top).Size(900, 90).Pos(0, -190);
        // The arrows sit low enough to clear the stats card above the left one.
        panel.IconButton("Previous", Sprites.Arrow(Sprites.Direction.Left), garage.Previous_Vehicle, size: 130).Anchor(AnchorPreset.Left).Pos(120, -30);
        panel.IconButton("Next", Sprites.Arrow(Sprites.Direction.Right), garage.Next_Vehicle, size: 130).Anchor(AnchorPreset.Right).Pos(-120, -30);

        // Price and stats share the card at the top left, clear of the truck on the turntable.
        var stats = panel.Box("Stats", 600, 340, MenuLook.Card).Anchor(AnchorPreset.TopLeft).Pos(40, -160);
        var price = stats.Child("PriceTag").Anchor(AnchorPreset.Top).Size(560, 70).Pos(0, -35);
        price.Text("PriceLabel", "PRICE", 30, UiTheme.MutedText, TextAnchor.MiddleLeft).Anchor(AnchorPreset.Left).Size(180, 70).Pos(10, 0);
        garage.lockButton = price.Image("Locked", Sprites.Lock(128), MenuLook.Gold, 56, 56).Anchor(AnchorPreset.Left).Pos(150, 0).Raycast(false);
        garage.priceIcon = price.Image("CoinIcon", Sprites.Coin(64), null, 56, 56).Anchor(AnchorPreset.Right).Pos(-250, 0);
        // Right-aligned, so a longer price grows towards the coin icon.
        garage.PriceText = price.Text("PriceText", "0", 44, UiTheme.Text, TextAnchor.MiddleRight, bold: true).Anchor(AnchorPreset.Right).Size(230, 70).Pos(-10, 0).TextComponent;
        // The bars step down by 60, from -100 to -280; a fifth at -340 would meet the bottom edge
        // of the 340-high card.
        garage.HealthBar = MenuLook.StatBar(stats, "Health", "HEALTH", -100, UiTheme.Success);
        garage.PowerBar = MenuLook.StatBar(stats, "Power", "POWER", -160, UiTheme.Accent);
        garage.AttackBar = MenuLook.StatBar(stats, "Attack", "ATTACK", -220, UiTheme.Danger);
        garage.EngineBar = MenuLook.StatBar(stats, "Engine", "ENGINE", -280, UiTheme.Secondary);

        var actions = panel.Child("Actions").Anchor(AnchorPreset.Bottom).Size(1400, 130).Pos(0, 170);
        garage.BuyButton = actions.Button("BUY", "BUY", garage.Buy, UiTheme.Accent, 48, icon: Sprites.Icon(Icon.Coin)).Size(380, 120).Pos(-220, 0).MainButton(1);
        var tryOnce = MenuLook.VideoButton(actions, "TRY ONCE", "TRY ONCE", garage.WatchVideoForTryOnce, 40, out _).Size(380, 120).Pos(220, 0);
        garage.tryOnceButton = tryOnce;
        // Centred and 420 wide, this overlaps both BUY and TRY ONCE, which sit at -220 and 220, so
        // it must not be shown together with them.
        garage.PlayButton = actions.Button("CONTINUE", "CONTINUE", garage.OnNextClick, UiTheme.Accent, 48, icon: Sprites.Icon(Icon.Next)).Size(420, 120).Pos(0, 0).MainButton();

        MenuLook.VideoButton(panel, "FREE CASH", "FREE 1000", garage.WatchVideoFreeCash, 34, out _).Anchor(AnchorPreset.BottomRight).Size(320, 100).Pos(-40, 330);

        // Added only now, so the manager already has its widgets when its component callbacks
        // start.
        panel.Object.AddComponent(garage);
        panel.Object.AddComponent(new GarageNameplate { Garage = garage, Label = nameplate.TextComponent });
        return garage;
    }
}
