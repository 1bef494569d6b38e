namespace Crushfield.Platform.AdsSdk;

/// <summary>
/// A loaded full-screen ad. It can be shown once; while on screen it is drawn as an overlay and
/// the player closes it. Rewarded kinds earn their reward only when watched to the end.
/// </summary>
public abstract class FullScreenAd
{
    private readonly MobileAds _sdk;
    private Action<Reward>? _onReward;
    private double _shownAt;

    private protected FullScreenAd(MobileAds sdk, FullScreenKind kind, string unitId)
    {
        _sdk = sdk;
        Kind = kind;
        AdUnitId = unitId;
        ResponseInfo = new ResponseInfo(Guid.NewGuid().ToString("N")[..12], "DesktopNetwork");
    }

    public FullScreenKind Kind { get; }
    public string AdUnitId { get; }
    public ResponseInfo ResponseInfo { get; }
    public ResponseInfo GetResponseInfo() => ResponseInfo;

    public event Action<AdValue>? OnAdPaid;
    public event Action? OnAdImpressionRecorded;
    public event Action? OnAdClicked;
    public event Action? OnAdFullScreenContentOpened;
    public event Action? OnAdFullScreenContentClosed;
    public event Action<AdError>? OnAdFullScreenContentFailed;

    public bool IsDestroyed { get; private set; }
    public bool HasBeenShown { get; private set; }
    public bool IsOnScreen => ReferenceEquals(_sdk.Showing, this);
    public bool RewardEarned { get; private set; }

    /// <summary>True for rewarded kinds: the player must watch <see cref="RequiredSeconds"/> to earn.</summary>
    public bool IsRewarded => Kind is FullScreenKind.Rewarded or FullScreenKind.RewardedInterstitial;
    public double RequiredSeconds => IsRewarded ? _sdk.Settings.RewardedDurationSeconds : Kind == FullScreenKind.Interstitial ? _sdk.Settings.InterstitialCloseDelaySeconds : 0;
    public double ElapsedSeconds => IsOnScreen ? _sdk.Now - _shownAt : 0;
    /// <summary>Whole seconds left of the video (rewarded) or before the close button (interstitial).</summary>
    public int SecondsLeft => (int)Math.Ceiling(Math.Max(0, RequiredSeconds - ElapsedSeconds));
    /// <summary>An interstitial's close button waits out its delay; rewarded ads can always be closed (forfeiting the reward).</summary>
    public bool CanClose => IsRewarded || SecondsLeft == 0;
    public bool TestAd => AdUnitId.StartsWith("ca-app-pub-3940256099942544/", StringComparison.Ordinal);

    public bool CanShowAd() => !IsDestroyed && !HasBeenShown;

    /// <summary>
    /// Frees the ad. One already on screen stays there until the player closes it and still
    /// reports its close, so whoever shows it never waits for a close that cannot come.
    /// </summary>
    public void Destroy() => IsDestroyed = true;

    private protected void ShowCore(Action<Reward>? onReward)
    {
        if (IsDestroyed) return;
        string? failure = HasBeenShown ? "The ad has already been shown."
            : _sdk.Showing is not null ? "Another full-screen ad is already showing."
            // One loaded before the last capped ad was shown still waits out the cap.
            : _sdk.IsCapped(Kind) ? "Frequency cap reached."
            : _sdk.Settings.ShowError;
        HasBeenShown = true;
        if (failure is not null)
        {
            var error = new AdError(4, failure);
            _sdk.Deliver(() => OnAdFullScreenContentFailed?.Invoke(error));
            return;
        }
        _onReward = onReward;
        _sdk.Showing = this;
        _sdk.NoteShown(Kind);
        _sdk.PauseGameFor(this);
        _shownAt = _sdk.Now;
        var value = _sdk.NextPaidValue();
        _sdk.Deliver(() =>
        {
            OnAdFullScreenContentOpened?.Invoke();
            OnAdImpressionRecorded?.Invoke();
            OnAdPaid?.Invoke(value);
        });
    }

    internal void Tick()
    {
        if (!IsRewarded || RewardEarned || ElapsedSeconds < RequiredSeconds) return;
        RewardEarned = true;
        var reward = new Reward(Kind == FullScreenKind.Rewarded ? "coins" : "bonus", 1);
        var callback = _onReward;
        if (callback is not null) _sdk.Deliver(() => callback(reward));
    }

    /// <summary>The player closes the ad (the close button, Esc). Refused only while an interstitial's close delay runs.</summary>
    public bool Close()
    {
        if (!IsOnScreen || !CanClose) return false;
        Tick();
        _sdk.Showing = null;
        _sdk.ResumeGameAfter(this);
        _sdk.Deliver(() => OnAdFullScreenContentClosed?.Invoke());
        return true;
    }

    /// <summary>The player clicks the ad body.</summary>
    public void Click()
    {
        if (IsOnScreen) _sdk.Deliver(() => OnAdClicked?.Invoke());
    }
}

public sealed class InterstitialAd : FullScreenAd
{
    private InterstitialAd(MobileAds sdk, string unitId) : base(sdk, FullScreenKind.Interstitial, unitId) { }

    public static void Load(string adUnitId, AdRequest request, Action<InterstitialAd?, LoadAdError?> onLoaded)
    {
        var sdk = MobileAds.Instance;
        sdk.CompleteLoad(FullScreenKind.Interstitial, adUnitId, () => new InterstitialAd(sdk, adUnitId), onLoaded);
    }

    public void Show() => ShowCore(null);
}

public sealed class RewardedAd : FullScreenAd
{
    private RewardedAd(MobileAds sdk, string unitId) : base(sdk, FullScreenKind.Rewarded, unitId) { }

    public static void Load(string adUnitId, AdRequest request, Action<RewardedAd?, LoadAdError?> onLoaded)
    {
        var sdk = MobileAds.Instance;
        sdk.CompleteLoad(FullScreenKind.Rewarded, adUnitId, () => new RewardedAd(sdk, adUnitId), onLoaded);
    }

    public void Show(Action<Reward> userRewardEarnedCallback) => ShowCore(userRewardEarnedCallback);
}

public sealed class RewardedInterstitialAd : FullScreenAd
{
    private RewardedInterstitialAd(MobileAds sdk, string unitId) : base(sdk, FullScreenKind.RewardedInterstitial, unitId) { }

    public static void Load(string adUnitId, AdRequest request, Action<RewardedInterstitialAd?, LoadAdError?> onLoaded)
    {
        var sdk = MobileAds.Instance;
        sdk.CompleteLoad(FullScreenKind.RewardedInterstitial, adUnitId, () => new RewardedInterstitialAd(sdk, adUnitId), onLoaded);
    }

    public void Show(Action<Reward> userRewardEarnedCallback) => ShowCore(userRewardEarnedCallback);
}

public sealed class AppOpenAd : FullScreenAd
{
    private AppOpenAd(MobileAds sdk, string unitId) : base(sdk, FullScreenKind.AppOpen, unitId) { }

    public static void Load(string adUnitId, AdRequest request, Action<AppOpenAd?, LoadAdError?> onLoaded)
    {
        var sdk = MobileAds.Instance;
        sdk.CompleteLoad(FullScreenKind.AppOpen, adUnitId, () => new AppOpenAd(sdk, adUnitId), onLoaded);
    }

    public void Show() => ShowCore(null);
}
