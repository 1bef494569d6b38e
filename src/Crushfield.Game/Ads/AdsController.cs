using Crushfield.Platform.Objects;

namespace Crushfield.Game.Ads;

/// <summary>
/// The one entry point of game code into advertising. This first version carries the five
/// game-facing operations; the ads work fills in the flows behind them.
/// </summary>
public class AdsController : Behaviour
{
    public static AdsController? Instance;

    public bool TestMode = true;
    public bool DebugMode;
    public AdmobManager? _admobManager;

    protected override void Awake()
    {
        if (Instance.IsLive() && Instance != this)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        Instance = this;
        if (Transform.Parent is null) SceneObject.MarkPersistent();
    }

    public void ShowBannerAd_Admob(int index) { }
    public void HideBannerAd_Admob(int index) { }
    public void ShowInterstitialAd_Admob() { }
    public void ShowRewardedAd_Admob(Action _reward) => ShowRewardedAd_Admob(_reward, null);
    public void ShowRewardedAd_Admob(Action _reward, Action? _failed) => _failed?.Invoke();

    public void PrintStatus(string _string, bool errorLog = false)
    {
        if (DebugMode) Crushfield.Platform.Diagnostics.Log.Info(_string);
    }
}
