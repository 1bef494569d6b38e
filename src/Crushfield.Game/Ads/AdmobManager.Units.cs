/*
 * Moves ad unit identifiers between the per-format unit records, the id arrays and the remote
 * configuration store. At start-up the Prepare methods size each full-screen format's id and ad
 * arrays from its records, filling in either test or live identifiers. In remote mode
 * StartRemoteConfigAdUnits then registers the record values as defaults, and
 * AssignRemoteConfigValues later writes the store's answers into both arrays and records. UnitKeys
 * generates the keys for registration and export, while AssignRemoteConfigValues spells them out
 * again, so a renamed key must change in both places.
 */
namespace Crushfield.Game.Ads;

public partial class AdmobManager
{
    internal const string TestBannerId = "ca-app-pub-3940256099942544/6300978111";
    internal const string TestInterstitialId = "ca-app-pub-3940256099942544/1033173712";
    internal const string TestRewardedId = "ca-app-pub-3940256099942544/5224354917";
    internal const string TestRewardedInterstitialId = "ca-app-pub-3940256099942544/5354046379";
    internal const string TestAppOpenId = "ca-app-pub-3940256099942544/9257395921";

    public string[] _BannerAdId = Array.Empty<string>();
    public _bannerAd[] _BannerAdUnit = Array.Empty<_bannerAd>();
    public string[] InterstitialAdId = Array.Empty<string>();
    public _InterstitialAd[] _InterstitialAdUnit = Array.Empty<_InterstitialAd>();
    public string[] RewardedAdId = Array.Empty<string>();
    public _RewardedAd[] _RewardedAdUnit = Array.Empty<_RewardedAd>();
    public string[] RewardedInterstitialAdId = Array.Empty<string>();
    public _RewardedInterstitalAd[] _RewardedInterstitalAdUnit = Array.Empty<_RewardedInterstitalAd>();
    public string _AppOpenAdId = "";
    public _appOpen _AppOpenAdUnit = new();

    private static string Trim(string? s) => (s ?? "").Trim();

    /// <summary>
    /// Produces one identifier per slot. In test mode all slots share the same test identifier and
    /// the live delegate is not called; otherwise slot i gets the trimmed result of live(i), with
    /// null turned into an empty string. A count of 0 gives an empty array.
    /// </summary>
    private string[] BuildIds(int count, Func<int, string> live, string test)
    {
        var ids = new string[count];
        for (int i = 0; i < count; i++) ids[i] = _TestMode ? test : Trim(live(i));
        return ids;
    }

    private void PrepareInterstitials()
    {
        InterstitialAdId = BuildIds(_InterstitialAdUnit.Length, i => _InterstitialAdUnit[i].ANDROID, TestInterstitialId);
        // Sized from the id array so that one index names the same slot in records, ids and ads.
        // The new array starts with null entries, so ads held before this call are no longer
        // referenced here.
        _interstitialAd = new Platform.AdsSdk.InterstitialAd?[InterstitialAdId.Length];
    }

    private void PrepareRewarded()
    {
        RewardedAdId = BuildIds(_RewardedAdUnit.Length, i => _RewardedAdUnit[i].ANDROID, TestRewardedId);
        _rewardedAd = new Platform.AdsSdk.RewardedAd?[RewardedAdId.Length];
    }

    private void PrepareRewardedInterstitials()
    {
        RewardedInterstitialAdId = BuildIds(_RewardedInterstitalAdUnit.Length, i => _RewardedInterstitalAdUnit[i].ANDROID, TestRewardedInterstitialId);
        _rewardedInterstitialAd = new Platform.AdsSdk.RewardedInterstitialAd?[RewardedInterstitialAdId.Length];
    }

    private void PrepareAppOpen()
    {
        // App open has a single unit, hence no index. Unlike the other full-screen formats, whose
        // first loads wait for InitiliazeAdUnits, its load is requested right here, after the
        // identifier is set.
        _AppOpenAdId = _TestMode ? TestAppOpenId : Trim(_AppOpenAdUnit.ANDROID);
        LoadAppOpenAd();
    }

    /// <summary>Every unit key with its default, in slot order per format; shared by the registration and the export.</summary>
    private IEnumerable<KeyValuePair<string, string>> UnitKeys()
    {
        // Being an iterator, this reads the records while the caller enumerates. Two banner
        // records give Admob_Banner_ANDROID_0, Admob_Banner_IOS_0, Admob_Banner_ANDROID_1 and
        // Admob_Banner_IOS_1; the app-open keys carry no index.
        for (int i = 0; i < _BannerAdUnit.Length; i++)
        {
            yield return new("Admob_Banner_ANDROID_" + i, Trim(_BannerAdUnit[i].ANDROID));
            yield return new("Admob_Banner_IOS_" + i, Trim(_BannerAdUnit[i].IOS));
        }
        for (int i = 0; i < _InterstitialAdUnit.Length; i++)
        {
            yield return new("Admob_Interstitial_ANDROID_" + i, Trim(_InterstitialAdUnit[i].ANDROID));
            yield return new("Admob_Interstitial_IOS_" + i, Trim(_InterstitialAdUnit[i].IOS));
        }
        for (int i = 0; i < _RewardedAdUnit.Length; i++)
        {
            yield return new("Admob_Rewarded_ANDROID_" + i, Trim(_RewardedAdUnit[i].ANDROID));
            yield return new("Admob_Rewarded_IOS_" + i, Trim(_RewardedAdUnit[i].IOS));
        }
        for (int i = 0; i < _RewardedInterstitalAdUnit.Length; i++)
        {
            yield return new("Admob_RewardedInterstital_ANDROID_" + i, Trim(_RewardedInterstitalAdUnit[i].ANDROID));
            yield return new("Admob_RewardedInterstital_IOS_" + i, Trim(_RewardedInterstitalAdUnit[i].IOS));
        }
        yield return new("Admob_AppOpen_ANDROID", Trim(_AppOpenAdUnit.ANDROID));
        yield return new("Admob_AppOpen_IOS", Trim(_AppOpenAdUnit.IOS));
    }

    /// <summary>Puts every unit identifier into the store's defaults; once per run, in remote mode.</summary>
    public void StartRemoteConfigAdUnits()
    {
        var handler = _firebaseRemoteConfigHandler;
        if (handler is null) return;
        // TryAdd leaves a key that is already present untouched, so a repeated call does not
        // overwrite earlier values.
        foreach (var (key, value) in UnitKeys()) handler.dict.TryAdd(key, value);
    }

    /// <summary>Reads the live identifiers back from the store; new values apply from each slot's next load.</summary>
    public void AssignRemoteConfigValues()
    {
        var rc = _firebaseRemoteConfigHandler;
        if (rc is null) return;
        // Records and ids are separate public arrays, so the loop stops at the shorter one: three
        // records with two ids update slots 0 and 1. The method does not look at _TestMode;
        // RemoteConfigUpdate checks it before calling.
        for (int i = 0; i < _BannerAdUnit.Length && i < _BannerAdId.Length; i++)
        {
            string key = "Admob_Banner_ANDROID_" + i;
            _BannerAdId[i] = rc.AddOrUpdateKey(key, _BannerAdId[i], Trim(_BannerAdUnit[i].ANDROID));
            // Updated after the id array, so both calls pass the same trimmed record value as
            // their last argument. Just the ANDROID keys are read back.
            _BannerAdUnit[i].ANDROID = rc.AddOrUpdateKey(key, _BannerAdUnit[i].ANDROID, Trim(_BannerAdUnit[i].ANDROID));
        }
        for (int i = 0; i < _InterstitialAdUnit.Length && i < InterstitialAdId.Length; i++)
        {
            string key = "Admob_Interstitial_ANDROID_" + i;
            InterstitialAdId[i] = rc.AddOrUpdateKey(key, InterstitialAdId[i], Trim(_InterstitialAdUnit[i].ANDROID));
            _InterstitialAdUnit[i].ANDROID = rc.AddOrUpdateKey(key, _InterstitialAdUnit[i].ANDROID, Trim(_InterstitialAdUnit[i].ANDROID));
        }
        for (int i = 0; i < _RewardedAdUnit.Length && i < RewardedAdId.Length; i++)
        {
            string key = "Admob_Rewarded_ANDROID_" + i;
            RewardedAdId[i] = rc.AddOrUpdateKey(key, RewardedAdId[i], Trim(_RewardedAdUnit[i].ANDROID));
            _RewardedAdUnit[i].ANDROID = rc.AddOrUpdateKey(key, _RewardedAdUnit[i].ANDROID, Trim(_RewardedAdUnit[i].ANDROID));
        }
        for (int i = 0; i < _RewardedInterstitalAdUnit.Length && i < RewardedInterstitialAdId.Length; i++)
        {
            string key = "Admob_RewardedInterstital_ANDROID_" + i;
            RewardedInterstitialAdId[i] = rc.AddOrUpdateKey(key, RewardedInterstitialAdId[i], Trim(_RewardedInterstitalAdUnit[i].ANDROID));
            _RewardedInterstitalAdUnit[i].ANDROID = rc.AddOrUpdateKey(key, _RewardedInterstitalAdUnit[i].ANDROID, Trim(_RewardedInterstitalAdUnit[i].ANDROID));
        }
        _AppOpenAdId = rc.AddOrUpdateKey("Admob_AppOpen_ANDROID", _AppOpenAdId, Trim(_AppOpenAdUnit.ANDROID));
        _AppOpenAdUnit.ANDROID = rc.AddOrUpdateKey("Admob_AppOpen_ANDROID", _AppOpenAdUnit.ANDROID, Trim(_AppOpenAdUnit.ANDROID));
        PrintStatus("Remote Config AssignRemoteConfigValues assigned");
    }

    /// <summary>Rebuilds the export map (the remote-configuration template) from the records.</summary>
    public void JsonDataUpdate()
    {
        // A new dictionary, rather than overwriting the old one, drops keys of slots that have
        // since been removed from the records.
        tempdict = new Dictionary<string, object>();
        UpdateJsonData();
    }

    private void UpdateJsonData()
    {
        foreach (var (key, value) in UnitKeys()) tempdict[key] = value;
    }
}
