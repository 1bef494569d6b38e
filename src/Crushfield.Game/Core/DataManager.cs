using Crushfield.Game.Ads;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Storage;
using Crushfield.Platform.Tweening;
using Crushfield.Platform.UI;

namespace Crushfield.Game.Core;

/// <summary>
/// The one place that names the game-data keys. Every property reads the store on each access
/// and every write saves at once. Lives for the whole run.
/// </summary>
public class DataManager : Behaviour
{
    public static DataManager? Instance;

    public readonly string CurrentVehiclePrefKey = GameDataKeys.CurrentVehiclePrefKey;
    public readonly string CurrentChangeVehiclePrefKey = GameDataKeys.CurrentChangeVehiclePrefKey;
    public readonly string VehiclePrefKey = GameDataKeys.VehiclePrefKey;
    public readonly string TotalVehiclePrefKey = GameDataKeys.TotalVehiclePrefKey;
    public readonly string CurrentModePrefKey = GameDataKeys.CurrentModePrefKey;
    public readonly string CurrentWeatherPrefKey = GameDataKeys.CurrentWeatherPrefKey;
    public readonly string CurrentLevelDemolitionPrefKey = GameDataKeys.CurrentLevelDemolitionPrefKey;
    public readonly string TotalLevelsDemolitionPrefKey = GameDataKeys.TotalLevelsDemolitionPrefKey;
    public readonly string UnlockedLevelDemolitionPrefKey = GameDataKeys.UnlockedLevelDemolitionPrefKey;
    public readonly string TotalEarningPrefKey = GameDataKeys.TotalEarningPrefKey;
    public readonly string HitEarningPrefKey = GameDataKeys.HitEarningPrefKey;
    public readonly string SoundVolumePrefKey = GameDataKeys.SoundVolumePrefKey;
    public readonly string MusicVolumePrefKey = GameDataKeys.MusicVolumePrefKey;
    public readonly string SFXVolumePrefKey = GameDataKeys.SFXVolumePrefKey;
    public readonly string LevelStatusPrefKey = GameDataKeys.LevelStatusPrefKey;
    public readonly string ControlsTypePrefKey = GameDataKeys.ControlsTypePrefKey;
    public readonly string ControlsFlipPrefKey = GameDataKeys.ControlsFlipPrefKey;
    public readonly string GraphicStatusPrefKey = GameDataKeys.GraphicStatusPrefKey;
    public readonly string RemoveAdsPrefKey = GameDataKeys.RemoveAdsPrefKey;
    public readonly string tutorialPrefKey = GameDataKeys.tutorialPrefKey;
    public readonly string RewardPrefKey = GameDataKeys.RewardPrefKey;
    public readonly string totalWinningsPrefKey = GameDataKeys.totalWinningsPrefKey;
    public readonly string totalKillsPrefKey = GameDataKeys.totalKillsPrefKey;
    public readonly string totalHitsPrefKey = GameDataKeys.totalHitsPrefKey;

    /// <summary>The loading overlay is to be shown when the next interstitial closes. Memory only.</summary>
    public bool IsShowAfterInterstitial;

    /// <summary>The loading overlay (scene content).</summary>
    public SceneObject? LoadingSimple;

    /// <summary>The overlay's progress bar, 0 to 1 (scene content).</summary>
    public Slider? slide;

    private bool _subscribed;

    protected override void Awake()
    {
        if (Transform.Parent is not null) Transform.SetParent(null, true);
        if (Instance.IsLive() && Instance != this)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        Instance = this;
        SceneObject.MarkPersistent();
    }

    protected override void Start() => Subscribe();

    protected override void OnDisable() => Unsubscribe();

    protected override void OnDestroy()
    {
        Unsubscribe();
        if (Instance == this) Instance = null;
    }

    private void Subscribe()
    {
        var manager = AdsController.Instance.IsLive() ? AdsController.Instance!._admobManager : null;
        if (manager is null || _subscribed) return;
        manager.showLoadingOnCompleteInit.Subscribe(OnInstertitialClosed);
        _subscribed = true;
    }

    private void Unsubscribe()
    {
        if (!_subscribed) return;
        _subscribed = false;
        var manager = AdsController.Instance.IsLive() ? AdsController.Instance!._admobManager : null;
        manager?.showLoadingOnCompleteInit.Unsubscribe(OnInstertitialClosed);
    }

    private static int GetInt(string key, int def) => Prefs.GetInt(key, def);
    private static void SetInt(string key, int value) { Prefs.SetInt(key, value); Prefs.Save(); }
    private static float GetFloat(string key, float def) => Prefs.GetFloat(key, def);
    private static void SetFloat(string key, float value) { Prefs.SetFloat(key, value); Prefs.Save(); }

    public int Current_Vehicle { get => GetInt(CurrentVehiclePrefKey, 0); set => SetInt(CurrentVehiclePrefKey, value); }
    public int Current_Change_Vehicle { get => GetInt(CurrentChangeVehiclePrefKey, 0); set => SetInt(CurrentChangeVehiclePrefKey, value); }
    public int Total_Vehicles { get => GetInt(TotalVehiclePrefKey, 0); set => SetInt(TotalVehiclePrefKey, value); }
    public int Current_Mode { get => GetInt(CurrentModePrefKey, 0); set => SetInt(CurrentModePrefKey, value); }
    public int Current_Weather { get => GetInt(CurrentWeatherPrefKey, 0); set => SetInt(CurrentWeatherPrefKey, value); }
    public int Current_Level_Demolition { get => GetInt(CurrentLevelDemolitionPrefKey, 0); set => SetInt(CurrentLevelDemolitionPrefKey, value); }
    public int Total_Levels_Demolition { get => GetInt(TotalLevelsDemolitionPrefKey, 0); set => SetInt(TotalLevelsDemolitionPrefKey, value); }
    public int Currency { get => GetInt(TotalEarningPrefKey, 0); set => SetInt(TotalEarningPrefKey, value); }
    public int HitScore { get => GetInt(HitEarningPrefKey, 0); set => SetInt(HitEarningPrefKey, value); }
    public float Sound_Volume { get => GetFloat(SoundVolumePrefKey, 1f); set => SetFloat(SoundVolumePrefKey, value); }
    public float Music_Volume { get => GetFloat(MusicVolumePrefKey, 0.05f); set => SetFloat(MusicVolumePrefKey, value); }
    public float SFX_Volume { get => GetFloat(SFXVolumePrefKey, 1f); set => SetFloat(SFXVolumePrefKey, value); }
    public int Level_Status { get => GetInt(LevelStatusPrefKey, 0); set => SetInt(LevelStatusPrefKey, value); }
    public int ControlsType { get => GetInt(ControlsTypePrefKey, 0); set => SetInt(ControlsTypePrefKey, value); }
    public int Controls_Flip { get => GetInt(ControlsFlipPrefKey, 0); set => SetInt(ControlsFlipPrefKey, value); }
    public int graphic_Status { get => GetInt(GraphicStatusPrefKey, 0); set => SetInt(GraphicStatusPrefKey, value); }
    public int RemoveAds { get => GetInt(RemoveAdsPrefKey, 0); set => SetInt(RemoveAdsPrefKey, value); }
    public int tutorial { get => GetInt(tutorialPrefKey, 0); set => SetInt(tutorialPrefKey, value); }
    public int TotalWinnings { get => GetInt(totalWinningsPrefKey, 0); set => SetInt(totalWinningsPrefKey, value); }
    public int TotalKills { get => GetInt(totalKillsPrefKey, 0); set => SetInt(totalKillsPrefKey, value); }
    public int TotalHits { get => GetInt(totalHitsPrefKey, 0); set => SetInt(totalHitsPrefKey, value); }

    public string Current_Reward_PrefKey
    {
        get => Prefs.GetString(RewardPrefKey, "");
        set { Prefs.SetString(RewardPrefKey, value); Prefs.Save(); }
    }

    /// <summary>Monotonic: a value not above the stored one changes nothing.</summary>
    public int Unlocked_Level_Demolition
    {
        get => GetInt(UnlockedLevelDemolitionPrefKey, 0);
        set
        {
            if (GetInt(UnlockedLevelDemolitionPrefKey, 0) < value) SetInt(UnlockedLevelDemolitionPrefKey, value);
        }
    }

    /// <summary>Raises the unlocked level by exactly one when the given value is above it.</summary>
    public int Next_Level_Unlocked_Demolition
    {
        get => GetInt(UnlockedLevelDemolitionPrefKey, 0);
        set
        {
            int stored = GetInt(UnlockedLevelDemolitionPrefKey, 0);
            if (stored < value) SetInt(UnlockedLevelDemolitionPrefKey, stored + 1);
        }
    }

    public void Set_Vehicle_Status(int VehicleNumber) => SetInt(VehiclePrefKey + VehicleNumber.ToString(System.Globalization.CultureInfo.InvariantCulture), 1);

    public bool Get_Vehicle_Status(int VehicleNumber)
        => GetInt(VehiclePrefKey + VehicleNumber.ToString(System.Globalization.CultureInfo.InvariantCulture), 0) == 1;

    public void ShowLoadingAfterInterstitial()
    {
        if (AdsController.Instance.IsLive()) AdsController.Instance!.ShowInterstitialAd_Admob();
        IsShowAfterInterstitial = true;
    }

    /// <summary>Shows the loading overlay once after an interstitial this class asked for.</summary>
    public void OnInstertitialClosed()
    {
        if (!IsShowAfterInterstitial) return;
        IsShowAfterInterstitial = false;
        ShowLoadingOverlay();
    }

    /// <summary>Shows the overlay and fills its bar over 5 s of game time, then hides it.</summary>
    protected virtual void ShowLoadingOverlay()
    {
        LoadingSimple?.SetActive(true);
        var bar = slide;
        float progress = 0f;
        if (bar is not null) bar.Value = 0f;
        Tween.To(() => progress, v => { progress = v; if (bar.IsLive()) bar!.Value = v; }, 1f, 5f)
            .SetTarget(this)
            .OnComplete(() => LoadingSimple?.SetActive(false));
    }
}
