/*
 * Gives the game typed access to its stored data and runs a loading overlay that follows an
 * interstitial ad. The properties keep no copies; they go to GameDataKeys each time, so code that
 * uses those keys directly and code that comes through here see the same values. For the overlay,
 * Start subscribes to the ad manager, ShowLoadingAfterInterstitial asks for an ad and raises a
 * flag, and the manager's event then leads to OnInstertitialClosed, which lowers the flag and
 * starts the progress tween. Awake decides which instance stays, and OnDestroy gives the place up.
 */
using Crushfield.Game.Ads;
using Crushfield.Game.SaveData;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Tweening;
using Crushfield.Platform.UI;

namespace Crushfield.Game.Core;

/// <summary>
/// The one place that names the game-data keys. Every property reads the store on each access
/// and every write saves at once. Lives for the whole run.
/// </summary>
public class DataManager : Behaviour
{
    /// <summary>
    /// Set through Singleton in Awake and released in OnDestroy, so it can be null outside that
    /// span; WeatherUnlocks.Playable, for one, accepts a null manager and uses the stored
    /// preference.
    /// </summary>
    public static DataManager? Instance;

    /// <summary>
    /// These fields only hand out key texts; the properties below do not use them.
    /// </summary>
    public readonly string CurrentVehiclePrefKey = GameDataKeys.CurrentVehicle.Name;
    public readonly string CurrentChangeVehiclePrefKey = GameDataKeys.CurrentChangeVehicle.Name;
    /// <summary>
    /// A prefix, not a whole key: the vehicle's number selects the entry, as in Set_Vehicle_Status.
    /// </summary>
    public readonly string VehiclePrefKey = GameDataKeys.Vehicle.Prefix;
    public readonly string TotalVehiclePrefKey = GameDataKeys.TotalVehicles.Name;
    public readonly string CurrentModePrefKey = GameDataKeys.CurrentMode.Name;
    public readonly string CurrentWeatherPrefKey = GameDataKeys.CurrentWeather.Name;
    public readonly string CurrentLevelDemolitionPrefKey = GameDataKeys.CurrentLevelDemolition.Name;
    public readonly string TotalLevelsDemolitionPrefKey = GameDataKeys.TotalLevelsDemolition.Name;
    public readonly string UnlockedLevelDemolitionPrefKey = GameDataKeys.UnlockedLevelDemolition.Name;
    public readonly string TotalEarningPrefKey = GameDataKeys.Earning.Name;
    public readonly string HitEarningPrefKey = GameDataKeys.Hit.Name;
    public readonly string SoundVolumePrefKey = GameDataKeys.SoundVolume.Name;
    public readonly string MusicVolumePrefKey = GameDataKeys.MusicVolume.Name;
    public readonly string SFXVolumePrefKey = GameDataKeys.SFXVolume.Name;
    public readonly string LevelStatusPrefKey = GameDataKeys.LevelStatus.Name;
    public readonly string ControlsTypePrefKey = GameDataKeys.ControlsType.Name;
    public readonly string ControlsFlipPrefKey = GameDataKeys.ControlsFlip.Name;
    public readonly string GraphicStatusPrefKey = GameDataKeys.GraphicStatus.Name;
    public readonly string RemoveAdsPrefKey = GameDataKeys.RemoveAds.Name;
    public readonly string tutorialPrefKey = GameDataKeys.Tutorial.Name;
    public readonly string RewardPrefKey = GameDataKeys.RewardPref.Name;
    public readonly string totalWinningsPrefKey = GameDataKeys.TotalWinnings.Name;
    public readonly string totalKillsPrefKey = GameDataKeys.TotalKills.Name;
    public readonly string totalHitsPrefKey = GameDataKeys.TotalHits.Name;

    /// <summary>The loading overlay is to be shown when the next interstitial closes. Memory only.</summary>
    public bool IsShowAfterInterstitial;

    /// <summary>The loading overlay (scene content).</summary>
    public SceneObject? LoadingSimple;

    /// <summary>The overlay's progress bar, 0 to 1 (scene content).</summary>
    public Slider? slide;

    /// <summary>
    /// Keeps Subscribe from adding the handler twice, and lets Unsubscribe run from both OnDisable
    /// and OnDestroy.
    /// </summary>
    private bool _subscribed;

    protected override void Awake()
    {
        // Leaves its parent first, so that destroying the parent cannot take this object along.
        if (Transform.Parent is not null) Transform.SetParent(null, true);
        // A rejected newcomer must return here, before it is marked persistent.
        if (!Singleton.RegisterOrDestroyNewcomer(ref Instance, this)) return;
        SceneObject.MarkPersistent();
    }

    /// <summary>
    /// The ads controller and its manager must exist by now, or Subscribe returns without adding
    /// the handler.
    /// </summary>
    protected override void Start() => Subscribe();

    protected override void OnDisable() => Unsubscribe();

    protected override void OnDestroy()
    {
        Unsubscribe();
        Singleton.Unregister(ref Instance, this);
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
        // Cleared before the manager is looked up, so the state is right even when the ads
        // controller has already gone.
        _subscribed = false;
        var manager = AdsController.Instance.IsLive() ? AdsController.Instance!._admobManager : null;
        manager?.showLoadingOnCompleteInit.Unsubscribe(OnInstertitialClosed);
    }

    /// <summary>
    /// An update such as Currency += 50 is one read and one saving write, so add up a total first
    /// and assign it once.
    /// </summary>
    public int Current_Vehicle { get => GameDataKeys.CurrentVehicle.Read(); set => GameDataKeys.CurrentVehicle.Write(value); }
    public int Current_Change_Vehicle { get => GameDataKeys.CurrentChangeVehicle.Read(); set => GameDataKeys.CurrentChangeVehicle.Write(value); }
    public int Total_Vehicles { get => GameDataKeys.TotalVehicles.Read(); set => GameDataKeys.TotalVehicles.Write(value); }
    public int Current_Mode { get => GameDataKeys.CurrentMode.Read(); set => GameDataKeys.CurrentMode.Write(value); }
    /// <summary>
    /// The setter does not check locks; WeatherUnlocks.Playable does, and stores sunny over a
    /// locked choice.
    /// </summary>
    public int Current_Weather { get => GameDataKeys.CurrentWeather.Read(); set => GameDataKeys.CurrentWeather.Write(value); }
    public int Current_Level_Demolition { get => GameDataKeys.CurrentLevelDemolition.Read(); set => GameDataKeys.CurrentLevelDemolition.Write(value); }
    public int Total_Levels_Demolition { get => GameDataKeys.TotalLevelsDemolition.Read(); set => GameDataKeys.TotalLevelsDemolition.Write(value); }
    /// <summary>
    /// Stored as given, with no limit applied; Saturating.Add gives callers a sum that cannot wrap.
    /// </summary>
    public int Currency { get => GameDataKeys.Earning.Read(); set => GameDataKeys.Earning.Write(value); }
    public int HitScore { get => GameDataKeys.Hit.Read(); set => GameDataKeys.Hit.Write(value); }
    public float Sound_Volume { get => GameDataKeys.SoundVolume.Read(); set => GameDataKeys.SoundVolume.Write(value); }
    /// <summary>
    /// Storing the factor does not change what is heard; AudioLevels.ApplyMusic puts it on the
    /// mixer.
    /// </summary>
    public float Music_Volume { get => GameDataKeys.MusicVolume.Read(); set => GameDataKeys.MusicVolume.Write(value); }
    public float SFX_Volume { get => GameDataKeys.SFXVolume.Read(); set => GameDataKeys.SFXVolume.Write(value); }
    public int Level_Status { get => GameDataKeys.LevelStatus.Read(); set => GameDataKeys.LevelStatus.Write(value); }
    /// <summary>
    /// GamePlayHandler stores 1 for the steering wheel and 0 for touch buttons.
    /// </summary>
    public int ControlsType { get => GameDataKeys.ControlsType.Read(); set => GameDataKeys.ControlsType.Write(value); }
    public int Controls_Flip { get => GameDataKeys.ControlsFlip.Read(); set => GameDataKeys.ControlsFlip.Write(value); }
    public int graphic_Status { get => GameDataKeys.GraphicStatus.Read(); set => GameDataKeys.GraphicStatus.Write(value); }
    public int RemoveAds { get => GameDataKeys.RemoveAds.Read(); set => GameDataKeys.RemoveAds.Write(value); }
    public int tutorial { get => GameDataKeys.Tutorial.Read(); set => GameDataKeys.Tutorial.Write(value); }
    public int TotalWinnings { get => GameDataKeys.TotalWinnings.Read(); set => GameDataKeys.TotalWinnings.Write(value); }
    // Bumped in the middle of play: saved off the game thread.
    public int TotalKills { get => GameDataKeys.TotalKills.Read(); set => GameDataKeys.TotalKills.Record(value); }
    public int TotalHits { get => GameDataKeys.TotalHits.Read(); set => GameDataKeys.TotalHits.Record(value); }

    public string Current_Reward_PrefKey { get => GameDataKeys.RewardPref.Read(); set => GameDataKeys.RewardPref.Write(value); }

    /// <summary>Monotonic: a value not above the stored one changes nothing.</summary>
    public int Unlocked_Level_Demolition
    {
        get => GameDataKeys.UnlockedLevelDemolition.Read();
        set
        {
            // With 5 stored, assigning 3 keeps 5 and assigning 8 writes 8.
            if (GameDataKeys.UnlockedLevelDemolition.Read() < value) GameDataKeys.UnlockedLevelDemolition.Write(value);
        }
    }

    /// <summary>Raises the unlocked level by exactly one when the given value is above it.</summary>
    public int Next_Level_Unlocked_Demolition
    {
        get => GameDataKeys.UnlockedLevelDemolition.Read();
        set
        {
            int stored = GameDataKeys.UnlockedLevelDemolition.Read();
            // With 5 stored, assigning 9 writes 6 and assigning 5 writes nothing, so the value
            // read back may differ from the one assigned.
            if (stored < value) GameDataKeys.UnlockedLevelDemolition.Write(stored + 1);
        }
    }

    public void Set_Vehicle_Status(int VehicleNumber) => GameDataKeys.Vehicle[VehicleNumber].Write(1);

    /// <summary>
    /// Only a stored 1 counts as owned; any other number reads as false.
    /// </summary>
    public bool Get_Vehicle_Status(int VehicleNumber) => GameDataKeys.Vehicle[VehicleNumber].Read() == 1;

    public void ShowLoadingAfterInterstitial()
    {
        if (AdsController.Instance.IsLive()) AdsController.Instance!.ShowInterstitialAd_Admob();
        IsShowAfterInterstitial = true;
    }

    /// <summary>Shows the loading overlay once after an interstitial this class asked for.</summary>
    public void OnInstertitialClosed()
    {
        // The event also comes for ads requested elsewhere; the flag picks out the closing that
        // should bring up the overlay.
        if (!IsShowAfterInterstitial) return;
        IsShowAfterInterstitial = false;
        ShowLoadingOverlay();
    }

    /// <summary>Shows the overlay and fills its bar over 5 s of game time, then hides it.</summary>
    protected virtual void ShowLoadingOverlay()
    {
        LoadingSimple?.SetActive(true);
        // The tween keeps the bar it started with, and checks it at each step because this object
        // outlives scenes and the bar may not.
        var bar = slide;
        float progress = 0f;
        if (bar is not null) bar.Value = 0f;
        // Progress lives in a local, so the tween runs its full time and hides the overlay even
        // without a bar.
        Tween.To(() => progress, v => { progress = v; if (bar.IsLive()) bar!.Value = v; }, 1f, 5f)
            .SetTarget(this)
            .OnComplete(() => LoadingSimple?.SetActive(false));
    }
}
