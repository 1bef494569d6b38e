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
        var garage = new VehicleManager
        {
            Vehicles = world.Trucks,
            VehiclesCard = world.Cards,
            garageParticle = world.Sparks,
            currentPosOFtruck = world.Turntable,
        };

        var nameplate = panel.Text("TruckName", "", 60, MenuLook.Gold, bold: true).Anchor(AnchorPreset.Top).Size(900, 90).Pos(0, -190);
        panel.IconButton("Previous", Sprites.Arrow(Sprites.Direction.Left), garage.Previous_Vehicle, size: 130).Anchor(AnchorPreset.Left).Pos(120, 0);
        panel.IconButton("Next", Sprites.Arrow(Sprites.Direction.Right), garage.Next_Vehicle, size: 130).Anchor(AnchorPreset.Right).Pos(-120, 0);

        var stats = panel.Box("Stats", 600, 300, MenuLook.Card).Anchor(AnchorPreset.TopLeft).Pos(40, -180);
        garage.HealthBar = MenuLook.StatBar(stats, "Health", "HEALTH", -30, UiTheme.Success);
        garage.PowerBar = MenuLook.StatBar(stats, "Power", "POWER", -100, UiTheme.Accent);
        garage.AttackBar = MenuLook.StatBar(stats, "Attack", "ATTACK", -170, UiTheme.Danger);
        garage.EngineBar = MenuLook.StatBar(stats, "Engine", "ENGINE", -240, UiTheme.Secondary);

        var price = panel.Box("PriceTag", 420, 100, MenuLook.Card).Anchor(AnchorPreset.Bottom).Pos(0, 330);
        price.Image("CoinIcon", Sprites.Coin(64), null, 64, 64).Anchor(AnchorPreset.Left).Pos(60, 0);
        garage.PriceText = price.Text("PriceText", "0", 48, UiTheme.Text, bold: true).Margins(110, 0, 20, 0).TextComponent;

        garage.lockButton = panel.Image("Locked", Sprites.Lock(128), MenuLook.Gold, 100, 100).Anchor(AnchorPreset.Bottom).Pos(-280, 330).Raycast(false);

        var actions = panel.Child("Actions").Anchor(AnchorPreset.Bottom).Size(1400, 130).Pos(0, 170);
        garage.BuyButton = actions.Button("BUY", "BUY", garage.Buy, UiTheme.Accent, 48).Size(380, 120).Pos(-220, 0).MainButton(1);
        var tryOnce = actions.Button("TRY ONCE", "TRY ONCE", garage.WatchVideoForTryOnce, UiTheme.Success, 40).Size(380, 120).Pos(220, 0);
        tryOnce.Add<RewardReadyCheck>();
        garage.tryOnceButton = tryOnce;
        garage.PlayButton = actions.Button("CONTINUE", "CONTINUE", garage.OnNextClick, UiTheme.Accent, 48).Size(420, 120).Pos(0, 0).MainButton();

        var cash = panel.Button("FREE CASH", "FREE 1000", garage.WatchVideoFreeCash, UiTheme.Success, 34).Anchor(AnchorPreset.BottomRight).Size(320, 100).Pos(-40, 330);
        cash.Add<RewardReadyCheck>();

        panel.Object.AddComponent(garage);
        panel.Object.AddComponent(new GarageNameplate { Garage = garage, Label = nameplate.TextComponent });
        return garage;
    }
}
