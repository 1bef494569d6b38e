/*
 * Fills the main menu with the stored player name and picture on each enabling, and passes its
 * buttons on to the base panel, the header and the menu services. Free coins come from a rewarded
 * ad: its reward callback counts the header's coin text up and books the amount when the count
 * ends.
 */
using Crushfield.Game.Core;
using Crushfield.Game.SaveData;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Tweening;
using Crushfield.Platform.UI;

namespace Crushfield.Game.Menus;

/// <summary>The main menu panel: play, profile name and picture, links and free coins.</summary>
public class MainMenuManager : PanelHandler
{
    public string privacyPolicyLink = "";
    public string RateUsLink = "";
    public string moreGameLink = "";
    public Text? ProfileName;
    public Sprite[] AvatarImages = Array.Empty<Sprite>();
    public Image? MoreGameSprite;
    public Image? selectedProfilePicture;
    public float duration;
    public SceneObject? coinAnim;

    protected override void OnEnable()
    {
        base.OnEnable();
        selectedAvatar();
    }

    public void selectedAvatar()
    {
        if (ProfileName is not null) ProfileName.Value = GameDataKeys.PlayerName.Read();
        int photo = ProfilePicture.Read();
        // A stored index outside the pictures keeps the current one rather than failing.
        if (selectedProfilePicture is not null && photo >= 0 && photo < AvatarImages.Length)
            selectedProfilePicture.Sprite = AvatarImages[photo];
    }

    public void StartClcik()
    {
        OnNextClick();
        HeaderManager.Live?.setCameraForGarage();
    }

    /// <summary>
    /// Hands over two callbacks: the first pays out the coins, the second opens the header's popup
    /// for a video that is not available.
    /// </summary>
    public void WatchVideoForFreeCoins() => MenuServices.Ads?.ShowRewardedAd_Admob(GiveRewardFreeCoins, ActivePop);

    public void ActivePop() => HeaderManager.Live?.ShowVideoNotAvailable();

    public void GiveRewardFreeCoins()
    {
        var data = DataManager.Instance.IsLive() ? DataManager.Instance : null;
        int balance = data?.Currency ?? 0;
        // Captured once, so the callbacks below keep writing to this text; without a live header
        // the count runs unseen.
        var coins = HeaderManager.Live?.CoinsText;
        Tween.Counter(balance, balance + 1000, 2f, s => { if (coins is not null) coins.Value = s; })
            .SetTarget(this)
            .OnUpdate(() => coinAnim?.SetActive(true))
            .OnComplete(() =>
            {
                coinAnim?.SetActive(false);
                // Booked at the end on top of the balance of that moment, so changes during the
                // two seconds are kept. The data object is checked again because it may have gone
                // while the count ran.
                if (data.IsLive()) data!.Currency = Saturating.Add(data.Currency, 1000);
                if (coins is not null) coins.Value = MenuFormat.Plain(data?.Currency ?? balance + 1000);
            });
    }

    public void privacylinkClcik() => MenuServices.OpenUrl(privacyPolicyLink);
    public void RateUslinkClcik() => MenuServices.OpenUrl(RateUsLink);
    public void MoreGameClcik() => MenuServices.OpenUrl(moreGameLink);
}
