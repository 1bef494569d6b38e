using Crushfield.Platform.AdsSdk;
using Crushfield.Platform.Objects;
using Crushfield.Platform.UI;

namespace Crushfield.Game.Ads;

/// <summary>Networks the priority-list operations can try.</summary>
public enum AdNetwork
{
    AdMob = 0,
}

/// <summary>Banner sizes a slot can ask for.</summary>
public enum BannerAdSize
{
    Banner = 0,
    MediumRectangle = 1,
    IABBanner = 2,
    Leaderboard = 3,
    adaptiveSize = 4,
    adaptiveCustomSize_500 = 5,
    collapsible = 6,
}

/// <summary>One banner slot: its unit identifiers, anchor and size.</summary>
[Serializable]
public class _bannerAd
{
    public string ANDROID = "";
    public string IOS = "";
    public AdPosition _AdPosition = AdPosition.Bottom;
    public BannerAdSize adSize = BannerAdSize.Banner;
    public AdSize? _adsize;

    /// <summary>Resolves <see cref="adSize"/> on every read; an unknown value keeps the last size.</summary>
    public AdSize? _AdSize
    {
        get
        {
            switch (adSize)
            {
                case BannerAdSize.Banner: _adsize = AdSize.Banner; break;
                case BannerAdSize.MediumRectangle: _adsize = AdSize.MediumRectangle; break;
                case BannerAdSize.IABBanner: _adsize = AdSize.IABBanner; break;
                case BannerAdSize.Leaderboard: _adsize = AdSize.Leaderboard; break;
                case BannerAdSize.adaptiveSize: _adsize = AdSize.GetCurrentOrientationAnchoredAdaptiveBannerAdSizeWithWidth(AdSize.FullWidth); break;
                case BannerAdSize.adaptiveCustomSize_500: _adsize = AdSize.GetCurrentOrientationAnchoredAdaptiveBannerAdSizeWithWidth(500); break;
                case BannerAdSize.collapsible: _adsize = AdSize.Banner; break;
            }
            return _adsize;
        }
    }
}

[Serializable]
public class _InterstitialAd
{
    public string ANDROID = "";
    public string IOS = "";
}

[Serializable]
public class _RewardedAd
{
    public string ANDROID = "";
    public string IOS = "";
}

[Serializable]
public class _RewardedInterstitalAd
{
    public string ANDROID = "";
    public string IOS = "";
}

[Serializable]
public class _appOpen
{
    public string ANDROID = "";
    public string IOS = "";
}

/// <summary>The facade's loading countdown panel and how it behaves.</summary>
[Serializable]
public class _loadingAdStuff
{
    public bool ShowWhenLoaded;
    public bool ShowBackground = true;
    public bool PauseTimeScale = true;
    public int _CountdownTime = 5;
    public SceneObject? _Timer_Panel;
    public SceneObject? _BackGround;
    /// <summary>Shows the remaining whole seconds.</summary>
    public Text? _CountdownDisplay;
}

