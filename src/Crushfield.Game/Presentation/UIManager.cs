using System.Collections;
using System.Globalization;
using Crushfield.Game.Ads;
using Crushfield.Game.Core;
using Crushfield.Game.Level;
using Crushfield.Platform.Audio;
using Crushfield.Platform.Diagnostics;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Timing;
using Crushfield.Platform.Tweening;
using Crushfield.Platform.UI;

namespace Crushfield.Game.Presentation;

/// <summary>
/// The level's result screens and pause: credits the earnings at once, then counts the level,
/// hit and total bars up one after another and shows the result buttons; offers a double reward.
/// </summary>
public class UIManager : Behaviour, ILevelScreens
{
    public static UIManager? Instance;

    public SceneObject? LevelCompleteImage;
    public SceneObject? LevelPausePanel;
    public SceneObject? GameOverPanel;
    public SceneObject? GameOverCamera;
    public SceneObject? LevelCompletePanel;
    public SceneObject? LevelFailedPanel;
    public SceneObject? VideoNotPopUp;
    public int CurrentLevel;
    /// <summary>Count-up speed in units per second, scaled by the level index after the first level.</summary>
    public float Counterspeed = 600f;
    public SceneObject? CoinAnimatio;
    public SceneObject? ScoreCounterClip;
    public SceneObject? buttonPanel;
    public SceneObject? RestartButton;
    public SceneObject? DoubleRewardButton;
    public SceneObject? NextButtonComplete;
    public bool isComplete;
    public int gameTotalEarning;
    public Text? gameTotalEarningText;

    public float counter1, counter2, counter3;
    public int levelEarning, hitEarning, totalLevelEarning;
    public SceneObject? levelEarningBarC, HitEarningBarC, totalEarningBarC;
    public Text? levelEarningTextC, HitEarningTextC, totallevelEarningTextC;
    public int doubleReawrdEarning;
    public Text? doubleReawrdtext;

    public float counterF1, counterF2, counterF3;
    public int levelEarningF, hitEarningF, totalLevelEarningF;
    public SceneObject? levelEarningBarF, HitEarningBarF, totalEarningBarF;
    public Text? levelEarningTextF, HitEarningTextF, totallevelEarningTextF;

    /// <summary>Driving-view panels (missions and their banners) that the result frame hides.</summary>
    public SceneObject?[] HudPanels = [];
    /// <summary>The failure jingle, played as the failure screen opens; the reward jingle, when a double reward is paid.</summary>
    public AudioSource? LevelFailedClip, RewardClip;

    // The balance before this level's earnings; the shown balance rises from it with the total bar.
    private int _balanceBefore;
    private CountText? _balance;
    private CountText Balance => _balance ??= new CountText(gameTotalEarningText);

    private static DataManager? Data => DataManager.Instance.IsLive() ? DataManager.Instance : null;
    private static GamePlayHandler? Handler => GamePlayHandler.Instance.IsLive() ? GamePlayHandler.Instance : null;
    private static AdsController? Ads => AdsController.Instance.IsLive() ? AdsController.Instance : null;

    SceneObject? ILevelScreens.LevelCompleteImage => LevelCompleteImage;
    SceneObject? ILevelScreens.LevelPausePanel => LevelPausePanel;

    protected override void Awake()
    {
        LevelScreens.Find = () => Instance.IsLive() ? Instance : null;
        if (!Singleton.RegisterOrDestroyNewcomer(ref Instance, this)) return;
    }

    protected override void OnDestroy()
    {
        Singleton.Unregister(ref Instance, this);
    }

    protected override void Start()
    {
        if (Data is { } data && data.Current_Mode == 1) CurrentLevel = data.Current_Level_Demolition;
        UpdateText();
        // The result screen's counters read their digits from here.
        NumberTexts.Prepare();
    }

    public void ShowCompleteImage()
    {
        Log.Info("SSSSSSSSSSSSSSSSS");
        LevelCompleteImage?.SetActive(true);
        Handler?.myMainCam?.SceneObject.SetActive(false);
        LevelComplete();
    }

    public void LevelComplete()
    {
        Ads?.ShowInterstitialAd_Admob();
        isComplete = true;
        GameOverPanel?.SetActive(true);
        var handler = Handler;
        handler?.controlsCanvas?.SetActive(false);
        GameOverCamera?.SetActive(true);
        handler?.chaseCameraRig?.SetActive(false);
        LevelCompletePanel?.SetActive(true);
        handler?.MiniMap?.SetActive(false);
        HideHudPanels();
        if (Data is { } data)
        {
            // Only beating the highest unlocked level opens a new one.
            if (data.Current_Mode == 1 && data.Current_Level_Demolition == data.Unlocked_Level_Demolition)
                data.Unlocked_Level_Demolition = data.Current_Level_Demolition + 1;
            data.Level_Status = 1;
        }
        StartingEarning();
    }

    public void ShowFailImage()
    {
        var handler = Handler;
        handler?.controlsCanvas?.SetActive(false);
        handler?.MiniMap?.SetActive(false);
        Invoke(Fail, 2.5f);
    }

    public void Fail()
    {
        if (Instance.IsLive()) Instance!.LevelFailed();
    }

    public void LevelFailed()
    {
        Ads?.ShowInterstitialAd_Admob();
        GameOverPanel?.SetActive(true);
        GameOverCamera?.SetActive(true);
        if (GameOverCamera is not null && GameOverCamera.Transform.ChildCount > 0)
            GameOverCamera.Transform.GetChild(0).SceneObject.SetActive(false);
        var handler = Handler;
        handler?.chaseCameraRig?.SetActive(false);
        handler?.MiniMap?.SetActive(false);
        LevelFailedPanel?.SetActive(true);
        HideHudPanels();
        LevelFailedClip?.Play();
        if (Data is { } data) data.Level_Status = 0;
        StartingEarning();
    }

    private void HideHudPanels()
    {
        foreach (var panel in HudPanels) panel?.SetActive(false);
    }

    /// <summary>Level earning for a level index: completion pays 500 per level number, failure 50.</summary>
    public static int LevelEarning(int level, bool complete) => (level + 1) * (complete ? 500 : 50);

    public void StartingEarning()
    {
        var data = Data;
        int storedLevel = data?.Current_Level_Demolition ?? 0;
        Counterspeed = storedLevel == 0 ? 600f : Counterspeed * storedLevel;
        int hit = data?.HitScore ?? 0;
        int total;
        if (isComplete)
        {
            levelEarning = LevelEarning(CurrentLevel, true);
            hitEarning = hit;
            totalLevelEarning = Saturating.Add(levelEarning, hitEarning);
            doubleReawrdEarning = Saturating.Add(totalLevelEarning, totalLevelEarning);
            total = totalLevelEarning;
        }
        else
        {
            levelEarningF = LevelEarning(CurrentLevel, false);
            hitEarningF = hit;
            totalLevelEarningF = Saturating.Add(levelEarningF, hitEarningF);
            total = totalLevelEarningF;
        }
        // Credited before any bar counts, so leaving during the count-up loses nothing; the card
        // shows the old balance until the total bar carries the earnings onto it.
        _balanceBefore = data?.Currency ?? 0;
        Balance.Show(_balanceBefore);
        gameTotalEarning = Saturating.Add(_balanceBefore, total);
        if (data is not null) data.Currency = gameTotalEarning;
        if (isComplete) Invoke(callForCompleteCounter, 2f);
        else Invoke(callForFailCounter, 1f);
    }

    public void callForCompleteCounter()
    {
        levelEarningBarC?.SetActive(true);
        StartRoutine(levelEarningCounter());
    }

    public void callForFailCounter()
    {
        levelEarningBarF?.SetActive(true);
        StartRoutine(levelEarningCounterF());
    }

    public IEnumerator levelEarningCounter() => CountUp(() => counter1, v => counter1 = v, levelEarning, levelEarningTextC, () =>
    {
        HitEarningBarC?.SetActive(true);
        StartRoutine(HitEarningCounter());
    });

    public IEnumerator HitEarningCounter() => CountUp(() => counter2, v => counter2 = v, hitEarning, HitEarningTextC, () =>
    {
        totalEarningBarC?.SetActive(true);
        StartRoutine(totalEarningCounter());
    });

    public IEnumerator totalEarningCounter() => CountUp(() => counter3, v => counter3 = v, totalLevelEarning, totallevelEarningTextC, CallButtonPanel, ShowBalanceGain);

    public IEnumerator levelEarningCounterF() => CountUp(() => counterF1, v => counterF1 = v, levelEarningF, levelEarningTextF, () =>
    {
        HitEarningBarF?.SetActive(true);
        StartRoutine(HitEarningCounterF());
    });

    public IEnumerator HitEarningCounterF() => CountUp(() => counterF2, v => counterF2 = v, hitEarningF, HitEarningTextF, () =>
    {
        totalEarningBarF?.SetActive(true);
        StartRoutine(totalEarningCounterF());
    });

    public IEnumerator totalEarningCounterF() => CountUp(() => counterF3, v => counterF3 = v, totalLevelEarningF, totallevelEarningTextF, CallButtonPanel, ShowBalanceGain);

    private void ShowBalanceGain(int counted) => Balance.Show(Saturating.Add(_balanceBefore, counted));

    /// <summary>One bar: counts in game time, shows whole numbers, hands over in the frame it arrives.</summary>
    private IEnumerator CountUp(Func<float> get, Action<float> set, int target, Text? text, Action handOver, Action<int>? counted = null)
    {
        var shown = new CountText(text);
        while (true)
        {
            ScoreCounterClip?.SetActive(true);
            float value = Math.Clamp(get() + Time.DeltaTime * Counterspeed, 0f, MathF.Max(target, 0));
            set(value);
            int whole = (int)Math.Round(value, MidpointRounding.ToEven);
            shown.Show(whole);
            counted?.Invoke(whole);
            if (value >= target)
            {
                ScoreCounterClip?.SetActive(false);
                var sound = text?.SceneObject.GetComponent<AudioSource>();
                if (sound is not null) sound.Enabled = false;
                handOver();
                yield break;
            }
            yield return null;
        }
    }

    public void CallButtonPanel()
    {
        if (isComplete)
        {
            DoubleRewardButton?.SetActive(true);
            doubleReawrdtext.SetText(doubleReawrdEarning.ToString(CultureInfo.InvariantCulture));
        }
        else
        {
            NextButtonComplete?.SetActive(false);
            RestartButton?.SetActive(true);
        }
        UpdateText();
        buttonPanel?.SetActive(true);
    }

    public void UpdateText() => Balance.Show(Data?.Currency ?? 0);

    // The double reward is paid once: the button does nothing while its video runs, nor after
    // the reward has arrived.
    private bool _doubleRewardPaid;

    private static bool RewardedVideoRunning
        => Ads?._admobManager is { } m && m.IsLive() && (m.isShowingRewarded || m.isShowingRewardedInterstitial);

    public void WatchDoubleReward()
    {
        if (_doubleRewardPaid || RewardedVideoRunning || (Handler?.LeavingLevel ?? false)) return;
        if (Ads is { } ads) ads.ShowRewardedAd_Admob(GiveDoubleReward, () => VideoNotPopUp?.SetActive(true));
        else VideoNotPopUp?.SetActive(true);
    }

    public void GiveDoubleReward()
    {
        if (_doubleRewardPaid) return;
        _doubleRewardPaid = true;
        DoubleRewardButton?.SetActive(false);
        int balance = Data?.Currency ?? 0;
        StartNumberCounter(balance, balance + doubleReawrdEarning, 2f);
        CoinAnimatio?.SetActive(false);
    }

    /// <summary>Counts the balance up in plain digits, the same format as every other number on the card.</summary>
    public void StartNumberCounter(int startValue, int endValue, float duration)
    {
        Tween.Value(startValue, endValue, duration, v => Balance.Show((int)Math.Round(v, MidpointRounding.ToEven)))
            .SetEase(Ease.Linear)
            .SetTarget(this)
            .OnUpdate(() => CoinAnimatio?.SetActive(true))
            .OnComplete(() =>
            {
                if (Data is { } data) data.Currency = Saturating.Add(data.Currency, doubleReawrdEarning);
                UpdateText();
                RewardClip?.Play();
                DoubleRewardButton?.SetActive(false);
                RestartButton?.SetActive(true);
            });
    }

    /// <summary>The pause button: an interstitial, then the pause panel. Dead once the level is being decided.</summary>
    public void PauseButton()
    {
        if (LevelPause.Live is { } pause) pause.Pause(showAd: true);
        else if (LevelPause.InPlay) PauseLevel(showAd: true);
    }

    /// <summary>
    /// Pauses the level. Game time is held by the pause panel itself for as long as it is up,
    /// so an ad opening and closing over it cannot set the level running again.
    /// </summary>
    public void PauseLevel(bool showAd)
    {
        if (showAd) Ads?.ShowInterstitialAd_Admob();
        LevelPausePanel?.SetActive(true);
        Handler?.MiniMap?.SetActive(false);
        Handler?.OffVeheicleEngineVolume();
    }

    /// <summary>Skipping a level is an in-level assist; this button has nothing to do here.</summary>
    public void GiveSkipLevelReward() { }
}
