/*
 * Models one on-screen banner ad: it registers with the shared MobileAds instance when constructed
 * and is removed from it when destroyed. A load is counted at once, but its outcome is decided in
 * a callback scheduled through the SDK after the configured latency. That callback updates the
 * state and raises the events, while the geometry methods derive the pixel rectangle from size,
 * expansion, screen and density.
 */
namespace Crushfield.Platform.AdsSdk;

/// <summary>
/// A banner anchored at a screen position. It becomes visible by itself when its first ad
/// loads; hide and show toggle it afterwards. A collapsible banner opens expanded once.
/// </summary>
public sealed class BannerView
{
    private readonly MobileAds _sdk;

    public BannerView(string adUnitId, AdSize size, AdPosition position)
    {
        _sdk = MobileAds.Instance;
        AdUnitId = adUnitId;
        Size = size;
        Position = position;
        _sdk.AddBanner(this);
    }

    public string AdUnitId { get; }
    public AdSize Size { get; }
    public AdPosition Position { get; }

    public event Action? OnBannerAdLoaded;
    public event Action<LoadAdError>? OnBannerAdLoadFailed;
    public event Action<AdValue>? OnAdPaid;
    public event Action? OnAdClicked;

    public bool IsLoaded { get; private set; }
    public bool IsVisible { get; private set; }
    public bool IsDestroyed { get; private set; }
    public int LoadCount { get; private set; }
    /// <summary>"top" or "bottom" when requested collapsible; null otherwise.</summary>
    public string? Collapsible { get; private set; }
    public bool Expanded { get; private set; }
    private ResponseInfo? _response;

    public void LoadAd(AdRequest request)
    {
        if (IsDestroyed) return;
        LoadCount++;
        _sdk.BannerLoads++;
        // Read now rather than in the callback, so later changes to the request's extras don't
        // affect this load; a missing key leaves null.
        request.Extras.TryGetValue("collapsible", out var collapsible);
        _sdk.After(_sdk.Settings.LoadLatencySeconds, () =>
        {
            // The banner may have been destroyed during the latency; the load then ends without
            // raising any event.
            if (IsDestroyed) return;
            var outcome = _sdk.Decide(AdUnitId, out var error);
            if (outcome != LoadOutcome.Fill)
            {
                // Only the loaded flag changes here: visibility, expansion and the previous
                // response stay as they were.
                IsLoaded = false;
                OnBannerAdLoadFailed?.Invoke(error ?? new LoadAdError(0, "Internal error."));
                return;
            }
            IsLoaded = true;
            // Every fill sets this, so a Hide made while the load was pending is undone.
            IsVisible = true;
            Collapsible = collapsible;
            Expanded = collapsible is not null;
            _response = new ResponseInfo(Guid.NewGuid().ToString("N")[..12], "DesktopNetwork");
            OnBannerAdLoaded?.Invoke();
            OnAdPaid?.Invoke(_sdk.NextPaidValue());
        });
    }

    public void Show() { if (!IsDestroyed) IsVisible = true; }
    public void Hide() => IsVisible = false;

    public void Destroy()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        IsVisible = false;
        _sdk.RemoveBanner(this);
    }

    public void Collapse() => Expanded = false;
    public void Click() { if (IsVisible) OnAdClicked?.Invoke(); }

    public ResponseInfo? GetResponseInfo() => _response;

    public float GetWidthInPixels() => (Size.Width == AdSize.FullWidth ? _sdk.ScreenWidth / _sdk.Density : Size.Width) * _sdk.Density;
    /// <summary>
    /// Expansion triples the height: 50 units at density 2 give 100 pixels collapsed and 300
    /// expanded.
    /// </summary>
    public float GetHeightInPixels() => (Expanded ? Size.Height * 3 : Size.Height) * _sdk.Density;

    /// <summary>The banner's rectangle in window pixels (x, y from the top-left).</summary>
    public (float X, float Y, float Width, float Height) GetRect()
    {
        // Caps the width at the screen: 728 units at density 2 are 1456 pixels, cut to 1280 on a
        // 1280-pixel screen, which makes cx 0.
        float w = Math.Min(GetWidthInPixels(), _sdk.ScreenWidth), h = GetHeightInPixels();
        float sw = _sdk.ScreenWidth, sh = _sdk.ScreenHeight;
        float cx = (sw - w) / 2, bottom = sh - h;
        return Position switch
        {
            AdPosition.Top => (cx, 0, w, h),
            AdPosition.Bottom => (cx, bottom, w, h),
            AdPosition.TopLeft => (0, 0, w, h),
            AdPosition.TopRight => (sw - w, 0, w, h),
            AdPosition.BottomLeft => (0, bottom, w, h),
            AdPosition.BottomRight => (sw - w, bottom, w, h),
            _ => (cx, (sh - h) / 2, w, h),
        };
    }
}
