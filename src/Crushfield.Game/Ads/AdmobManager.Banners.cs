/*
 * Keeps one banner view per configured slot and tracks what each slot should be doing.
 * PrepareBanners sizes the parallel arrays, and until it has run each index is out of range and
 * the calls on a slot do nothing. Show_BannerAd records the wish to show and either reveals a
 * loaded view or requests a new one, whose load callback then checks whether the wish still
 * stands. Around full-screen ads, the hide methods move slots from _bannerShowing to
 * _bannerShowingForAllADs, and RestoreHiddenBanners moves them back.
 */
using Crushfield.Platform.AdsSdk;

namespace Crushfield.Game.Ads;

public partial class AdmobManager
{
    /// <summary>
    /// Chooses between two exclusive hide and restore pairs: true enables HideActiveBanners and
    /// ShowActiveBanners, false leaves the work to the app-open pair, which also needs
    /// HideTopBannersWhenShowingAppOpen.
    /// </summary>
    public bool HideBannerWhenShowingFullScreenAd;
    public bool HideTopBannersWhenShowingAppOpen;
    public BannerView?[] _bannerViews = Array.Empty<BannerView?>();
    public bool[] _bannerLoaded = Array.Empty<bool>();
    /// <summary>
    /// The wish to show, set before the ad has loaded; it does not prove that a banner is visible.
    /// </summary>
    public bool[] _bannerShowing = Array.Empty<bool>();
    /// <summary>
    /// Marks slots that were hidden for a full-screen ad, so that only those come back afterwards.
    /// </summary>
    public bool[] _bannerShowingForAllADs = Array.Empty<bool>();

    private void PrepareBanners()
    {
        _BannerAdId = BuildIds(_BannerAdUnit.Length, i => _BannerAdUnit[i].ANDROID, TestBannerId);
        int n = _BannerAdId.Length;
        _bannerViews = new BannerView?[n];
        _bannerLoaded = new bool[n];
        _bannerShowing = new bool[n];
        _bannerShowingForAllADs = new bool[n];
    }

    /// <summary>
    /// Both lengths are tested because the views are sized from the built ids, while position and
    /// size are read from the unit records.
    /// </summary>
    private bool BannerInRange(int index) => index >= 0 && index < _bannerViews.Length && index < _BannerAdUnit.Length;

    private static bool IsTop(AdPosition p) => p is AdPosition.Top or AdPosition.TopLeft or AdPosition.TopRight;

    private BannerView RequestBanner(int index)
    {
        _bannerViews[index]?.Destroy();
        _bannerViews[index] = null;
        var record = _BannerAdUnit[index];
        var view = new BannerView(_BannerAdId[index], record._AdSize ?? AdSize.Banner, record._AdPosition);
        _bannerViews[index] = view;
        var request = new AdRequest();
        // Only these two positions get the extra; a collapsible slot anchored elsewhere is
        // requested as a plain banner.
        if (record.adSize == BannerAdSize.collapsible && record._AdPosition is AdPosition.Top or AdPosition.Bottom)
            request.Extras["collapsible"] = record._AdPosition == AdPosition.Top ? "top" : "bottom";
        view.OnBannerAdLoaded += () =>
        {
            // A slot can be destroyed or requested again while a load is pending; a late callback
            // from the replaced view must not change the new view's flags.
            if (!ReferenceEquals(_bannerViews[index], view)) return;
            _bannerLoaded[index] = true;
            // Hide_BannerAd or a full-screen ad may have withdrawn the wish during the load.
            if (!_bannerShowing[index]) view.Hide();
            PrintStatus("Banner view loaded an ad with response : " + view.GetResponseInfo());
            PrintStatus("Banner " + index + " height: " + view.GetHeightInPixels() + " width: " + view.GetWidthInPixels());
        };
        view.OnBannerAdLoadFailed += error =>
        {
            if (!ReferenceEquals(_bannerViews[index], view)) return;
            _bannerLoaded[index] = false;
            PrintStatus("_bannerViews " + index + " Banner ad failed to load with error: " + error);
        };
        view.LoadAd(request);
        return view;
    }

    public void Show_BannerAd(int index)
    {
        if (lowRam || !BannerInRange(index)) return;
        if (_bannerShowing[index]) return;
        _bannerShowing[index] = true;
        // Showing a slot again while its first load is still pending takes the request branch,
        // which destroys the pending view and starts over.
        if (_bannerLoaded[index]) _bannerViews[index]?.Show();
        else RequestBanner(index);
    }

    public void Hide_BannerAd(int index)
    {
        if (!BannerInRange(index)) return;
        _bannerShowing[index] = false;
        _bannerViews[index]?.Hide();
    }

    public void Destroy_BannerAd(int index)
    {
        if (!BannerInRange(index)) return;
        _bannerViews[index]?.Destroy();
        _bannerViews[index] = null;
        _bannerLoaded[index] = false;
        _bannerShowing[index] = false;
        _bannerShowingForAllADs[index] = false;
        PrintStatus("_Banner Destroy Called");
    }

    public void HideActiveBanners()
    {
        if (!HideBannerWhenShowingFullScreenAd) return;
        for (int i = 0; i < _bannerViews.Length; i++)
        {
            // A repeated call is harmless: slots already hidden have _bannerShowing false and keep
            // their restore mark.
            if (_bannerViews[i] is not { } view || !_bannerShowing[i]) continue;
            view.Hide();
            _bannerShowing[i] = false;
            _bannerShowingForAllADs[i] = true;
        }
    }

    public void ShowActiveBanners()
    {
        if (!HideBannerWhenShowingFullScreenAd) return;
        RestoreHiddenBanners();
    }

    public void HideActiveBannersForAppOpen()
    {
        if (HideBannerWhenShowingFullScreenAd || !HideTopBannersWhenShowingAppOpen) return;
        for (int i = 0; i < _bannerViews.Length; i++)
        {
            // With slots at Top and BottomLeft both showing, only the Top one is hidden and
            // marked.
            if (_bannerViews[i] is not { } view || !_bannerShowing[i] || !IsTop(_BannerAdUnit[i]._AdPosition)) continue;
            view.Hide();
            _bannerShowing[i] = false;
            _bannerShowingForAllADs[i] = true;
        }
    }

    public void ShowActiveBannersForAppOpen()
    {
        if (HideBannerWhenShowingFullScreenAd || !HideTopBannersWhenShowingAppOpen) return;
        RestoreHiddenBanners();
    }

    private void RestoreHiddenBanners()
    {
        for (int i = 0; i < _bannerViews.Length; i++)
        {
            if (_bannerViews[i] is not { } view || !_bannerShowingForAllADs[i]) continue;
            view.Show();
            _bannerShowing[i] = true;
            _bannerShowingForAllADs[i] = false;
        }
    }
}
