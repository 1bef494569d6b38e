/*
 * Runs one level from set-up to result. OnEnable picks the truck, Start places it and caches its
 * components, and a cut scene plays until Skip leads to skipOnWatchAd; PlayNow then starts the
 * clock. Each enemy death arrives through ChangeCameronOnDestroyEnemy and is counted in
 * BackToPlayer, which asks Outcome whether the win can begin. The win then passes back and forth
 * between this class and CompletionSequence until Complete reports it, while Fail and
 * PlayerWrecked report the loss. Score, enemy count, outcome, camera presets and loading state
 * live in collaborator objects, and many fields here only forward to them.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Crushfield.Game.Ads;
using Crushfield.Game.Core;
using Crushfield.Game.SaveData;
using Crushfield.Platform.Audio;
using Crushfield.Platform.Hosting;
using Crushfield.Platform.Mathematics;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Physics;
using Crushfield.Platform.Rendering;
using Crushfield.Platform.Scenes;
using Crushfield.Platform.Timing;
using Crushfield.Platform.Tweening;
using Crushfield.Platform.UI;
using Crushfield.Platform.Vehicles;
using LevelTimer = Crushfield.Game.Level.Timer;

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

    public const int MenuScene = LevelButtons.MenuScene;
    public const int LevelScene = LevelButtons.LevelScene;

    // Each of the level's jobs has its own collaborator; the fields the rest of the game reads
    // forward to them.
    public LevelClock Clock { get; } = new();
    public LevelScore Score { get; }
    public EnemyCounter Enemies { get; } = new();
    public LevelOutcome Outcome { get; } = new();
    public ChaseCameraPresets CameraPresets { get; } = new();
    public LevelSceneLoader Loader { get; }
    public StuntSlowMotion StuntView { get; } = new();
    private readonly CompletionSequence _completion;
    private readonly LevelButtons _buttons;

    /// <summary>
    /// Score, Loader, the completion sequence and the buttons need a reference to this controller,
    /// which a field initializer cannot give, so they are made here. The forwarding properties
    /// below dereference Score and Loader, so both must exist before any of those properties is
    /// read or set.
    /// </summary>
    public GamePlayHandler()
    {
        Score = new LevelScore(this);
        Loader = new LevelSceneLoader(this);
        _completion = new CompletionSequence(this);
        _buttons = new LevelButtons(this);
    }

    public SceneLoadOperation? operation { get => Loader.operation; set => Loader.operation = value; }
    public int controlID;
    /// <summary>
    /// Zero-based, and the shared index into PlayerPositions, CutScenes, Levels and the enemy
    /// totals; those arrays must keep the same order. The label shows it plus one.
    /// </summary>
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
    public int levelScore { get => Score.levelScore; set => Score.levelScore = value; }
    public Text? levelNotext;
    public Text? levelscoreText { get => Score.display; set => Score.display = value; }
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
    public int[] totalEnemyCounts { get => Enemies.totalEnemyCounts; set => Enemies.totalEnemyCounts = value; }
    public Text? enemyCountText { get => Enemies.display; set => Enemies.display = value; }
    public int remainingEnemy { get => Enemies.remainingEnemy; set => Enemies.remainingEnemy = value; }
    public int deadEnemy { get => Enemies.deadEnemy; set => Enemies.deadEnemy = value; }
    public int collectedCoins { get => Score.collectedCoins; set => Score.collectedCoins = value; }
    public Image? healthImage;
    public Text? healthText;

    public SceneObject? Loading;
    public Slider? slide { get => Loader.slide; set => Loader.slide = value; }
    public Text? slideText { get => Loader.slideText; set => Loader.slideText = value; }
    public AudioSource? BtnClick, BgMusic, CarBlast, CarHit, hitClip, coinCollect, LevelCompleteClip, woodenSmash, brakeSound;

    public int templevelscore { get => Score.templevelscore; set => Score.templevelscore = value; }
    public int camId { get => CameraPresets.camId; set => CameraPresets.camId = value; }
    public Vector3 sideViewCamPosition = new(9f, 2.2f, 0f);
    public Vector3 sideViewRotation = new(8f, 90f, 0f);
    public float delayForCam = 0.4f;
    /// <summary>
    /// The mission bar entry that missionsIndication lights after its first wait; BackToPlayer sets
    /// it when the last enemy falls.
    /// </summary>
    public Transform? tempTransform;
    public bool isComplete { get => Outcome.isComplete; set => Outcome.isComplete = value; }
    public bool fail { get => Outcome.fail; set => Outcome.fail = value; }
    public bool finishes { get => Outcome.finishes; set => Outcome.finishes = value; }

    /// <summary>
    /// Turns a manager that is no longer live into null, so callers can rely on a plain null check
    /// or ?. instead of repeating IsLive.
    /// </summary>
    private static DataManager? Data => DataManager.Instance.IsLive() ? DataManager.Instance : null;
    private static AdsController? Ads => AdsController.Instance.IsLive() ? AdsController.Instance : null;
    /// <summary>
    /// Without a live data manager the fallback is returned, so by default the stored truck and
    /// mode both read as 0.
    /// </summary>
    private static int StoredInt(Func<DataManager, int> read, int fallback = 0) => Data is { } d ? read(d) : fallback;

    /// <summary>The stored truck, or the free truck 0 when the stored one is not in the catalogue (as the garage does).</summary>
    public int PlayerTruckIndex
    {
        get
        {
            int stored = StoredInt(d => d.Current_Vehicle);
            // The cast to uint lets one comparison reject both ends: with 5 cars, 7 is too large
            // and -1 becomes 4294967295, so both give 0. With no cars at all the result is still
            // 0, which is then not a valid index.
            return (uint)stored < (uint)Cars.Length ? stored : 0;
        }
    }

    /// <summary>The player truck is gone once it has been wrecked; truck steps are skipped then.</summary>
    private bool HasTruck => ActivePlayerCar.IsLive();

    protected override void Awake()
    {
        if (!Singleton.RegisterOrDestroyNewcomer(ref Instance, this)) return;
    }

    protected override void OnDestroy()
    {
        Singleton.Unregister(ref Instance, this);
    }

    protected override void OnEnable()
    {
        Ads?.HideBannerAd_Admob(2);
        // PlayerTruckIndex already falls back to 0, so this check fails only when Cars is empty.
        // Start depends on the truck chosen here, because it places it and reads its components.
        if (PlayerTruckIndex < Cars.Length) ActivePlayerCar = Cars[PlayerTruckIndex];
        ChnageWeather(StartingWeather());
        // A stored 0 marks the first time in play: control scheme 1 is chosen and the mark is
        // written, so later levels keep the controlID they were given.
        if (GameDataKeys.GameplayEnter.Read() == 0)
        {
            controlID = 1;
            GameDataKeys.GameplayEnter.Write(1);
        }
    }

    protected override void Start()
    {
        Ads?.ShowBannerAd_Admob(0);
        Ads?.ShowBannerAd_Admob(1);
        AudioLevels.ApplyMusic(GameDataKeys.MusicVolume.Read());
        if (BtnClick is not null) BtnClick.Volume = GameDataKeys.SoundVolume.Read();

        // Only mode 1 takes its level from the stored data and moves the truck to that level's
        // start. In other modes levelNumber and the truck's place stay as they were set up.
        if (StoredInt(d => d.Current_Mode) == 1)
        {
            levelNumber = StoredInt(d => d.Current_Level_Demolition);
            // A level without a start position leaves the truck where the scene put it rather than
            // failing.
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
            // Cached once because Update uses both on every frame. Later readers must still test
            // IsLive, since the truck can be wrecked during play.
            carController = ActivePlayerCar!.GetComponent<CarController>();
            activePlayerRigidbody = ActivePlayerCar.GetComponent<Rigidbody>();
        }
        mobileButtons = controlsCanvas?.GetComponentInChildren<MobileButtons>(true);
        dashboardDisplay = controlsCanvas?.GetComponentInChildren<DashboardDisplay>(true);
        chaseCamera = chaseCameraRig?.GetComponent<ChaseCamera>();
        // No on-screen controls while the cut scene plays, nor the mission info beside them.
        if (dashboardDisplay is not null) dashboardDisplay.DisplayType = DashboardDisplayType.Off;
        HideButtonGroup(false);

        Score.ShowCurrent();

        // The HUD is hidden only when there is a cut scene to wait for; a level beyond the end of
        // CutScenes keeps it visible.
        if (levelNumber < CutScenes.Length)
        {
            tempcutscene = CutScenes[levelNumber];
            // The driving HUD waits for the hand-over: nothing of it shows before or through the intro.
            ShowDrivingHud(false);
            tempcutscene.SetActive(true);
        }
        // Must come after levelNumber is settled, since the total is looked up by it. A level with
        // 3 enemies starts with 3 remaining and the label "0/3"; a level without an entry counts
        // as 0.
        Enemies.Reset(levelNumber);
        // EnemyTruck adds one to this stored count for each onGround truck that dies, so it has to
        // start from 0 in each level.
        GameDataKeys.OnGround.Write(0);
        myMainCam = MainCamera(chaseCameraRig);
    }

    /// <summary>The main camera sits at child 0 of child 0 of the chase-camera rig.</summary>
    internal static Transform? MainCamera(SceneObject? rig)
    {
        // Either missing child gives null instead of an exception. Callers treat a null camera as
        // "skip the camera move" and go on with the step that would have followed it.
        if (rig is null || rig.Transform.ChildCount == 0) return null;
        var holder = rig.Transform.GetChild(0);
        return holder.ChildCount == 0 ? null : holder.GetChild(0);
    }

    // ---- hand-over from the cut scene ----

    public void Skip()
    {
        fadeInfadeOutPanel?.SetActive(true);
        // The wait is in real time, so a changed time scale does not stretch or stall it while the
        // fade panel is up.
        InvokeRealtime(skipOnWatchAd, 1.2f);
    }

    /// <summary>
    /// The hand-over itself: the cut scene goes off and the camera, HUD, truck and level objects
    /// come on. The clock is not started here, so the time spent reading the objective panel does
    /// not count; PlayNow starts it.
    /// </summary>
    public void skipOnWatchAd()
    {
        var cam = myMainCam?.SceneObject.GetComponent<Camera>();
        if (cam is not null) cam.Enabled = true;
        Time.TimeScale = 1f;
        tempcutscene?.SetActive(false);
        cutscenePanel?.SetActive(false);
        MiniMap?.SetActive(true);
        ShowDrivingHud(true);
        chaseCameraRig?.SetActive(true);
        if (HasTruck) ActivePlayerCar!.SetActive(true);
        if (levelNumber < Levels.Length) Levels[levelNumber].SetActive(true);
        ObjectivePanel?.SetActive(true);
        BgMusic?.SceneObject.SetActive(true);
    }

    /// <summary>Shows or hides the driving HUD without stopping what runs on it (the clock).</summary>
    private void ShowDrivingHud(bool show)
    {
        if (controlsCanvas is null) return;
        // The group is added on first use if the canvas has none. Alpha 0 only makes the HUD
        // invisible, so interaction and raycasts are switched as well, or hidden buttons would
        // still take presses.
        var group = controlsCanvas.GetComponent<CanvasGroup>() ?? controlsCanvas.AddComponent<CanvasGroup>();
        group.Alpha = show ? 1f : 0f;
        group.Interactable = show;
        group.BlocksRaycasts = show;
    }

    /// <summary>
    /// Ends the objective panel and begins timed play. It undoes what Start did to the dashboard
    /// and the button group, which were kept hidden for the intro.
    /// </summary>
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
        Clock.Start();
    }

    // ---- driving drag ----

    protected override void Update()
    {
        // Runs before the truck checks so that a stunt view can end even when the truck is gone.
        // It is fed unscaled time, so slow motion does not lengthen it.
        if (StuntView.Tick(carController, Time.UnscaledDeltaTime)) EndStuntView();
        if (!HasTruck || !activePlayerRigidbody.IsLive() || !carController.IsLive()) return;
        var body = activePlayerRigidbody!;
        var car = carController!;
        if (isGassPress && car.Direction == 1) InitialPush(body);
        // A null answer leaves the drag as it was, for example with gas held while the direction
        // is not 1 and no brake. On the ground and moving forward, brake gives 5.1; once the
        // direction is -1 it gives 0.15.
        if (DrivingDrag.For(isGassPress, isBrakePress, isNos, car.Direction, car.IsGrounded) is { } drag) body.Drag = drag;
    }

    private void InitialPush(Rigidbody body)
    {
        // Helps the truck only from standstill up to a speed of 15. The length of the whole
        // velocity is tested, so sideways and falling speed count too.
        if (body.Velocity.Length() < 15f)
            body.AddForce(ActivePlayerCar!.Transform.Forward * 10f, ForceMode.Acceleration);
    }

    // ---- score ----

    public void GiveScoreOnHit() => Score.AddHit();

    public void GiveScoreOnCoinPick() => Score.AddCoinPick();

    public void StartNumberCounter(int startValue, int endValue, float duration) => Score.CountUp(startValue, endValue, duration);

    public void coinsCounting() => Score.collectedCoins++;

    // ---- cameras ----

    public static Vector3 WreckViewPosition => LevelCameraMoves.WreckViewPosition;
    public static Vector3 WreckViewEuler => LevelCameraMoves.WreckViewEuler;

    public void ChangeCameronOnDestroyEnemy()
    {
        // The kill is counted in BackToPlayer, not here, so every path has to end there. Without a
        // camera it is called at once; otherwise it is handed to the wreck view as its follow-up.
        if (myMainCam is null) { BackToPlayer(); return; }
        LevelCameraMoves.ToWreckView(myMainCam, BackToPlayer);
    }

    public void BackToPlayer()
    {
        Time.TimeScale = 1f;
        LevelCameraMoves.Home(myMainCam);
        CameraPresets.Reapply(chaseCamera);
        // True only for the kill that takes the remaining count from 1 to 0: of 3 enemies, the
        // first two calls see 3 and 2 and return false, the third sees 1.
        if (Enemies.CountDestroyed())
        {
            var tracker = LevelPlayHandler._Instance;
            if (tracker.IsLive()) tracker!.EnemyMission = true;
            HideButtonGroup(deactivate: false);
            missionsIndication();
            // Setting this after missionsIndication has been called still works, because the
            // delayed step there reads the field 3.5 seconds later. The child count must exceed 2
            // for index 2 to exist.
            if (tracker.IsLive() && tracker!.EnemyBar is not null && tracker.EnemyBar.Transform.ChildCount > 2)
                tempTransform = tracker.EnemyBar.Transform.GetChild(2);
        }
        // Runs after each kill, not just the last, because it also refreshes the destroyed/total
        // label.
        CheckGamePlayStatus();
    }

    /// <summary>The chase-camera preset for a preset number, or null when the number selects none.</summary>
    public static ChaseCameraPresets.Preset? CameraPreset(int id) => ChaseCameraPresets.For(id);

    public void ChangeCamera() => CameraPresets.ApplyNext(chaseCamera);

    public void ChangeCameronOnStunt()
    {
        StuntView.Begin();
        // The raised down force lasts as long as the stunt view; EndStuntView brings it back down
        // to 50.
        if (carController.IsLive()) carController!.DownForce = 2500f;
        if (myMainCam is null) return;
        LevelCameraMoves.ToSideView(myMainCam, sideViewCamPosition, sideViewRotation, delayForCam);
    }

    public void BackToPlayerAfterStunt()
    {
        StuntView.End();
        Time.TimeScale = 1f;
        EndStuntView();
    }

    /// <summary>
    /// Shared by both ways out of a stunt: the tick in Update and BackToPlayerAfterStunt. Down
    /// force goes to a fixed 50, not to a remembered value, so a change to the normal down force
    /// has to be made here too.
    /// </summary>
    private void EndStuntView()
    {
        if (carController.IsLive()) carController!.DownForce = 50f;
        LevelCameraMoves.Home(myMainCam);
    }

    // ---- missions ----

    public void missionsIndication()
    {
        HideButtonGroup(deactivate: true);
        CurrentMissionIndication?.SetActive(true);
        // The steps are nested to run in sequence in real time: the current mission sign shows
        // until 3.5 seconds, then the bar entry lights, and at 5.5 seconds the tracker moves to
        // the next mission. The tracker is looked up again at the end because it may be gone by
        // then.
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

    /// <summary>
    /// Hiding by alpha and interaction is undone by PlayNow. With deactivate the object is switched
    /// off as well, which PlayNow does not undo.
    /// </summary>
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
        Enemies.Refresh(levelNumber);
        // Outcome decides from the remaining count whether completion may begin; only then does
        // the sequence freeze play and schedule the final camera.
        if (Outcome.TryBeginCompletion(remainingEnemy)) _completion.Begin();
    }

    /// <summary>
    /// Looked up on each use and null once the truck is gone; the final camera flight then goes
    /// straight to finalComplete.
    /// </summary>
    internal PlayerTriggerController? PlayerContacts
        => HasTruck ? ActivePlayerCar!.GetComponent<PlayerTriggerController>() : null;

    /// <summary>
    /// CompletionSequence calls back through this and the next two methods. Begin schedules this
    /// one after 1.5 seconds, onMoveComplete follows when both the move and the turn have finished,
    /// and finalComplete follows the sway.
    /// </summary>
    public void lerpFinalCamera() => _completion.FlyToFinalView();

    public void onMoveComplete() => _completion.SwayOnPivot();

    public void finalComplete() => _completion.Finish();

    public void Complete()
    {
        // Normal speed returns before the outcome is asked, so a report that is turned down still
        // leaves no slow motion behind.
        Time.TimeScale = 1f;
        if (!Outcome.TryReportComplete()) return;
        LevelScreens.Live?.ShowCompleteImage();
    }

    public void Fail()
    {
        Time.TimeScale = 1f;
        if (!Outcome.TryReportFail()) return;
        if (dashboardDisplay is not null) dashboardDisplay.DisplayType = DashboardDisplayType.Off;
        LevelScreens.Live?.ShowFailImage();
    }

    /// <summary>
    /// The player truck has become a wreck: nothing is left to play with, so the clock stops and
    /// the failure follows while the camera stays on the wreck.
    /// </summary>
    public void PlayerWrecked()
    {
        // A win already under way, or a level already finished, is not turned into a failure by a
        // wreck that comes afterwards.
        if (Outcome.CompletionStarted || finishes) return;
        Clock.Stop();
        Fail();
    }

    // ---- engine sound ----

    public void OffVeheicleEngineVolume() => SetEngineSound(0f, 0f, 0f, 0f, 0f, false);

    /// <summary>
    /// Gives the engine idle volume 1, pitch from 0 to 2 and volume from 0.5 to 1. These are fixed
    /// numbers, not the values the truck had before it was silenced.
    /// </summary>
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
        // Kept outside the controller check because the audio object hangs on the truck's
        // contacts, which can be present without a live controller.
        PlayerContacts?.allEngineAudioSource?.SetActive(on);
    }

    public void GetStartingVolumeValue() { }
    public void SetStartingVolumeValues() { }
    public void StartEngine() { }
    public void OffEngine() { }

    // ---- pause and result buttons ----

    public void Pause_Home_Button() => _buttons.PauseHome();

    public void Pause_Restart_Button() => _buttons.PauseRestart();

    public void Pause_Resume_Button() => _buttons.PauseResume();

    /// <summary>
    /// Closes the panel and nothing more; Pause_Resume_Button goes through LevelButtons instead.
    /// </summary>
    public void Resume() => PausePanel?.SetActive(false);

    public void Game_Over_Home_Button() => _buttons.GameOverHome();

    public void Game_Over_Restart_Button() => _buttons.GameOverRestart();

    public void Game_Over_Next_Button() => _buttons.GameOverNext();

    /// <summary>A result or pause button has started leaving the level; later presses do nothing.</summary>
    public bool LeavingLevel => _buttons.Leaving;

    // ---- loading ----

    public void LoadLevel(int LoadSceneName) => Loader.Load(LoadSceneName);

    public IEnumerator LoadAsynchronously(int name) => Loader.LoadAsynchronously(name);

    public void UpdateText() => Loader.ShowProgress();

    public void SwitchScene() => Loader.LetSceneIn();
}
