using Crushfield.Platform.AdsSdk;
using Crushfield.Platform.ServicesSdk;

namespace Crushfield.Game.Ads;

/// <summary>
/// The ad object's designer settings: switches chosen at launch and the live unit records.
/// The live identifiers are placeholders for the publisher's own units, replaceable through the remote keys without a new build.
/// </summary>
public static class AdUnitSettings
{
    /// <summary>Test units (the network's public test identifiers) unless the App asks for live ads.</summary>
    public static bool TestMode { get; set; } = true;
    /// <summary>Status lines of the ad and service code in the log.</summary>
    public static bool DebugMode { get; set; }
    /// <summary>
    /// Live mode takes its identifiers from remote configuration. Unset, it does so exactly when
    /// a remote source is configured: without one no fetch can succeed and ads would never start.
    /// </summary>
    public static bool? UseRemoteConfig { get; set; }

    public static _bannerAd[] Banners() => new[]
    {
        new _bannerAd { ANDROID = "ca-app-pub-0000000000000000/crushfield-banner-0", IOS = "ca-app-pub-0000000000000000/crushfield-ios-banner-0", _AdPosition = AdPosition.Top, adSize = BannerAdSize.Banner },
        new _bannerAd { ANDROID = "ca-app-pub-0000000000000000/crushfield-banner-1", IOS = "ca-app-pub-0000000000000000/crushfield-ios-banner-1", _AdPosition = AdPosition.Bottom, adSize = BannerAdSize.Banner },
        new _bannerAd { ANDROID = "ca-app-pub-0000000000000000/crushfield-banner-2", IOS = "ca-app-pub-0000000000000000/crushfield-ios-banner-2", _AdPosition = AdPosition.BottomLeft, adSize = BannerAdSize.MediumRectangle },
    };

    public static _InterstitialAd[] Interstitials() => new[]
    {
        new _InterstitialAd { ANDROID = "ca-app-pub-0000000000000000/crushfield-interstitial-0", IOS = "ca-app-pub-0000000000000000/crushfield-ios-interstitial-0" },
    };

    public static _RewardedAd[] Rewarded() => new[]
    {
        new _RewardedAd { ANDROID = "ca-app-pub-0000000000000000/crushfield-rewarded-0", IOS = "ca-app-pub-0000000000000000/crushfield-ios-rewarded-0" },
    };

    public static _RewardedInterstitalAd[] RewardedInterstitials() => new[]
    {
        new _RewardedInterstitalAd { ANDROID = "ca-app-pub-0000000000000000/crushfield-rewardedinterstitial-0", IOS = "ca-app-pub-0000000000000000/crushfield-ios-rewardedinterstitial-0" },
    };

    public static _appOpen AppOpen() => new() { ANDROID = "ca-app-pub-0000000000000000/crushfield-appopen", IOS = "ca-app-pub-0000000000000000/crushfield-ios-appopen" };

    /// <summary>Fills a manager with the settings above (the scene's part of it).</summary>
    public static void Apply(AdmobManager manager)
    {
        manager._UseRemoteConfig = UseRemoteConfig ?? !string.IsNullOrWhiteSpace(RemoteConfig.DefaultInstance.Settings.RemoteConfigSource);
        manager._BannerAdUnit = Banners();
        manager._InterstitialAdUnit = Interstitials();
        manager._RewardedAdUnit = Rewarded();
        manager._RewardedInterstitalAdUnit = RewardedInterstitials();
        manager._AppOpenAdUnit = AppOpen();
        manager.HideBannerWhenShowingFullScreenAd = true;
    }
}
