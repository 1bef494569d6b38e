/*
 * Handles the three slot-based full-screen formats, interstitial, rewarded and rewarded
 * interstitial, on one shared pattern. A request destroys what the slot holds, loads a new ad and
 * stores it in the callback together with its event handlers. A show call refuses to run over
 * another full-screen ad, shows the slot's ad if it is ready, and otherwise starts a load for a
 * later attempt. When an ad closes or fails to open, its handler clears the format's showing flag,
 * raises FullScreenAd_Closed and requests a replacement, so a used slot refills itself.
 */
using Crushfield.Platform.AdsSdk;

namespace Crushfield.Game.Ads;

public partial class AdmobManager
{
    /// <summary>
    /// The index is shared with the unit records and the id array. Null means that the slot holds
    /// no ad: not requested yet, still loading, failed or destroyed.
    /// </summary>
    public InterstitialAd?[] _interstitialAd = Array.Empty<InterstitialAd?>();
    /// <summary>
    /// Turned on by the show call and again by the opened event, and off by the closed or failed
    /// event. The other two formats keep their own flag in the same way.
    /// </summary>
    public bool isShowingInterstitial;
    public RewardedAd?[] _rewardedAd = Array.Empty<RewardedAd?>();
    public bool isShowingRewarded;
    public RewardedInterstitialAd?[] _rewardedInterstitialAd = Array.Empty<RewardedInterstitialAd?>();
    public bool isShowingRewardedInterstitial;

    // What the facade asks of the slots: how many, loaded (holds an ad), ready (and it can show).
    public int InterstitialSlotCount => _InterstitialAdUnit.Length;
    /// <summary>
    /// Slot counts come from the unit records, so they report configured slots even while no ad is
    /// loaded.
    /// </summary>
    public int RewardedSlotCount => _RewardedAdUnit.Length;
    public int RewardedInterstitialSlotCount => _RewardedInterstitalAdUnit.Length;
    public int BannerSlotCount => _BannerAdUnit.Length;

    public bool IsInterstitialLoaded(int i) => i >= 0 && i < _interstitialAd.Length && _interstitialAd[i] is not null;
    /// <summary>
    /// IsInterstitialLoaded tests range and null first, which is what makes the unchecked access
    /// after it valid. An ad can be loaded and still not ready when CanShowAd refuses it.
    /// </summary>
    public bool IsInterstitialReady(int i) => IsInterstitialLoaded(i) && _interstitialAd[i]!.CanShowAd();
    public bool IsRewardedLoaded(int i) => i >= 0 && i < _rewardedAd.Length && _rewardedAd[i] is not null;
    public bool IsRewardedReady(int i) => IsRewardedLoaded(i) && _rewardedAd[i]!.CanShowAd();
    public bool IsRewardedInterstitialLoaded(int i) => i >= 0 && i < _rewardedInterstitialAd.Length && _rewardedInterstitialAd[i] is not null;
    public bool IsRewardedInterstitialReady(int i) => IsRewardedInterstitialLoaded(i) && _rewardedInterstitialAd[i]!.CanShowAd();

    /// <summary>Any full-screen format on screen, app-open included.</summary>
    public bool IsAnyFullScreenAdShowing => AnyFullScreenAdShowing();

    /// <summary>
    /// Used for log text in callbacks that run long after the request. They read the id array again
    /// at that time, so an index that no longer fits gives an empty string instead of an exception
    /// inside an ad event.
    /// </summary>
    private static string IdAt(string[] ids, int i) => i >= 0 && i < ids.Length ? ids[i] : "";

    // ---- Interstitials ----

    public void RequestAndLoadInterstitialAd(int index)
    {
        if (lowRam) { PrintStatus(LowRamLine); return; }
        if (_InterstitialAdUnit.Length == 0) return;
        // Ids and ad slots are separate arrays, so the index has to fit both before either is
        // touched.
        if (index < 0 || index >= InterstitialAdId.Length || index >= _interstitialAd.Length)
        {
            PrintStatus("_interstitialAd " + index + " is Out of bound");
            return;
        }
        // The old ad goes before the new one is requested, so the slot is empty until the load
        // succeeds; after a failed load it stays empty until the next request.
        DestroyHandle(_interstitialAd, index);
        // The callback writes to the array that was current at request time, the one the index was
        // checked against. If the field is given another array during the load, the late ad does
        // not land in it.
        var slots = _interstitialAd;
        InterstitialAd.Load(InterstitialAdId[index], new AdRequest(), (ad, error) =>
        {
            if (error is not null) { PrintStatus("Interstitial ad " + index + " failed to load an ad with error : " + error); return; }
            if (ad is null) { PrintStatus("Unexpected error: Interstitial ad  " + index + " load event fired with null ad and null error."); return; }
            slots[index] = ad;
            ad.OnAdPaid += v => SendPaid(v, ", Formate = Interstitial, Interstitial Ad Id = " + IdAt(InterstitialAdId, index));
            ad.OnAdFullScreenContentOpened += () => isShowingInterstitial = true;
            ad.OnAdFullScreenContentClosed += () =>
            {
                // The refill comes first here, then the flag is cleared, and only then are the
                // events raised, so subscribers find the flag already false.
                RequestAndLoadInterstitialAd(index);
                isShowingInterstitial = false;
                FullScreenAd_Closed.Raise();
                // Only the interstitial handlers raise this event; the two rewarded formats stop
                // at FullScreenAd_Closed.
                showLoadingOnCompleteInit.Raise();
                PrintStatus("Interstitial ad " + index + " full screen content closed. ");
            };
            // An ad that could not open takes the same steps as a closed one, so whoever waits for
            // FullScreenAd_Closed is released in both cases.
            ad.OnAdFullScreenContentFailed += e =>
            {
                RequestAndLoadInterstitialAd(index);
                isShowingInterstitial = false;
                FullScreenAd_Closed.Raise();
                showLoadingOnCompleteInit.Raise();
                PrintStatus("Interstitial ad " + index + " failed to open full screen content with error : " + e);
            };
        });
    }

    public void ShowInterstitialAd(int index)
    {
        if (lowRam) { PrintStatus(LowRamLine); return; }
        if (_InterstitialAdUnit.Length == 0) { PrintStatus("_InterstitialAdUnit is Null"); return; }
        if (AnyFullScreenAdShowing()) { PrintStatus(AnyShowingLine); return; }
        // Checks the ids only; IsInterstitialReady does its own range check on the ad slots.
        if (index < 0 || index >= InterstitialAdId.Length) { PrintStatus("Interstitial Ad " + index + " is Out of bound"); return; }
        if (IsInterstitialReady(index))
        {
            _interstitialAd[index]!.Show();
            isShowingInterstitial = true;
            FullScreenAd_Shown.Raise();
            return;
        }
        // The load only fills the slot. Its completion shows nothing, so the caller has to ask
        // again. An ad that is held but cannot be shown is destroyed by this request.
        RequestAndLoadInterstitialAd(index);
        PrintStatus("Interstitial ad " + index + " is not ready yet.");
    }

    public void DestroyInterstitialAd(int index)
    {
        if (lowRam) { PrintStatus(LowRamLine); return; }
        if (_InterstitialAdUnit.Length == 0) { PrintStatus("_InterstitialAdUnit is Null"); return; }
        DestroyHandle(_interstitialAd, index);
    }

    // ---- Rewarded ----

    public void RequestAndLoadRewardedAd(int index)
    {
        if (lowRam) { PrintStatus(LowRamLine); return; }
        if (_RewardedAdUnit.Length == 0) { PrintStatus("_RewardedAdUnit is Null"); return; }
        if (index < 0 || index >= RewardedAdId.Length || index >= _rewardedAd.Length)
        {
            PrintStatus("Rewarded Ad " + index + " is Out of bound");
            return;
        }
        DestroyHandle(_rewardedAd, index);
        // Captured for the same reason as in the interstitial request: a late result belongs to
        // the array it was requested for.
        var slots = _rewardedAd;
        RewardedAd.Load(RewardedAdId[index], new AdRequest(), (ad, error) =>
        {
            if (error is not null) { PrintStatus("Rewarded ad failed to load an ad with error : " + error); return; }
            if (ad is null) { PrintStatus("Unexpected error: Rewarded load event fired with null ad and null error."); return; }
            slots[index] = ad;
            ad.OnAdPaid += v => SendPaid(v, ", Formate = Rewarded video, Rewarded Ad Id = " + IdAt(RewardedAdId, index));
            ad.OnAdFullScreenContentOpened += () =>
            {
                isShowingRewarded = true;
                PrintStatus("Rewarded ad full screen content opened.");
            };
            ad.OnAdFullScreenContentClosed += () =>
            {
                // The flag is down before the event, and the refill starts after the subscribers
                // have run.
                isShowingRewarded = false;
                FullScreenAd_Closed.Raise();
                RequestAndLoadRewardedAd(index);
                PrintStatus("Rewarded ad full screen content closed.");
            };
            ad.OnAdFullScreenContentFailed += e =>
            {
                isShowingRewarded = false;
                FullScreenAd_Closed.Raise();
                RequestAndLoadRewardedAd(index);
                PrintStatus("Rewarded ad failed to open full screen content with error : " + e);
            };
        });
    }

    /// <summary>
    /// _reward runs when the SDK grants the reward, not when the ad opens or closes. _failed
    /// reports that the index is out of range or that no ad was ready. The three guards at the top
    /// return without calling either of them.
    /// </summary>
    public void ShowRewardedAd(int index, Action? _reward, Action? _failed)
    {
        if (lowRam) { PrintStatus(LowRamLine); return; }
        if (_RewardedAdUnit.Length == 0) { PrintStatus("_RewardedAdUnit is Null"); return; }
        if (AnyFullScreenAdShowing()) { PrintStatus(AnyShowingLine); return; }
        if (index < 0 || index >= _rewardedAd.Length) { _failed?.Invoke(); return; }
        if (IsRewardedReady(index))
        {
            // The reward's own details are discarded; callers only learn that it was earned.
            _rewardedAd[index]!.Show(_ => _reward?.Invoke());
            isShowingRewarded = true;
            FullScreenAd_Shown.Raise();
            return;
        }
        // The caller hears of the failure before the new load starts, so it does not wait for the
        // network.
        _failed?.Invoke();
        RequestAndLoadRewardedAd(index);
    }

    public void DestroyRewardedlAd(int index)
    {
        if (lowRam) { PrintStatus(LowRamLine); return; }
        if (_RewardedAdUnit.Length == 0) { PrintStatus("_RewardedAdUnit is Null"); return; }
        DestroyHandle(_rewardedAd, index);
    }

    // ---- Rewarded interstitials ----

    public void RequestAndLoadRewarded_InterstitalAd(int index)
    {
        if (lowRam) { PrintStatus(LowRamLine); return; }
        if (_RewardedInterstitalAdUnit.Length == 0) { PrintStatus("_RewardedInterstitalAdUnit is Null"); return; }
        // Unlike the other two formats, an index out of range is dropped here without a status
        // line.
        if (index < 0 || index >= RewardedInterstitialAdId.Length || index >= _rewardedInterstitialAd.Length) return;
        DestroyHandle(_rewardedInterstitialAd, index);
        var slots = _rewardedInterstitialAd;
        RewardedInterstitialAd.Load(RewardedInterstitialAdId[index], new AdRequest(), (ad, error) =>
        {
            if (error is not null) { PrintStatus("RewardedInterstital ad failed to load with error: " + error.GetMessage()); return; }
            if (ad is null) { PrintStatus("RewardedInterstital ad failed to load."); return; }
            slots[index] = ad;
            ad.OnAdPaid += v => SendPaid(v, ", Formate = RewardedInterstitial, RewardedInterstitial Ad Id = " + IdAt(RewardedInterstitialAdId, index));
            ad.OnAdFullScreenContentOpened += () =>
            {
                isShowingRewardedInterstitial = true;
                PrintStatus("Rewarded interstitial ad full screen content opened.");
            };
            ad.OnAdFullScreenContentClosed += () =>
            {
                isShowingRewardedInterstitial = false;
                FullScreenAd_Closed.Raise();
                RequestAndLoadRewarded_InterstitalAd(index);
                PrintStatus("Rewarded interstitial ad full screen content closed.");
            };
            ad.OnAdFullScreenContentFailed += e =>
            {
                isShowingRewardedInterstitial = false;
                FullScreenAd_Closed.Raise();
                RequestAndLoadRewarded_InterstitalAd(index);
                PrintStatus("Rewarded interstitial ad failed to open full screen content with error : " + e);
            };
        });
    }

    /// <summary>
    /// Follows the same callback contract as ShowRewardedAd, with _reward on the SDK's grant and
    /// _failed when nothing could be shown for this index.
    /// </summary>
    public void ShowRewardedInterstitalAd(int index, Action? _reward, Action? _failed)
    {
        if (lowRam) { PrintStatus(LowRamLine); return; }
        if (_RewardedInterstitalAdUnit.Length == 0) { PrintStatus("_RewardedInterstitalAdUnit is Null"); return; }
        if (AnyFullScreenAdShowing()) { PrintStatus(AnyShowingLine); return; }
        if (index < 0 || index >= _rewardedInterstitialAd.Length)
        {
            _failed?.Invoke();
            // The request rejects the same index again, so this branch amounts to the callback and
            // the status line.
            RequestAndLoadRewarded_InterstitalAd(index);
            PrintStatus("Rewarded_Interstitalad is not ready yet, failed.");
            return;
        }
        if (IsRewardedInterstitialReady(index))
        {
            _rewardedInterstitialAd[index]!.Show(_ => _reward?.Invoke());
            isShowingRewardedInterstitial = true;
            FullScreenAd_Shown.Raise();
            SendAnalytics("Ad Action = Show", ", Ad Type = Banner ", ", RewardedInterstitial Ad Id = " + IdAt(RewardedInterstitialAdId, index));
            return;
        }
        // As with rewarded ads, the callback comes first and the load then prepares the slot for a
        // later attempt.
        _failed?.Invoke();
        RequestAndLoadRewarded_InterstitalAd(index);
    }

    public void DestroyRewarded_InterstitalAd(int index)
    {
        if (lowRam) { PrintStatus(LowRamLine); return; }
        if (_RewardedInterstitalAdUnit.Length == 0) { PrintStatus("_RewardedInterstitalAdUnit is Null"); return; }
        DestroyHandle(_rewardedInterstitialAd, index);
    }

    /// <summary>
    /// Shared by the three formats; the FullScreenAd constraint supplies Destroy. An index out of
    /// range or an empty slot is ignored, so requests can call it without checking whether an ad is
    /// held.
    /// </summary>
    private static void DestroyHandle<T>(T?[] slots, int index) where T : FullScreenAd
    {
        if (index < 0 || index >= slots.Length || slots[index] is null) return;
        slots[index]!.Destroy();
        // Emptying the slot keeps the loaded and ready checks from offering a destroyed ad.
        slots[index] = null;
    }
}
