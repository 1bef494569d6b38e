using System.Collections;
using System.Globalization;
using System.Numerics;
using Crushfield.Game.Ads;
using Crushfield.Game.Core;
using Crushfield.Game.Presentation;
using Crushfield.Platform.Audio;
using Crushfield.Platform.Hosting;
using Crushfield.Platform.Mathematics;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Physics;
using Crushfield.Platform.Rendering;
using Crushfield.Platform.Scenes;
using Crushfield.Platform.Storage;
using Crushfield.Platform.Timing;
using Crushfield.Platform.Tweening;
using Crushfield.Platform.UI;
using Crushfield.Platform.Vehicles;
using LevelTimer = Crushfield.Game.Presentation.Timer;

namespace Crushfield.Game.Level;

/// <summary>
/// The level scene's controller: sets the level up from the stored choices, hands over from the
/// intro cut scene to play, keeps score and the enemy counter, decides when the level is won,
/// runs the completion camera, reports the outcome to the result screens and serves the pause
/// and result buttons. Nitrous, weather and assist operations live in the other parts of this class.
/// </summary>
public partial class GamePlayHandler : Behaviour
{
    public static GamePlayHandler? Instance;

    public const int MenuScene = 1;
    public const int LevelScene = 2;

    public SceneLoadOperation? operation;
    public int controlID;
    public int levelNumber;
    public SceneObject? PausePanel;
    public SceneObject? fadeInfadeOutPanel;
    public SceneObject? chaseCameraRig;
    public SceneObject? controlsCanvas;
    public SceneObject? MiniMap;
    public SceneObject? buttonGroup;
    public MobileButtons? mobileButtons;
    public DashboardDisplay? dashboardDisplay;
    public ChaseCamera? chaseCamera;
    public Transform? myMainCam;
    public Transform? myFinalPos;
    public Quaternion myFinalRotation = Quaternion.Identity;
    public int levelScore;
    public Text? levelNotext;
    public Text? levelscoreText;
    public SceneObject[] Cars = [];
    public SceneObject[] PlayerPositions = [];
    public SceneObject[] Levels = [];
    public bool isGassPress;
    public bool isBrakePress;
    public CarController? carController;
    public SceneObject? ActivePlayerCar;
    public Rigidbody? activePlayerRigidbody;
    public SceneObject[] CutScenes = [];
    public SceneObject? cutscenePanel;
    public SceneObject? ObjectivePanel;
    public SceneObject? VideoNotPopUp;
    public SceneObject? tempcutscene;
    public SceneObject? CurrentMissionIndication;
    public SceneObject? NextMissionIndication;
    public int[] totalEnemyCounts = [];
    public Text? enemyCountText;
    public int remainingEnemy;
    public int deadEnemy;
    public int collectedCoins;
    public Image? healthImage;
    public Text? healthText;

    public SceneObject? Loading;
    public Slider? slide;
    public Text? slideText;
    public AudioSource? BtnClick, BgMusic, CarBlast, CarHit, hitClip, coinCollect, LevelCompleteClip, woodenSmash, brakeSound;

    public int templevelscore;
    public int camId = 1;
    public Vector3 sideViewCamPosition = new(9f, 2.2f, 0f);
    public Vector3 sideViewRotation = new(8f, 90f, 0f);
    public float delayForCam = 0.4f;
    public Transform? tempTransform;
    public bool isComplete;
    public bool fail;
    public bool finishes;

    private bool _loadTweenStarted;
    private bool _completionStarted;
    private Tweener? _scoreTween;

    private static DataManager? Data => DataManager.Instance.IsLive() ? DataManager.Instance : null;
    private static AdsController? Ads => AdsController.Instance.IsLive() ? AdsController.Instance : null;
    private static int StoredInt(Func<DataManager, int> read, int fallback = 0) => Data is { } d ? read(d) : fallback;

    /// <summary>The player truck is gone once it has been wrecked; truck steps are skipped then.</summary>
    private bool HasTruck => ActivePlayerCar.IsLive();

    protected override void Awake()
    {
        if (Instance.IsLive() && Instance != this)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        Instance = this;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void OnEnable()
    {
        Ads?.HideBannerAd_Admob(2);
        int vehicle = StoredInt(d => d.Current_Vehicle);
        if (vehicle >= 0 && vehicle < Cars.Length) ActivePlayerCar = Cars[vehicle];
        ChnageWeather(StartingWeather());
        if (Prefs.GetInt("gameplayEnter", 0) == 0)
        {
            controlID = 1;
            Prefs.SetInt("gameplayEnter", 1);
            Prefs.Save();
        }
    }

    protected override void Start()
    {
        Ads?.ShowBannerAd_Admob(0);
        Ads?.ShowBannerAd_Admob(1);
        if (BgMusic is not null) BgMusic.Volume = Prefs.GetFloat("MusicVolume", 0.05f);
        if (BtnClick is not null) BtnClick.Volume = Prefs.GetFloat("SoundVolume", 1f);

        if (StoredInt(d => d.Current_Mode) == 1)
        {
            levelNumber = StoredInt(d => d.Current_Level_Demolition);
            if (HasTruck && levelNumber < PlayerPositions.Length)
            {
                var start = PlayerPositions[levelNumber].Transform;
                ActivePlayerCar!.Transform.Position = start.Position;
                ActivePlayerCar.Transform.Rotation = start.Rotation;
            }
            levelNotext.SetText("Level " + (levelNumber + 1).ToString(CultureInfo.InvariantCulture));
        }

        if (HasTruck)
        {
            carController = ActivePlayerCar!.GetComponent<CarController>();
            activePlayerRigidbody = ActivePlayerCar.GetComponent<Rigidbody>();
        }
        mobileButtons = controlsCanvas?.GetComponentInChildren<MobileButtons>(true);
        dashboardDisplay = controlsCanvas?.GetComponentInChildren<DashboardDisplay>(true);
        chaseCamera = chaseCameraRig?.GetComponent<ChaseCamera>();
        // No on-screen controls while the cut scene plays, nor the mission info beside them.
        if (dashboardDisplay is not null) dashboardDisplay.DisplayType = DashboardDisplayType.Off;
        HideButtonGroup(false);

        levelscoreText.SetText(levelScore.ToString(CultureInfo.InvariantCulture));

        if (levelNumber < CutScenes.Length)
        {
            tempcutscene = CutScenes[levelNumber];
            tempcutscene.SetActive(true);
        }
        remainingEnemy = EnemyTotal;
        RefreshEnemyText();
        Prefs.SetInt("onground", 0);
        Prefs.Save();
        myMainCam = MainCamera(chaseCameraRig);
    }

    /// <summary>The main camera sits at child 0 of child 0 of the chase-camera rig.</summary>
    internal static Transform? MainCamera(SceneObject? rig)
    {
        if (rig is null || rig.Transform.ChildCount == 0) return null;
        var holder = rig.Transform.GetChild(0);
        return holder.ChildCount == 0 ? null : holder.GetChild(0);
    }

    private int EnemyTotal => levelNumber < totalEnemyCounts.Length ? totalEnemyCounts[levelNumber] : 0;

    private void RefreshEnemyText()
        => enemyCountText.SetText(deadEnemy.ToString(CultureInfo.InvariantCulture) + "/" + EnemyTotal.ToString(CultureInfo.InvariantCulture));

    // ---- hand-over from the cut scene ----

    public void Skip()
    {
        fadeInfadeOutPanel?.SetActive(true);
        InvokeRealtime(skipOnWatchAd, 1.2f);
    }

    public void skipOnWatchAd()
    {
        var cam = myMainCam?.SceneObject.GetComponent<Camera>();
        if (cam is not null) cam.Enabled = true;
        Time.TimeScale = 1f;
        tempcutscene?.SetActive(false);
        cutscenePanel?.SetActive(false);
        MiniMap?.SetActive(true);
        chaseCameraRig?.SetActive(true);
        if (HasTruck) ActivePlayerCar!.SetActive(true);
        if (levelNumber < Levels.Length) Levels[levelNumber].SetActive(true);
        ObjectivePanel?.SetActive(true);
        BgMusic?.SceneObject.SetActive(true);
    }

    public void PlayNow()
    {
        var group = MiniMap?.GetComponent<CanvasGroup>();
        if (group is not null) group.Alpha = 1f;
        ObjectivePanel?.SetActive(false);
        if (dashboardDisplay is not null) dashboardDisplay.DisplayType = DashboardDisplayType.Full;
        if (buttonGroup?.GetComponent<CanvasGroup>() is { } buttons)
        {
            buttons.Alpha = 1f;
            buttons.Interactable = true;
        }
        if (LevelTimer.Instance.IsLive()) LevelTimer.Instance!.isTimer = true;
    }

    // ---- driving drag ----

    protected override void Update()
    {
        if (!HasTruck || !activePlayerRigidbody.IsLive() || !carController.IsLive()) return;
        var body = activePlayerRigidbody!;
        if (isGassPress)
        {
            if (carController!.Direction == 1)
            {
                InitialPush(body);
                body.Drag = 0.01f;
            }
        }
        else if (!isNos && carController!.IsGrounded)
        {
            body.Drag = 1.2f;
        }
        if (isBrakePress)
        {
            if (carController!.IsGrounded) body.Drag = 5.1f;
            if (carController.Direction == -1) body.Drag = 0.15f;
        }
    }

    private void InitialPush(Rigidbody body)
    {
        if (body.Velocity.Length() < 15f)
            body.AddForce(ActivePlayerCar!.Transform.Forward * 10f, ForceMode.Acceleration);
    }

    // ---- score ----

    public void GiveScoreOnHit()
    {
        levelScore += 25;
        StoreScore();
    }

    public void GiveScoreOnCoinPick()
    {
        templevelscore = levelScore;
        levelScore += 20;
        StoreScore();
        StartNumberCounter(templevelscore, levelScore, 1f);
    }

    private void StoreScore()
    {
        if (Data is { } data) data.HitScore = levelScore;
        else { Prefs.SetInt("hit", levelScore); Prefs.Save(); }
    }

    public void StartNumberCounter(int startValue, int endValue, float duration)
    {
        _scoreTween?.Kill();
        _scoreTween = Tween.Counter(startValue, endValue, duration, text => levelscoreText.SetText(text)).SetTarget(this);
    }

    public void coinsCounting() => collectedCoins++;

    // ---- cameras ----

    /// <summary>
    /// The wreck view: up and to the right of the chase camera, looking down and across at the
    /// truck. The designers' numbers came from a left-handed editor (forward +Z, pitch down
    /// positive); here forward is -Z and a positive pitch looks up, so z, pitch and yaw flip.
    /// Unflipped, the view turned away from the truck with the horizon rolled.
    /// </summary>
    public static readonly Vector3 WreckViewPosition = new(12.7f, 6.2f, 2.75f);
    public static readonly Vector3 WreckViewEuler = new(-23.33f, 43.07f, 18.58f);

    public void ChangeCameronOnDestroyEnemy()
    {
        if (myMainCam is null) { BackToPlayer(); return; }
        bool moved = false, turned = false;
        void Done()
        {
            if (moved && turned) BackToPlayer();
        }
        Tween.MoveLocal(myMainCam, WreckViewPosition, 2f).SetEase(Ease.Linear)
            .OnComplete(() => { moved = true; Done(); });
        Tween.RotateLocal(myMainCam, WreckViewEuler, 2f).SetEase(Ease.Linear)
            .OnComplete(() => { turned = true; Done(); });
    }

    public void BackToPlayer()
    {
        Time.TimeScale = 1f;
        CameraHome();
        camId--;
        ChangeCamera();
        int wasRemaining = remainingEnemy;
        deadEnemy++;
        remainingEnemy--;
        if (wasRemaining == 1)
        {
            var tracker = LevelPlayHandler._Instance;
            if (tracker.IsLive()) tracker!.EnemyMission = true;
            HideButtonGroup(deactivate: false);
            missionsIndication();
            if (tracker.IsLive() && tracker!.EnemyBar is not null && tracker.EnemyBar.Transform.ChildCount > 2)
                tempTransform = tracker.EnemyBar.Transform.GetChild(2);
        }
        CheckGamePlayStatus();
    }

    private void CameraHome()
    {
        if (myMainCam is null) return;
        Tween.MoveLocal(myMainCam, Vector3.Zero, 0.5f).SetEase(Ease.Linear);
        Tween.RotateLocal(myMainCam, Vector3.Zero, 0.5f).SetEase(Ease.Linear);
    }

    /// <summary>The chase-camera preset for a preset number, or null when the number selects none.</summary>
    public static (float Pitch, float Distance, float Height, float? Damping, int Next)? CameraPreset(int id) => id switch
    {
        0 or 3 => (21.1f, 7.16f, 2.77f, 0.7f, 1),
        1 => (24.1f, 4.09f, 3.05f, null, 2),
        2 => (15.8f, 5.5f, 2.12f, null, 3),
        _ => null,
    };

    public void ChangeCamera()
    {
        if (CameraPreset(camId) is not { } preset) return;
        if (chaseCamera is not null)
        {
            chaseCamera.Pitch = preset.Pitch;
            chaseCamera.Distance = preset.Distance;
            chaseCamera.Height = preset.Height;
            if (preset.Damping is { } damping) chaseCamera.RotationDamping = damping;
        }
        camId = preset.Next;
    }

    public void ChangeCameronOnStunt()
    {
        if (carController.IsLive()) carController!.DownForce = 2500f;
        if (myMainCam is null) return;
        Tween.MoveLocal(myMainCam, sideViewCamPosition, delayForCam).SetEase(Ease.Linear);
        Tween.RotateLocal(myMainCam, sideViewRotation, delayForCam).SetEase(Ease.Linear);
    }

    public void BackToPlayerAfterStunt()
    {
        Time.TimeScale = 1f;
        if (carController.IsLive()) carController!.DownForce = 50f;
        CameraHome();
    }

    // ---- missions ----

    public void missionsIndication()
    {
        HideButtonGroup(deactivate: true);
        CurrentMissionIndication?.SetActive(true);
        InvokeRealtime(() =>
        {
            CurrentMissionIndication?.SetActive(false);
            tempTransform?.SceneObject.SetActive(true);
            InvokeRealtime(() =>
            {
                var tracker = LevelPlayHandler._Instance;
                if (tracker.IsLive()) tracker!.NextMissionIndication();
            }, 2f);
        }, 3.5f);
    }

    private void HideButtonGroup(bool deactivate)
    {
        if (buttonGroup is null) return;
        var group = buttonGroup.GetComponent<CanvasGroup>();
        if (group is not null)
        {
            group.Alpha = 0f;
            group.Interactable = false;
        }
        if (deactivate) buttonGroup.SetActive(false);
    }

    public void ClickInfo()
    {
        var tracker = LevelPlayHandler._Instance;
        if (tracker.IsLive()) tracker!.NextMissionIndication();
    }

    // ---- completion ----

    public void CheckGamePlayStatus()
    {
        RefreshEnemyText();
        if (remainingEnemy > 0 || !isComplete) return;
        // A level the timer has already failed is not won as well.
        if (fail) return;
        // Two ground checks can both pass; a second camera sequence would count the win twice.
        if (_completionStarted) return;
        _completionStarted = true;
        // The clock stops with the win, so the running timer can never also fail the level.
        if (LevelTimer.Instance.IsLive()) LevelTimer.Instance!.isTimer = false;
        KillPlayerNos();
        var controllerButtons = dashboardDisplay?.ControllerButtons?.GetComponent<CanvasGroup>();
        if (controllerButtons is not null) controllerButtons.Alpha = 0f;
        buttonGroup?.SetActive(false);
        if (activePlayerRigidbody.IsLive()) activePlayerRigidbody!.Drag = 5f;
        if (carController.IsLive()) carController!.CanControl = false;
        MiniMap?.SetActive(false);
        var contacts = PlayerContacts;
        contacts?.completeParticles?.SetActive(true);
        if (carController.IsLive()) carController!.RecoverFromFlip();
        Invoke(lerpFinalCamera, 1.5f);
    }

    private PlayerTriggerController? PlayerContacts
        => HasTruck ? ActivePlayerCar!.GetComponent<PlayerTriggerController>() : null;

    public void lerpFinalCamera()
    {
        BgMusic?.Stop();
        LevelCompleteClip?.Play();
        OffVeheicleEngineVolume();
        var contacts = PlayerContacts;
        if (myMainCam is null || contacts is null)
        {
            finalComplete();
            return;
        }
        myMainCam.SetParent(ActivePlayerCar!.Transform, true);
        myFinalPos = contacts.finalCamPosition?.Transform;
        myFinalRotation = myFinalPos?.Rotation ?? myMainCam.Rotation;
        var target = myFinalPos?.Position ?? myMainCam.Position;
        bool moved = false, turned = false;
        void Done()
        {
            if (moved && turned) onMoveComplete();
        }
        Tween.Move(myMainCam, target, 1f).OnComplete(() => { moved = true; Done(); });
        Tween.Rotate(myMainCam, MathUtil.ToEuler(myFinalRotation), 1f).OnComplete(() => { turned = true; Done(); });
        contacts.finalParticles?.SetActive(true);
    }

    public void onMoveComplete()
    {
        var pivot = PlayerContacts?.PivotCamPosition;
        if (myMainCam is not null && pivot is not null) myMainCam.SetParent(pivot, true);
        if (UIManager.Instance.IsLive()) UIManager.Instance!.LevelCompleteImage?.SetActive(true);
        if (pivot is null)
        {
            finalComplete();
            return;
        }
        Tween.RotateLocal(pivot, new Vector3(0f, -90f, 0f), 3f).SetEase(Ease.Linear).SetLoops(3, LoopType.Yoyo)
            .SetTarget(this).OnComplete(finalComplete);
    }

    public void finalComplete()
    {
        Time.TimeScale = 1f;
        if (Data is { } data) data.TotalWinnings += 1;
        if (carController.IsLive()) carController!.CanControl = false;
        Complete();
        CancelInvoke();
    }

    public void Complete()
    {
        Time.TimeScale = 1f;
        if (finishes) return;
        finishes = true;
        if (UIManager.Instance.IsLive()) UIManager.Instance!.ShowCompleteImage();
    }

    public void Fail()
    {
        Time.TimeScale = 1f;
        if (fail) return;
        fail = true;
        if (dashboardDisplay is not null) dashboardDisplay.DisplayType = DashboardDisplayType.Off;
        if (UIManager.Instance.IsLive()) UIManager.Instance!.ShowFailImage();
    }

    // ---- engine sound ----

    public void OffVeheicleEngineVolume() => SetEngineSound(0f, 0f, 0f, 0f, 0f, false);

    public void ONveheicleEngineVolume() => SetEngineSound(1f, 0f, 2f, 0.5f, 1f, true);

    private void SetEngineSound(float idle, float minPitch, float maxPitch, float minVolume, float maxVolume, bool on)
    {
        if (carController.IsLive())
        {
            carController!.IdleEngineVolume = idle;
            carController.MinEnginePitch = minPitch;
            carController.MaxEnginePitch = maxPitch;
            carController.MinEngineVolume = minVolume;
            carController.MaxEngineVolume = maxVolume;
        }
        PlayerContacts?.allEngineAudioSource?.SetActive(on);
    }

    public void GetStartingVolumeValue() { }
    public void SetStartingVolumeValues() { }
    public void StartEngine() { }
    public void OffEngine() { }

    // ---- pause and result buttons ----

    public void Pause_Home_Button()
    {
        HideBanners(0, 1, 2);
        Loading?.SetActive(true);
        LoadLevel(MenuScene);
    }

    public void Pause_Restart_Button()
    {
        HideBanners(0, 1, 2);
        Loading?.SetActive(true);
        LoadLevel(LevelScene);
    }

    public void Pause_Resume_Button()
    {
        AudioListenerSettings.Volume = 1f;
        ONveheicleEngineVolume();
        MiniMap?.SetActive(true);
        if (UIManager.Instance.IsLive()) UIManager.Instance!.LevelPausePanel?.SetActive(false);
        Time.TimeScale = 1f;
    }

    public void Resume() => PausePanel?.SetActive(false);

    public void Game_Over_Home_Button()
    {
        HideBanners(0, 1);
        Loading?.SetActive(true);
        LoadLevel(MenuScene);
    }

    public void Game_Over_Restart_Button()
    {
        HideBanners(0, 1);
        Loading?.SetActive(true);
        LoadLevel(LevelScene);
    }

    public void Game_Over_Next_Button()
    {
        HideBanners(0, 1);
        Time.TimeScale = 1f;
        var data = Data;
        if (data is not null && data.Current_Mode == 1) data.Current_Level_Demolition += 1;
        Loading?.SetActive(true);
        int stored = data?.Current_Level_Demolition ?? 0;
        LoadLevel(stored < 5 ? LevelScene : MenuScene);
    }

    private static void HideBanners(params int[] slots)
    {
        if (Ads is not { } ads) return;
        foreach (int slot in slots) ads.HideBannerAd_Admob(slot);
    }

    // ---- loading ----

    public void LoadLevel(int LoadSceneName)
    {
        Time.TimeScale = 1f;
        StartRoutine(LoadAsynchronously(LoadSceneName));
    }

    public IEnumerator LoadAsynchronously(int name)
    {
        // A second press while a load runs would start a competing load.
        if (operation is not null) yield break;
        operation = Engine.Current.Scenes.LoadSceneAsync(name);
        if (operation is null) yield break;
        operation.AllowSceneActivation = false;
        while (!operation.IsDone)
        {
            if (operation.Progress >= 0.9f && !_loadTweenStarted)
            {
                _loadTweenStarted = true;
                Tween.To(() => slide?.Value ?? 0f, v => { if (slide is not null) slide.Value = v; }, 1f, 1f)
                    .SetEase(Ease.Linear)
                    .SetTarget(this)
                    .OnUpdate(UpdateText)
                    .OnComplete(SwitchScene);
            }
            yield return null;
        }
    }

    public void UpdateText()
        => slideText.SetText(((slide?.Value ?? 0f) * 100f).ToString("F0", CultureInfo.InvariantCulture) + "%");

    public void SwitchScene()
    {
        if (operation is not null) operation.AllowSceneActivation = true;
    }
}
