/*
 * Counts coins and destruction hits and decides when the level's missions are done.
 * CoinsCollection and DestructionCalculator each finish their mission once, look up the player's
 * truck and call CheckLevelBehaviour, which tests the flags against Levelno. When they suffice,
 * CheckgroundStatus waits for that truck to be grounded, marks the level controller complete and
 * asks it to check the game status. The prompt methods read the same flags and the shared count
 * totalMissions.
 */
using Crushfield.Platform.Mathematics;
using System.Collections;
using System.Globalization;
using Crushfield.Game.Core;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Timing;
using Crushfield.Platform.UI;
using Crushfield.Platform.Vehicles;

namespace Crushfield.Game.Level;

/// <summary>
/// The mission tracker of one level: coins, the destruction bar and the enemy mission, their bars
/// and banners, and the hand-over to the level controller once the required missions are done
/// and the truck stands on the ground.
/// </summary>
public class LevelPlayHandler : Behaviour
{
    public static LevelPlayHandler? _Instance;

    public int Levelno;
    public int CoinsCollected;
    public bool coinsCompleted;
    public bool destructionCompleted;
    public CarController? myCarController;
    public SceneObject? MissionBar;
    public SceneObject? CoinsCollectionBar;
    public int targetCoinsCollection = 10;
    public Text? coinsCollectedText;
    public SceneObject? destructionBar;
    public Slider? destructionSlider;
    public SceneObject? EnemyBar;
    public SceneObject[] totalEnemies = [];
    /// <summary>
    /// Missions still open: each one finished here takes one off, and at zero NextMissionText has
    /// nothing to prompt.
    /// </summary>
    public int totalMissions;
    /// <summary>
    /// True means done. The coin and destruction flags also stop their mission from being counted
    /// off twice; EnemyMission is only read in this class.
    /// </summary>
    public bool coinMission;
    public bool DestroyMission;
    public bool EnemyMission;
    /// <summary>
    /// These flags choose only which bars are shown, the first true one winning; which missions
    /// count is decided by Levelno, so the two must agree.
    /// </summary>
    public bool Level0;
    public bool Level1;
    public bool Level2;
    public bool Level3;
    public bool Level4;

    /// <summary>Draws one destruction step (5 to 9); tests replace it to fix the draw.</summary>
    internal Func<int> DrawDestructionStep = () => GameRandom.Range(5, 10);

    protected override void Awake()
    {
        if (!Singleton.RegisterOrDestroyNewcomer(ref _Instance, this)) return;
    }

    protected override void OnDestroy()
    {
        Singleton.Unregister(ref _Instance, this);
    }

    protected override void Start()
    {
        // With no live DataManager the level counts as 0, which asks for coins only.
        Levelno = DataManager.Instance.IsLive() ? DataManager.Instance!.Current_Level_Demolition : 0;
        RefreshCoinText(CoinsCollected);
        ShowLayout();
    }

    private void ShowLayout()
    {
        SceneObject?[] bars = Level0 ? [CoinsCollectionBar, EnemyBar]
            : Level1 ? [CoinsCollectionBar, destructionBar]
            : Level2 ? [EnemyBar, destructionBar]
            : Level3 ? [EnemyBar, CoinsCollectionBar]
            : Level4 ? [EnemyBar, destructionBar, CoinsCollectionBar]
            : [];
        if (bars.Length == 0) return;
        MissionBar?.SetActive(true);
        foreach (var bar in bars) bar?.SetActive(true);
    }

    // Coins picked up after the target still count, but the row never reads more than it asks for.
    private void RefreshCoinText(int shown)
        => coinsCollectedText.SetText(Core.NumberTexts.Fraction(Math.Min(shown, targetCoinsCollection), targetCoinsCollection));

    public void CoinsCollection()
    {
        CoinsCollected++;
        RefreshCoinText(CoinsCollected);
        // With a target of 10, the ninth coin stops here, the tenth completes the mission, and an
        // eleventh is counted but stopped by the flag.
        if (CoinsCollected < targetCoinsCollection || coinMission) return;
        coinsCompleted = true;
        coinMission = true;
        totalMissions--;
        var handler = GamePlayHandler.Instance;
        if (handler.IsLive())
        {
            handler!.missionsIndication();
            handler.tempTransform = DoneMark(CoinsCollectionBar);
        }
        RefreshCoinText(targetCoinsCollection);
        // Looked up at this moment because the player's truck can change during play. It must be
        // set before the check below, whose routine polls this field.
        myCarController = PlayerController();
        CheckLevelBehaviour();
    }

    public void DestructionCalculator()
    {
        if (destructionSlider is null) return;
        // The whole part of the bar plus 5 to 9: 94 + 5 = 99 is not enough, 94 + 6 = 100 completes
        // it. From zero that takes 12 to 20 hits. The test uses next, not the slider, so any
        // clamping by the slider cannot affect it.
        float next = MathF.Truncate(destructionSlider.Value) + DrawDestructionStep();
        destructionSlider.Value = next;
        if (next <= 99 || DestroyMission) return;
        destructionCompleted = true;
        DestroyMission = true;
        totalMissions--;
        var handler = GamePlayHandler.Instance;
        if (handler.IsLive()) handler!.missionsIndication();
        destructionSlider.Value = 100;
        if (handler.IsLive()) handler!.tempTransform = DoneMark(destructionBar);
        myCarController = PlayerController();
        CheckLevelBehaviour();
    }

    /// <summary>Whether the missions this level index asks for are done (enemies are checked by the controller).</summary>
    public static bool RequiredMissionsDone(int levelno, bool coins, bool destruction) => levelno switch
    {
        0 => coins,
        1 => coins && destruction,
        2 => destruction,
        3 => coins,
        4 => coins && destruction,
        _ => false,
    };

    public void CheckLevelBehaviour()
    {
        // This can start a second ground check: level 0 needs only coins, so filling the
        // destruction bar afterwards passes again. LevelOutcome lets completion begin only once.
        if (RequiredMissionsDone(Levelno, coinMission, DestroyMission)) StartRoutine(CheckgroundStatus());
    }

    public IEnumerator CheckgroundStatus()
    {
        while (true)
        {
            if (myCarController.IsLive() && myCarController!.IsGrounded)
            {
                // Two seconds for the truck to settle after it is first found grounded; the ground
                // is not tested again afterwards.
                yield return new WaitForSeconds(2f);
                var handler = GamePlayHandler.Instance;
                if (handler.IsLive())
                {
                    // Set before the call, because a win is refused while the missions are not
                    // marked complete.
                    handler!.isComplete = true;
                    handler.CheckGamePlayStatus();
                }
                yield break;
            }
            yield return new WaitForSeconds(0.1f);
        }
    }

    /// <summary>The prompt for the next open mission, or null when there is none to show.</summary>
    public static string? NextMissionText(int totalMissions, bool coinMission, bool destroyMission, bool enemyMission, int coinsLeft)
    {
        // Prompts go in a fixed order: coins, destruction, enemies. A mission the level does not
        // have needs its flag set beforehand, or its prompt would come up ahead of the real one.
        if (totalMissions == 0) return null;
        if (!coinMission) return "PLEASE COLLECT " + coinsLeft.ToString(CultureInfo.InvariantCulture) + " COINS TO COMPLETE THE MISSION";
        if (!destroyMission) return "PLEASE COMPLETER THE DESTRUCTION BAR TO COMPLETE THE MISSION";
        if (!enemyMission) return "HIT AND DESTROY THE ENEMIES MONSTER TRUCKS";
        return null;
    }

    public void NextMissionIndication()
    {
        string? text = NextMissionText(totalMissions, coinMission, DestroyMission, EnemyMission, targetCoinsCollection - CoinsCollected);
        if (text is null) return;
        var handler = GamePlayHandler.Instance;
        var prompt = handler.IsLive() ? handler!.NextMissionIndication : null;
        if (prompt is not null)
        {
            var label = prompt.Transform.ChildCount > 0 ? prompt.Transform.GetChild(0).SceneObject.GetComponent<Text>() : null;
            label.SetText(text);
            prompt.SetActive(true);
        }
        resetGameContols();
    }

    /// <summary>
    /// Runs on real time, so slowed or stopped game time does not delay the buttons' return.
    /// </summary>
    public void resetGameContols() => InvokeRealtime(RestoreButtonGroup, 1.5f);

    private static void RestoreButtonGroup()
    {
        var handler = GamePlayHandler.Instance;
        if (!handler.IsLive() || handler!.buttonGroup is null) return;
        handler.buttonGroup.SetActive(true);
        var group = handler.buttonGroup.GetComponent<CanvasGroup>();
        if (group is not null)
        {
            group.Alpha = 1f;
            group.Interactable = true;
        }
    }

    public void UpdateActivePlayerController()
    {
        // Distinct keeps an enemy listed twice from being updated twice; empty slots and objects
        // without an EnemyTruck are skipped.
        foreach (var enemy in totalEnemies.Distinct())
        {
            enemy?.GetComponent<EnemyTruck>()?.UpdatePlayerController();
        }
    }

    /// <summary>
    /// The done mark is the bar's third child; a bar with fewer children gives null.
    /// </summary>
    private static Transform? DoneMark(SceneObject? bar)
        => bar is not null && bar.Transform.ChildCount > 2 ? bar.Transform.GetChild(2) : null;

    private static CarController? PlayerController()
    {
        var handler = GamePlayHandler.Instance;
        return handler.IsLive() && handler!.ActivePlayerCar.IsLive() ? handler.ActivePlayerCar!.GetComponent<CarController>() : null;
    }
}
