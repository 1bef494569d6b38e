/*
 * Runs the garage, where the player browses trucks, buys them and picks one to drive.
 * CurrentVehicle is the truck on show and indexes both Vehicles and VehiclesCard, so the two
 * arrays must be in the same order. It is copied to DataManager's Current_Vehicle when the truck
 * is bought or the player continues, not while browsing. Each change of truck or ownership has to
 * be followed by Check_Vehicle_Status, which sets the buttons and price, and a change of truck by
 * LoadVehicleData for the stat bars as well.
 */
using Crushfield.Game.Core;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Rendering;
using Crushfield.Platform.Tweening;
using Crushfield.Platform.UI;

namespace Crushfield.Game.Menus;

/// <summary>
/// The garage: trucks on a turntable, price and stat bars, buy, try once, free cash, continue.
/// An owned truck shows "OWNED" in place of its price.
/// </summary>
public class VehicleManager : PanelHandler
{
    public const string OwnedLabel = "OWNED";

    public SceneObject[] Vehicles = Array.Empty<SceneObject>();
    public int CurrentVehicle;
    public SceneObject? BuyButton;
    public SceneObject? PlayButton;
    public SceneObject? tryOnceButton;
    public SceneObject? lockButton;
    public VehicleScriptable[] VehiclesCard = Array.Empty<VehicleScriptable>();
    public Text? PriceText;
    /// <summary>The coin beside the price; hidden while the price reads "OWNED".</summary>
    public SceneObject? priceIcon;
    public Image? HealthBar;
    public Image? PowerBar;
    public Image? AttackBar;
    public Image? EngineBar;
    public System.Numerics.Vector3 origanlPosition;
    public ParticleSystem? garageParticle;
    public static VehicleManager? instacne;
    public Transform? currentPosOFtruck;

    public static VehicleManager? Live => instacne.IsLive() ? instacne : null;

    private static DataManager? Data => DataManager.Instance.IsLive() ? DataManager.Instance : null;

    protected override void Awake() => Singleton.RegisterOrDestroyNewcomer(ref instacne, this);

    protected override void OnDestroy()
    {
        Singleton.Unregister(ref instacne, this);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        var data = Data;
        if (data is null) return;
        data.Total_Vehicles = Vehicles.Length;
        // Truck 0 is the free one. Marking it as owned on opening means there is a truck to
        // continue with.
        if (!data.Get_Vehicle_Status(0)) data.Set_Vehicle_Status(0);
        CurrentVehicle = data.Current_Vehicle;
        // A stored truck the garage no longer has falls back to the free one.
        if (CurrentVehicle < 0 || CurrentVehicle >= Vehicles.Length) CurrentVehicle = 0;
        // In an empty garage even the fallback 0 is out of range, hence this second test.
        if (CurrentVehicle < Vehicles.Length) Vehicles[CurrentVehicle]?.SetActive(true);
        Check_Vehicle_Status();
        LoadVehicleData();
    }

    private VehicleScriptable? Card => CurrentVehicle >= 0 && CurrentVehicle < VehiclesCard.Length ? VehiclesCard[CurrentVehicle] : null;

    public void Next_Vehicle() => Browse(+1);

    public void Previous_Vehicle() => Browse(-1);

    /// <summary>
    /// Hides the shown truck, moves the index by step and shows the next one. It relies on
    /// CurrentVehicle being a valid index on entry, as OnEnable and the wrap below leave it.
    /// </summary>
    private void Browse(int step)
    {
        // Also keeps the remainder below from dividing by zero.
        if (Vehicles.Length == 0) return;
        PlayGarageParticle();
        Vehicles[CurrentVehicle]?.SetActive(false);
        // Wraps at both ends. C# gives a negative remainder for a negative number, so the length
        // is added and the remainder taken again: with 5 trucks, going back from 0 gives -1, then
        // 4, while going on from 4 gives 0.
        CurrentVehicle = ((CurrentVehicle + step) % Vehicles.Length + Vehicles.Length) % Vehicles.Length;
        // Placed before it is shown, so the truck does not appear elsewhere first.
        RestPosition(CurrentVehicle);
        Vehicles[CurrentVehicle]?.SetActive(true);
        Check_Vehicle_Status();
        LoadVehicleData();
    }

    public void PlayGarageParticle()
    {
        if (garageParticle is null) return;
        // A burst still playing is stopped first so that each browse step starts a new one.
        if (garageParticle.IsPlaying) garageParticle.Stop();
        garageParticle.Play();
    }

    /// <summary>Moves a truck onto the turntable; each truck's origin is where its wheels touch the ground.</summary>
    public void RestPosition(int id)
    {
        if (currentPosOFtruck is null || id < 0 || id >= Vehicles.Length || Vehicles[id] is null) return;
        Vehicles[id].Transform.Position = currentPosOFtruck.Position;
    }

    public void DeAactiveAllTruck()
    {
        foreach (var v in Vehicles) v?.SetActive(false);
    }

    /// <summary>
    /// Sets the buttons by ownership: play for an owned truck; lock, buy and try once for the
    /// others.
    /// </summary>
    public void Check_Vehicle_Status()
    {
        lockButton?.SetActive(false);
        BuyButton?.SetActive(false);
        bool owned = Owned;
        lockButton?.SetActive(!owned);
        PlayButton?.SetActive(owned);
        BuyButton?.SetActive(!owned);
        tryOnceButton?.SetActive(!owned);
        // A purchase refreshes only the buttons, so the price follows here too.
        ShowPrice();
    }

    /// <summary>
    /// Without live data a truck counts as not owned, so its price is shown.
    /// </summary>
    private bool Owned => Data?.Get_Vehicle_Status(CurrentVehicle) ?? false;

    private void ShowPrice()
    {
        var card = Card;
        if (card is null) return;
        bool owned = Owned;
        if (PriceText is not null) PriceText.Value = owned ? OwnedLabel : MenuFormat.Plain(card.Price);
        priceIcon?.SetActive(!owned);
    }

    public void LoadVehicleData()
    {
        var card = Card;
        if (card is null) return;
        ShowPrice();
        // The bars reach full after different times, so they do not all turn back at the same
        // moment.
        FlashThenSet(HealthBar, card.Health, 0.2f);
        FlashThenSet(PowerBar, card.Power, 0.3f);
        FlashThenSet(AttackBar, card.Attack, 0.4f);
        FlashThenSet(EngineBar, card.Engine, 0.4f);
    }

    /// <summary>
    /// Runs a bar to full and then to its stat. A health of 80 rises to 1 in 0.2 seconds and
    /// settles at 0.8 half a second later.
    /// </summary>
    private void FlashThenSet(Image? bar, float stat, float fullSeconds)
    {
        if (bar is null) return;
        // Quick browsing restarts a bar rather than letting two tweens fight over it.
        Tween.Kill(bar);
        Tween.Fill(() => bar.FillAmount, v => bar.FillAmount = v, 1f, fullSeconds)
            .SetTarget(bar)
            .OnComplete(() => SetValue(bar, stat));
    }

    public void SetValue(Image Obj, float ObjValue)
    {
        // Stats are on a scale of 100, the bar on 0 to 1. The tween is tied to the image so that
        // the Kill in FlashThenSet also catches this second half.
        Tween.Fill(() => Obj.FillAmount, v => Obj.FillAmount = v, ObjValue / 100f, 0.5f).SetTarget(Obj);
    }

    /// <summary>
    /// Takes the price, then marks the truck as owned, then refreshes the buttons, which read that
    /// ownership.
    /// </summary>
    public void Buy()
    {
        var data = Data;
        var card = Card;
        if (data is null || card is null) return;
        int balance = data.Currency;
        // A balance equal to the price is enough and leaves 0. With less, nothing is changed and
        // the header's notice opens.
        if (balance < card.Price)
        {
            HeaderManager.Live?.notEnoughCoinPanel?.SetActive(true);
            return;
        }
        data.Currency = balance - card.Price;
        HeaderManager.Live?.ShowCoins(balance - card.Price);
        BuyVehicle();
        Check_Vehicle_Status();
    }

    /// <summary>
    /// Marks the shown truck as owned and chosen. It takes no money; Buy does that before calling
    /// it.
    /// </summary>
    public void BuyVehicle()
    {
        var data = Data;
        if (data is null) return;
        data.Set_Vehicle_Status(CurrentVehicle);
        data.Current_Vehicle = CurrentVehicle;
    }

    public override void OnNextClick()
    {
        base.OnNextClick();
        var data = Data;
        if (data is not null) data.Current_Vehicle = CurrentVehicle;
    }

    /// <summary>
    /// The reward is simply OnNextClick: the truck becomes the chosen one and the next panel opens,
    /// but it is not marked as owned, so its price remains.
    /// </summary>
    public void WatchVideoForTryOnce()
        => MenuServices.Ads?.ShowRewardedAd_Admob(OnNextClick, () => HeaderManager.Live?.ShowVideoNotAvailable());

    public void WatchVideoFreeCash()
        => MenuServices.Ads?.ShowRewardedAd_Admob(GiveFreeCash, () => HeaderManager.Live?.ShowVideoNotAvailable());

    /// <summary>
    /// Counts the header's coins up by 1000 over 1.5 seconds. The count is display only; the money
    /// is booked when it completes.
    /// </summary>
    public void GiveFreeCash()
    {
        var data = Data;
        int balance = data?.Currency ?? 0;
        var coins = HeaderManager.Live?.CoinsText;
        Tween.Counter(balance, balance + 1000, 1.5f, s => { if (coins is not null) coins.Value = s; })
            .SetTarget(this)
            .OnComplete(() =>
            {
                // Adds to the balance as it is now, not to the one read at the start, so a
                // purchase made during the count is kept.
                if (data.IsLive()) data!.Currency = Saturating.Add(data.Currency, 1000);
                // Replaces the counted figure with the booked balance, which may differ from it by
                // then.
                if (coins is not null) coins.Value = MenuFormat.Plain(data?.Currency ?? balance + 1000);
            });
    }
}
