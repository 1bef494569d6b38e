using Crushfield.Game.Core;
using Crushfield.Platform.Objects;
using Crushfield.Platform.UI;

namespace Crushfield.Game.Menus;

/// <summary>A coin shop panel: shows the balance and books coin packs and its video reward.</summary>
public class ShopManager : Behaviour
{
    public static ShopManager? shopInstance;
    public Text? EarningText;

    private static DataManager? Data => DataManager.Instance.IsLive() ? DataManager.Instance : null;

    protected override void Awake() => Singleton.RegisterUnlessPresent(ref shopInstance, this);

    protected override void OnDestroy()
    {
        Singleton.Unregister(ref shopInstance, this);
    }

    protected override void Start() => ShowBalance();

    public void CoinPurchased(int coins)
    {
        var data = Data;
        if (data is null) return;
        data.Currency = Saturating.Add(data.Currency, coins);
        ShowBalance();
    }

    /// <summary>Only tags the reward being asked for; the video itself is requested elsewhere.</summary>
    public void WatchVideoForCoins()
    {
        var data = Data;
        if (data is not null) data.Current_Reward_PrefKey = "freecoins";
    }

    public void GiveRewardForCoins() => CoinPurchased(1000);

    private void ShowBalance()
    {
        if (EarningText is not null) EarningText.Value = MenuFormat.Plain(Data?.Currency ?? 0);
    }
}
