using Crushfield.Platform.Diagnostics;
using Crushfield.Platform.Objects;

namespace Crushfield.Game.Ads;

/// <summary>Shows the square banner (slot 2) on a loading panel while it runs.</summary>
public class LoadindAdCa : Behaviour
{
    protected override void Start() { if (AdsController.Instance.IsLive()) AdsController.Instance!.ShowBannerAd_Admob(2); }
    protected override void OnDisable() { if (AdsController.Instance.IsLive()) AdsController.Instance!.HideBannerAd_Admob(2); }
}

/// <summary>Shows the square banner (slot 2) while its panel is active.</summary>
public class SquareAdCaller : Behaviour
{
    protected override void OnEnable() { if (AdsController.Instance.IsLive()) AdsController.Instance!.ShowBannerAd_Admob(2); }
    protected override void OnDisable() { if (AdsController.Instance.IsLive()) AdsController.Instance!.HideBannerAd_Admob(2); }
}

/// <summary>Button handlers for ad test scenes.</summary>
public class Testingads : Behaviour
{
    public void ShowBanner(int index) { if (AdsController.Instance.IsLive()) AdsController.Instance!.ShowBannerAd_Admob(index); }

    public void HideBanner(int index)
    {
        if (AdsController.Instance.IsLive()) AdsController.Instance!._admobManager?.Hide_BannerAd(index);
    }

    public void DestroyBanner(int index) { }

    public void ShowInterStitial() { if (AdsController.Instance.IsLive()) AdsController.Instance!.ShowInterstitialAd_Max(); }

    public void ShowRewarded() { if (AdsController.Instance.IsLive()) AdsController.Instance!.ShowRewardedAd_Admob(REWARD); }

    public void REWARD() => Log.Info("REWARDED");
}

/// <summary>AppLovin MAX mediation is not integrated.</summary>
public class MaxMediation : Behaviour { }

/// <summary>Mintegral revenue reporting is not integrated.</summary>
public class MintegralRoas : Behaviour
{
    protected override void Start() { }
}

/// <summary>The Vexa network is not integrated.</summary>
public class VexaManager : Behaviour { }
