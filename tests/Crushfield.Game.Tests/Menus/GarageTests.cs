/*
 * Exercises the garage's rules for browsing, buying, trying a truck once and free cash, in a
 * hand-built scene with three trucks. Each test starts with Build, which stores the coins and the
 * truck number, loads the scene and then opens the garage panel. VehicleManager handles the choice
 * and the purchase, while HeaderManager shows the balance, the title and the pop-ups. The tests
 * therefore compare stored values in Data with what is visible, since the two have to change
 * together.
 */
using Crushfield.Game.Menus;
using Crushfield.Game.SaveData;
using Crushfield.Platform.Hosting;
using Crushfield.Platform.Objects;
using static Crushfield.Game.Tests.Menus.MenuTestKit;

namespace Crushfield.Game.Tests.Menus;

public sealed class GarageTests : IDisposable
{
    private readonly TestHost _host = new();
    private HeaderManager _header = null!;
    private VehicleManager _garage = null!;
    private SceneObject _mainPanel = null!, _modePanel = null!;

    public void Dispose() => _host.Dispose();

    private void Build(int coins, int storedTruck = 0)
    {
        // Without this the header would treat the run as a first visit and show the profile
        // wizard.
        GameDataKeys.FirstInstall.Set(1);
        Load(_host, () =>
        {
            // Stored before the garage opens, because opening it is what picks the truck to show.
            Data.Currency = coins;
            Data.Current_Vehicle = storedTruck;
            _mainPanel = Obj("MAIN MENU", active: false);
            // Stays inactive during the load, so the garage component has all its references
            // before it first wakes.
            var garagePanel = Obj("GARAGE", active: false);
            _modePanel = Obj("SELECT MODE", active: false);
            var header = Obj("Header", active: false);
            _header = header.AddComponent<HeaderManager>();
            _header.CoinsText = Text("Coins", header);
            _header.HeaderText = Text("Title", header);
            _header.notEnoughCoinPanel = Obj("NotEnoughCoins", active: false);
            _header.videoNotPopUp = Obj("VideoNotAvailable", active: false);
            _header.Panels = new[] { _mainPanel, garagePanel, _modePanel };
            // Prices of 0, 500 and 1000 give one free truck and two to buy. The first card's stats
            // are out of 100, so a Health of 75 should fill 0.75 of its bar.
            _garage = new VehicleManager
            {
                Previous_Panel = _mainPanel,
                Next_Panel = _modePanel,
                Vehicles = new[] { Obj("Truck0", active: false), Obj("Truck1", active: false), Obj("Truck2", active: false) },
                VehiclesCard = new[]
                {
                    new VehicleScriptable { Name = "A", Price = 0, Health = 75, Power = 40, Attack = 30, Engine = 20 },
                    new VehicleScriptable { Name = "B", Price = 500, Health = 50 },
                    new VehicleScriptable { Name = "C", Price = 1000, Health = 90 },
                },
                BuyButton = Obj("Buy", garagePanel),
                PlayButton = Obj("Continue", garagePanel),
                tryOnceButton = Obj("TryOnce", garagePanel),
                lockButton = Obj("Lock", garagePanel),
                PriceText = Text("Price", garagePanel),
                HealthBar = Image("Health", garagePanel),
                PowerBar = Image("Power", garagePanel),
                AttackBar = Image("Attack", garagePanel),
                EngineBar = Image("Engine", garagePanel),
            };
            garagePanel.AddComponent(_garage);
            // Activated last, once its texts, pop-ups and panel list are in place.
            header.SetActive(true);
        });
        // Swaps the panels by hand as moving on from the main menu would; activating the garage
        // opens it, and one step lets its first frame run.
        _mainPanel.SetActive(false);
        _garage.SceneObject.SetActive(true);
        _host.Step();
    }

    /// <summary>
    /// Reads the four buttons as one value: an owned truck gives (false, true, false, false) and a
    /// locked one (true, false, true, true).
    /// </summary>
    private (bool locked, bool cont, bool buy, bool tryOnce) Buttons()
        => (_garage.lockButton!.ActiveSelf, _garage.PlayButton!.ActiveSelf, _garage.BuyButton!.ActiveSelf, _garage.tryOnceButton!.ActiveSelf);

    [Fact]
    public void New_player_owns_truck_zero_and_sees_every_other_truck_locked()
    {
        Build(coins: 0);
        // Build grants no truck, so opening the garage must itself have given truck 0 to the
        // player and stored the total of 3.
        Assert.True(Data.Get_Vehicle_Status(0));
        Assert.Equal(3, Data.Total_Vehicles);
        Assert.True(_garage.Vehicles[0].ActiveSelf);
        Assert.Equal((false, true, false, false), Buttons());
        _garage.Next_Vehicle();
        Assert.Equal((true, false, true, true), Buttons());
        Assert.Equal("500", Read(_garage.PriceText));
    }

    /// <summary>
    /// 500 coins at a price of 500 leave 0. With 499 the purchase is refused, and coins, ownership
    /// and stored truck stay as they were.
    /// </summary>
    [Theory]
    [InlineData(500, true, 0)]
    [InlineData(499, false, 499)]
    public void Buying_at_the_price_succeeds_and_one_coin_short_shows_the_pop_up(int coins, bool bought, int left)
    {
        Build(coins);
        _garage.Next_Vehicle();
        _garage.Buy();
        Assert.Equal(bought, Data.Get_Vehicle_Status(1));
        Assert.Equal(left, Data.Currency);
        Assert.Equal(!bought, _header.notEnoughCoinPanel!.ActiveSelf);
        // Buying also stores the truck as the current one; browsing to it alone does not.
        Assert.Equal(bought ? 1 : 0, Data.Current_Vehicle);
        if (bought)
        {
            Assert.Equal("0", Read(_header.CoinsText));
            Assert.Equal((false, true, false, false), Buttons());
            Assert.True(_garage.SceneObject.ActiveSelf); // continuing is a separate press
        }
    }

    [Fact]
    public void Browsing_wraps_both_ways_and_restarts_the_particles()
    {
        Build(coins: 0);
        _garage.garageParticle = Obj("Sparks").AddComponent<Crushfield.Platform.Rendering.ParticleSystem>();
        // Back from 0 wraps to 2, the last index, and forward from 2 wraps to 0.
        _garage.Previous_Vehicle();
        Assert.Equal(2, _garage.CurrentVehicle);
        Assert.True(_garage.Vehicles[2].ActiveSelf);
        Assert.False(_garage.Vehicles[0].ActiveSelf);
        _garage.Next_Vehicle();
        Assert.Equal(0, _garage.CurrentVehicle);
        // Assigned after Build and never started by the test, so the emission must come from
        // browsing.
        Assert.True(_garage.garageParticle.IsEmitting);
    }

    [Fact]
    public void Stat_bar_flashes_full_then_settles_on_the_stat()
    {
        Build(coins: 0);
        // The full bar lasts only a moment, so the highest fill over 70 frames is kept and
        // compared with 1, and the final fill is read separately.
        float peak = 0f;
        for (int i = 0; i < 70; i++) { _host.Step(); peak = MathF.Max(peak, Fill(_garage.HealthBar)); }
        Assert.Equal(1f, peak, 3);
        Assert.Equal(0.75f, Fill(_garage.HealthBar), 3);
        Assert.Equal(0.2f, Fill(_garage.EngineBar), 3);
    }

    [Fact]
    public void Try_once_continues_with_the_locked_truck_and_leaves_it_locked()
    {
        Build(coins: 0);
        _garage.Next_Vehicle();
        _garage.OnNextClick(); // what the try-once reward runs
        // The choice is stored so that the next level uses this truck, but ownership is not.
        Assert.Equal(1, Data.Current_Vehicle);
        Assert.False(Data.Get_Vehicle_Status(1));
        Assert.True(_modePanel.ActiveSelf);
        Assert.Equal("SELECT MODE", Read(_header.HeaderText));

        // Coming back opens the garage on the stored truck 1, which must still offer the lock, buy
        // and try-once buttons.
        _modePanel.SetActive(false);
        _garage.SceneObject.SetActive(true);
        Assert.Equal(1, _garage.CurrentVehicle);
        Assert.Equal((true, false, true, true), Buttons());
    }

    [Fact]
    public void Try_once_without_a_video_shows_the_pop_up_and_keeps_the_choice()
    {
        Build(coins: 0);
        _garage.Next_Vehicle();
        // With no video to show, the request must end at the pop-up: no truck is stored and the
        // garage stays open.
        _garage.WatchVideoForTryOnce();
        Assert.True(_header.videoNotPopUp!.ActiveSelf);
        Assert.Equal(0, Data.Current_Vehicle);
        Assert.True(_garage.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_stored_truck_beyond_the_list_falls_back_to_truck_zero()
    {
        // With three trucks the valid numbers are 0 to 2, so 9 would run past the array if it were
        // used unchecked.
        Build(coins: 0, storedTruck: 9);
        Assert.Equal(0, _garage.CurrentVehicle);
        Assert.True(_garage.Vehicles[0].ActiveSelf);
    }

    [Fact]
    public void Free_cash_pays_at_the_end_of_the_count_even_after_leaving_the_garage()
    {
        Build(coins: 100);
        _garage.GiveFreeCash();
        _host.StepSeconds(0.5f);
        // Leaves half a second into the count. The payment must not depend on the garage panel
        // staying active, or the 1000 coins would be lost.
        _garage.OnBackClick();
        Assert.Equal(100, Data.Currency);
        _host.StepSeconds(1.2f);
        // After 1.7 s in all the count is over: 100 + 1000 = 1100, stored and shown together.
        Assert.Equal(1100, Data.Currency);
        Assert.Equal("1100", Read(_header.CoinsText));
    }
}
