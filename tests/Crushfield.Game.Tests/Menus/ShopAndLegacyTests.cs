/*
 * Covers the coin shop and the older truck selector, both built by hand and activated once their
 * fields are filled. The shop test follows the balance in Data.Currency, while the selector spends
 * from GameDataKeys.Coin, so the two amounts are set up separately. BuildSelector makes the
 * selector with a given number of coins, and the theory then browses, buys and moves on to the
 * last truck.
 */
using Crushfield.Game.Menus;
using Crushfield.Game.SaveData;
using Crushfield.Platform.Hosting;
using Crushfield.Platform.Objects;
using Crushfield.Platform.UI;
using static Crushfield.Game.Tests.Menus.MenuTestKit;

namespace Crushfield.Game.Tests.Menus;

public sealed class ShopAndLegacyTests : IDisposable
{
    private readonly TestHost _host = new();
    public void Dispose() => _host.Dispose();

    [Fact]
    public void Coin_shop_books_packs_and_its_video_reward_and_only_tags_the_video_button()
    {
        ShopManager shop = null!;
        Load(_host, () =>
        {
            Data.Currency = 10;
            var o = Obj("Shop", active: false);
            shop = o.AddComponent(new ShopManager { EarningText = Text("Balance", o) });
            o.SetActive(true);
        });
        Assert.Equal("10", Read(shop.EarningText));
        shop.CoinPurchased(500);
        shop.GiveRewardForCoins();
        // 10 to start with, 500 from the pack and 1000 from the video reward make 1510.
        Assert.Equal(1510, Data.Currency);
        Assert.Equal("1510", Read(shop.EarningText));
        shop.WatchVideoForCoins();
        // Asking for the video records which reward is due, and the balance stays put until that
        // reward is given.
        Assert.Equal("freecoins", Data.Current_Reward_PrefKey);
        Assert.Equal(1510, Data.Currency);
    }

    private playerSelection BuildSelector(int coins)
    {
        playerSelection selector = null!;
        // Stored before the selector is activated, so it starts with these coins.
        GameDataKeys.Coin.Set(coins);
        Load(_host, () =>
        {
            var o = Obj("Selector", active: false);
            // Its next arrow stops at the child count less five: three trucks and four other children.
            var trucks = new[] { Obj("P1", o), Obj("P2", o), Obj("P3", o) };
            // With these three and the price box the selector has 7 children, and 7 - 5 = 2 is the
            // index of the last truck. Adding or removing a child here moves the point where the
            // next arrow stops.
            for (int i = 0; i < 3; i++) Obj("Extra" + i, o);
            // The label sits in a hidden box because the selector is expected to switch on the
            // label's parent, not just the label.
            var label = Text("Price", Obj("PriceBox", o, active: false));
            selector = o.AddComponent(new playerSelection
            {
                previousButton = Obj("Prev").AddComponent<Button>(),
                nextButton = Obj("NextBtn").AddComponent<Button>(),
                SelectButton = Obj("Select"), BuyButton = Obj("Buy"),
                PopUpEnough = Obj("Enough", active: false), PopUpSuccess = Obj("Success", active: false),
                CarCoins = label, totalCoins = Text("Total"),
                player1 = trucks[0], player2 = trucks[1], player3 = trucks[2],
            });
            o.SetActive(true);
        });
        return selector;
    }

    /// <summary>
    /// The two cases lie on either side of the price of 2000: exactly enough buys the truck and
    /// leaves 0, while one coin short changes nothing and leaves 1999.
    /// </summary>
    [Theory]
    [InlineData(2000, true, 0)]
    [InlineData(1999, false, 1999)]
    public void Legacy_selector_charges_the_price_it_shows(int coins, bool bought, int left)
    {
        var selector = BuildSelector(coins);
        Assert.Equal("Free", Read(selector.CarCoins));
        Assert.True(selector.CarCoins!.SceneObject.Parent!.ActiveSelf);
        Assert.False(selector.previousButton!.Interactable);
        selector.changeCar(1);
        Assert.Equal("2000", Read(selector.CarCoins));
        Assert.True(selector.BuyButton!.ActiveSelf);
        selector.BuyMethod();
        Assert.Equal(left, GameDataKeys.Coin.Read());
        Assert.Equal(bought ? 1 : 0, GameDataKeys.Car1.Read());
        Assert.Equal(bought, selector.PopUpSuccess!.ActiveSelf);
        Assert.Equal(!bought, selector.PopUpEnough!.ActiveSelf);
        // Either pop-up closes by itself within this time.
        _host.StepSeconds(2.1f);
        Assert.False(selector.PopUpSuccess.ActiveSelf || selector.PopUpEnough.ActiveSelf);
        // The second truck stays on show whether or not it was bought.
        Assert.True(selector.player2!.ActiveSelf && !selector.player1!.ActiveSelf);

        selector.changeCar(1);
        Assert.False(selector.nextButton!.Interactable);
        selector.changeCar(1); // past the last truck: stays on it
        Assert.Equal(2, selector.currentCar);
        selector.Next();
        Assert.Equal(2, GameDataKeys.Car.Read());
    }
}
