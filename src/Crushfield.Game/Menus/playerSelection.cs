using Crushfield.Game.SaveData;
using Crushfield.Platform.Diagnostics;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Timing;
using Crushfield.Platform.UI;

namespace Crushfield.Game.Menus;

/// <summary>
/// The older three-truck selector with its own coin balance ("Coin") and ownership keys. Kept
/// beside the garage; it shares nothing with it.
/// </summary>
public class playerSelection : Behaviour
{
    public static playerSelection? instance;
    public Button? previousButton;
    public Button? nextButton;
    public Button? CarSelectBtn;
    public int currentCar;
    public SceneObject? SelectButton;
    public SceneObject? BuyButton;
    public SceneObject? PopUpEnough;
    public SceneObject? PopUpSuccess;
    public Text? CarCoins;
    public Text? totalCoins;
    public SceneObject? player1;
    public SceneObject? player2;
    public SceneObject? player3;

    /// <summary>The label and the charge of trucks 1 and 2 are the same figure.</summary>
    public int Car1Price = 2000;
    public int Car2Price = 4000;

    private const int LastCar = 2;

    protected override void Awake() => UpdateArrows();

    protected override void Start()
    {
        instance = this;
        SelectCar();
        Time.TimeScale = 1f;
        if (totalCoins is not null) totalCoins.Value = " " + MenuFormat.Plain(GameDataKeys.Coin.Read());
    }

    protected override void Update()
    {
        player1?.SetActive(currentCar == 0);
        player2?.SetActive(currentCar == 1);
        player3?.SetActive(currentCar == 2);
    }

    public void changeCar(int _change)
    {
        // Held within the three trucks, so a stray press can never show none of them.
        currentCar = Math.Clamp(currentCar + _change, 0, LastCar);
        UpdateArrows();
        SelectCar();
    }

    /// <summary>Keeps the choice for the level side.</summary>
    public void Next()
    {
        GameDataKeys.Car.Write(currentCar);
        Log.Info($"selected car {currentCar}");
    }

    public void Back() => Time.TimeScale = 1f;

    private void UpdateArrows()
    {
        if (previousButton is not null) previousButton.Interactable = currentCar != 0;
        if (nextButton is not null) nextButton.Interactable = currentCar != Transform.ChildCount - 5;
    }

    public void SelectCar()
    {
        CarCoins?.SceneObject.Parent?.SetActive(true);
        bool owned = currentCar switch
        {
            0 => true,
            1 => GameDataKeys.Car1.Read() == 1,
            _ => GameDataKeys.Car2.Read() == 2,
        };
        string label = currentCar switch
        {
            0 => "Free",
            1 => owned ? "Purchased" : MenuFormat.Plain(Car1Price),
            _ => owned ? "Purchased" : MenuFormat.Plain(Car2Price),
        };
        if (CarCoins is not null) CarCoins.Value = label;
        SelectButton?.SetActive(owned);
        BuyButton?.SetActive(!owned);
    }

    public void BuyMethod()
    {
        if (currentCar == 0) return;
        int price = currentCar == 1 ? Car1Price : Car2Price;
        int coins = GameDataKeys.Coin.Read();
        if (coins >= price)
        {
            GameDataKeys.Coin.Set(coins - price);
            if (currentCar == 1) GameDataKeys.Car1.Set(1); else GameDataKeys.Car2.Write(2);
            if (CarCoins is not null) CarCoins.Value = "";
            if (totalCoins is not null) totalCoins.Value = " " + MenuFormat.Plain(coins - price);
            SelectButton?.SetActive(true);
            BuyButton?.SetActive(false);
            ShowFor(PopUpSuccess, 2f);
        }
        else
        {
            ShowFor(PopUpEnough, 2f);
        }
    }

    private void ShowFor(SceneObject? popUp, float seconds)
    {
        if (popUp is null) return;
        popUp.SetActive(true);
        Invoke(() => popUp.SetActive(false), seconds);
    }

    public void ClickSound() { }
}

/// <summary>Level side of the legacy selector: shows the truck last chosen there.</summary>
public class LoadCAr : Behaviour
{
    public static LoadCAr? Instance;
    public SceneObject[] Players = Array.Empty<SceneObject>();
    public SceneObject? ActiveCar;

    protected override void Start()
    {
        Instance = this;
        // The selector's registration outlives its scene; without one, the stored choice stands in.
        int car = playerSelection.instance?.currentCar ?? GameDataKeys.Car.Read();
        if (car < 0 || car >= Players.Length) return;
        Players[car]?.SetActive(true);
        ActiveCar = Players[car];
    }
}
